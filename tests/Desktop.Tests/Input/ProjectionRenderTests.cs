/*
 * Checks the picture of a camera whose view is fitted to a rectangle in the world, as through a
 * window. The test puts a ProjectionPlane with its alignment box at the origin and a
 * ProjectionPlaneCamera ten units in front of it, adds one object on either side of the plane,
 * draws once and sorts the pixels by colour. The expected marker position is worked out separately
 * by crossing the line of sight with the plane.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Scenes;
using LiveWallpaper.Input;

namespace Desktop.Tests.Input;

[Collection(GlCollection.Name)]
public class ProjectionRenderTests
{
    private static readonly Color32 Black = new(0, 0, 0, 255);
    private readonly GlFixture gl;

    public ProjectionRenderTests(GlFixture gl) => this.gl = gl;

    /// <summary>
    /// The first eye is on the plane's axis, the second well off it, which needs a lopsided view
    /// volume.
    /// </summary>
    [DisplayTheory]
    [InlineData(0f, 0f)]
    [InlineData(3f, -2f)]
    public void OffAxisCamera_WindowShowsOnlyTheBoxAndWhatIsBehindThePlane(float eyeX, float eyeY)
    {
        gl.Run(() =>
        {
            using var scene = new SceneBuilder();
            var planeObj = scene.Engine.CreateObject("Screen");
            var plane = planeObj.AddComponent<ProjectionPlane>();
            plane.Size = new Vector2(4f, 4f);
            plane.AspectRatio = new Vector2(1f, 1f);
            plane.ShowAlignmentCube = true;
            plane.AlignmentMaterial = new Material("Unlit") { Color = new Color(0.8f, 0.1f, 0.1f) };

            var cam = scene.AddCamera(new Vector3(eyeX, eyeY, -10f));
            var projection = cam.SceneObject.AddComponent<ProjectionPlaneCamera>();
            projection.ProjectionScreen = plane;

            // Behind the plane, a marker; in front of it, a blue cube.
            var markerAt = new Vector3(-1f, 1f, 0.5f);
            var marker = scene.AddMesh(PrimitiveShape.Sphere, markerAt, new Material("Unlit") { Color = Color.Green }, "Marker");
            marker.Transform.LocalScale = new Vector3(0.25f);
            // Stands between the eye and the window, so it would hide the middle of the picture if
            // the near limit were not at the plane.
            scene.AddMesh(PrimitiveShape.Cube, new Vector3(0f, 0f, -2f), new Material("Unlit") { Color = Color.Blue }, "InFront");

            var pic = scene.Draw();
            int black = 0, blue = 0, green = 0;
            float gx = 0, gy = 0;
            for (int y = 0; y < pic.Height; y++)
            {
                for (int x = 0; x < pic.Width; x++)
                {
                    var c = pic[x, y];
                    if (c == Black) black++;
                    if (c.B > 150 && c.R < 80 && c.G < 80) blue++;
                    // Sums the positions of the green pixels; divided by their count they give the
                    // marker's centre.
                    if (c.G > 150 && c.R < 80) { green++; gx += x; gy += y; }
                }
            }
            // Every ray through the rectangle meets a face of the box: nothing of the background shows.
            Assert.True(black < 20, $"{black} background pixels: a face of the alignment box is missing or culled");
            Assert.Equal(0, blue);
            // Also guards the divisions by green below.
            Assert.True(green > 10, "marker not drawn");
            // It shows where the line from the eye to it crosses the window, at that point's fraction of the rectangle.
            var eye = new Vector3(eyeX, eyeY, -10f);
            // The eye is 10 from the plane and 10.5 from the marker in z, so the line crosses the
            // plane at 10 / 10.5 of its length. From the eye (3, -2) that is about (-0.81, 0.86).
            Vector3 hit = eye + (markerAt - eye) * (10f / 10.5f);
            // Shifts -2..2 to 0..4 and scales it to 256 pixels: (-0.81, 0.86) becomes about (76,
            // 183), with y counted upwards.
            var expected = new Vector2((hit.X + 2f) / 4f * 256f, (hit.Y + 2f) / 4f * 256f);
            var centre = new Vector2(gx / green, gy / green);
            Assert.True(Vector2.Distance(expected, centre) < 2.5f, $"marker at {centre}, expected {expected}");
        });
    }
}
