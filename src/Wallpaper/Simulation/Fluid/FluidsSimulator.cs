using System.Globalization;
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Compute;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;

namespace LiveWallpaper.Simulation;

/// <summary>
/// A two-dimensional coloured fluid stirred by the finger, by the stable-fluids method, run as
/// compute passes of the theme's compute shader (<see cref="fluidCompute"/>) over grids held in
/// random-write render textures: velocity, pressure, divergence and curl on a coarse grid, dye on a
/// fine one; bloom and sunrays from the dye; a display material on the screen-filling quad "Quad".
/// Grids are sized from the screen's aspect ratio (width / height) at start.
/// </summary>
public partial class FluidsSimulator : Component
{
    // Simulation Core
    /// <summary>Wanted height of the velocity grid in cells (rounded to a multiple of 8, at least 8).</summary>
    public int simResolution = 64;

    /// <summary>Wanted height of the dye grid in cells.</summary>
    public int dyeResolution = 1024;

    /// <summary>Dissipation of the dye's advection, a rate per second (editor range 0.8..0.9999).</summary>
    public float densityDissipation = 0.999f;

    /// <summary>Dissipation of the velocity's advection, a rate per second (editor range 0..4).</summary>
    public float velocityDissipation = 0.2f;

    public float pressureStrength = 0.8f;

    public int pressureIterations = 20;

    /// <summary>Vorticity confinement; at 0 or below the curl and vorticity passes are skipped.</summary>
    public float curlStrength = 30f;

    /// <summary>Seconds every frame's step advances, whatever the frame time.</summary>
    public float timeStep = 0.016f;

    // Interaction (Splat)
    /// <summary>Splat size: each splat's radius is this / 100 (in squared texture coordinates).</summary>
    public float splatRadius = 0.25f;

    public float splatForce = 6000f;

    public bool colorfulSplats = true;

    public float colorUpdateSpeed = 10f;

    // Display & Post-Processing
    public Material? displayMaterial;

    public Color backColor = new(0f, 0f, 0f, 1f);

    /// <summary>Frames per second written to the engine at start (editor range 30..144).</summary>
    public int targetFrameRate = 60;

    public bool bloomEffect = true;

    public int bloomIterations = 8;

    public int bloomResolutionRatio = 4;

    public float bloomIntensity = 0.8f;

    public float bloomThreshold = 0.6f;

    /// <summary>Knee width as a fraction of the threshold (editor range 0.01..1).</summary>
    public float bloomSoftKnee = 0.7f;

    /// <summary>Sampling step of the bloom prefilter in dye texels (editor range 1..8).</summary>
    public float bloomBlurStep = 1f;

    public bool sunraysEffect = true;

    public int sunraysResolutionRatio = 5;

    public float sunraysWeight = 1f;

    // Performance & Compatibility
    /// <summary>Set to false by every texture initialisation.</summary>
    public bool useHalfFloatPrecision = true;

    // Debug Visualization
    public bool showDebugTrace = true;

    public Color debugTraceColor = new(1f, 0.92156863f, 0.015686275f, 1f);

    /// <summary>World units.</summary>
    public float debugTraceWidth = 0.02f;

    public bool showVelocityField = true;

    public float velocityArrowScale = 1f;

    /// <summary>Arrows per row and per column.</summary>
    public int velocityGridSize = 16;

    /// <summary>World units at the base; the tip is half as wide.</summary>
    public float velocityArrowWidth = 0.02f;

    /// <summary>Overwritten at start with screen width / screen height (editor range 0.01..2).</summary>
    public float aspectRatio = 0.5f;

    public ComputeShader? fluidCompute;

    // UI/Debug
    public bool enableGUIController;

    /// <summary>One splat queued for the next step.</summary>
    public struct SplatData
    {
        /// <summary>Centre in grid coordinates 0..1 from the bottom left.</summary>
        public Vector2 point;

        public Vector2 deltaVelocity;

        public Color color;

        /// <summary>Given to the kernel as "_SplatRadius".</summary>
        public float radius;
    }

    private static readonly string[] KernelNames = FluidKernels.Names;

    private readonly Dictionary<string, int> kernelIDs = new(StringComparer.Ordinal);
    private RenderTexture? velocityRead, velocityWrite;
    private RenderTexture? dyeRead, dyeWrite;
    private RenderTexture? pressureRead, pressureWrite;
    private RenderTexture? divergenceTexture, curlTexture;
    private RenderTexture? bloomPrefilterTex;
    private List<RenderTexture?>? bloomBlurEtapes = new();
    private RenderTexture? sunraysMaskTex, sunraysFinalTex;
    private Vector2 lastMouseNormPos;
    private bool isMouseDown;
    private float currentSplatHue;
    private int simWidth, simHeight;
    private int dyeWidth, dyeHeight;
    private int splatCounter;
    private readonly List<SplatData> splatsToAdd = new(8);
    private FluidSimulatorGUI? guiController;
    private LineRenderer? debugLine;
    private readonly List<LineRenderer> velocityArrows = new();
    private RenderTextureFormat chosenFormat = RenderTextureFormat.ArgbHalf;

    static FluidsSimulator() => FluidKernels.Register();

    /// <summary>The velocity grid's size in cells.</summary>
    internal (int Width, int Height) SimSize => (simWidth, simHeight);

    internal (int Width, int Height) DyeSize => (dyeWidth, dyeHeight);

    internal RenderTexture? VelocityRead => velocityRead;

    internal RenderTexture? DyeRead => dyeRead;

    internal RenderTexture? PressureRead => pressureRead;

    internal RenderTexture? BloomPrefilter => bloomPrefilterTex;

    internal IReadOnlyList<RenderTexture?>? BloomBlurEtapes => bloomBlurEtapes;

    internal RenderTexture? SunraysMask => sunraysMaskTex;

    internal RenderTexture? SunraysFinal => sunraysFinalTex;

    internal IReadOnlyDictionary<string, int> KernelIds => kernelIDs;

    internal FluidSimulatorGUI? GuiController => guiController;

    internal LineRenderer? DebugLine => debugLine;

    internal IReadOnlyList<LineRenderer> VelocityArrows => velocityArrows;

    internal bool IsMouseDown => isMouseDown;

    internal float CurrentSplatHue => currentSplatHue;

    internal int SplatCounter => splatCounter;

    protected override void OnCreated() => FluidDisplayShader.Register(Engine);

    protected override void OnStart()
    {
        if (enableGUIController)
        {
            guiController = GetComponent<FluidSimulatorGUI>() ?? SceneObject.AddComponent<FluidSimulatorGUI>();
            guiController.OnApplyChanges += HandleApplyChanges;
            guiController.OnClearViewport += HandleClearViewport;
        }
        var screen = Engine.Screen;
        aspectRatio = (float)screen.Width / screen.Height;
        Log.Info("aspectRatio: " + aspectRatio.ToString(CultureInfo.InvariantCulture));
        var pointer = Input.PointerPosition;
        lastMouseNormPos = new Vector2(pointer.X / screen.Width, pointer.Y / screen.Height);
        Clock.TargetFrameRate = targetFrameRate;
        CalculateDimensions();
        InitializeTextures();
        FindKernels();
        InitialClearAndSetup();
        if (showDebugTrace) CreateDebugTrace();
        SetupVelocityArrows();
    }

    protected override void OnFrame()
    {
        // Without a compute shader nothing can run; the error was logged once at start.
        if (fluidCompute == null) return;
        fluidCompute.SetFloat("_AspectRatio", aspectRatio);
        Log.Info($"currentDt: {Clock.FrameTime} - {timeStep}");
        HandleInput(timeStep);
        StepSimulation(timeStep);
        ApplyPostProcessingAndRender();
        UpdateVelocityArrows();
    }

    protected override void OnDestroyed()
    {
        if (enableGUIController && guiController != null)
        {
            guiController.OnApplyChanges -= HandleApplyChanges;
            guiController.OnClearViewport -= HandleClearViewport;
        }
        SafeRelease(velocityRead);
        SafeRelease(velocityWrite);
        SafeRelease(dyeRead);
        SafeRelease(dyeWrite);
        SafeRelease(pressureRead);
        SafeRelease(pressureWrite);
        SafeRelease(divergenceTexture);
        SafeRelease(curlTexture);
        SafeRelease(bloomPrefilterTex);
        if (bloomBlurEtapes != null) for (int i = 0; i < bloomBlurEtapes.Count; i++) SafeRelease(bloomBlurEtapes[i]);
        SafeRelease(sunraysMaskTex);
        SafeRelease(sunraysFinalTex);
        ReleaseDebugVisuals();
    }

    private void HandleApplyChanges()
    {
        CalculateDimensions();
        InitializeTextures();
    }

    private void HandleClearViewport()
    {
        ClearTexture(dyeRead, backColor);
        if (dyeRead != null && dyeWrite != null) RandomWriteTextures.Copy(dyeRead, dyeWrite);
    }

    /// <summary>R(x): single-precision value rounded to the nearest integer, halves to even.</summary>
    private static int Round(float x) => (int)MathF.Round(x, MidpointRounding.ToEven);

    internal void CalculateDimensions()
    {
        simHeight = Math.Max(8, 8 * Round(simResolution * 0.125f));
        simWidth = Math.Max(8, 8 * Round(aspectRatio * simHeight * 0.125f));
        dyeHeight = Math.Max(8, 8 * Round(dyeResolution * 0.125f));
        dyeWidth = Math.Max(8, 8 * Round(aspectRatio * dyeHeight * 0.125f));
        var quad = Engine.FindObject("Quad");
        var camera = Camera.Main;
        if (quad != null && camera != null)
        {
            float s = camera.OrthographicSize;
            quad.Transform.LocalScale = new Vector3(2f * s * aspectRatio, 2f * s, 1f);
        }
    }

    private void InitializeTextures()
    {
        useHalfFloatPrecision = false;
        chosenFormat = RenderTexture.SupportsFormat(RenderTextureFormat.ArgbHalf) ? RenderTextureFormat.ArgbHalf : RenderTextureFormat.ArgbFloat;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "FluidSimulator Android: Forcing format {0} with Float shader math", chosenFormat));
        SafeRelease(velocityRead);
        SafeRelease(velocityWrite);
        SafeRelease(dyeRead);
        SafeRelease(dyeWrite);
        SafeRelease(pressureRead);
        SafeRelease(pressureWrite);
        SafeRelease(divergenceTexture);
        SafeRelease(curlTexture);
        velocityRead = CreateRenderTexture(simWidth, simHeight, chosenFormat, TextureFilter.Bilinear, TextureWrapMode.Clamp, false);
        velocityWrite = CreateRenderTexture(simWidth, simHeight, chosenFormat, TextureFilter.Bilinear, TextureWrapMode.Clamp, false);
        dyeRead = CreateRenderTexture(dyeWidth, dyeHeight, chosenFormat, TextureFilter.Bilinear, TextureWrapMode.Clamp, false);
        dyeWrite = CreateRenderTexture(dyeWidth, dyeHeight, chosenFormat, TextureFilter.Bilinear, TextureWrapMode.Clamp, false);
        pressureRead = CreateRenderTexture(simWidth, simHeight, chosenFormat, TextureFilter.Bilinear, TextureWrapMode.Clamp, false);
        pressureWrite = CreateRenderTexture(simWidth, simHeight, chosenFormat, TextureFilter.Bilinear, TextureWrapMode.Clamp, false);
        divergenceTexture = CreateRenderTexture(simWidth, simHeight, chosenFormat, TextureFilter.Bilinear, TextureWrapMode.Clamp, false);
        curlTexture = CreateRenderTexture(simWidth, simHeight, chosenFormat, TextureFilter.Bilinear, TextureWrapMode.Clamp, false);
        if (bloomEffect)
        {
            var (bw, bh) = BloomSize();
            SafeRelease(bloomPrefilterTex);
            if (bloomBlurEtapes != null) for (int i = 0; i < bloomBlurEtapes.Count; i++) SafeRelease(bloomBlurEtapes[i]);
            bloomPrefilterTex = CreateRenderTexture(bw, bh, chosenFormat, TextureFilter.Bilinear, TextureWrapMode.Clamp, false);
            bloomBlurEtapes = new List<RenderTexture?>
            {
                CreateRenderTexture(bw, bh, chosenFormat, TextureFilter.Bilinear, TextureWrapMode.Clamp, false),
                CreateRenderTexture(bw, bh, chosenFormat, TextureFilter.Bilinear, TextureWrapMode.Clamp, false),
            };
        }
        if (sunraysEffect)
        {
            var (mw, mh) = SunraysMaskSize();
            SafeRelease(sunraysMaskTex);
            SafeRelease(sunraysFinalTex);
            sunraysMaskTex = CreateRenderTexture(mw, mh, chosenFormat, TextureFilter.Bilinear, TextureWrapMode.Clamp, false);
            sunraysFinalTex = CreateRenderTexture(dyeWidth, dyeHeight, chosenFormat, TextureFilter.Bilinear, TextureWrapMode.Clamp, false);
        }
        fluidCompute?.DisableKeyword("USE_HALF_FLOAT_PRECISION");
    }

    private (int W, int H) BloomSize() => (Math.Max(8, dyeWidth / Math.Max(1, bloomResolutionRatio)), Math.Max(8, dyeHeight / Math.Max(1, bloomResolutionRatio)));

    private (int W, int H) SunraysMaskSize() => (Math.Max(8, dyeWidth / Math.Max(1, sunraysResolutionRatio)), Math.Max(8, dyeHeight / Math.Max(1, sunraysResolutionRatio)));

    private void FindKernels()
    {
        for (int i = 0; i < KernelNames.Length; i++)
        {
            string name = KernelNames[i];
            if (fluidCompute == null)
            {
                Log.Error("FluidCompute shader not assigned!");
                return;
            }
            int index = fluidCompute.FindKernel(name);
            // A kernel the shader lacks gets no entry, so each dispatch of it reports "not found".
            if (index >= 0) kernelIDs[name] = index;
            else kernelIDs.Remove(name);
        }
    }

    private void InitialClearAndSetup()
    {
        ClearTexture(velocityRead, 0f);
        CopyTexture(velocityRead, velocityWrite);
        ClearTexture(pressureRead, 0f);
        CopyTexture(pressureRead, pressureWrite);
        ClearTexture(dyeRead, 0f);
        CopyTexture(dyeRead, dyeWrite);
        ClearIfCreated(bloomPrefilterTex);
        if (bloomBlurEtapes != null) for (int i = 0; i < bloomBlurEtapes.Count; i++) ClearIfCreated(bloomBlurEtapes[i]);
        ClearIfCreated(sunraysMaskTex);
        ClearIfCreated(sunraysFinalTex);
        if (displayMaterial != null)
        {
            displayMaterial.SetTexture("_MainTex", dyeRead);
            displayMaterial.SetColor("_BackColor", backColor);
            displayMaterial.SetTexture("_BloomTex", RandomWriteTextures.Black);
            displayMaterial.SetTexture("_SunraysTex", RandomWriteTextures.Black);
        }
    }

    private void ClearIfCreated(RenderTexture? texture)
    {
        if (texture != null && RandomWriteTextures.IsCreated(texture)) ClearTexture(texture, 0f);
    }

    private static void CopyTexture(RenderTexture? source, RenderTexture? target)
    {
        if (source != null && target != null) RandomWriteTextures.Copy(source, target);
    }

    private RenderTexture CreateRenderTexture(int width, int height, RenderTextureFormat format, TextureFilter filterMode, TextureWrapMode wrapMode, bool useMipMaps)
    {
        var rt = new RenderTexture(width, height, format, depthBuffer: false)
        {
            Filter = filterMode,
            Repeat = wrapMode == TextureWrapMode.Repeat,
        };
        // Linear values, no mipmaps: the compute layer stores plain floats.
        _ = useMipMaps;
        RandomWriteTextures.EnableRandomWrite(rt);
        if (RandomWriteTextures.Create(rt))
        {
            rt.Name = string.Format(CultureInfo.InvariantCulture, "FluidSimRT_{0}x{1}_{2}", width, height, format);
        }
        else
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "FluidSimulator: failed to create a render texture of {0} x {1} in format {2}", width, height, format));
        }
        return rt;
    }

    private RenderTextureFormat GetSupportedFormat(RenderTextureFormat preferredFormat, RenderTextureFormat fallbackFormat)
    {
        if (RenderTexture.SupportsFormat(preferredFormat)) return preferredFormat;
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "Format {0} not supported on Android, using {1}", preferredFormat, fallbackFormat));
        return fallbackFormat;
    }

    private static void SafeRelease(RenderTexture? rt)
    {
        if (rt != null && RandomWriteTextures.IsCreated(rt)) RandomWriteTextures.Release(rt);
    }

    private void ClearTexture(RenderTexture? texture, float value)
    {
        if (!CanClear(texture)) return;
        int k = kernelIDs["Clear"];
        fluidCompute!.SetTexture(k, "_SourceTextureRead", texture!);
        fluidCompute.SetTexture(k, "_OutputTextureWrite", texture!);
        fluidCompute.SetFloat("_ClearValue", value);
        fluidCompute.SetBool("_UseClearColor", false);
        fluidCompute.SetInts("_Resolution", texture!.Width, texture.Height);
        Dispatch("Clear", texture.Width, texture.Height, 1);
    }

    private void ClearTexture(RenderTexture? texture, Color color)
    {
        if (!CanClear(texture)) return;
        int k = kernelIDs["Clear"];
        fluidCompute!.SetTexture(k, "_SourceTextureRead", texture!);
        fluidCompute.SetTexture(k, "_OutputTextureWrite", texture!);
        fluidCompute.SetVector("_ClearColorValue", color.ToVector4());
        fluidCompute.SetBool("_UseClearColor", true);
        fluidCompute.SetInts("_Resolution", texture!.Width, texture.Height);
        Dispatch("Clear", texture.Width, texture.Height, 1);
    }

    // An uncreated texture holds nothing to clear (the kernel could not write it).
    private bool CanClear(RenderTexture? texture) => texture != null && RandomWriteTextures.IsCreated(texture) && fluidCompute != null && kernelIDs.ContainsKey("Clear");

    private void Dispatch(string kernelName, int texWidth, int texHeight, int texDepth)
    {
        if (!kernelIDs.TryGetValue(kernelName, out int kernel))
        {
            Log.Error("Kernel " + kernelName + " not found!");
            return;
        }
        fluidCompute!.GetKernelThreadGroupSizes(kernel, out uint x, out uint y, out uint z);
        int gx = (int)MathF.Ceiling((float)texWidth / x);
        int gy = (int)MathF.Ceiling((float)texHeight / y);
        int gz = (int)MathF.Ceiling((float)texDepth / z);
        fluidCompute.Dispatch(kernel, gx, gy, gz);
    }

    /// <summary>Binds a texture to a kernel by name; a kernel the shader lacks is reported at its dispatch.</summary>
    private void Bind(string kernelName, string property, RenderTexture? texture)
    {
        if (texture == null || !kernelIDs.TryGetValue(kernelName, out int kernel)) return;
        fluidCompute!.SetTexture(kernel, property, texture);
    }

    private static void Swap(ref RenderTexture? a, ref RenderTexture? b) => (a, b) = (b, a);

    private static Vector4 TexelSize(int width, int height) => new(1f / width, 1f / height, 0f, 0f);
}
