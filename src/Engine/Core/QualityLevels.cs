using LiveWallpaper.Engine.Rendering;

namespace LiveWallpaper.Engine;

/// <summary>One quality level as the player's settings define it.</summary>
public sealed record QualityLevelSettings(string Name, RenderPipelineAsset? Pipeline);

/// <summary>
/// The quality levels (names in order, the current index) with one optional render pipeline asset
/// each, and the default render pipeline. The pipeline in effect is the current level's when it has
/// one, else the default; none means built-in rendering. Changes apply at once.
/// </summary>
public sealed class QualityLevels
{
    private readonly string[] names;
    private readonly RenderPipelineAsset?[] pipelines;
    private int current;

    internal QualityLevels(IReadOnlyList<QualityLevelSettings>? levels)
    {
        levels ??= DefaultLevels();
        if (levels.Count == 0) throw new ArgumentException("At least one quality level is needed.", nameof(levels));
        names = levels.Select(l => l.Name).ToArray();
        pipelines = levels.Select(l => l.Pipeline).ToArray();
        current = levels.Count - 1 >= 2 ? 2 : levels.Count - 1;
        DefaultRenderPipeline = DefaultPipelineAsset;
    }

    /// <summary>The player's built-in default pipeline (the Ultra level's): full resolution, smoothed edges, sharp shadows, post effects on.</summary>
    public static RenderPipelineAsset DefaultPipelineAsset { get; } = new() { Name = "DefaultPipeline", RenderScale = 1f, AntiAliasing = 4, ShadowMapSize = 2048 };

    /// <summary>Raised after the level or any pipeline changed.</summary>
    public event Action? Changed;

    public IReadOnlyList<string> Names => names;

    public int Count => names.Length;

    public int CurrentIndex => current;

    public string CurrentName => names[current];

    /// <summary>The engine's default render pipeline (none: built-in rendering).</summary>
    public RenderPipelineAsset? DefaultRenderPipeline
    {
        get => defaultPipeline;
        set
        {
            defaultPipeline = value;
            Changed?.Invoke();
        }
    }

    private RenderPipelineAsset? defaultPipeline;

    /// <summary>The current level's own render pipeline asset (none when it names none).</summary>
    public RenderPipelineAsset? CurrentPipeline
    {
        get => pipelines[current];
        set
        {
            pipelines[current] = value;
            Changed?.Invoke();
        }
    }

    /// <summary>The pipeline the renderer uses now.</summary>
    public RenderPipelineAsset? EffectivePipeline => pipelines[current] ?? defaultPipeline;

    public RenderPipelineAsset? GetPipeline(int index) => pipelines[index];

    public void SetPipeline(int index, RenderPipelineAsset? pipeline)
    {
        pipelines[index] = pipeline;
        Changed?.Invoke();
    }

    /// <summary>Makes level <paramref name="index"/> current; an index outside the list throws.</summary>
    public void SetLevel(int index)
    {
        if ((uint)index >= (uint)names.Length) throw new ArgumentOutOfRangeException(nameof(index), $"Quality level index must be 0..{names.Length - 1}.");
        current = index;
        Changed?.Invoke();
    }

    /// <summary>One level up; nothing at the last level.</summary>
    public void IncreaseLevel()
    {
        if (current < names.Length - 1) SetLevel(current + 1);
    }

    /// <summary>One level down; nothing at level 0.</summary>
    public void DecreaseLevel()
    {
        if (current > 0) SetLevel(current - 1);
    }

    /// <summary>
    /// The player's levels: Low, Medium and High with pipelines of their own, Ultra with none (it uses
    /// the default). High, the level a run starts at, is the one that holds 60 frames a second with a
    /// software GL: the scene at three quarters of the window's size, its edges smoothed at that size
    /// before it is scaled to the window, two lights per object beside the main one, no shadows.
    /// Medium and Low draw smaller still, without the smoothing and with fewer lights; Ultra names
    /// no pipeline (the host then gives it built-in rendering: full size, smoothed edges, shadows,
    /// every light). What each costs is in docs/performance.md.
    /// </summary>
    public static IReadOnlyList<QualityLevelSettings> DefaultLevels() => new[]
    {
        new QualityLevelSettings("Low", new RenderPipelineAsset { Name = "LowQualityPipeline", RenderScale = 0.5f, AntiAliasing = 1, Shadows = false, PostEffects = false, AdditionalLights = 1 }),
        new QualityLevelSettings("Medium", new RenderPipelineAsset { Name = "MediumQualityPipeline", RenderScale = 0.625f, AntiAliasing = 1, Shadows = false, PostEffects = false, AdditionalLights = 1 }),
        new QualityLevelSettings("High", new RenderPipelineAsset { Name = "HighQualityPipeline", RenderScale = 0.75f, AntiAliasing = 4, Shadows = false, PostEffects = false, AdditionalLights = 2 }),
        new QualityLevelSettings("Ultra", null),
    };
}
