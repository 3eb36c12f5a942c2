using System.Diagnostics;
using System.Numerics;
using LiveWallpaper.Engine.Desktop;
using Raylib_cs;

namespace Bench;

/// <summary>
/// What each part of the lit shader costs a software GL: a quad over a window-sized target drawn
/// with the built-in lit shader as it draws an object that receives shadows (the shadow lookup,
/// the main light and two point lights, highlights), against the same quad drawn with copies of
/// the shader that leave one part out or do it another way. The GL finishes every frame, so a
/// frame's time is its rasterising; the cases take turns over several rounds and each figure is
/// the median of its rounds. A copy whose text no longer matches the shader is reported and left
/// out. <c>xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Bench --
/// shading [--frames N] [--rounds N]</c>.
/// </summary>
public sealed unsafe class ShadingMeasurement : IMeasurement
{
    public string Name => "shading";

    public string Description => "what each part of the lit shader costs a software GL, on a window-sized quad";

    // Each copy: its name and the edits to the shader's text (whitespace at the start of a line aside).
    private static readonly (string Name, (string From, string To)[] Edits)[] Copies =
    {
        ("no lighting at all", new[] { ("vec3 c = applyLights(albedo.rgb, n, fragPosition, _Glossiness);", "vec3 c = albedo.rgb * n;") }),
        ("no shadow taps", new[] { ("lit += (s.z - bias > texture(shadowMap, s.xy + (vec2(x, y) - 0.5) * texel).r) ? 0.0 : 1.0;", "lit += s.z;") }),
        ("no highlights", new[] { ("int highlights = gloss > 0.0 ? 1 : 0;", "int highlights = 0;") }),
        ("no albedo texture read", new[] { ("vec4 tex = texture(_MainTex, fragTexCoord * _MainTex_Transform.xy + _MainTex_Transform.zw);", "vec4 tex = vec4(1.0);") }),
        ("point lights only (no directional branch)", new[]
        {
            ("attenuation = point ? k * k : 1.0;\nreturn point ? d / max(dist, 1e-4) : -normalize(lightPosition[i].xyz);", "attenuation = k * k;\nreturn d / max(dist, 1e-4);"),
        }),
        ("one normalisation for both kinds of light", new[]
        {
            ("vec3 d = lightPosition[i].xyz - worldPos;\nfloat dist = length(d);\nfloat k = clamp(1.0 - (dist * dist) / (lightColor[i].w * lightColor[i].w), 0.0, 1.0);\nbool point = lightPosition[i].w > 0.5;\nattenuation = point ? k * k : 1.0;\nreturn point ? d / max(dist, 1e-4) : -normalize(lightPosition[i].xyz);",
             "bool point = lightPosition[i].w > 0.5;\nvec3 d = point ? lightPosition[i].xyz - worldPos : -lightPosition[i].xyz;\nfloat dist2 = dot(d, d);\nfloat k = clamp(1.0 - dist2 / (lightColor[i].w * lightColor[i].w), 0.0, 1.0);\nattenuation = point ? k * k : 1.0;\nreturn d * inversesqrt(max(dist2, 1e-8));"),
        }),
        ("a light loop of fixed length", new[] { ("for (int i = 1; i < MAX_LIGHTS; i++)\n{\nif (i >= lightCount) break;", "for (int i = 1; i < 3; i++)\n{") }),
        ("one gather for the four shadow taps", new[]
        {
            ("#define MAX_LIGHTS 8", "#extension GL_ARB_texture_gather : enable\n#define MAX_LIGHTS 8"),
            ("float lit = 0.0;\nfor (int x = 0; x < 2; x++)\nfor (int y = 0; y < 2; y++)\nlit += (s.z - bias > texture(shadowMap, s.xy + (vec2(x, y) - 0.5) * texel).r) ? 0.0 : 1.0;",
             "float lit = dot(step(vec4(s.z - bias), textureGather(shadowMap, s.xy)), vec4(1.0));"),
        }),
    };

    public void Run()
    {
        var options = BenchArgs.Parse();
        using var window = DesktopWindow.Open(new DesktopWindowOptions { Title = "bench" });
        int w = window.Width, h = window.Height;
        string shader = Lines(BuiltInShaders.LitFragment);
        var cases = new List<(string Name, string Source)> { ("the shader as it is", shader) };
        foreach (var (name, edits) in Copies)
        {
            string source = shader;
            string? missing = null;
            foreach (var (from, to) in edits)
            {
                string f = Lines(from);
                if (!source.Contains(f, StringComparison.Ordinal)) missing ??= f.Split('\n')[0];
                else source = source.Replace(f, Lines(to), StringComparison.Ordinal);
            }
            if (missing != null) Console.WriteLine($"{name}: left out, the shader no longer has \"{missing}\"");
            else cases.Add((name, source));
        }
        using var fixture = new Fixture(w, h, cases.Select(c => c.Source).ToList());
        int frames = Math.Max(1, options.Frames), rounds = options.Rounds * 2;
        Console.WriteLine($"target {w} x {h}; shadow lookup, 3 lights, highlights; {frames} frames a round, {rounds} rounds; {Environment.ProcessorCount} processors");
        var ms = cases.Select(_ => new List<double>()).ToArray();
        for (int i = 0; i < cases.Count; i++) fixture.Draw(i, 10);
        for (int r = 0; r < rounds; r++)
        {
            for (int i = 0; i < cases.Count; i++) ms[i].Add(fixture.Draw(i, frames));
        }
        double anchor = WindowMeasurement.Median(ms[0]);
        Console.WriteLine($"{"case",-44} {"ms/frame",9} {"x as it is",11}");
        for (int i = 0; i < cases.Count; i++)
        {
            double m = WindowMeasurement.Median(ms[i]);
            Console.WriteLine($"{cases[i].Name,-44} {m,9:F2} {m / anchor,11:F3}");
        }
    }

    // The text with each line's leading whitespace taken off, so that edits match however the source is indented.
    private static string Lines(string text) => string.Join('\n', text.Split('\n').Select(l => l.Trim()));

    /// <summary>The target, the shadow map, the quad and one material for each shader copy.</summary>
    private sealed class Fixture : IDisposable
    {
        private readonly RenderTexture2D target, shadow;
        private readonly Texture2D white;
        private readonly Raylib_cs.Mesh plane;
        private readonly List<(Shader Shader, Raylib_cs.Material Material)> copies = new();
        private readonly Camera3D camera = new(new Vector3(0, 3, 0.001f), Vector3.Zero, new Vector3(0, 1, 0), 60, CameraProjection.Perspective);

        public Fixture(int w, int h, List<string> sources)
        {
            target = Raylib.LoadRenderTexture(w, h);
            // The renderer's own depth map, cleared once.
            if (!DesktopRenderer.TryLoadDepthMap(1024, out shadow)) throw new InvalidOperationException("the GL could not make a depth map");
            Raylib.BeginTextureMode(shadow);
            Rlgl.ClearScreenBuffers();
            Raylib.EndTextureMode();
            var image = Raylib.GenImageColor(1, 1, Color.White);
            white = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            plane = Raylib.GenMeshPlane(4, 4, 1, 1);
            foreach (var source in sources)
            {
                var s = Raylib.LoadShaderFromMemory(BuiltInShaders.Vertex, source.Replace("#version 330\n", "#version 330\n#define SHADOWED\n", StringComparison.Ordinal));
                if (s.Id == Rlgl.GetShaderIdDefault()) throw new InvalidOperationException("a copy of the lit shader does not compile");
                s.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(s, "matModel");
                s.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(s, "matNormal");
                s.Locs[(int)ShaderLocationIndex.MapAlbedo] = Raylib.GetShaderLocation(s, "_MainTex");
                s.Locs[(int)ShaderLocationIndex.MapAlbedo + 1] = Raylib.GetShaderLocation(s, "shadowMap");
                SetUniforms(s);
                var material = Raylib.LoadMaterialDefault();
                material.Shader = s;
                material.Maps[0].Texture = white;
                material.Maps[1].Texture = shadow.Depth;
                copies.Add((s, material));
            }
        }

        /// <summary>Draws the quad with copy <paramref name="index"/> for <paramref name="frames"/> frames; answers milliseconds a frame.</summary>
        public double Draw(int index, int frames)
        {
            var material = copies[index].Material;
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++)
            {
                Raylib.BeginTextureMode(target);
                Raylib.ClearBackground(Color.Black);
                Raylib.BeginMode3D(camera);
                Raylib.DrawMesh(plane, material, Matrix4x4.Identity);
                Raylib.EndMode3D();
                Raylib.EndTextureMode();
                GlCalls.Finish();
            }
            return watch.Elapsed.TotalMilliseconds / frames;
        }

        public void Dispose()
        {
            foreach (var (s, material) in copies)
            {
                Raylib.UnloadShader(s);
                Raylib.MemFree(material.Maps);
            }
            Raylib.UnloadMesh(plane);
            Raylib.UnloadTexture(white);
            DesktopRenderer.UnloadDepthMap(shadow);
            Raylib.UnloadRenderTexture(target);
        }

        // A sun and two point lights within reach of the whole quad, highlights, a shadow matrix that puts the quad inside the map.
        private static void SetUniforms(Shader s)
        {
            Set(s, "cameraPosition", new Vector3(0, 3, 0.001f));
            Set(s, "ambientColor", new Vector3(0.2f, 0.2f, 0.25f));
            int count = 3, on = 1;
            Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "lightCount"), &count, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "shadowsOn"), &on, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "receiveShadows"), &on, ShaderUniformDataType.Int);
            var positions = new Vector4[] { new(-0.5f, -0.8f, 0.3f, 0f), new(-1f, 0.5f, -0.3f, 1f), new(1f, 0.5f, 0.3f, 1f) };
            var colours = new Vector4[] { new(1f, 0.95f, 0.9f, 0f), new(1.4f, 0.4f, 0.3f, 6f), new(0.3f, 0.6f, 1.4f, 6f) };
            fixed (Vector4* p = positions) Raylib.SetShaderValueV(s, Raylib.GetShaderLocation(s, "lightPosition"), p, ShaderUniformDataType.Vec4, 3);
            fixed (Vector4* c = colours) Raylib.SetShaderValueV(s, Raylib.GetShaderLocation(s, "lightColor"), c, ShaderUniformDataType.Vec4, 3);
            Raylib.SetShaderValueMatrix(s, Raylib.GetShaderLocation(s, "shadowMatrix"), new Matrix4x4(0.5f, 0, 0, 0, 0, 0, 0.5f, 0, 0, 0.5f, 0, 0, 0, 0, 0.3f, 1));
            Set(s, "fogParams", Vector4.Zero);
            Set(s, "_MainTex_Transform", new Vector4(1, 1, 0, 0));
            Set(s, "_Color", new Vector4(0.8f, 0.7f, 0.6f, 1f));
            Set(s, "_EmissionColor", Vector4.Zero);
            float gloss = 0.5f;
            Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "_Glossiness"), &gloss, ShaderUniformDataType.Float);
        }

        private static void Set(Shader s, string name, Vector3 value) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), &value, ShaderUniformDataType.Vec3);

        private static void Set(Shader s, string name, Vector4 value) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), &value, ShaderUniformDataType.Vec4);
    }
}
