/*
 * Checks RippleMakerTwin.Draw, which renders the particles seen by the ripple camera into a float
 * array. The Rig sets up a downward orthographic camera with a 40 by 40 target and a particle
 * system that emits on demand. Tests step once, emit particles, call Draw directly and inspect the
 * array. The last test runs the whole pond theme instead and follows a finger's drag through to
 * the wave field.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Particles;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Testing;
using LiveWallpaper.Simulation.Pond;

namespace Wallpaper.Tests.Simulation.Pond;

/// <summary>The CPU stand-in for the ripple-maker camera: particles drawn as soft dots into the makers' texels.</summary>
public class RippleMakerTwinTests
{
    /// <summary>
    /// Forty texels over 10 world units make 4 texels per unit.
    /// </summary>
    private const int N = 40;

    private sealed class Rig
    {
        public Rig()
        {
            Runner = new FrameRunner();
            // Looking straight down on the water, 10 units across, like the pond's ripple camera.
            var camObj = Runner.Engine.CreateObject("RippleCamera", new Vector3(0, 10, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f));
            Camera = camObj.AddComponent<Camera>();
            Camera.Orthographic = true;
            Camera.OrthographicSize = 5f;
            // Bit 8 selects layer 8, the emitter's layer below; particles on other layers are not
            // drawn.
            Camera.CullingMask = 1 << 8;
            Camera.BackgroundColor = Color.Black;
            Target = new RenderTexture(N, N, RenderTextureFormat.Argb32, false);
            Camera.TargetTexture = Target;
            var emitter = Runner.Engine.CreateObject("Maker");
            emitter.Layer = 8;
            System = emitter.AddComponent<ParticleSystem>();
            System.SimulationSpace = ParticleSpace.World;
            // No automatic emission, so the particles present are exactly those a test emits.
            System.RateOverTime = 0f;
            Texels = new float[N * N];
        }

        public FrameRunner Runner { get; }

        public Camera Camera { get; }

        public RenderTexture Target { get; }

        public ParticleSystem System { get; }

        public float[] Texels { get; }

        /// <summary>
        /// Emits one white particle that stands still and lives 5 seconds, so it is still in place
        /// and alive when Draw is called.
        /// </summary>
        public void Emit(Vector3 at, float size) => System.Emit(new EmitParameters { Position = at, Velocity = Vector3.Zero, StartSize = size, StartLifetime = 5f, StartColor = new Color32(255, 255, 255, 255) }, 1);

        /// <summary>
        /// Row-major lookup: (30, 20) is index 20 * 40 + 30 = 830. An x outside the row would
        /// silently read a neighbouring row.
        /// </summary>
        public float At(int x, int y) => Texels[(y * N) + x];
    }

    [Fact]
    public void Particle_IsASoftDotAtItsProjectedPlaceAndSize()
    {
        var rig = new Rig();
        rig.Runner.Step();
        // World (2.5, 0, 0) is 3/4 across; a 2-unit particle spans 8 texels of the 40.
        rig.Emit(new Vector3(2.5f, 0f, 0f), 2f);
        Assert.True(RippleMakerTwin.Draw(rig.Runner.Engine, rig.Target, rig.Texels));

        var camPoint = rig.Camera.WorldToViewportPoint(new Vector3(2.5f, 0f, 0f));
        // Across, 2.5 / 10 + 0.5 = 0.75 of the width, and 0.75 * 40 = 30.
        int cx = (int)MathF.Round(camPoint.X * N), cy = (int)MathF.Round(camPoint.Y * N);
        Assert.Equal(30, cx);
        float peak = rig.Texels.Max();
        // The centre falls on a texel corner, so the four texels around it hold the peak.
        Assert.True(peak > 0.5f && peak <= 1f, $"peak {peak}");
        Assert.Equal(peak, rig.At(cx, cy));
        Assert.Equal(peak, rig.At(cx - 1, cy - 1));
        // Fading to the rim, nothing beyond it; every value a step of 1/255, as in an 8-bit picture.
        Assert.True(rig.At(cx + 2, cy) < rig.At(cx, cy) && rig.At(cx + 2, cy) > 0f);
        // The radius is 4 texels. Texel cx + 4 has its centre 4.5 texels out, and so has cx - 5 on
        // the other side, while cx + 2 at 2.5 is still inside.
        Assert.Equal(0f, rig.At(cx + 4, cy));
        Assert.Equal(0f, rig.At(cx - 5, cy));
        Assert.Equal(0f, rig.At(cx, cy + 4));
        Assert.All(rig.Texels, v => Assert.Equal(v, MathF.Round(v * 255f) / 255f, 5));
        // Round: mirrored about the centre on both axes and the diagonal.
        for (int k = 0; k < 4; k++)
        {
            // The centre lies on the edge between cx - 1 and cx, so the mirror of cx + k is cx - 1
            // - k: for k = 0, texels 30 and 29.
            Assert.Equal(rig.At(cx + k, cy), rig.At(cx - 1 - k, cy), 3);
            Assert.Equal(rig.At(cx + k, cy), rig.At(cx, cy + k), 3);
        }
    }

    [Fact]
    public void OverlappingParticles_AddUpAndStopAtWhite()
    {
        var rig = new Rig();
        rig.Runner.Step();
        for (int i = 0; i < 4; i++) rig.Emit(Vector3.Zero, 3f);
        RippleMakerTwin.Draw(rig.Runner.Engine, rig.Target, rig.Texels);
        Assert.Equal(1f, rig.Texels.Max());
        // More than the four texels around the centre must reach 1, which shows that the sum is
        // cut off at white over a wider area.
        Assert.True(rig.Texels.Count(v => v == 1f) > 4);
    }

    [Fact]
    public void CameraOff_OrMakersOnAnotherLayer_LeaveTheTexelsAlone()
    {
        var rig = new Rig();
        rig.Runner.Step();
        rig.Emit(Vector3.Zero, 2f);
        // A value that Draw would not leave behind on empty water, so overwritten and untouched
        // texels can be told apart.
        Array.Fill(rig.Texels, 0.25f);

        rig.System.SceneObject.Layer = 9;
        // With no particle on a visible layer, Draw still returns true and fills the array with
        // the black background.
        Assert.True(RippleMakerTwin.Draw(rig.Runner.Engine, rig.Target, rig.Texels));
        Assert.All(rig.Texels, v => Assert.Equal(0f, v));

        Array.Fill(rig.Texels, 0.25f);
        rig.Camera.Enabled = false;
        // With the camera disabled, Draw returns false and writes nothing.
        Assert.False(RippleMakerTwin.Draw(rig.Runner.Engine, rig.Target, rig.Texels));
        Assert.All(rig.Texels, v => Assert.Equal(0.25f, v));
    }

    [Fact]
    public void PondSample_HeadlessDrag_SpreadsRingsAroundTheFinger()
    {
        var runner = PropsSampleThemeTests.Load("pond", "Pond", out _);
        runner.Step(2);
        var cam = Camera.Main!;
        var water = runner.Engine.FindObject("Water")!.GetComponent<RippleEffect>()!;
        var at = new Vector3(2f, 0f, 2f);
        var s = cam.WorldToScreenPoint(at);
        int finger = runner.Input.TouchDown(s.X, s.Y);
        runner.Step();
        for (int i = 1; i <= 10; i++)
        {
            // Ten moves of 0.1 units drag the finger one unit to the right, from x = 2 to x = 3.
            var q = cam.WorldToScreenPoint(at + new Vector3(0.1f * i, 0f, 0f));
            runner.Input.TouchMove(finger, q.X, q.Y);
            runner.Step();
        }
        runner.Input.TouchUp(finger);
        // Ten more frames after the lift give the rings time to spread.
        runner.Step(10);

        // The cast holds because this run registers no passes of its own, so the effect uses
        // RipplePasses.
        var cpu = ((RipplePasses)water.Passes!).Cpu;
        float[] field = cpu.Texels(water.CurrRT!);
        int size = water.TextureSize;
        Assert.True(field.Max(MathF.Abs) > 0.05f, "the water stayed calm");
        // The disturbance is where the finger was (the ripple camera sees the water from above: x right, z up).
        var ripple = runner.Engine.FindObject("RippleCamera")!.GetComponent<Camera>()!;
        // The middle of the stroke, (2.5, 0, 2), is taken as the centre of the disturbance.
        var v = ripple.WorldToViewportPoint(at + new Vector3(0.5f, 0f, 0f));
        int fx = (int)(v.X * size), fy = (int)(v.Y * size);
        float near = 0f, far = 0f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt(((x - fx) * (x - fx)) + ((y - fy) * (y - fy)));
                float a = MathF.Abs(field[(y * size) + x]);
                // Texels between 30 and 80 away count for neither side, so the exact reach of the
                // waves does not matter.
                if (d < 30f) near = MathF.Max(near, a);
                else if (d > 80f) far = MathF.Max(far, a);
            }
        }
        Assert.True(near > 0.05f, $"no rings near the finger ({near})");
        // The far region must stay almost flat, so a disturbance that filled the whole field would
        // fail here.
        Assert.True(far < 1e-3f, $"waves far from the finger ({far})");
        Assert.DoesNotContain(runner.Log.Entries, e => e.Kind is LogKind.Error or LogKind.Exception);
    }
}
