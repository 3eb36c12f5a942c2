using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Rendering;

namespace LiveWallpaper.Host;

/// <summary>
/// Switches the render pipeline for its theme when enabled: the asset becomes the engine's default
/// pipeline and the current quality level's pipeline, until the host restores the recorded one
/// before the next theme loads.
/// </summary>
public class PipelineSelector : Component
{
    public RenderPipelineAsset? pipelineAsset;

    protected override void OnEnabled()
    {
        if (pipelineAsset == null) throw new InvalidOperationException("No render pipeline asset selected");
        Engine.Quality.DefaultRenderPipeline = pipelineAsset;
        Engine.Quality.CurrentPipeline = pipelineAsset;
    }
}
