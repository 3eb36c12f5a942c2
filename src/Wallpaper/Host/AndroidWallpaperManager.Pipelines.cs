using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Rendering;

namespace LiveWallpaper.Host;

public partial class AndroidWallpaperManager
{
    /// <summary>Records, at start, the render pipeline asset each quality level names (none where it names none).</summary>
    private void ReadDefaultRenderPipelines()
    {
        var quality = Engine.Quality;
        DefaultPipelineAssets = new RenderPipelineAsset?[quality.Names.Count];
        for (int i = 0; i < DefaultPipelineAssets.Length; i++) DefaultPipelineAssets[i] = quality.GetPipeline(i);
    }

    /// <summary>
    /// Puts back the pipeline the current quality level had at start, as the engine's default and as
    /// the level's own, undoing whatever a theme scene switched to. Called just before a theme scene loads.
    /// </summary>
    private void SetDefaultRenderPipeline()
    {
        var quality = Engine.Quality;
        int level = quality.CurrentIndex;
        Log.Info("AndroidWallpaperManager - SetDefaultRenderPipeline " + level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // A load asked for in the frame "Main" appeared comes before the manager's start step; nothing
        // can have switched a pipeline yet, so recording now gives what start would have recorded.
        if (DefaultPipelineAssets == null) ReadDefaultRenderPipelines();
        var asset = DefaultPipelineAssets![level];
        quality.DefaultRenderPipeline = asset;
        quality.CurrentPipeline = asset;
    }
}
