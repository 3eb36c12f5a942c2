/*
 * Drives the pond's Controller through scripted touches and moves, and checks the ripple particles
 * it emits. Pond builds the scene and steps once, so each test begins with a started controller.
 * Tests then touch a world point through the camera, or move the maker into a trigger volume, step
 * the runner and read the ring's particles, MousePos and the log. Rings live 0.1 seconds, so tests
 * wait 0.2 seconds whenever they need an empty particle system before the next check.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Particles;
using LiveWallpaper.Engine.Physics;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Testing;
using LiveWallpaper.Simulation.Pond;

namespace Wallpaper.Tests.Simulation.Pond;

/// <summary>The single-object ripple maker, in a small pond built in code and driven by scripted touches.</summary>
public class ControllerTests
{
    /// <summary>
    /// A camera looking straight down from <paramref name="cameraHeight"/>, a 10 × 10 plane tagged "Plane"
    /// at y = 0, a rock standing on it at (−3, 0.5, −3), a water volume (layer 4 trigger) under the plane,
    /// a dry trigger at x = 20 and the maker with a character controller at (0, 2, 0).
    /// </summary>
    private sealed class Pond
    {
        /// <summary>
        /// The ring is assigned before the closing step because the controller places it and
        /// publishes its position during that step. A greater camera height serves only to put the
        /// plane out of the touch ray's reach.
        /// </summary>
        public Pond(float cameraHeight = 11f)
        {
            Runner = new FrameRunner();
            var e = Runner.Engine;
            var cam = e.CreateObject("Main Camera", new Vector3(0, cameraHeight, 0), LiveWallpaper.Engine.Mathematics.Angles.FromEuler(90, 0, 0));
            cam.Tag = Camera.MainCameraTag;
            cam.AddComponent<Camera>().FieldOfView = 50f;

            var plane = e.CreateObject("Water");
            plane.Tag = "Plane";
            // Centred on y = 0 and 0.02 thick, so its top face lies at y = 0.01, the height at
            // which touches land.
            plane.AddComponent<BoxCollider>().Size = new Vector3(10, 0.02f, 10);

            e.CreateObject("Rock", new Vector3(-3, 0.5f, -3), Quaternion.Identity).AddComponent<BoxCollider>();

            // One unit high around y = -0.6, the volume spans y from -1.1 to -0.1. It therefore
            // stays clear of the plane above it and of the maker's starting place at y = 2.
            var volume = e.CreateObject("WaterVolume", new Vector3(0, -0.6f, 0), Quaternion.Identity);
            volume.Layer = PondEmitters.WaterLayer;
            var v = volume.AddComponent<BoxCollider>();
            v.Size = new Vector3(9, 1, 9);
            v.IsTrigger = true;

            var dry = e.CreateObject("DryVolume", new Vector3(20, 0, 0), Quaternion.Identity);
            var d = dry.AddComponent<BoxCollider>();
            d.Size = new Vector3(2, 2, 2);
            d.IsTrigger = true;

            var ring = e.CreateObject("Ring");
            Ring = ring.AddComponent<ParticleSystem>();
            // World space leaves emitted particles where they were born when the ring's transform
            // goes back to the maker. With a zero rate, a live particle can only come from an
            // explicit emission.
            Ring.SimulationSpace = ParticleSpace.World;
            Ring.RateOverTime = 0f;
            Ring.Looping = false;

            Maker = e.CreateObject("Maker", new Vector3(0, 2, 0), Quaternion.Identity);
            Cc = Maker.AddComponent<CharacterController>();
            Cc.Height = 0.4f;
            Cc.Radius = 0.2f;
            Controller = Maker.AddComponent<Controller>();
            Controller.ripple = Ring;
            Runner.Step();
        }

        public FrameRunner Runner { get; }

        public SceneObject Maker { get; }

        public CharacterController Cc { get; }

        public Controller Controller { get; }

        public ParticleSystem Ring { get; }

        /// <summary>
        /// Projects a world point to the screen and drops the depth. It needs the camera tagged as
        /// main, which the constructor creates.
        /// </summary>
        public Vector2 ScreenOf(Vector3 world)
        {
            var s = RenderRegistry.For(Runner.Engine).MainCamera!.WorldToScreenPoint(world);
            return new Vector2(s.X, s.Y);
        }

        /// <summary>
        /// Returns the finger id that later TouchMove and TouchUp calls must pass to continue the
        /// same touch.
        /// </summary>
        public int TouchDown(Vector3 world)
        {
            var p = ScreenOf(world);
            return Runner.Input.TouchDown(p.X, p.Y);
        }

        public Vector4 PlayerVector => RenderSettings.For(Runner.Engine).GetGlobalVector("_Player");
    }

    [Fact]
    public void Controller_EachFrame_KeepsTheRingAtTheObjectAndPublishesItsPosition()
    {
        var pond = new Pond();
        Assert.Equal(60, pond.Runner.Engine.Clock.TargetFrameRate);
        // The fixture never assigns cc, so the controller has to find the component on its own
        // object.
        Assert.Same(pond.Cc, pond.Controller.cc);
        Assert.Equal(new Vector3(0, 2, 0), pond.Ring.Transform.Position);
        Assert.Equal(new Vector4(0, 2, 0, 0), pond.PlayerVector);

        // Lies beyond the dry trigger, which spans x from 19 to 21, so no trigger can influence
        // the particle count.
        pond.Maker.Transform.Position = new Vector3(30, 3, -1);
        pond.Runner.Step();
        Assert.Equal(new Vector3(30, 3, -1), pond.Ring.Transform.Position);
        Assert.Equal(new Vector4(30, 3, -1, 0), pond.PlayerVector);
        Assert.Equal(0, pond.Ring.ParticleCount);
    }

    [Fact]
    public void Controller_TouchBeganOnThePlane_EmitsOneWhiteRingAtTheTouchPointOnly()
    {
        var pond = new Pond();
        int finger = pond.TouchDown(new Vector3(2, 0, 1));
        pond.Runner.Step();

        var at = pond.Controller.MousePos;
        // The ray is aimed at y = 0 but stops at the top face, 0.01 higher. From a camera at
        // height 11 that shifts the hit sideways by about 0.002, well within the tolerance.
        Assert.True(Vector3.Distance(at, new Vector3(2, 0.01f, 1)) < 0.05f, $"touch point {at}");
        Assert.Equal(at, pond.Ring.Transform.Position);
        Assert.Equal(1, pond.Ring.ParticleCount);
        var p = pond.Ring.LiveParticles[0];
        Assert.Equal(at, p.Position);
        Assert.Equal(Vector3.Zero, p.Velocity);
        Assert.Equal(5f, p.StartSize);
        Assert.Equal(0.1f, p.StartLifetime);
        Assert.Equal(new Color32(255, 255, 255, 255), p.StartColor);

        // Moving, holding still and a second finger make no more rings; the ring goes back to the object.
        var q = pond.ScreenOf(new Vector3(-2, 0, 2));
        pond.Runner.Input.TouchMove(finger, q.X, q.Y);
        pond.Runner.Step();
        Assert.Equal(new Vector3(0, 2, 0), pond.Ring.Transform.Position);
        pond.TouchDown(new Vector3(3, 0, 3));
        pond.Runner.Step();
        Assert.Equal(at, pond.Controller.MousePos);
        // The first ring may be alive or already expired, so both 0 and 1 are accepted; 2 would
        // mean that a move or the second finger had emitted another.
        Assert.True(pond.Ring.ParticleCount <= 1);
        pond.Runner.Input.TouchUp(finger);
        pond.Runner.StepSeconds(0.2);
        Assert.Equal(0, pond.Ring.ParticleCount);
    }

    /// <summary>
    /// The plane reaches 5 units from its centre, so z = 7 passes beside it. From height 120 the
    /// plane is hit only after more than 100 units. In the rock case the rock stands between the
    /// camera and the plane.
    /// </summary>
    public static TheoryData<string, float, float, float, float> MissedTouches => new()
    {
        // what is under the finger, camera height, touched point x, y, z
        { "the rock first", 11f, -3f, 1f, -3f },
        { "nothing (beside the plane)", 11f, 0f, 0f, 7f },
        { "the plane beyond 100 units", 120f, 1f, 0f, 1f },
    };

    [Theory]
    [MemberData(nameof(MissedTouches))]
    public void Controller_TouchThatDoesNotHitThePlaneFirst_EmitsNothing(string what, float cameraHeight, float x, float y, float z)
    {
        var pond = new Pond(cameraHeight);
        // A marker value that no touch here could produce; finding it unchanged shows that a miss
        // doesn't write MousePos.
        pond.Controller.MousePos = new Vector3(9, 9, 9);
        pond.TouchDown(new Vector3(x, y, z));
        pond.Runner.Step();
        Assert.True(pond.Ring.ParticleCount == 0, what);
        Assert.Equal(new Vector3(9, 9, 9), pond.Controller.MousePos);
        Assert.Equal(pond.Maker.Transform.Position, pond.Ring.Transform.Position);
    }

    [Fact]
    public void Controller_EnteringAndLeavingWater_EmitsARingAtTheLastTouchPointEachTime()
    {
        var pond = new Pond();
        int finger = pond.TouchDown(new Vector3(2, 0, -2));
        pond.Runner.Step();
        pond.Runner.Input.TouchUp(finger);
        pond.Runner.StepSeconds(0.2);
        Assert.Equal(0, pond.Ring.ParticleCount);
        var at = pond.Controller.MousePos;

        // Inside the volume's y range of -1.1 to -0.1 and well within its 4.5 unit half width.
        pond.Maker.Transform.Position = new Vector3(1, -0.5f, 1);
        // The steps must be enough for the overlap to be reported, yet stay within the ring's 0.1
        // second life, or the count below would be 0.
        pond.Runner.Step(3);
        Assert.Contains("On trigger enter", pond.Runner.Log.Messages);
        Assert.Equal(1, pond.Ring.ParticleCount);
        var p = pond.Ring.LiveParticles[0];
        Assert.Equal(at, p.Position);
        Assert.Equal(5f, p.StartSize);
        Assert.Equal(0.1f, p.StartLifetime);
        pond.Runner.StepSeconds(0.2);
        Assert.Equal(0, pond.Ring.ParticleCount);

        pond.Maker.Transform.Position = new Vector3(1, 3, 1);
        pond.Runner.Step(3);
        Assert.Equal(1, pond.Ring.ParticleCount);
        // The maker is now at (1, 3, 1), so this shows that the ring appears at the stored touch
        // point and not at the object.
        Assert.Equal(at, pond.Ring.LiveParticles[0].Position);
    }

    [Fact]
    public void Controller_EnteringADryTrigger_LogsButEmitsNothing()
    {
        var pond = new Pond();
        // The centre of a trigger that was not given the water layer. The log line proves that the
        // entry was noticed, so the missing ring is due to the layer and not to a missed overlap.
        pond.Maker.Transform.Position = new Vector3(20, 0, 0);
        pond.Runner.Step(3);
        Assert.Contains("On trigger enter", pond.Runner.Log.Messages);
        pond.Maker.Transform.Position = new Vector3(30, 0, 0);
        pond.Runner.Step(3);
        Assert.Equal(0, pond.Ring.ParticleCount);
        Assert.DoesNotContain(pond.Runner.Log.Entries, e => e.Kind is LogKind.Error or LogKind.Exception);
    }
}
