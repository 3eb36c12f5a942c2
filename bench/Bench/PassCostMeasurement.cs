/*
 * Each case is a closure that draws one complete frame, and Run times them all through
 * WindowMeasurement in the same window. Fixture owns the GPU resources the closures share: two
 * images of equal size, the shaders, a textured plane and three materials. EmptyImage clears the
 * first image, Filter and Copy read it into the second, and Scale or Quad then draws to the
 * window. The first case is the anchor by which the others are divided, so it has to stay at index
 * 0.
 */
using System.Numerics;
using LiveWallpaper.Engine.Desktop;
using Raylib_cs;

namespace Bench;

/// <summary>
/// What whole-window passes cost in the player's window (540 × 960, same flags), against the
/// cheapest frame there is, a clear and a swap: one textured quad over the window, the High level's
/// passes around an empty scene (its 3/4-size scene image, with and without the edge filter, scaled
/// to the window), and one quad over the window shaded by the built-in lit and unlit shaders and by
/// raylib's default material. It shows the floor under the window bench's lightest samples, whose raw
/// loops cost little more than a clear and a swap, and the cheapest pass there is (one texel read a
/// pixel) beside the edge filter alone. Cases take turns over several rounds; each figure
/// is the median of its rounds. <c>xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release
/// --project bench/Bench -- passes [--frames N] [--rounds N]</c>.
/// </summary>
public sealed unsafe class PassCostMeasurement : IMeasurement
{
    public string Name => "passes";

    public string Description => "what whole-window passes cost here against a clear and a swap (the floor under the lightest samples)";

    public void Run()
    {
        var options = BenchArgs.Parse();
        using var window = DesktopWindow.Open(new DesktopWindowOptions { Title = "bench" });
        int w = window.Width, h = window.Height;
        // For a 540 x 960 window this gives 405 x 720.
        int sw = (int)MathF.Round(w * 0.75f), sh = (int)MathF.Round(h * 0.75f);
        // Needs the open window's GL context to load its resources. Declared after the window, it
        // is disposed before it, while that context still exists.
        using var scene = new Fixture(w, h, sw, sh);
        // Every entry must begin and end its own drawing, as EndDrawing is what swaps the buffers.
        // Passes into an image come before BeginDrawing. The two entries that measure a pass alone
        // still clear and swap, so their cost above the anchor is the pass plus clearing the small
        // image.
        var cases = new (string Name, Action Frame)[]
        {
            ("clear and swap (the anchor)", () => { Raylib.BeginDrawing(); Raylib.ClearBackground(Color.Black); Raylib.EndDrawing(); }),
            ("one textured quad over the window", () => { Raylib.BeginDrawing(); Raylib.ClearBackground(Color.Black); scene.Scale(scene.Small.Texture); Raylib.EndDrawing(); }),
            ($"High, empty scene: {sw}x{sh} image, scaled", () => { scene.EmptyImage(); Raylib.BeginDrawing(); scene.Scale(scene.Small.Texture); Raylib.EndDrawing(); }),
            ($"High, empty scene: {sw}x{sh} image, edge filter, scaled", () => { scene.EmptyImage(); scene.Filter(); Raylib.BeginDrawing(); scene.Scale(scene.Filtered.Texture); Raylib.EndDrawing(); }),
            ($"the cheapest pass: {sw}x{sh}, one texel read a pixel", () => { scene.EmptyImage(); scene.Copy(); Raylib.BeginDrawing(); Raylib.ClearBackground(Color.Black); Raylib.EndDrawing(); }),
            ($"the edge filter alone: {sw}x{sh}", () => { scene.EmptyImage(); scene.Filter(); Raylib.BeginDrawing(); Raylib.ClearBackground(Color.Black); Raylib.EndDrawing(); }),
            ("quad over the window, raylib's default material", () => { Raylib.BeginDrawing(); scene.Quad(scene.Raw); Raylib.EndDrawing(); }),
            ("quad over the window, built-in unlit shader", () => { Raylib.BeginDrawing(); scene.Quad(scene.Unlit); Raylib.EndDrawing(); }),
            ("quad over the window, built-in lit shader, one light", () => { Raylib.BeginDrawing(); scene.Quad(scene.Lit); Raylib.EndDrawing(); }),
        };
        // A round has twice the frames asked for: an option value of 100 gives 200.
        int frames = options.Frames * 2, rounds = options.Rounds;
        Console.WriteLine($"window {w} x {h}; {frames} frames a round, {rounds} rounds; {Environment.ProcessorCount} processors");
        // Thirty unmeasured frames of each case let compilation and the driver's first-use work
        // happen before timing.
        foreach (var c in cases) for (int i = 0; i < 30; i++) c.Frame();
        var ms = new List<double>[cases.Length];
        var cpu = new List<double>[cases.Length];
        for (int i = 0; i < cases.Length; i++) { ms[i] = new(); cpu[i] = new(); }
        // Rounds are the outer loop so that a slow spell of the machine falls on neighbouring
        // cases alike, not on all the samples of one case.
        for (int r = 0; r < rounds; r++)
        {
            for (int i = 0; i < cases.Length; i++)
            {
                var (m, c, _) = WindowMeasurement.Measure(frames, cases[i].Frame);
                ms[i].Add(m);
                cpu[i].Add(c);
            }
        }
        // Ratios are taken between medians, not round by round: an anchor of 0.50 ms and a case of
        // 0.80 ms print 1.60.
        double anchorMs = WindowMeasurement.Median(ms[0]), anchorCpu = WindowMeasurement.Median(cpu[0]);
        Console.WriteLine($"{"case",-56} {"ms/frame",9} {"x anchor",9} {"CPU ms",7} {"x anchor",9}");
        for (int i = 0; i < cases.Length; i++)
        {
            double m = WindowMeasurement.Median(ms[i]), c = WindowMeasurement.Median(cpu[i]);
            Console.WriteLine($"{cases[i].Name,-56} {m,9:F2} {m / anchorMs,9:F2} {c,7:F2} {c / anchorCpu,9:F2}");
        }
    }

    /// <summary>The images, shaders and quad the cases draw with.</summary>
    private sealed class Fixture : IDisposable
    {
        private readonly int w, h;
        private readonly Shader filter, scale, copy, lit, unlit;
        private readonly Texture2D texture;
        private readonly Raylib_cs.Mesh plane;
        /// <summary>
        /// From 8 units up with a 90 degree vertical field of view, about 16 units of height are
        /// visible, and 9 of width in a 540 x 960 window. The 20 x 20 plane therefore covers every
        /// pixel.
        /// </summary>
        private readonly Camera3D camera = new(new Vector3(0, 8, 0.01f), Vector3.Zero, new Vector3(0, 0, -1), 90, CameraProjection.Perspective);

        /// <summary>
        /// Loads everything once, so that the timed frames only draw. The texture has to exist
        /// before the materials are made, because each one copies its handle.
        /// </summary>
        public Fixture(int w, int h, int sw, int sh)
        {
            this.w = w;
            this.h = h;
            Small = Image(sw, sh);
            Filtered = Image(sw, sh);
            filter = Raylib.LoadShaderFromMemory(null, BuiltInShaders.SmoothFragment);
            scale = Raylib.LoadShaderFromMemory(null, BuiltInShaders.ScaleFragment);
            // The texture coordinate times the image size, cut to whole numbers, names one texel,
            // and texelFetch reads it without filtering.
            copy = Raylib.LoadShaderFromMemory(null, """
                #version 330
                in vec2 fragTexCoord;
                uniform sampler2D texture0;
                out vec4 finalColor;
                void main() { finalColor = texelFetch(texture0, ivec2(fragTexCoord * vec2(textureSize(texture0, 0))), 0); }
                """);
            lit = Raylib.LoadShaderFromMemory(BuiltInShaders.Vertex, BuiltInShaders.LitFragment);
            unlit = Raylib.LoadShaderFromMemory(BuiltInShaders.Vertex, BuiltInShaders.UnlitFragment);
            var image = Raylib.GenImageChecked(256, 256, 16, 16, Color.Orange, Color.DarkBlue);
            texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            // Comes before the filter is set: raylib uses trilinear filtering only on a texture
            // that already has mipmaps. The call takes a reference because it updates the mipmap
            // count in the struct.
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            plane = Raylib.GenMeshPlane(20, 20, 1, 1);
            int one = 1;
            var sun = new Vector4(-0.3f, -1f, -0.5f, 0f);
            var sunColor = new Vector4(1f, 1f, 1f, 0f);
            var ambient = new Vector3(0.2f);
            // Uniform values stay with the shader program, so setting them here serves all later
            // frames. Locals can be passed by address because the values are read during the call.
            Set(lit, "lightCount", &one, ShaderUniformDataType.Int);
            Set(lit, "lightPosition", &sun, ShaderUniformDataType.Vec4);
            Set(lit, "lightColor", &sunColor, ShaderUniformDataType.Vec4);
            Set(lit, "ambientColor", &ambient, ShaderUniformDataType.Vec3);
            var white = Vector4.One;
            var whole = new Vector4(1f, 1f, 0f, 0f);
            foreach (var s in new[] { lit, unlit })
            {
                Set(s, "_Color", &white, ShaderUniformDataType.Vec4);
                Set(s, "_MainTex_Transform", &whole, ShaderUniformDataType.Vec4);
            }
            Lit = MaterialWith(lit);
            Unlit = MaterialWith(unlit);
            Raw = Raylib.LoadMaterialDefault();
            // Maps is a pointer, so this writes to the native array even though Raw returns a copy
            // of the struct. The shader stays raylib's default.
            Raw.Maps[0].Texture = texture;
        }

        public RenderTexture2D Small { get; }

        public RenderTexture2D Filtered { get; }

        public Raylib_cs.Material Lit { get; }

        public Raylib_cs.Material Unlit { get; }

        public Raylib_cs.Material Raw { get; }

        /// <summary>
        /// Stands in for rendering a scene with nothing in it, and gives the passes that follow a
        /// defined source.
        /// </summary>
        public void EmptyImage()
        {
            Raylib.BeginTextureMode(Small);
            Raylib.ClearBackground(Color.Black);
            Raylib.EndTextureMode();
        }

        public void Filter() => Pass(filter);

        /// <summary>The scene image read once a pixel into the second image: no pass can cost less.</summary>
        public void Copy() => Pass(copy);

        /// <summary>
        /// Reads Small and writes Filtered, which must remain different images, as a pass cannot
        /// reliably sample the texture it is drawing to. Both have the same size, so each pixel
        /// maps to one texel. Blending is off so that the result replaces the old contents whatever
        /// its alpha.
        /// </summary>
        private void Pass(Shader shader)
        {
            Raylib.BeginTextureMode(Filtered);
            Rlgl.DisableColorBlend();
            Raylib.BeginShaderMode(shader);
            Draw(Small.Texture, Small.Texture.Width, Small.Texture.Height);
            Raylib.EndShaderMode();
            Rlgl.EnableColorBlend();
            Raylib.EndTextureMode();
        }

        /// <summary>An image scaled over the window as the renderer's last pass draws it (bilinear, no blending).</summary>
        public void Scale(Texture2D image)
        {
            // raylib collects quads and draws them later with whatever blend state is then set.
            // Flushing here keeps earlier quads blended, and the flush below draws this one before
            // blending returns.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            Raylib.BeginShaderMode(scale);
            Draw(image, w, h);
            Raylib.EndShaderMode();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }

        /// <summary>
        /// Clears the window itself, so callers only wrap it in BeginDrawing and EndDrawing. The
        /// identity matrix leaves the plane centred under the camera.
        /// </summary>
        public void Quad(Raylib_cs.Material material)
        {
            Raylib.ClearBackground(Color.Black);
            Raylib.BeginMode3D(camera);
            Raylib.DrawMesh(plane, material, Matrix4x4.Identity);
            Raylib.EndMode3D();
        }

        /// <summary>
        /// Must run once, while the window is open. The texture is shared by all three materials
        /// and unloaded a single time.
        /// </summary>
        public void Dispose()
        {
            Raylib.UnloadRenderTexture(Small);
            Raylib.UnloadRenderTexture(Filtered);
            Raylib.UnloadShader(filter);
            Raylib.UnloadShader(scale);
            Raylib.UnloadShader(copy);
            Raylib.UnloadShader(lit);
            Raylib.UnloadShader(unlit);
            Raylib.UnloadTexture(texture);
            Raylib.UnloadMesh(plane);
            // The materials' shaders and texture are unloaded above or raylib's own: free only their maps arrays.
            Raylib.MemFree(Lit.Maps);
            Raylib.MemFree(Unlit.Maps);
            Raylib.MemFree(Raw.Maps);
        }

        /// <summary>
        /// Bilinear filtering smooths the enlargement to the window, and clamping stops samples at
        /// a border from taking colour from the opposite edge.
        /// </summary>
        private static RenderTexture2D Image(int w, int h)
        {
            var target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
            return target;
        }

        /// <summary>
        /// The negative source height flips the image, since render textures are stored bottom row
        /// first and would otherwise appear upside down.
        /// </summary>
        private static void Draw(Texture2D tex, int w, int h)
            => Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, Color.White);

        /// <summary>
        /// A shader that lacks the uniform, or whose compiler dropped it as unused, reports
        /// location -1 and is skipped, so lit and unlit can share one list of settings. The value
        /// must match the given type in size.
        /// </summary>
        private static void Set(Shader shader, string name, void* value, ShaderUniformDataType type)
        {
            int loc = Raylib.GetShaderLocation(shader, name);
            if (loc >= 0) Raylib.SetShaderValue(shader, loc, value, type);
        }

        /// <summary>
        /// Allocates a maps array that Dispose frees. Locs points to the shader's own table, so the
        /// shader has to be assigned first; otherwise the writes below would change raylib's
        /// default shader. DrawMesh uses these entries to send the model and normal matrices and to
        /// bind map 0 to the sampler, whose name here is not the one raylib looks up by itself.
        /// </summary>
        private Raylib_cs.Material MaterialWith(Shader shader)
        {
            var material = Raylib.LoadMaterialDefault();
            material.Shader = shader;
            material.Maps[0].Texture = texture;
            material.Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(shader, "matModel");
            material.Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(shader, "matNormal");
            material.Shader.Locs[(int)ShaderLocationIndex.MapAlbedo] = Raylib.GetShaderLocation(shader, "_MainTex");
            return material;
        }
    }
}
