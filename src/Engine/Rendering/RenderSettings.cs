using System.Numerics;
using LiveWallpaper.Engine.Mathematics;

namespace LiveWallpaper.Engine.Rendering;

/// <summary>
/// Scene-wide drawing settings of one engine: ambient light, sky colour, fog, and shader values
/// global to every material (a material's own property of the same name wins).
/// </summary>
public sealed class RenderSettings
{
    private readonly Dictionary<string, float> globalFloats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> globalVectors = new(StringComparer.Ordinal);

    /// <summary>The settings of <paramref name="engine"/>, made on first use.</summary>
    public static RenderSettings For(SceneEngine engine) => engine.Services.GetOrAdd(static () => new RenderSettings());

    /// <summary>The settings of the engine the calling thread runs.</summary>
    public static RenderSettings Current => For(SceneEngine.Current);

    /// <summary>Light that reaches every lit surface from all sides (linear colour).</summary>
    public Color AmbientColor { get; set; } = new(0.25f, 0.27f, 0.3f);

    /// <summary>What cameras in sky clear mode fill their viewport with.</summary>
    public Color SkyboxColor { get; set; } = new(0.45f, 0.6f, 0.8f);

    public bool Fog { get; set; }

    public Color FogColor { get; set; } = new(0.5f, 0.5f, 0.5f);

    /// <summary>Exponential-squared fog density per world unit, 0 or more.</summary>
    public float FogDensity { get; set; } = 0.01f;

    /// <summary>Incremented when a global shader value changes.</summary>
    public int Version { get; private set; }

    public void SetGlobalFloat(string name, float value) { globalFloats[name] = value; Version++; }

    public float GetGlobalFloat(string name) => globalFloats.TryGetValue(name, out var v) ? v : 0f;

    public void SetGlobalVector(string name, Vector4 value) { globalVectors[name] = value; Version++; }

    public Vector4 GetGlobalVector(string name) => globalVectors.TryGetValue(name, out var v) ? v : Vector4.Zero;

    public void SetGlobalColor(string name, Color value) => SetGlobalVector(name, value.ToVector4());

    /// <summary>Allocation-free walk over the global floats.</summary>
    public PropertyWalk<float> EnumerateGlobalFloats() => new(globalFloats);

    /// <summary>Allocation-free walk over the global vectors.</summary>
    public PropertyWalk<Vector4> EnumerateGlobalVectors() => new(globalVectors);
}
