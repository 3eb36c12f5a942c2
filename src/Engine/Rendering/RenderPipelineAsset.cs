namespace LiveWallpaper.Engine;

/// <summary>
/// A render pipeline profile: the settings that decide how expensive a frame is to draw. The
/// desktop renderer honours every field, so switching pipelines or quality levels changes the picture.
/// </summary>
public sealed class RenderPipelineAsset : Asset
{
    /// <summary>Fraction of the window resolution the scene is drawn at, 0.25..2; the result is scaled to the window.</summary>
    public float RenderScale { get; set; } = 1f;

    /// <summary>Multisample anti-aliasing: 1 (off), 2, 4 or 8 samples, when the platform supports it.</summary>
    public int AntiAliasing { get; set; } = 1;

    /// <summary>Whether lights cast shadows.</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>Whether screen effects (bloom, colour grading) run.</summary>
    public bool PostEffects { get; set; } = true;

    /// <summary>Lights per object beyond the main one.</summary>
    public int AdditionalLights { get; set; } = 4;
}
