/*
 * Draws small scenes with known positions and colours and checks single pixels, the centroid of
 * what was drawn or the renderer's frame counts. SceneBuilder supplies the engine and renderer,
 * and Draw returns the picture; cam.WorldToScreenPoint then tells where a world point must appear,
 * so the drawing is tested against the camera's own arithmetic. Unlit materials give exact
 * colours, while lit, blended and decoded ones are compared within ranges. The tests also cover
 * culling, batching, draw order, textures, models, fog and meshes changed from code.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Scenes;

namespace Desktop.Tests;

[Collection(GlCollection.Name)]
public class RendererPixelTests
{
    /// <summary>
    /// The background of scenes that do not choose one, so CountNot and CentroidNot with this
    /// colour pick out the pixels that something was drawn on.
    /// </summary>
    private static readonly Color32 Black = new(0, 0, 0, 255);
    private readonly GlFixture gl;

    public RendererPixelTests(GlFixture gl) => this.gl = gl;

    /// <summary>
    /// The centroid is null when no pixel differs from the background; that case is reported as
    /// nothing drawn rather than as a wrong place.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2? actual, float tolerance, string what)
    {
        Assert.True(actual.HasValue, $"{what}: nothing drawn");
        Assert.True(Vector2.Distance(expected, actual!.Value) < tolerance, $"{what}: drawn at {actual}, expected {expected}");
    }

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
            // A cube is symmetric about its centre, so the centroid of its pixels lies near the
            // projected centre. Perspective enlarges the nearer parts, hence the allowance of 6
            // pixels.
            AssertNear(new Vector2(expected.X, expected.Y), pic.CentroidNot(Black), 6f, "cube");
            // Confirms that the expected point is right of and above the middle, so a picture
            // mirrored in either direction would miss it.
            Assert.True(expected.X > 128 && expected.Y > 128);
            // A face towards the light is brighter than ambient alone.
            var lit = pic.At(expected);
            Assert.True(lit.R > 80, $"cube centre pixel {lit}");
            Assert.Equal(Black, pic[5, 5]);
        });
    }

    [DisplayFact]
    public void LitCube_LightTravelDirection_LightsOnlyFacesTurnedTowardsIt()
    {
        gl.Run(() =>
        {
            using var scene = new SceneBuilder();
            var cam = scene.AddCamera(new Vector3(0, 0, -6));
            // Travelling along +z, the light comes from the camera's side and lights the face it sees.
            var sun = scene.AddSun(new Vector3(0, 0, 0));
            scene.AddMesh(PrimitiveShape.Cube, Vector3.Zero, new Material("Lit") { Color = Color.White });
            var lit = scene.Draw().At(cam.WorldToScreenPoint(Vector3.Zero));
            // Half a turn about y sends the light along -z, towards the camera, so the face in
            // view is turned away from it.
            sun.Transform.EulerAngles = new Vector3(0, 180, 0);
            var backLit = scene.Draw().At(cam.WorldToScreenPoint(Vector3.Zero));
            Assert.True(lit.R > backLit.R + 100, $"lit {lit} vs back-lit {backLit}");
            // The unlit side is dim but not black, because the ambient light still reaches it.
            Assert.InRange(backLit.R, 40, 90);
        });
    }

    [DisplayFact]
    public void OffCentreProjection_PlaneCornerPoints_LandOnViewportFractions()
    {
        gl.Run(() =>
        {
            using var scene = new SceneBuilder();
            var cam = scene.AddCamera(new Vector3(0, 0, -5));
            // A 4 × 4 virtual screen in the plane z = 0, centred at (1, 0, 0): off centre for the eye at x = 0.
            var bottomLeft = new Vector3(-1, -2, 0);
            Vector3 right = Vector3.UnitX, up = Vector3.UnitY, normal = -Vector3.UnitZ;
            Vector3 eye = cam.Transform.Position;
            // Vectors from the eye to the bottom-left, bottom-right and top-left corners: (-1, -2,
            // 5), (3, -2, 5) and (-1, 2, 5).
            Vector3 va = bottomLeft - eye, vb = new Vector3(3, -2, 0) - eye, vc = new Vector3(-1, 2, 0) - eye;
            // The distance from the eye to the screen's plane, here 5. The minus is needed because
            // the normal points back at the eye.
            float d = -Vector3.Dot(normal, va), n = 1f, f = 100f;
            // Scales the corners from the screen's plane to the near plane by n / d = 0.2, giving
            // left -0.2, right 0.6, bottom -0.4 and top 0.4. The uneven left and right make the
            // view off centre.
            cam.ProjectionMatrix = GlSpace.Frustum(n / d * Vector3.Dot(right, va), n / d * Vector3.Dot(right, vb), n / d * Vector3.Dot(up, va), n / d * Vector3.Dot(up, vc), n, f);
            var m = new Matrix4x4(right.X, right.Y, right.Z, 0, up.X, up.Y, up.Z, 0, normal.X, normal.Y, normal.Z, 0, 0, 0, 0, 1);
            // The translation acts first and moves the eye to the origin; the rows of m then
            // measure along the screen's right, up and normal. The normal points at the viewer, so
            // things ahead get negative z, as GL expects.
            cam.WorldToCameraMatrix = m * GlSpace.Translation(-eye);
            var marker = scene.AddMesh(PrimitiveShape.Sphere, new Vector3(2, 1, 0), new Material("Unlit") { Color = Color.Green });
            // Small enough for the centroid to stand for a single point.
            marker.Transform.LocalScale = new Vector3(0.2f);

            // A point of the virtual screen shows at its fraction of the rectangle: (2, 1) is 3/4 across and 3/4 up.
            AssertNear(new Vector2(0.75f * 256, 0.75f * 256), scene.Draw().CentroidNot(Black), 2.5f, "marker at (2, 1, 0)");

            // The middle of the virtual screen is one unit to the right of the eye, yet it has to
            // land at pixel (128, 128). A centred projection would place it further right.
            marker.Transform.Position = new Vector3(1, 0, 0);
            AssertNear(new Vector2(128, 128), scene.Draw().CentroidNot(Black), 2.5f, "marker at the centre (1, 0, 0)");
        });
    }

    [DisplayFact]
    public void HiddenObjects_InactiveDisabledOrCulledLayer_NotDrawn()
    {
        gl.Run(() =>
        {
            using var scene = new SceneBuilder();
            var cam = scene.AddCamera(new Vector3(0, 0, -6));
            var material = new Material("Unlit") { Color = Color.White };
            var a = scene.AddMesh(PrimitiveShape.Cube, new Vector3(-1.5f, 0, 0), material, "A");
            var b = scene.AddMesh(PrimitiveShape.Cube, new Vector3(0, 0, 0), material, "B");
            var c = scene.AddMesh(PrimitiveShape.Cube, new Vector3(1.5f, 0, 0), material, "C");
            c.SceneObject.Layer = 5;
            Color32 white = new(255, 255, 255, 255);
            // Shows that B is visible to begin with, so its absence below comes from being
            // disabled.
            Assert.Equal(white, scene.Draw().At(cam.WorldToScreenPoint(b.Transform.Position)));

            a.SceneObject.SetActive(false);
            b.Enabled = false;
            // Clears bit 5 and keeps the others, so the camera skips C's layer alone. A, B and C
            // are thus hidden in three different ways.
            cam.CullingMask = ~(1 << 5);
            var pic = scene.Draw();
            Assert.Equal(0, pic.CountNot(Black));
            // Zero objects as well as zero pixels: they are left out of the drawing, not merely
            // painted black.
            Assert.Equal(0, scene.Renderer.LastFrame.ObjectsDrawn);

            // Brings back B alone and checks that the other two ways of hiding still hold.
            b.Enabled = true;
            pic = scene.Draw();
            Assert.Equal(white, pic.At(cam.WorldToScreenPoint(b.Transform.Position)));
            Assert.Equal(Black, pic.At(cam.WorldToScreenPoint(a.Transform.Position)));
            Assert.Equal(Black, pic.At(cam.WorldToScreenPoint(c.Transform.Position)));
        });
    }

    [DisplayFact]
    public void ObjectsOutsideView_Culled_ObjectsAtEdgeStillDrawn()
    {
        gl.Run(() =>
        {
            using var scene = new SceneBuilder();
            var cam = scene.AddCamera(new Vector3(0, 0, -6));
            var material = new Material("Unlit") { Color = Color.White };
            scene.AddMesh(PrimitiveShape.Cube, new Vector3(0, 0, -10), material, "Behind");
            scene.AddMesh(PrimitiveShape.Cube, new Vector3(40, 0, 0), material, "Aside");
            // Centre outside the view, one corner inside: must still draw.
            var edge = scene.AddMesh(PrimitiveShape.Cube, new Vector3(3.9f, 0, 0), material, "Edge");
            var pic = scene.Draw();
            // Counts the cube behind the camera and the one far to the side; the edge cube must
            // not be among them.
            Assert.Equal(2, scene.Renderer.LastFrame.Culled);
            // A test on the centre alone would have dropped this cube too, leaving 0 here and no
            // pixels.
            Assert.Equal(1, scene.Renderer.LastFrame.ObjectsDrawn);
            Assert.True(pic.CountNot(Black) > 0);
        });
    }

    [DisplayFact]
    public void ManyCubesSharingMeshAndMaterial_DrawnInstancedAtTheirPlaces()
    {
        gl.Run(() =>
        {
            using var scene = new SceneBuilder();
            var cam = scene.AddCamera(new Vector3(0, 0, -10));
            scene.AddSun(new Vector3(20, 30, 0));
            var material = new Material("Lit") { Color = new Color(1f, 0.8f, 0.2f) };
            var cubes = new List<MeshRenderer>();
            for (int i = 0; i < 12; i++)
            {
                // Four columns at x = -3, -1, 1, 3 and three rows at y = -2, 0, 2. Index 6 gives
                // column 2 and row 1, which is (1, 0).
                var r = scene.AddMesh(PrimitiveShape.Cube, new Vector3(-3f + (i % 4) * 2f, -2f + (i / 4) * 2f, 0), material);
                r.Transform.LocalScale = new Vector3(0.6f);
                cubes.Add(r);
            }
            var pic = scene.Draw();
            // Twelve objects in one batch and one draw call: sharing both mesh and material is
            // what lets them be joined.
            Assert.Equal(1, scene.Renderer.LastFrame.InstancedBatches);
            Assert.Equal(1, scene.Renderer.LastFrame.DrawCalls);
            Assert.Equal(12, scene.Renderer.LastFrame.ObjectsDrawn);
            foreach (var r in cubes) Assert.NotEqual(Black, pic.At(cam.WorldToScreenPoint(r.Transform.Position)));
            // Between the cubes stays empty: every instance is at its own place, not at the origin.
            Assert.Equal(Black, pic.At(cam.WorldToScreenPoint(new Vector3(-2f, -1f, 0))));
        });
    }

    [DisplayFact]
    public void EncodedTexture_PngTopRow_ShowsAtTopOfQuad()
    {
        gl.Run(() =>
        {
            using var scene = new SceneBuilder();
            var cam = scene.AddCamera(new Vector3(0, 0, -2));
            // Top half red, bottom half blue, left column of the top half green (x stays x).
            byte[] png = TestImages.Png(4, 4, (x, y) => y < 2 ? (x == 0 ? new Color32(0, 255, 0) : new Color32(255, 0, 0)) : new Color32(0, 0, 255));
            var tex = LiveWallpaper.Engine.Rendering.Texture.FromEncoded("split", png);
            // Point filtering takes one texel without mixing in its neighbours, so the exact
            // colour comparisons below can hold.
            tex.Filter = LiveWallpaper.Engine.Rendering.TextureFilter.Point;
            var quad = scene.AddMesh(PrimitiveShape.Quad, Vector3.Zero, new Material("Unlit") { MainTexture = tex });
            var pic = scene.Draw();
            Color32 top = pic.At(cam.WorldToScreenPoint(new Vector3(0.2f, 0.3f, 0)));
            Color32 bottom = pic.At(cam.WorldToScreenPoint(new Vector3(0.2f, -0.3f, 0)));
            // The quad reaches from -0.5 to 0.5, so each of the four columns is 0.25 wide. At x =
            // -0.45 the point is in the first column, and at 0.2 in the third.
            Color32 topLeft = pic.At(cam.WorldToScreenPoint(new Vector3(-0.45f, 0.3f, 0)));
            Assert.Equal(new Color32(255, 0, 0), top);
            Assert.Equal(new Color32(0, 0, 255), bottom);
            Assert.Equal(new Color32(0, 255, 0), topLeft);
        });
    }

    [DisplayFact]
    public void CodeTexture_RowZero_IsBottomAndOffsetScrolls()
    {
        gl.Run(() =>
        {
            using var scene = new SceneBuilder();
            var cam = scene.AddCamera(new Vector3(0, 0, -2));
            var tex = new LiveWallpaper.Engine.Rendering.Texture(2, 2) { Filter = LiveWallpaper.Engine.Rendering.TextureFilter.Point };
            // Pixels are listed row by row from the bottom: the two reds are row 0 and the two
            // blues row 1.
            tex.SetPixels(new[] { new Color32(255, 0, 0), new Color32(255, 0, 0), new Color32(0, 0, 255), new Color32(0, 0, 255) });
            tex.Apply();
            var material = new Material("Unlit") { MainTexture = tex };
            scene.AddMesh(PrimitiveShape.Quad, Vector3.Zero, material);
            // At y = 0.25 the quad shows texture height 0.75, which is in the upper, blue row.
            Vector3 upper = cam.WorldToScreenPoint(new Vector3(0, 0.25f, 0));
            Assert.Equal(new Color32(0, 0, 255), scene.Draw().At(upper));
            // Half a texture up: the red bottom row now shows in the upper half.
            material.SetTextureOffset(Material.MainTextureProperty, new Vector2(0, 0.5f));
            // The offset moves the sampled height from 0.75 to 1.25, which wraps round to 0.25 in
            // the red row.
            Assert.Equal(new Color32(255, 0, 0), scene.Draw().At(upper));
        });
    }

    [DisplayFact]
    public void CameraTargetTexture_DrawnThenShownOnQuad()
    {
        gl.Run(() =>
        {
            using var scene = new SceneBuilder();
            var main = scene.AddCamera(new Vector3(0, 0, -2));
            var rt = new RenderTexture(64, 64);
            var side = scene.Engine.CreateObject("Side Camera");
            // A hundred units aside, the second camera has nothing but its own green background in
            // view.
            side.Transform.Position = new Vector3(100, 0, -5);
            var sideCam = side.AddComponent<Camera>();
            sideCam.TargetTexture = rt;
            sideCam.BackgroundColor = new Color(0, 1, 0);
            scene.AddMesh(PrimitiveShape.Quad, Vector3.Zero, new Material("Unlit") { MainTexture = rt });
            var pic = scene.Draw();
            // A single Draw is enough, so the side camera has to be drawn before the main one uses
            // its picture.
            Assert.Equal(new Color32(0, 255, 0), pic.At(main.WorldToScreenPoint(Vector3.Zero)));
            // The test never calls Create, so the renderer must have made the texture when it
            // first drew to it.
            Assert.True(rt.IsCreated);
            Assert.Equal(2, scene.Renderer.LastFrame.Cameras);
        });
    }

    [DisplayFact]
    public void TransparentAndAdditive_BlendWithWhatIsBehind()
    {
        gl.Run(() =>
        {
            using var scene = new SceneBuilder();
            var cam = scene.AddCamera(new Vector3(0, 0, -3), background: new Color(0.5f, 0, 0));
            var glass = scene.AddMesh(PrimitiveShape.Quad, new Vector3(-0.6f, 0, 0), new Material("Transparent") { Color = new Color(0, 0, 1, 0.5f) });
            var glow = scene.AddMesh(PrimitiveShape.Quad, new Vector3(0.6f, 0, 0), new Material("Additive") { Color = new Color(0, 1, 0, 1) });
            var pic = scene.Draw();
            var g = pic.At(cam.WorldToScreenPoint(glass.Transform.Position));
            var a = pic.At(cam.WorldToScreenPoint(glow.Transform.Position));
            // Half of the background's 0.5 red remains behind the glass, 0.25 or about 64, and
            // half of its full blue is added, about 128.
            Assert.InRange(g.R, 55, 72);
            Assert.InRange(g.B, 120, 135);
            // Additive drawing takes nothing away: the background's red stays near 128 while green
            // rises to 255.
            Assert.InRange(a.R, 120, 135);
            Assert.Equal(255, a.G);
        });
    }

    [DisplayFact]
    public void SpriteAndLine_DrawnAtTheirWorldPlaces()
    {
        gl.Run(() =>
        {
            using var scene = new SceneBuilder();
            var cam = scene.AddCamera(new Vector3(0, 0, -5));
            var tex = new LiveWallpaper.Engine.Rendering.Texture(10, 10);
            tex.SetPixels(Enumerable.Repeat(new Color32(255, 255, 255), 100).ToArray());
            tex.Apply();
            var so = scene.Engine.CreateObject("Sprite");
            so.Transform.Position = new Vector3(-1, 1, 0);
            var sprite = so.AddComponent<SpriteRenderer>();
            // Ten pixels at ten per unit make a sprite one unit wide, from x = -1.5 to -0.5 and y
            // = 0.5 to 1.5. Hence (-1.4, 1.4) is inside and (-1.7, 1) outside.
            sprite.Sprite = new Sprite(tex, pixelsPerUnit: 10f);
            // The texture is white, so the tint appears unchanged.
            sprite.Color = new Color(1, 0, 0);
            var lo = scene.Engine.CreateObject("Line");
            var line = lo.AddComponent<LineRenderer>();
            line.SetPositions(new[] { new Vector3(-2, -1, 0), new Vector3(2, -1, 0) });
            // A width of 0.2 about y = -1 covers -1.1 to -0.9, so the probe at -1.3 has to stay
            // black.
            line.StartWidth = line.EndWidth = 0.2f;
            line.StartColor = line.EndColor = Color.Cyan;

            var pic = scene.Draw();
            Assert.Equal(new Color32(255, 0, 0), pic.At(cam.WorldToScreenPoint(new Vector3(-1, 1, 0))));
            Assert.Equal(new Color32(255, 0, 0), pic.At(cam.WorldToScreenPoint(new Vector3(-1.4f, 1.4f, 0))));
            Assert.Equal(Black, pic.At(cam.WorldToScreenPoint(new Vector3(-1.7f, 1, 0))));
            Assert.Equal(new Color32(0, 255, 255), pic.At(cam.WorldToScreenPoint(new Vector3(1, -1, 0))));
            Assert.Equal(Black, pic.At(cam.WorldToScreenPoint(new Vector3(1, -1.3f, 0))));
        });
    }

    [DisplayFact]
    public void ObjModel_RightHandedFile_FacesViewerAndKeepsLeftRight()
    {
        gl.Run(() =>
        {
            using var scene = new SceneBuilder();
            var cam = scene.AddCamera(new Vector3(0, 0, -5));
            // A right-handed file: a triangle in the right half, wound counter-clockwise towards +z.
            string obj = "v 0.2 -0.5 0\nv 1.2 -0.5 0\nv 0.2 0.5 0\nvn 0 0 1\nf 1//1 2//1 3//1\n";
            // The file's normal points along +z, away from a camera at z = -5. Loading has to turn
            // the triangle round while leaving x alone, since mirroring x would move it to the
            // left half.
            var mesh = LiveWallpaper.Engine.Rendering.Mesh.FromModelFile("tri.obj", System.Text.Encoding.ASCII.GetBytes(obj));
            var o = scene.Engine.CreateObject("Model");
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.SharedMaterial = new Material("Unlit") { Color = Color.White };
            var pic = scene.Draw();
            Assert.True(pic.CountNot(Black) > 100, "the triangle faces the camera after conversion");
            // The vertices lie at x from 0.2 to 1.2, so the centroid belongs right of the middle
            // column.
            Assert.True(pic.CentroidNot(Black)!.Value.X > 128, "right stays right");
        });
    }

    [DisplayFact]
    public void UnknownShader_WarnsOnceAndDrawsLit()
    {
        gl.Run(() =>
        {
            using var scene = new SceneBuilder();
            scene.AddCamera(new Vector3(0, 0, -5));
            scene.AddSun(new Vector3(0, 180, 0));
            scene.AddMesh(PrimitiveShape.Sphere, Vector3.Zero, new Material("Nope/Missing"));
            Assert.True(scene.Draw().CountNot(Black) > 100);
            // Meets the missing shader a second time; the single log entry below shows that the
            // warning is not repeated in each frame.
            scene.Draw();
            Assert.Single(scene.Runner.Log.Entries, e => e.Message.Contains("Nope/Missing", StringComparison.Ordinal));
        });
    }

    [DisplayFact]
    public void CodeMesh_VerticesChanged_RedrawnInPlaceAndBadIndicesRefused()
    {
        gl.Run(() =>
        {
            using var scene = new SceneBuilder();
            var cam = scene.AddCamera(new Vector3(0, 0, -5));
            var mesh = new LiveWallpaper.Engine.Rendering.Mesh { Name = "Tri" };
            // Wound clockwise as seen from the camera at -z, so the triangle faces it.
            Vector3[] left = { new(-1.5f, -0.5f, 0), new(-1.5f, 0.5f, 0), new(-0.5f, -0.5f, 0) };
            mesh.Vertices = left;
            mesh.Normals = new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ };
            mesh.Triangles = new[] { 0, 1, 2 };
            mesh.RecalculateBounds();
            var r = scene.Engine.CreateObject("Tri").AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.SharedMaterial = new Material("Unlit") { Color = Color.White };
            Assert.True(scene.Draw().CentroidNot(Black)!.Value.X < 128);

            mesh.Vertices = new Vector3[] { new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(1.5f, -0.5f, 0) };
            // The bounds have to follow the new vertices, as culling by the old ones would judge
            // the triangle by a place it has left. MarkChanged then tells the renderer that its
            // data is out of date.
            mesh.RecalculateBounds();
            mesh.MarkChanged();
            Assert.True(scene.Draw().CentroidNot(Black)!.Value.X > 128);

            // Three vertices allow the indices 0 to 2. One index out of range makes the renderer
            // skip the whole mesh and log a warning that names it.
            mesh.Triangles = new[] { 0, 1, 7 };
            mesh.MarkChanged();
            Assert.Equal(0, scene.Draw().CountNot(Black));
            Assert.Contains(scene.Runner.Log.Entries, e => e.Kind == LogKind.Warning && e.Message.Contains("index 7", StringComparison.Ordinal));
        });
    }

    // A 16 × 16 JPEG of one colour, (32, 192, 64).
    private const string SolidJpeg = "/9j/4AAQSkZJRgABAgAAAQABAAD//gAQTGF2YzU5LjM3LjEwMAD/2wBDAAgEBAQEBAUFBQUFBQYGBgYGBgYGBgYGBgYHBwcICAgHBwcGBgcHCAgICAkJCQgICAgJCQoKCgwMCwsODg4RERT/xABMAAEBAAAAAAAAAAAAAAAAAAAAAQEBAQAAAAAAAAAAAAAAAAAABgcQAQAAAAAAAAAAAAAAAAAAAAARAQAAAAAAAAAAAAAAAAAAAAD/wAARCAAQABADASIAAhEAAxEA/9oADAMBAAIRAxEAPwCgDKdP/9k=";

    [DisplayFact]
    public void EncodedTexture_Jpeg_DecodedAndDrawn()
    {
        gl.Run(() =>
        {
            using var scene = new SceneBuilder();
            var cam = scene.AddCamera(new Vector3(0, 0, -2));
            var tex = LiveWallpaper.Engine.Rendering.Texture.FromEncoded("solid", Convert.FromBase64String(SolidJpeg));
            Assert.Equal((16, 16), (tex.Width, tex.Height));
            scene.AddMesh(PrimitiveShape.Quad, Vector3.Zero, new Material("Unlit") { MainTexture = tex });
            var c = scene.Draw().At(cam.WorldToScreenPoint(Vector3.Zero));
            // JPEG is lossy, so each channel may be 10 levels away from (32, 192, 64).
            Assert.InRange(c.R, 22, 42);
            Assert.InRange(c.G, 182, 202);
            Assert.InRange(c.B, 54, 74);
        });
    }

    [DisplayFact]
    public void FogAndEmission_ChangeLitColour()
    {
        gl.Run(() =>
        {
            using var scene = new SceneBuilder();
            var cam = scene.AddCamera(new Vector3(0, 0, -5));
            // With no ambient light, no sun and a black base colour, a lit cube can show nothing
            // but its emission.
            RenderSettings.For(scene.Engine).AmbientColor = Color.Black;
            var glow = new Material("Lit") { Color = Color.Black };
            glow.SetColor("_EmissionColor", new Color(0, 0, 1));
            var near = scene.AddMesh(PrimitiveShape.Cube, new Vector3(-1, 0, 0), glow, "Near");
            var far = scene.AddMesh(PrimitiveShape.Cube, new Vector3(6, 0, 40), glow, "Far");
            var farUnlit = scene.AddMesh(PrimitiveShape.Cube, new Vector3(0, 8, 40), new Material("Unlit") { Color = new Color(0, 1, 0) }, "FarUnlit");
            var pic = scene.Draw();
            Assert.Equal(new Color32(0, 0, 255), pic.At(cam.WorldToScreenPoint(near.Transform.Position)));
            Assert.Equal(new Color32(0, 255, 0), pic.At(cam.WorldToScreenPoint(farUnlit.Transform.Position)));

            var settings = RenderSettings.For(scene.Engine);
            settings.Fog = true;
            settings.FogColor = new Color(1, 0, 0);
            // The near cube is about 5 units away and the far one about 45, so density times
            // distance is roughly 0.25 against 2.3. The first keeps its blue, and the second turns
            // almost wholly into the fog's red.
            settings.FogDensity = 0.05f;
            pic = scene.Draw();
            var nearFogged = pic.At(cam.WorldToScreenPoint(near.Transform.Position));
            var farFogged = pic.At(cam.WorldToScreenPoint(far.Transform.Position));
            Assert.True(nearFogged.B > 200 && nearFogged.R < 40, $"near {nearFogged}");
            Assert.True(farFogged.R > 200 && farFogged.B < 40, $"far {farFogged}");
            var farUnlitFogged = pic.At(cam.WorldToScreenPoint(farUnlit.Transform.Position));
            // Unlit materials ignore lights but not fog, so the far green cube has to turn red as
            // well.
            Assert.True(farUnlitFogged.R > 200 && farUnlitFogged.G < 40, $"far unlit {farUnlitFogged}");

            // Fog off again: the copies without it draw the colours as they are.
            settings.Fog = false;
            pic = scene.Draw();
            Assert.Equal(new Color32(0, 255, 0), pic.At(cam.WorldToScreenPoint(farUnlit.Transform.Position)));
            // This cube was almost pure red a frame ago; exact blue shows that no fog remains in
            // the lit drawing either.
            Assert.Equal(new Color32(0, 0, 255), pic.At(cam.WorldToScreenPoint(far.Transform.Position)));
        });
    }

    [DisplayTheory]
    [InlineData(RenderTextureFormat.Argb32)]
    [InlineData(RenderTextureFormat.ArgbHalf)]
    [InlineData(RenderTextureFormat.ArgbFloat)]
    [InlineData(RenderTextureFormat.RFloat)]
    [InlineData(RenderTextureFormat.RHalf)]
    public void RenderTextureFormats_CameraTarget_ClearsAndReadsBack(RenderTextureFormat format)
    {
        gl.Run(() =>
        {
            using var scene = new SceneBuilder();
            // Width and height differ, so the pixel count of 512 also shows that the texture's own
            // size is used and not the window's.
            var rt = new RenderTexture(32, 16, format);
            Assert.True(RenderTexture.SupportsFormat(format));
            Assert.True(rt.Create());
            var cam = scene.Engine.CreateObject("Target Camera").AddComponent<Camera>();
            cam.TargetTexture = rt;
            cam.BackgroundColor = new Color(0.5f, 0.25f, 1f, 1f);
            scene.Draw();
            var pixels = scene.Renderer.ReadPixels(rt);
            Assert.Equal(32 * 16, pixels.Length);
            // A half lies between the bytes 127 and 128; the range allows for how each format
            // rounds it.
            Assert.InRange(pixels[5].R, 126, 129);
            // Formats with one channel keep only red, so green and blue say nothing about them.
            // The return leaves the callback, with using still disposing the scene.
            if (format is RenderTextureFormat.RFloat or RenderTextureFormat.RHalf) return;
            Assert.InRange(pixels[5].G, 62, 65);
            Assert.Equal(255, pixels[5].B);
            // Release gives up the graphics memory, and IsCreated has to report that afterwards.
            rt.Release();
            Assert.False(rt.IsCreated);
        });
    }

    [DisplayFact]
    public void OpaqueObjects_DrawNearestFirst_EqualDistancesInTheOrderMet()
    {
        gl.Run(() =>
        {
            using var scene = new SceneBuilder();
            scene.AddCamera(new Vector3(0, 0, -5));
            var red = new Material("Unlit") { Color = new Color(1, 0, 0) };
            var green = new Material("Unlit") { Color = new Color(0, 1, 0) };
            var blue = new Material("Unlit") { Color = new Color(0, 0, 1) };
            // Added out of order, the farthest first, so the expected sequence cannot simply be
            // the order of adding.
            scene.AddMesh(PrimitiveShape.Cube, new Vector3(0, 0, 9), red, "Far");
            scene.AddMesh(PrimitiveShape.Cube, new Vector3(-2, 0, 3), green, "NearA");
            scene.AddMesh(PrimitiveShape.Cube, new Vector3(0, 0, 6), blue, "Middle");
            // A batch (one mesh, one material) draws as one: give each its own material.
            scene.AddMesh(PrimitiveShape.Cube, new Vector3(2, 0, 3), new Material("Unlit"), "NearB");
            // Makes the renderer note what it draws, because the finished picture would look the
            // same in whatever order opaque objects were drawn.
            scene.Renderer.Recording = new LiveWallpaper.Engine.Desktop.DrawList();
            for (int frame = 0; frame < 3; frame++)
            {
                // Steps the engine and renders by hand inside raylib's frame. Three rounds check
                // that the order holds from frame to frame.
                scene.Runner.Step();
                Raylib_cs.Raylib.BeginDrawing();
                scene.Renderer.Render();
                Raylib_cs.Raylib.EndDrawing();
                // The recorded models are in GL form: the placement is the last column.
                var order = scene.Renderer.Recording.Meshes.Select(m => (m.Model.M14, m.Model.M34)).ToArray();
                // NearA and NearB are mirror images at x = -2 and 2 with the same z, so they are
                // equally far away and the one added first comes first. Middle and Far follow by
                // distance.
                Assert.Equal(new[] { (-2f, 3f), (2f, 3f), (0f, 6f), (0f, 9f) }, order);
            }
            // Stops the recording before the scene is disposed.
            scene.Renderer.Recording = null;
        });
    }
}
