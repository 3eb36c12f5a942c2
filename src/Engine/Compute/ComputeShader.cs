using System.Numerics;
using System.Text.Json;
using LiveWallpaper.Engine.Assets;
using LiveWallpaper.Engine.Rendering;

namespace LiveWallpaper.Engine.Compute;

/// <summary>
/// A compute shader asset: a set of kernels found by name, numeric parameters that hold for every
/// later dispatch of any of its kernels until set again, textures bound per kernel, shader keywords,
/// and dispatch by thread groups. The kernels are C# bodies registered under a kernel-set name
/// (<see cref="ComputeKernelSets"/>) and run on the processor, split over its cores; they read and
/// write random-write render textures (<see cref="RandomWriteTextures"/>). Dispatches run at once,
/// in issue order, so each one sees the results of those before it.
/// </summary>
/// <remarks>
/// The package file (<c>.compute</c>, JSON): <c>{ "kernelSet": "FluidSimulation" }</c>, optionally
/// with <c>"kernels": ["Advect", ...]</c> to hold only those kernels of the set, in that order.
/// </remarks>
public sealed class ComputeShader : Asset
{
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (int, int)> ints = new(StringComparer.Ordinal);
    private readonly HashSet<string> keywords = new(StringComparer.Ordinal);
    private readonly string[]? kernelFilter;
    private ComputeKernel[]? kernels;
    private Dictionary<string, RenderTexture>[] bindings = Array.Empty<Dictionary<string, RenderTexture>>();

    /// <summary>A shader over the registered kernel set <paramref name="kernelSet"/>, or only the named kernels of it.</summary>
    public ComputeShader(string kernelSet, IReadOnlyList<string>? kernelNames = null)
    {
        if (string.IsNullOrWhiteSpace(kernelSet)) throw new ArgumentException("A compute shader needs a kernel set.", nameof(kernelSet));
        KernelSet = kernelSet;
        Name = kernelSet;
        kernelFilter = kernelNames?.ToArray();
    }

    /// <summary>A shader over the given kernel objects (tests and code-made shaders).</summary>
    public ComputeShader(string name, ComputeKernel[] kernelObjects)
    {
        ArgumentNullException.ThrowIfNull(kernelObjects);
        KernelSet = name;
        Name = name;
        SetKernels(kernelObjects);
    }

    public string KernelSet { get; }

    /// <summary>The kernels, in index order; empty when the kernel set is not registered.</summary>
    public IReadOnlyList<ComputeKernel> Kernels => Resolve();

    /// <summary>The number of dispatches run so far (for tests and measurements).</summary>
    public long DispatchCount { get; private set; }

    /// <summary>The index of the kernel named <paramref name="name"/>, or -1 when the shader has none of that name.</summary>
    public int FindKernel(string name)
    {
        var k = Resolve();
        for (int i = 0; i < k.Length; i++) if (string.Equals(k[i].Name, name, StringComparison.Ordinal)) return i;
        return -1;
    }

    public bool HasKernel(string name) => FindKernel(name) >= 0;

    public void GetKernelThreadGroupSizes(int kernelIndex, out uint x, out uint y, out uint z)
    {
        var k = Kernel(kernelIndex);
        x = (uint)k.GroupSizeX;
        y = (uint)k.GroupSizeY;
        z = (uint)k.GroupSizeZ;
    }

    public void SetFloat(string name, float value) => floats[name] = value;

    public void SetBool(string name, bool value) => floats[name] = value ? 1f : 0f;

    public void SetInt(string name, int value) => floats[name] = value;

    public void SetVector(string name, Vector4 value) => vectors[name] = value;

    /// <summary>An integer pair, such as a grid's (width, height).</summary>
    public void SetInts(string name, int x, int y) => ints[name] = (x, y);

    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;

    public Vector4 GetVector(string name) => vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;

    public (int X, int Y) GetInts(string name) => ints.TryGetValue(name, out var v) ? v : (0, 0);

    /// <summary>Binds <paramref name="texture"/> to kernel <paramref name="kernelIndex"/> as <paramref name="name"/>.</summary>
    public void SetTexture(int kernelIndex, string name, RenderTexture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Kernel(kernelIndex);
        bindings[kernelIndex][name] = texture;
    }

    public RenderTexture? GetTexture(int kernelIndex, string name)
    {
        Kernel(kernelIndex);
        return bindings[kernelIndex].TryGetValue(name, out var t) ? t : null;
    }

    public void EnableKeyword(string keyword) => keywords.Add(keyword);

    public void DisableKeyword(string keyword) => keywords.Remove(keyword);

    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    /// <summary>Runs kernel <paramref name="kernelIndex"/> over the given numbers of thread groups.</summary>
    public void Dispatch(int kernelIndex, int groupsX, int groupsY, int groupsZ)
    {
        var k = Kernel(kernelIndex);
        if (groupsX < 0 || groupsY < 0 || groupsZ < 0) throw new ArgumentOutOfRangeException(nameof(groupsX), "Thread-group counts cannot be negative.");
        DispatchCount++;
        if (groupsX == 0 || groupsY == 0 || groupsZ == 0) return;
        k.Run(new ComputeDispatch(this, kernelIndex, groupsX, groupsY, groupsZ));
        // Which bound textures a kernel wrote is its own business: count every one as changed.
        foreach (var bound in bindings[kernelIndex].Values) RandomWriteTextures.GetData(bound)?.MarkChanged();
    }

    internal FloatTextureData GetBoundData(int kernelIndex, string name)
    {
        if (!bindings[kernelIndex].TryGetValue(name, out var texture))
        {
            throw new InvalidOperationException($"Kernel {kernels![kernelIndex].Name}: no texture is bound as {name}.");
        }
        return RandomWriteTextures.GetData(texture)
            ?? throw new InvalidOperationException($"Kernel {kernels![kernelIndex].Name}: the texture bound as {name} ({texture.Name}) holds no memory (not created, or released).");
    }

    /// <summary>Reads a <c>.compute</c> file; throws <see cref="FormatException"/> with the reason when it is not one.</summary>
    public static ComputeShader FromJson(string name, byte[] data)
    {
        try
        {
            using var doc = JsonDocument.Parse(data, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("a compute shader file holds one object");
            string? set = null;
            List<string>? names = null;
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "kernelSet":
                        set = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : throw new FormatException("\"kernelSet\" must be a string");
                        break;
                    case "kernels":
                        if (p.Value.ValueKind != JsonValueKind.Array) throw new FormatException("\"kernels\" must be an array of names");
                        names = new List<string>();
                        foreach (var e in p.Value.EnumerateArray())
                        {
                            if (e.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(e.GetString())) throw new FormatException("\"kernels\" must be an array of names");
                            names.Add(e.GetString()!);
                        }
                        break;
                    default:
                        throw new FormatException($"unknown member \"{p.Name}\" (expected \"kernelSet\" and optionally \"kernels\")");
                }
            }
            if (string.IsNullOrWhiteSpace(set)) throw new FormatException("\"kernelSet\" is missing");
            return new ComputeShader(set!, names) { Name = name };
        }
        catch (JsonException e)
        {
            throw new FormatException("not valid JSON: " + e.Message, e);
        }
    }

    /// <summary>Lets scene files reach compute shaders from .compute (JSON) files.</summary>
    internal static void RegisterLoaders() =>
        AssetLoaders.Register(typeof(ComputeShader), ".compute", (p, d) => FromJson(System.IO.Path.GetFileNameWithoutExtension(p), d));

    private ComputeKernel Kernel(int index)
    {
        var k = Resolve();
        if ((uint)index >= (uint)k.Length) throw new ArgumentOutOfRangeException(nameof(index), $"Compute shader {Name} has no kernel {index} (it has {k.Length}).");
        return k[index];
    }

    private ComputeKernel[] Resolve()
    {
        if (kernels != null) return kernels;
        var all = ComputeKernelSets.Create(KernelSet);
        if (all == null) return Array.Empty<ComputeKernel>();
        if (kernelFilter == null)
        {
            SetKernels(all);
        }
        else
        {
            var picked = new List<ComputeKernel>();
            foreach (var n in kernelFilter)
            {
                var k = Array.Find(all, x => x.Name == n);
                if (k != null) picked.Add(k);
            }
            SetKernels(picked.ToArray());
        }
        return kernels!;
    }

    private void SetKernels(ComputeKernel[] set)
    {
        kernels = set;
        bindings = new Dictionary<string, RenderTexture>[set.Length];
        for (int i = 0; i < set.Length; i++) bindings[i] = new Dictionary<string, RenderTexture>(StringComparer.Ordinal);
    }
}
