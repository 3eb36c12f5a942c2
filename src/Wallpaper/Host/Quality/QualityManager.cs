using LiveWallpaper.Engine;

namespace LiveWallpaper.Host;

/// <summary>A debug panel: one large button per quality level, which switches to it, and the current level's name.</summary>
public class QualityManager : Component
{
    private GuiStyle? btnStyle;
    private GuiStyle? labelStyle;
    private List<string> qualityLevels = new();
    private string currentQualityLevel = string.Empty;

    protected override void OnStart()
    {
        btnStyle = new GuiStyle(Gui.Skin.Button) { FontSize = 45 };
        labelStyle = new GuiStyle(Gui.Skin.Label) { FontSize = 45 };
        qualityLevels = new List<string>(Engine.Quality.Names);
        currentQualityLevel = ReadCurrentQualityLevel();
    }

    protected override void OnGui()
    {
        GuiLayout.BeginVertical();
        GuiLayout.Space(200);
        for (int i = 0; i < qualityLevels.Count; i++)
        {
            if (GuiLayout.Button(qualityLevels[i], btnStyle, GuiLayout.Size(300, 150))) Engine.Quality.SetLevel(i);
        }
        GuiLayout.Label("Current: " + ReadCurrentQualityLevel(), labelStyle, GuiLayout.Size(400, 100));
        GuiLayout.EndVertical();
    }

    private string ReadCurrentQualityLevel() => Engine.Quality.CurrentName;
}
