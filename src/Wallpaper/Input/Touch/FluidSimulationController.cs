using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Particles;
using LiveWallpaper.Engine.Rendering;

namespace LiveWallpaper.Input;

/// <summary>
/// While the primary pointer is held, emits ten particles of one colour (picked at random from
/// <see cref="colors"/> each frame) into <see cref="fluidParticleSystem"/>, scattered within 0.1 of the
/// point 10 units in front of the main camera under the pointer. Feeds an ordinary particle system;
/// every value but position and start colour comes from that system's settings.
/// </summary>
public class FluidSimulationController : Component
{
    private const float Depth = 10f;
    private const int PerFrame = 10;
    private const float Scatter = 0.1f;

    public ParticleSystem? fluidParticleSystem;

    public Color[] colors = Array.Empty<Color>();

    private EmitParameters emitParams;
    private Camera? mainCamera;
    private ParticleRandom random;

    protected override void OnStart()
    {
        emitParams = default;
        mainCamera = RenderRegistry.For(Engine).MainCamera;
        random = new ParticleRandom((uint)RandomNumbers.Of(Engine).Range(0, int.MaxValue));
    }

    protected override void OnFrame()
    {
        if (!Input.IsButtonHeld(0)) return;
        var cam = mainCamera is { IsGone: false } c ? c : throw new InvalidOperationException("FluidSimulationController needs a main camera.");
        var system = fluidParticleSystem ?? throw new InvalidOperationException("FluidSimulationController needs a particle system.");
        Vector2 pointer = Input.PointerPosition;
        Vector3 p = cam.ScreenToWorldPoint(new Vector3(pointer.X, pointer.Y, Depth));
        // An empty list has no index 0: the lookup fails and nothing is emitted this frame.
        Color picked = colors[RandomNumbers.Of(Engine).Range(0, colors.Length)];
        Color32 colour = picked.ToColor32();
        for (int i = 0; i < PerFrame; i++)
        {
            emitParams.Position = p + random.InsideUnitSphere() * Scatter;
            emitParams.StartColor = colour;
            system.Emit(emitParams, 1);
        }
    }
}
