using System.Numerics;
using LiveWallpaper.Engine;

namespace Desktop.Tests;

[Collection(GlCollection.Name)]
public class RendererPixelTests
{
    private static readonly Color32 Black = new(0, 0, 0, 255);
    private readonly GlFixture gl;

    public RendererPixelTests(GlFixture gl) => this.gl = gl;

    [DisplayFact]
    public void LitCube_RightOfCentre_DrawnWhereCameraSaysAndLit()
    {
        gl.Run(() =>
        {
            using var scene = new SceneBuilder();
            var cam = scene.AddCamera(new Vector3(0, 0, -6));
            scene.AddSun(new Vector3(30, 20, 0));
            var cube = scene.AddMesh(PrimitiveShape.Cube, new Vector3(1.2f, 0.5f, 0), new Material("Lit") { Color = Color.White });
            cube.Transform.EulerAngles = new Vector3(20, 30, 0);

            var pic = scene.Draw();
            Vector3 expected = cam.WorldToScreenPoint(cube.Transform.Position);
            Vector2 centroid = pic.CentroidNot(Black)!.Value;
            Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Y), centroid) < 6f, $"cube centre at {centroid}, camera says {expected}");
            Assert.True(expected.X > 128 && expected.Y > 128);
            // A face towards the light is brighter than ambient alone.
            var lit = pic.At(expected);
            Assert.True(lit.R > 80, $"cube centre pixel {lit}");
            Assert.Equal(Black, pic[5, 5]);
        });
    }
}
