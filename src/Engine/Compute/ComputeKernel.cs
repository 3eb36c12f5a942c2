using System.Numerics;
using LiveWallpaper.Engine.Rendering;

namespace LiveWallpaper.Engine.Compute;

/// <summary>
/// One kernel of a compute shader, run on the processor: the C# body of a named kernel. A dispatch
/// of gx × gy × gz thread groups covers gx·<see cref="GroupSizeX"/> × gy·<see cref="GroupSizeY"/>
/// × gz·<see cref="GroupSizeZ"/> threads, as on a graphics processor; a kernel skips threads that
/// fall outside the grid it writes (its "_Resolution", by convention). Each compute shader asset
/// gets its own kernel objects, so a kernel may keep per-dispatch state in fields.
/// </summary>
public abstract class ComputeKernel
{
    protected ComputeKernel(string name, int groupSizeX = 8, int groupSizeY = 8, int groupSizeZ = 1)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A kernel needs a name.", nameof(name));
        if (groupSizeX < 1 || groupSizeY < 1 || groupSizeZ < 1) throw new ArgumentOutOfRangeException(nameof(groupSizeX), "Thread-group sizes are at least 1.");
        Name = name;
        GroupSizeX = groupSizeX;
        GroupSizeY = groupSizeY;
        GroupSizeZ = groupSizeZ;
    }

    public string Name { get; }

    public int GroupSizeX { get; }

    public int GroupSizeY { get; }

    public int GroupSizeZ { get; }

    /// <summary>Runs the kernel once over the dispatched thread groups.</summary>
    public abstract void Run(in ComputeDispatch dispatch);
}

/// <summary>
/// What a kernel sees during one dispatch: the shader's numeric parameters (shared by all its
/// kernels), the textures bound to this kernel, and the thread counts.
/// </summary>
public readonly struct ComputeDispatch
{
    internal ComputeDispatch(ComputeShader shader, int kernelIndex, int groupsX, int groupsY, int groupsZ)
    {
        Shader = shader;
        KernelIndex = kernelIndex;
        GroupsX = groupsX;
        GroupsY = groupsY;
        GroupsZ = groupsZ;
    }

    public ComputeShader Shader { get; }

    public int KernelIndex { get; }

    public int GroupsX { get; }

    public int GroupsY { get; }

    public int GroupsZ { get; }

    public ComputeKernel Kernel => Shader.Kernels[KernelIndex];

    /// <summary>Threads along x: group count × group size.</summary>
    public int ThreadsX => GroupsX * Kernel.GroupSizeX;

    public int ThreadsY => GroupsY * Kernel.GroupSizeY;

    public int ThreadsZ => GroupsZ * Kernel.GroupSizeZ;

    public float Float(string name) => Shader.GetFloat(name);

    public bool Bool(string name) => Shader.GetFloat(name) != 0f;

    public Vector4 Vector(string name) => Shader.GetVector(name);

    public (int X, int Y) Ints(string name) => Shader.GetInts(name);

    /// <summary>The texels of the texture bound to this kernel as <paramref name="name"/>; throws when none is bound or it holds no memory.</summary>
    public FloatTextureData Texture(string name) => Shader.GetBoundData(KernelIndex, name);
}

/// <summary>
/// The kernel sets the program knows, by set name: what a compute shader asset's "kernelSet" names.
/// A set is registered once per process as a factory, so that every compute shader asset gets
/// kernel objects of its own.
/// </summary>
public static class ComputeKernelSets
{
    private static readonly object gate = new();
    private static readonly Dictionary<string, Func<ComputeKernel[]>> sets = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) the set <paramref name="setName"/>.</summary>
    public static void Register(string setName, Func<ComputeKernel[]> factory)
    {
        if (string.IsNullOrWhiteSpace(setName)) throw new ArgumentException("A kernel set needs a name.", nameof(setName));
        ArgumentNullException.ThrowIfNull(factory);
        lock (gate) sets[setName] = factory;
    }

    public static bool IsRegistered(string setName)
    {
        lock (gate) return sets.ContainsKey(setName);
    }

    /// <summary>New kernel objects of the set, or null when no such set is registered.</summary>
    public static ComputeKernel[]? Create(string setName)
    {
        Func<ComputeKernel[]>? factory;
        lock (gate) sets.TryGetValue(setName, out factory);
        return factory?.Invoke();
    }
}
