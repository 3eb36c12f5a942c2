using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Scenes;
using LiveWallpaper.Engine.Testing;

namespace Wallpaper.Tests.Input;

/// <summary>A frame runner with one scene whose object carries the component under test.</summary>
internal sealed class MotionScene<T> where T : Component, new()
{
    public MotionScene(Action<T>? configure = null, float frameTime = 1f / 60f, Action<Scene>? extra = null, Vector3? position = null, EngineOptions? options = null)
    {
        Runner = new FrameRunner(options, frameTime);
        T? made = null;
        Runner.Engine.Scenes.RegisterBuiltIn("Motion", scene =>
        {
            var obj = scene.CreateObject("Rig");
            if (position is { } p) obj.Transform.Position = p;
            made = obj.AddComponent<T>();
            configure?.Invoke(made);
            extra?.Invoke(scene);
        });
        Runner.Engine.Scenes.LoadNow("Motion");
        Component = made!;
    }

    public FrameRunner Runner { get; }

    public T Component { get; }

    public Transform Transform => Component.Transform;

    public ScriptedInputDevice Input => Runner.Input;

    public void Step(int frames = 1) => Runner.Step(frames);

    /// <summary>Says which sensors the device has; they count from the next frame, the one that runs the start step.</summary>
    public MotionScene<T> WithSensors(bool gyroscope, bool accelerometer)
    {
        Input.SetSensorsPresent(gyroscope, accelerometer);
        return this;
    }

    /// <summary>The object's world rotation as signed Euler angles in degrees (-180..180).</summary>
    public Vector3 SignedEuler
    {
        get
        {
            Vector3 e = Transform.EulerAngles;
            return new Vector3(Signed(e.X), Signed(e.Y), Signed(e.Z));
        }
    }

    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
