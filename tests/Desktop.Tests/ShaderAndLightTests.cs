/*
 * Draws small scenes through the GL fixture and checks chosen pixels, covering custom and failing
 * shaders, point lights, camera viewports and clears, glTF loading, texture handles, render passes
 * and emission variants. Each test does its work inside gl.Run and builds its own SceneBuilder
 * there, so settings and shaders added to one engine end with that test. The drawing tests set up
 * objects and RenderSettings, call Draw for a picture, and often use the camera's
 * WorldToScreenPoint to find the pixel that shows a given world position. A shader goes into the
 * engine's ShaderCatalog under a name, and a Material made with the same name picks it.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Scenes;

namespace Desktop.Tests;

/// <summary>
/// xUnit runs the classes of one collection one after another and hands them the same fixture, so
/// tests under this name do not draw at the same time.
/// </summary>
[Collection(GlCollection.Name)]
public class ShaderAndLightTests
{
    /// <summary>
    /// Pixels are compared as whole colours, so alpha has to be 255 to match an opaque black pixel.
    /// </summary>
    private static readonly Color32 Black = new(0, 0, 0, 255);
    private readonly GlFixture gl;

    public ShaderAndLightTests(GlFixture gl) => this.gl = gl;

    /// <summary>
    /// Puts one uniform into each colour channel, so a pixel tells what the shader received: red is
    /// _Strength, green is _Tint.g and blue is _Player.x. A value of 1 reads back as 255 and an
    /// unset one as 0.
    /// </summary>
    private const string ProbeFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform float _Strength;
        uniform vec4 _Tint;
        uniform vec4 _Player;
        out vec4 finalColor;
        void main() { finalColor = vec4(_Strength, _Tint.g, _Player.x, 1.0); }
        """;

    [DisplayFact]
    public void CustomShader_NamedPropertiesAndGlobals_ReachTheShaderWithoutLeaking()
    {
        gl.Run(() =>
        {
            using var scene = new SceneBuilder();
            var cam = scene.AddCamera(new Vector3(0, 0, -4));
            ShaderCatalog.For(scene.Engine).Add(new ShaderDefinition("Test/Probe", LiveWallpaper.Engine.Desktop.DesktopShaders.StandardVertex, ProbeFragment));
            // 0.5 * 255 is 127.5, which may round either way, hence the range 126 to 129 for blue
            // below.
            RenderSettings.For(scene.Engine).SetGlobalVector("_Player", new Vector4(0.5f, 0, 0, 0));
            var first = new Material("Test/Probe");
            first.SetFloat("_Strength", 1f);
            first.SetVector("_Tint", new Vector4(0, 1, 0, 0));
            // The second material sets nothing: it must not show the first one's values.
            var second = new Material("Test/Probe");
            var a = scene.AddMesh(PrimitiveShape.Quad, new Vector3(-0.7f, 0, 0), first, "A");
            var b = scene.AddMesh(PrimitiveShape.Quad, new Vector3(0.7f, 0, 0), second, "B");

            // The first picture is dropped. Checking the second frame also catches values left in
            // the shader by the frame before, when A was drawn with the same program.
            scene.Draw();
            var pic = scene.Draw();
            var pa = pic.At(cam.WorldToScreenPoint(a.Transform.Position));
            var pb = pic.At(cam.WorldToScreenPoint(b.Transform.Position));
            Assert.Equal(255, pa.R);
            Assert.Equal(255, pa.G);
            Assert.InRange(pa.B, 126, 129);
            // A GL program keeps a uniform until it is set again. B shares A's shader, so it would
            // show A's 255 in red and green if unset properties were not put back to 0 between the
            // two draws.
            Assert.Equal(0, pb.R);
            Assert.Equal(0, pb.G);
            Assert.InRange(pb.B, 126, 129);

            // A material's own value of a global name wins over the global.
            second.SetVector("_Player", new Vector4(1, 0, 0, 0));
            // The global is still 0.5, so 255 instead of about 127 shows that the material's value
            // was taken.
            Assert.Equal(255, scene.Draw().At(cam.WorldToScreenPoint(b.Transform.Position)).B);
        });
    }

    [DisplayFact]
    public void BrokenShader_ReportedAndDrawnLit()
    {
        gl.Run(() =>
        {
            using var scene = new SceneBuilder();
            scene.AddCamera(new Vector3(0, 0, -4));
            scene.AddSun(Vector3.Zero);
            // The vertex stage is the standard one and only the fragment source fails to compile,
            // so the failure belongs to this shader's own text.
            ShaderCatalog.For(scene.Engine).Add(new ShaderDefinition("Test/Broken", LiveWallpaper.Engine.Desktop.DesktopShaders.StandardVertex, "#version 330\nvoid main() { this is not glsl }"));
            scene.AddMesh(PrimitiveShape.Sphere, Vector3.Zero, new Material("Test/Broken"));
            // A skipped object would leave the view black, so the count shows that something was
            // drawn in place of the failed shader. The log is read after the draw, so it does not
            // matter whether the shader is compiled when added or when first used.
            Assert.True(scene.Draw().CountNot(Black) > 100);
            Assert.Contains(scene.Runner.Log.Entries, e => e.Kind == LogKind.Error && e.Message.Contains("Test/Broken", StringComparison.Ordinal));
        });
    }

    [DisplayFact]
    public void PointLight_LightsWithinRangeOnly()
    {
        gl.Run(() =>
        {
            using var scene = new SceneBuilder();
            var cam = scene.AddCamera(new Vector3(0, 0, -10));
            // Without ambient light, a spot that no lamp reaches must be exactly black, which lets
            // the far point be compared for equality.
            RenderSettings.For(scene.Engine).AmbientColor = Color.Black;
            var ground = scene.AddMesh(PrimitiveShape.Plane, Vector3.Zero, new Material("Lit") { Color = Color.White });
            // The quarter turn stands the plane upright, facing the camera on the -z side. Both
            // lights then hang one unit in front of it, at z = -1.
            ground.Transform.EulerAngles = new Vector3(-90, 0, 0);
            var lo = scene.Engine.CreateObject("Point");
            lo.Transform.Position = new Vector3(-2, 0, -1);
            var light = lo.AddComponent<Light>();
            light.Kind = LightKind.Point;
            // The near point (-2, 0, 0) is 1 unit from the light. The far point (2, 0, 0) is
            // sqrt(16 + 1), about 4.1 units away, so it lies outside the range of 2.5.
            light.Range = 2.5f;
            light.Color = new Color(1, 0.5f, 0);
            var pic = scene.Draw();
            var near = pic.At(cam.WorldToScreenPoint(new Vector3(-2, 0, 0)));
            var far = pic.At(cam.WorldToScreenPoint(new Vector3(2, 0, 0)));
            Assert.True(near.R > 150 && near.G > 50 && near.B < 10, $"near the light {near}");
            Assert.Equal(Black, far);

            // A second light on the other side (the shaders' loop over several lights, not the
            // copy for one); switched off again, the first one alone as before.
            var second = scene.Engine.CreateObject("Point 2");
            second.Transform.Position = new Vector3(2, 0, -1);
            var other = second.AddComponent<Light>();
            other.Kind = LightKind.Point;
            other.Range = 2.5f;
            other.Color = new Color(0, 0.5f, 1);
            pic = scene.Draw();
            var nearBoth = pic.At(cam.WorldToScreenPoint(new Vector3(-2, 0, 0)));
            var farBoth = pic.At(cam.WorldToScreenPoint(new Vector3(2, 0, 0)));
            // The second light is about 4.1 units from this point, beyond its own range, so it
            // must add nothing and the pixel has to stay exactly the same.
            Assert.Equal(near, nearBoth);
            Assert.True(farBoth.B > 150 && farBoth.G > 50 && farBoth.R < 10, $"near the second light {farBoth}");
            // Hiding the object must take its light out of the next frame, leaving the right side
            // black and the left side as it was with one light.
            second.SetActive(false);
            pic = scene.Draw();
            Assert.Equal(near, pic.At(cam.WorldToScreenPoint(new Vector3(-2, 0, 0))));
            Assert.Equal(Black, pic.At(cam.WorldToScreenPoint(new Vector3(2, 0, 0))));
        });
    }

    [DisplayFact]
    public void Viewports_TwoCameras_EachFillsItsRectInDepthOrder()
    {
        gl.Run(() =>
        {
            using var scene = new SceneBuilder();
            var left = scene.AddCamera(new Vector3(0, 0, -5), background: Color.Red);
            // The rectangle is given in fractions of the output: x from 0 to 0.5 is the left half,
            // at full height.
            left.Viewport = new RectF(0, 0, 0.5f, 1);
            left.Depth = 1;
            var full = scene.Engine.CreateObject("Full").AddComponent<Camera>();
            full.BackgroundColor = Color.Blue;
            // Lower depth is drawn first, so the blue camera fills the whole picture and the red
            // one at depth 1 then covers the left half.
            full.Depth = 0;
            var pic = scene.Draw();
            // Column 60 lies in the left half and column 200 in the right one. The scene has no
            // meshes, so the pixels are the cameras' background colours.
            Assert.Equal(new Color32(255, 0, 0), pic[60, 128]);
            Assert.Equal(new Color32(0, 0, 255), pic[200, 128]);
            // Drawn in the other order the full-screen camera covers the red half.
            full.Depth = 2;
            Assert.Equal(new Color32(0, 0, 255), scene.Draw()[60, 128]);
        });
    }

    [DisplayFact]
    public void SkyboxAndDepthOnlyClear_UseSkyColourAndKeepEarlierPicture()
    {
        gl.Run(() =>
        {
            using var scene = new SceneBuilder();
            var sky = scene.AddCamera(new Vector3(0, 0, -5));
            sky.ClearMode = CameraClearMode.Skybox;
            RenderSettings.For(scene.Engine).SkyboxColor = new Color(0, 1, 0);
            var overlay = scene.Engine.CreateObject("Overlay").AddComponent<Camera>();
            overlay.Transform.Position = new Vector3(0, 0, -5);
            overlay.ClearMode = CameraClearMode.DepthOnly;
            overlay.Depth = 1;
            // No mesh is in view, so green here proves two things: the first camera cleared to the
            // sky colour, and the overlay camera drawn after it cleared depth without wiping that
            // colour.
            Assert.Equal(new Color32(0, 255, 0), scene.Draw()[10, 10]);
        });
    }

    [DisplayFact]
    public void GltfModel_EmbeddedBuffer_DrawnFacingViewer()
    {
        gl.Run(() =>
        {
            using var scene = new SceneBuilder();
            scene.AddCamera(new Vector3(0, 0, -5));
            // One triangle in the right half, counter-clockwise towards +z as glTF writes front faces.
            var floats = new float[] { 0.2f, -0.5f, 0f, 1.2f, -0.5f, 0f, 0.2f, 0.5f, 0f };
            // Nine floats of 4 bytes make the 36 bytes that the JSON gives as byteLength for both
            // the buffer and its view; the lengths must agree with the encoded data.
            var bytes = new byte[floats.Length * 4];
            Buffer.BlockCopy(floats, 0, bytes, 0, bytes.Length);
            string b64 = Convert.ToBase64String(bytes);
            // With three dollar signs only triple braces insert a value, so the single and double
            // braces of the JSON stay as text.
            string gltf = $$$"""
                {"asset":{"version":"2.0"},"scene":0,"scenes":[{"nodes":[0]}],"nodes":[{"mesh":0}],
                 "meshes":[{"primitives":[{"attributes":{"POSITION":0}}]}],
                 "buffers":[{"byteLength":{{{bytes.Length}}},"uri":"data:application/octet-stream;base64,{{{b64}}}"}],
                 "bufferViews":[{"buffer":0,"byteLength":{{{bytes.Length}}}}],
                 "accessors":[{"bufferView":0,"componentType":5126,"count":3,"type":"VEC3","min":[0.2,-0.5,0],"max":[1.2,0.5,0]}]}
                """;
            var mesh = LiveWallpaper.Engine.Rendering.Mesh.FromModelFile("tri.gltf", System.Text.Encoding.UTF8.GetBytes(gltf));
            var r = scene.Engine.CreateObject("Model").AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.SharedMaterial = new Material("Unlit") { Color = Color.White };
            var pic = scene.Draw();
            // The file's front face points to +z while the camera stands at z = -5, so visible
            // pixels mean the loaded triangle is not lost as a back face.
            Assert.True(pic.CountNot(Black) > 100);
            // The corners have x from 0.2 to 1.2, right of the middle column 128. A model mirrored
            // in x while loading would land on the left and fail here.
            Assert.True(pic.CentroidNot(Black)!.Value.X > 128);
            Assert.Equal(3, mesh.Vertices.Length);
        });
    }

    [DisplayFact]
    public void NativeHandle_ReadBeforeFirstDraw_UploadsAndAnswersGlId()
    {
        gl.Run(() =>
        {
            using var scene = new SceneBuilder();
            var tex = new Texture(720, 1280) { Filter = LiveWallpaper.Engine.Rendering.TextureFilter.Point };
            tex.Apply();
            // Nothing has been drawn yet, so reading the handle has to bring about the upload
            // itself. GL uses 0 for no texture, so a usable id is above 0.
            int handle = tex.NativeHandle;
            Assert.True(handle > 0);
            // The same id from the renderer shows that the handle names the texture the renderer
            // draws with, not a second upload.
            Assert.Equal(handle, scene.Renderer.GetNativeTexture(tex));
        });
    }

    [DisplayFact]
    public void RenderPasses_CopyAndMaterialPass_FillWholeTarget()
    {
        gl.Run(() =>
        {
            using var scene = new SceneBuilder();
            var source = new Texture(2, 2) { Filter = LiveWallpaper.Engine.Rendering.TextureFilter.Point };
            // Texels run row by row from the bottom: red (0, 0), green (1, 0), blue (0, 1), white
            // (1, 1).
            source.SetPixels(new[] { new Color32(255, 0, 0), new Color32(0, 255, 0), new Color32(0, 0, 255), new Color32(255, 255, 255) });
            source.Apply();
            var copy = new RenderTexture(8, 8) { Filter = LiveWallpaper.Engine.Rendering.TextureFilter.Point };
            // Scene fog must not reach a copy; if it did, the exact colours below would be tinted.
            RenderSettings.For(scene.Engine).Fog = true;
            Assert.True(RenderPasses.Copy(source, copy));
            var px = scene.Renderer.ReadPixels(copy);
            // Bottom-left quarter is source texel (0, 0), top-right is (1, 1).
            Assert.Equal(new Color32(255, 0, 0), px[0]);
            Assert.Equal(new Color32(0, 255, 0), px[7]);
            // ReadPixels is indexed as y * 8 + x, so 7 * 8 is the left end of the top row. Each
            // source texel fills a 4 by 4 block, and point filtering keeps the block's colour
            // unmixed up to the corner.
            Assert.Equal(new Color32(0, 0, 255), px[7 * 8]);
            Assert.Equal(new Color32(255, 255, 255), px[63]);

            ShaderCatalog.For(scene.Engine).Add(new ShaderDefinition("Test/Probe", LiveWallpaper.Engine.Desktop.DesktopShaders.StandardVertex, ProbeFragment));
            var probe = new Material("Test/Probe");
            probe.SetFloat("_Strength", 1f);
            var filled = new RenderTexture(4, 4, RenderTextureFormat.ArgbFloat);
            // With no source texture the material alone produces the colour. All 16 pixels are
            // checked, so a pass that covers only part of the target fails.
            Assert.True(RenderPasses.Draw(null, filled, probe));
            Assert.All(scene.Renderer.ReadPixels(filled), p => Assert.Equal(255, p.R));
        });
    }

    // A theme shader with a guarded part: red as it is, green in the copy compiled for glowing materials.
    private const string GuardedFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0, 0.0, 0.0, 1.0);
        #ifdef EMISSIVE
            finalColor = vec4(0.0, 1.0, 0.0, 1.0);
        #endif
        }
        """;

    [DisplayFact]
    public void EmissionCopies_PickedPerMaterialInOneFrame_OwnOrGlobalColour()
    {
        gl.Run(() =>
        {
            using var scene = new SceneBuilder();
            var cam = scene.AddCamera(new Vector3(0, 0, -6));
            var settings = RenderSettings.For(scene.Engine);
            settings.AmbientColor = Color.Black;
            ShaderCatalog.For(scene.Engine).Add(new ShaderDefinition("Test/Guarded", LiveWallpaper.Engine.Desktop.DesktopShaders.StandardVertex, GuardedFragment));
            // Black base colour and black ambient light leave emission as the only thing that can
            // brighten the two Lit quads.
            var glowing = new Material("Lit") { Color = Color.Black };
            glowing.SetColor("_EmissionColor", new Color(0, 0, 1));
            var dark = new Material("Lit") { Color = Color.Black };
            var guardedGlowing = new Material("Test/Guarded");
            guardedGlowing.SetColor("_EmissionColor", new Color(1, 1, 1));
            var guardedPlain = new Material("Test/Guarded");
            var meshes = new[]
            {
                scene.AddMesh(PrimitiveShape.Quad, new Vector3(-1.5f, 0.8f, 0), glowing, "Glowing"),
                scene.AddMesh(PrimitiveShape.Quad, new Vector3(1.5f, 0.8f, 0), dark, "Dark"),
                scene.AddMesh(PrimitiveShape.Quad, new Vector3(-1.5f, -0.8f, 0), guardedGlowing, "GuardedGlowing"),
                scene.AddMesh(PrimitiveShape.Quad, new Vector3(1.5f, -0.8f, 0), guardedPlain, "GuardedPlain"),
            };
            // The index follows the order of the meshes array: 0 glowing, 1 dark, 2 guarded
            // glowing, 3 guarded plain.
            Color32 At(Picture pic, int i) => pic.At(cam.WorldToScreenPoint(meshes[i].Transform.Position));

            var pic = scene.Draw();
            Assert.Equal(new Color32(0, 0, 255), At(pic, 0));
            Assert.Equal(new Color32(0, 0, 0), At(pic, 1));
            // This shader never reads _EmissionColor, so green can only come from the copy
            // compiled with EMISSIVE. The white set on the material merely selects that copy.
            Assert.Equal(new Color32(0, 255, 0), At(pic, 2));
            Assert.Equal(new Color32(255, 0, 0), At(pic, 3));

            // A global emission colour lights the materials that set none; back to none, they are dark again.
            settings.SetGlobalColor("_EmissionColor", new Color(1, 0, 0));
            pic = scene.Draw();
            Assert.Equal(new Color32(255, 0, 0), At(pic, 1));
            Assert.Equal(new Color32(0, 255, 0), At(pic, 3));
            // The glowing material keeps its own blue although the global is red, so a material's
            // value comes before the global one.
            Assert.Equal(new Color32(0, 0, 255), At(pic, 0));
            // A black emission colour counts as none: the guarded quad below goes back to red, the
            // copy without EMISSIVE, and is not just lit by zero.
            settings.SetGlobalColor("_EmissionColor", Color.Black);
            pic = scene.Draw();
            Assert.Equal(new Color32(0, 0, 0), At(pic, 1));
            Assert.Equal(new Color32(255, 0, 0), At(pic, 3));
        });
    }
}
