using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Rendering;

namespace LiveWallpaper.Simulation.Pond;

/// <summary>
/// Where <see cref="RippleEffect"/> sends its full-target passes and copies. The default,
/// <see cref="RipplePasses"/>, draws on the graphics processor when a renderer runs and computes the
/// same pass on the CPU otherwise; a test can put its own into the engine's services
/// (<c>engine.Services.Set&lt;IRipplePasses&gt;(...)</c>) before the effect starts.
/// </summary>
public interface IRipplePasses
{
    /// <summary>Fills all of <paramref name="target"/> with <paramref name="material"/>'s shader.</summary>
    void Draw(RenderTexture target, Material material);

    /// <summary>Copies <paramref name="source"/> into <paramref name="target"/> (same size).</summary>
    void Copy(RenderTexture source, RenderTexture target);
}

/// <summary>
/// The ripple passes on the graphics processor, with <see cref="Cpu"/> standing in for each pass the
/// renderer does not draw (no renderer: headless runs and tests).
/// </summary>
public sealed class RipplePasses : IRipplePasses
{
    /// <summary>The CPU twin used when no renderer draws; it also holds the CPU copy of every field.</summary>
    public RippleCpuPasses Cpu { get; } = new();

    /// <summary>Whether the last pass ran on the CPU twin (no renderer drew it).</summary>
    public bool OnCpu { get; private set; }

    public void Draw(RenderTexture target, Material material)
    {
        OnCpu = !RenderPasses.Draw(null, target, material);
        if (OnCpu) Cpu.Draw(target, material);
    }

    public void Copy(RenderTexture source, RenderTexture target)
    {
        if (!RenderPasses.Copy(source, target)) Cpu.Copy(source, target);
    }
}

/// <summary>
/// The pond shaders' passes computed on the CPU over one float per texel (row 0 at the bottom, as on
/// the graphics processor). A texture's texels live here from first use, zero at first. Which pass a
/// material asks for is told by its shader name (<see cref="PondShaders"/>), else by its properties:
/// "_ObjectsRT" means injection, "_PrevRT" propagation. A texture of another form than one float
/// channel (the ripple makers' picture) is read through its red channel, as the shader reads it.
/// </summary>
public sealed class RippleCpuPasses
{
    private readonly Dictionary<RenderTexture, float[]> fields = new(ReferenceEqualityComparer.Instance);

    /// <summary>How many passes and copies ran on the CPU.</summary>
    public int PassCount { get; private set; }

    /// <summary>The texels of <paramref name="texture"/>, width × height floats from the bottom row up.</summary>
    public float[] Texels(RenderTexture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!fields.TryGetValue(texture, out var texels) || texels.Length != texture.Width * texture.Height)
        {
            texels = new float[texture.Width * texture.Height];
            fields[texture] = texels;
        }
        return texels;
    }

    /// <summary>Forgets a texture's texels (it was destroyed).</summary>
    public void Forget(RenderTexture texture) => fields.Remove(texture);

    public void Draw(RenderTexture target, Material material)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(material);
        PassCount++;
        var output = Texels(target);
        string shader = material.ShaderName;
        if (shader == PondShaders.ClearName)
        {
            Array.Clear(output);
            return;
        }
        bool inject = shader == PondShaders.AddName || (shader != PondShaders.PropagateName && material.GetTexture("_ObjectsRT") != null);
        if (inject)
        {
            float strength = material.GetFloat("_Strength");
            Inject(ReadOf(material, "_ObjectsRT"), ReadOf(material, "_CurrentRT"), output, target.Width, target.Height, strength > 0f ? strength : PondShaders.DefaultStrength);
        }
        else
        {
            float damping = material.GetFloat("_Damping");
            Propagate(ReadOf(material, "_CurrentRT"), ReadOf(material, "_PrevRT"), output, target.Width, target.Height, damping > 0f ? damping : PondShaders.DefaultDamping);
        }
    }

    public void Copy(RenderTexture source, RenderTexture target)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(target);
        PassCount++;
        var from = Texels(source);
        var to = Texels(target);
        if (from.Length == to.Length) Array.Copy(from, to, to.Length);
        else Resample(new Field(from, source.Width, source.Height), to, target.Width, target.Height);
    }

    /// <summary>target = current + objects × strength, objects taken at the texel under each target texel's centre.</summary>
    public static void Inject(Field objects, Field current, float[] target, int width, int height, float strength)
    {
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float c = current.At(x, y, width, height);
                float o = objects.At(x, y, width, height);
                target[(y * width) + x] = c + (o * strength);
            }
        }
    }

    /// <summary>target = ((L + R + B + T) / 2 − prev) × damping, neighbours outside repeating the edge.</summary>
    public static void Propagate(Field current, Field previous, float[] target, int width, int height, float damping)
    {
        for (int y = 0; y < height; y++)
        {
            int yb = Math.Max(y - 1, 0), yt = Math.Min(y + 1, height - 1);
            for (int x = 0; x < width; x++)
            {
                int xl = Math.Max(x - 1, 0), xr = Math.Min(x + 1, width - 1);
                float sum = current.At(xl, y, width, height) + current.At(xr, y, width, height) + current.At(x, yb, width, height) + current.At(x, yt, width, height);
                target[(y * width) + x] = ((sum * 0.5f) - previous.At(x, y, width, height)) * damping;
            }
        }
    }

    private Field ReadOf(Material material, string property)
        => material.GetTexture(property) is RenderTexture rt ? new Field(Texels(rt), rt.Width, rt.Height) : default;

    private static void Resample(Field from, float[] to, int width, int height)
    {
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++) to[(y * width) + x] = from.At(x, y, width, height);
        }
    }

    /// <summary>A read-only field; an empty one (an unset texture) reads 0 everywhere, as an unbound sampler reads black.</summary>
    public readonly struct Field(float[]? texels, int width, int height)
    {
        /// <summary>The texel under the centre of texel (x, y) of a <paramref name="w"/> × <paramref name="h"/> grid.</summary>
        public float At(int x, int y, int w, int h)
        {
            if (texels == null || width <= 0 || height <= 0) return 0f;
            if (w == width && h == height) return texels[(y * width) + x];
            int fx = Math.Clamp((int)MathF.Floor((x + 0.5f) / w * width), 0, width - 1);
            int fy = Math.Clamp((int)MathF.Floor((y + 0.5f) / h * height), 0, height - 1);
            return texels[(fy * width) + fx];
        }
    }
}
