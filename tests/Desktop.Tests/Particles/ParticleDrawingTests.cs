/*
 * Checks what particles look like in the finished picture: where they land, that a disabled
 * renderer hides them, and which of two overlapping ones is in front. The tests emit particles by
 * hand into still systems, draw one frame on the GL thread and read pixels back. Expected places
 * come from the camera's own WorldToScreenPoint, so the particle path is held to the same
 * projection as the camera.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Particles;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Scenes;

namespace Desktop.Tests.Particles;

[Collection(GlCollection.Name)]
public class ParticleDrawingTests
{
    private static readonly Color32 Black = new(0, 0, 0, 255);
    private readonly GlFixture gl;

    public ParticleDrawingTests(GlFixture gl) => this.gl = gl;

    /// <summary>
    /// Makes a system that holds exactly one motionless particle of size 1. The point shape and
    /// zero speed keep it at the object's position, so a test can use the transform as the
    /// particle's place. Emit comes last, after the start values it is to use. A null material is
    /// passed on as it is.
    /// </summary>
    private static ParticleSystem AddSystem(SceneBuilder scene, Vector3 position, Material? material, Color color)
    {
        var o = scene.Engine.CreateObject("Sparks");
        o.Transform.Position = position;
        var s = o.AddComponent<ParticleSystem>();
        s.RateOverTime = 0f;
        s.StartSpeed = new ValueRange(0f);
        s.StartSize = new ValueRange(1f);
        s.StartColor = color;
        s.Shape = new EmitterShape { Kind = EmitterShapeKind.Point };
        o.GetComponent<ParticleRenderer>()!.Material = material;
        s.Emit(1);
        return s;
    }

    [DisplayFact]
    public void AddedParticle_InFrontOfTheCamera_LightsItsQuadWhereTheCameraSays()
    {
        gl.Run(() =>
        {
            using var scene = new SceneBuilder();
            var cam = scene.AddCamera(new Vector3(0, 0, -6));
            var s = AddSystem(scene, new Vector3(1, 0.5f, 0), new Material("Additive"), Color.Red);

            var pic = scene.Draw();

            // Off the middle in both axes, so a mirrored or swapped axis would move the quad away
            // from the expected point.
            Vector3 expected = cam.WorldToScreenPoint(s.Transform.Position);
            var centroid = pic.CentroidNot(Black);
            // The centroid has no value when every pixel is black, and this message says so before
            // the value is read.
            Assert.True(centroid.HasValue, "nothing drawn");
            Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Y), centroid!.Value) < 4f, $"drawn at {centroid}, expected {expected}");
            var centre = pic.At(expected);
            // The background is black, so adding red to it gives plain red. A high green here
            // would mean the particle's colour was lost.
            Assert.True(centre.R > 200 && centre.G < 40, $"centre pixel {centre}");
            Assert.Equal(1, scene.Renderer.LastFrame.Particles);
        });
    }

    [DisplayFact]
    public void ParticleRenderer_Disabled_DrawsNothingWhileTheSystemLives()
    {
        gl.Run(() =>
        {
            using var scene = new SceneBuilder();
            scene.AddCamera(new Vector3(0, 0, -6));
            var s = AddSystem(scene, Vector3.Zero, null, Color.White);
            s.GetComponent<ParticleRenderer>()!.Enabled = false;

            var pic = scene.Draw();

            Assert.Equal(0, pic.CountNot(Black));
            // The particle is still counted, which shows that the empty picture comes from the
            // renderer being off and not from there being nothing to draw.
            Assert.Equal(1, s.ParticleCount);
        });
    }

    [DisplayFact]
    public void AlphaParticles_TwoOverlapping_TheNearerIsOnTop()
    {
        gl.Run(() =>
        {
            using var scene = new SceneBuilder();
            var cam = scene.AddCamera(new Vector3(0, 0, -6));
            var o = scene.Engine.CreateObject("Mix");
            var s = o.AddComponent<ParticleSystem>();
            s.RateOverTime = 0f;
            // The positions given to Emit below are meant as world positions.
            s.SimulationSpace = ParticleSpace.World;
            var solid = new LiveWallpaper.Engine.Rendering.Texture(2, 2);
            solid.SetPixels(new[] { new Color32(255, 255, 255), new Color32(255, 255, 255), new Color32(255, 255, 255), new Color32(255, 255, 255) });
            o.GetComponent<ParticleRenderer>()!.Material = new Material("Transparent") { MainTexture = solid };
            // Emitted near first, far second: drawing in emission order would put the far one on top.
            s.Emit(new EmitParameters { Position = new Vector3(0, 0, -1), Velocity = Vector3.Zero, StartSize = 1f, StartColor = new Color32(0, 255, 0) }, 1);
            // The far quad has size 3 at distance 8 and the near one size 1 at distance 5. That is
            // 0.375 against 0.2 on screen, so the far one would hide the near one completely if it
            // were drawn last.
            s.Emit(new EmitParameters { Position = new Vector3(0, 0, 2), Velocity = Vector3.Zero, StartSize = 3f, StartColor = new Color32(0, 0, 255) }, 1);

            var pic = scene.Draw();

            // Both particles lie on the camera's axis, so the world origin projects to the middle
            // of both quads.
            var centre = pic.At(cam.WorldToScreenPoint(Vector3.Zero));
            Assert.True(centre.G > 200 && centre.B < 40, $"centre pixel {centre}");
        });
    }
}
