using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Particles;
using LiveWallpaper.Engine.Rendering;

namespace LiveWallpaper.Simulation.Pond;

/// <summary>Shared helpers of the pond's touch components: single white ripple-maker particles and the "_Player" vector.</summary>
internal static class PondEmitters
{
    public const string FishTag = "fish";
    public const string PlaneTag = "Plane";
    public const string PlayerVector = "_Player";

    /// <summary>Layer 4, "Water": the water volumes whose trigger contacts make splashes.</summary>
    public const int WaterLayer = 4;

    /// <summary>Emits one opaque white particle at <paramref name="position"/> with zero velocity.</summary>
    public static void EmitOne(ParticleSystem? system, Vector3 position, float size, float lifetime)
    {
        if (system == null) return;
        var p = new EmitParameters
        {
            Position = position,
            Velocity = Vector3.Zero,
            StartSize = size,
            StartLifetime = lifetime,
            StartColor = new Color32(255, 255, 255, 255),
        };
        system.Emit(p, 1);
    }

    public static void SetActive(ParticleSystem? system, bool active) => system?.SceneObject.SetActive(active);

    public static void Move(ParticleSystem? system, Vector3 position)
    {
        if (system != null) system.Transform.Position = position;
    }

    public static void PublishPlayer(SceneEngine engine, Vector3 position)
        => RenderSettings.For(engine).SetGlobalVector(PlayerVector, new Vector4(position, 0f));
}
