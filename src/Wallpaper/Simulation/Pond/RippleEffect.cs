using System.Collections;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Input;

namespace LiveWallpaper.Simulation.Pond;

/// <summary>
/// The pond's ripple simulation: a height field in three single-float render textures of
/// <see cref="TextureSize"/>², advanced once per frame by an injection pass (<see cref="AddShader"/>:
/// the ripple makers drawn into <see cref="ObjectsRT"/> are added) and a propagation pass
/// (<see cref="RippleShader"/>: the wave step from the current and the previous field), then a copy.
/// The roles of the three textures rotate; the surface material on this object's renderer reads the
/// texture that was <see cref="CurrRT"/> at start as "_RippleTex", bound once.
/// Shaders are named from the renderer's catalog (<see cref="PondShaders"/> adds the pond's own).
/// Without a renderer the passes run on the CPU twin, and the twin also draws the ripple makers
/// into <see cref="ObjectsRT"/> when the frame is drawn (<see cref="RippleMakerTwin"/>), so a
/// headless run shows the same rings as a window.
/// </summary>
public class RippleEffect : Component
{
    /// <summary>Width and height, in texels, of the three simulation textures.</summary>
    public int TextureSize;

    /// <summary>The disturbance drawn this frame (the scene's ripple-maker camera renders into it); only read.</summary>
    public RenderTexture? ObjectsRT;

    /// <summary>The texture in the role of the current height field.</summary>
    public RenderTexture? CurrRT;

    private RenderTexture? PrevRT;
    private RenderTexture? TempRT;

    /// <summary>Catalog name of the propagation pass's shader.</summary>
    public string? RippleShader;

    /// <summary>Catalog name of the injection pass's shader.</summary>
    public string? AddShader;

    private Material? RippleMat;
    private Material? AddMat;
    private IRipplePasses? passes;
    private RenderTexture? first;
    private RenderTexture? second;
    private RenderTexture? third;
    private Action? drawMakers;

    /// <summary>Where the passes went (the engine's <see cref="IRipplePasses"/> service, else the default); null before start.</summary>
    public IRipplePasses? Passes => passes;

    /// <summary>The texture in the role of the previous field (for tests and debugging).</summary>
    public RenderTexture? PreviousTexture => PrevRT;

    /// <summary>The texture in the role of the scratch target (for tests and debugging).</summary>
    public RenderTexture? ScratchTexture => TempRT;

    protected override void OnCreated() => PondShaders.Register(Engine);

    protected override void OnStart()
    {
        CurrRT = NewField();
        PrevRT = NewField();
        TempRT = NewField();
        (first, second, third) = (CurrRT, PrevRT, TempRT);
        RippleMat = new Material(RippleShader ?? string.Empty) { Name = "RippleMat" };
        AddMat = new Material(AddShader ?? string.Empty) { Name = "AddMat" };
        passes = Engine.Services.Get<IRipplePasses>() ?? new RipplePasses();

        // New float textures hold whatever the memory held, and a NaN there would never damp out of
        // the wave step: start calm.
        var clear = new Material(PondShaders.ClearName) { Name = "RippleClear" };
        passes.Draw(CurrRT, clear);
        passes.Draw(PrevRT, clear);
        passes.Draw(TempRT, clear);
        clear.Destroy();

        var surface = GetComponent<MeshRenderer>()?.Material;
        surface?.SetTexture("_RippleTex", CurrRT);
        StartRoutine(ripples());
        drawMakers = DrawMakersOnCpu;
        Engine.Services.On(FrameStage.Render, drawMakers, StageOrder.SoftwareTargets);
    }

    // Where the renderer would draw the maker camera's picture: after this frame's updates, read by the next step.
    private void DrawMakersOnCpu()
    {
        if (ObjectsRT is { IsGone: false } objects && passes is RipplePasses { OnCpu: true } own)
        {
            RippleMakerTwin.Draw(Engine, objects, own.Cpu.Texels(objects));
        }
    }

    protected override void OnDestroyed()
    {
        if (drawMakers != null) Engine.Services.Remove(FrameStage.Render, drawMakers);
        drawMakers = null;
        // The textures and materials are this component's own and end with it.
        ReleaseField(first);
        ReleaseField(second);
        ReleaseField(third);
        RippleMat?.Destroy();
        AddMat?.Destroy();
        first = second = third = CurrRT = PrevRT = TempRT = null;
        RippleMat = AddMat = null;
    }

    // One step per frame: the first at once from start, every later one in the routine phase of its
    // frame (after the per-frame updates). A loop rather than a fresh copy each frame: the same one
    // step per frame, without a new routine object every frame.
    private IEnumerator ripples()
    {
        while (true)
        {
            Step();
            yield return null;
        }
    }

    private void Step()
    {
        if (passes == null || AddMat == null || RippleMat == null || CurrRT == null || PrevRT == null || TempRT == null) return;
        AddMat.SetTexture("_ObjectsRT", ObjectsRT);
        AddMat.SetTexture("_CurrentRT", CurrRT);
        passes.Draw(TempRT, AddMat);
        (TempRT, CurrRT) = (CurrRT, TempRT);

        RippleMat.SetTexture("_PrevRT", PrevRT);
        RippleMat.SetTexture("_CurrentRT", CurrRT);
        passes.Draw(TempRT, RippleMat);
        passes.Copy(TempRT, PrevRT);
        (CurrRT, PrevRT) = (PrevRT, CurrRT);
    }

    private RenderTexture NewField()
        => new(TextureSize, TextureSize, RenderTextureFormat.RFloat, depthBuffer: false) { Name = "RippleRT_" + TextureSize };

    private void ReleaseField(RenderTexture? texture)
    {
        if (texture == null) return;
        if (passes is RipplePasses own) own.Cpu.Forget(texture);
        texture.Destroy();
    }
}
