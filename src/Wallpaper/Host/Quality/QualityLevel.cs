using LiveWallpaper.Engine;

namespace LiveWallpaper.Host;

/// <summary>Sets a fixed quality level at start; an index outside the list is ignored.</summary>
public class QualityLevel : Component
{
    /// <summary>Set Quality Level at startup</summary>
    public int QualityLevelIndex;

    protected override void OnStart()
    {
        if (QualityLevelIndex >= 0 && QualityLevelIndex < Engine.Quality.Count) Engine.Quality.SetLevel(QualityLevelIndex);
    }
}
