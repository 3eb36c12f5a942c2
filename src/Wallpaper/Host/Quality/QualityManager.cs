using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Gui;

namespace LiveWallpaper.Host;

/// <summary>A debug panel: one large button per quality level, which switches to it, and the current level's name.</summary>
public class QualityManager : Component
{
    private ImmediateStyle? btnStyle;
    private ImmediateStyle? labelStyle;
    private List<string> qualityLevels = new();
    private string currentQualityLevel = string.Empty;
    // The label's text, made again only when the level's name changes (it is drawn every frame).
    private string? shownLevel;
    private string currentLabel = string.Empty;

    protected override void OnStart()
    {
        btnStyle = new ImmediateStyle(Immediate.Skin.Button) { FontSize = 45 };
        labelStyle = new ImmediateStyle(Immediate.Skin.Label) { FontSize = 45 };
        qualityLevels = new List<string>(Engine.Quality.Names);
        currentQualityLevel = ReadCurrentQualityLevel();
    }

    protected override void OnImmediateGui()
    {
        ImmediateLayout.BeginVertical();
        ImmediateLayout.Space(200);
        for (int i = 0; i < qualityLevels.Count; i++)
        {
            if (ImmediateLayout.Button(qualityLevels[i], btnStyle, ImmediateLayout.Size(300, 150))) Engine.Quality.SetLevel(i);
        }
        string level = ReadCurrentQualityLevel();
        if (!ReferenceEquals(level, shownLevel))
        {
            shownLevel = level;
            currentLabel = "Current: " + level;
        }
        ImmediateLayout.Label(currentLabel, labelStyle, ImmediateLayout.Size(400, 100));
        ImmediateLayout.EndVertical();
    }

    private string ReadCurrentQualityLevel() => Engine.Quality.CurrentName;
}
