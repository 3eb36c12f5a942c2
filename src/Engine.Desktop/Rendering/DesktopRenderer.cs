using System.Numerics;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;
using Raylib_cs;
using Color = LiveWallpaper.Engine.Mathematics.Color;
using Material = LiveWallpaper.Engine.Rendering.Material;

namespace LiveWallpaper.Engine.Desktop;

/// <summary>Counts of the last drawn frame, for tests and the frame statistics overlay.</summary>
public struct RenderStats
{
    /// <summary>Cameras that drew.</summary>
    public int Cameras;

    /// <summary>Mesh renderers, sprites and lines drawn (each once per camera).</summary>
    public int ObjectsDrawn;

    /// <summary>Draw submissions, an instanced batch counting once.</summary>
    public int DrawCalls;

    /// <summary>Mesh renderers skipped because their bounds lay outside the camera's view.</summary>
    public int Culled;

    /// <summary>Particles drawn (each once per camera).</summary>
    public int Particles;

    /// <summary>Instanced batches among the draw calls.</summary>
    public int InstancedBatches;

    /// <summary>Whether the frame was shaded with the shadow map (drawn this frame or kept).</summary>
    public bool Shadows;

    /// <summary>Whether the scene went through the offscreen target (render scale, anti-aliasing or post effects).</summary>
    public bool Offscreen;

    /// <summary>Size of the scene image before it was scaled to the output.</summary>
    public int SceneWidth;

    public int SceneHeight;

    /// <summary>Share of the scene image that the passes after the scene went over (1: all of it); 0 without an offscreen image.</summary>
    public float Covered;

    /// <summary>Nothing in the scene changed: its image was kept from the last frame it was drawn, whose counts these are.</summary>
    public bool Reused;

    /// <summary>Share of the scene image drawn again this frame: 1 for all of it, less where only some objects changed, 0 when it was kept.</summary>
    public float Redrawn;

    /// <summary>Share of the shadow map drawn again this frame: 1 for all of it, less where only some casters moved, 0 when it was kept.</summary>
    public float ShadowMapRedrawn;
}

/// <summary>
/// Draws the engine's scene with raylib: every running camera by depth into the screen or its
/// target texture, opaque objects first (objects sharing a mesh and material instanced), then
/// transparent ones back to front, sprites and lines; then the screen-space layers. The render
/// pipeline in effect decides the render scale, the anti-aliasing, the shadows and the post
/// effects. Needs the window (and so the GL context) to exist; must run on the window's thread.
/// </summary>
public sealed unsafe partial class DesktopRenderer : IDisposable
{
    private const int MaxLights = 8;
    private readonly SceneEngine engine;
    private readonly RenderRegistry registry;
    private readonly RenderSettings settings;
    private readonly GpuResources resources;
    private readonly ShaderLibrary shaders;
    private readonly DesktopLayers layers;
    private readonly Vector4[] lightPositions = new Vector4[MaxLights];
    private readonly Vector4[] lightColors = new Vector4[MaxLights];
    private Camera[] cameraOrder = new Camera[8];
    private int cameraCount;
    private int lightCount;
    private long passStamp;
    private Light? mainLight;
    private bool cullFrontOnScreen;
    private Vector3 cameraPosition;
    private Vector3 cameraForward;
    private int cameraMask;
    private RenderStats stats;
    private readonly Func<RenderTexture, bool> createTargetHook;
    private bool windowHeld;
    private bool disposed;

    public DesktopRenderer(SceneEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The renderer needs an open window: create the DesktopWindow first.");
        this.engine = engine;
        registry = RenderRegistry.For(engine);
        settings = RenderSettings.For(engine);
        layers = DesktopLayers.For(engine);
        resources = new GpuResources(engine.Log);
        shaders = new ShaderLibrary(ShaderCatalog.For(engine), engine.Log);
        QuadMesh = LiveWallpaper.Engine.Rendering.Mesh.BuiltIn(PrimitiveShape.Quad);
        DefaultMaterial = new Material("Lit") { Name = "Default" };
        SpriteMaterial = new Material("Sprites/Default") { Name = "Sprites/Default" };
        PostShader = Raylib.LoadShaderFromMemory(null, BuiltInShaders.PostFragment);
        SmoothShader = Raylib.LoadShaderFromMemory(null, BuiltInShaders.SmoothFragment);
        ScaleShader = Raylib.LoadShaderFromMemory(null, BuiltInShaders.ScaleFragment);
        createTargetHook = rt => resources.GetTarget(rt).Id != 0;
        GraphicsHooks.CreateTarget = createTargetHook;
        GraphicsHooks.ReleaseTarget = rt => resources.Release(rt);
        GraphicsHooks.UploadTexture = t =>
        {
            uint id = resources.GetTexture(t).Id;
            return id == resources.White.Id ? 0 : (int)id;
        };
        GraphicsHooks.DrawPass = DrawPass;
        GraphicsHooks.UploadTexels = UploadTexels;
        // GL 3.3 renders into 8-bit, half and full float targets, one or four channels.
        GraphicsHooks.SupportsFormat = static _ => true;
    }

    /// <summary>Objects sharing one mesh and material are drawn instanced from this many on (2 or more).</summary>
    public int InstancingThreshold { get; set; } = 4;

    /// <summary>What the last frame drew.</summary>
    public RenderStats LastFrame => stats;

    /// <summary>
    /// When set, every frame drawn to the window refills this list with what its screen cameras drew
    /// (the benchmark's raw loop replays it); null, the default, records nothing.
    /// </summary>
    public DrawList? Recording { get; set; }

    /// <summary>Drawn for mesh renderers without a material.</summary>
    public Material DefaultMaterial { get; }

    private LiveWallpaper.Engine.Rendering.Mesh QuadMesh { get; }

    private Material SpriteMaterial { get; }

    private Shader PostShader { get; }

    private Shader SmoothShader { get; }

    private Shader ScaleShader { get; }

    /// <summary>Draws the frame to the window; call between BeginDrawing and EndDrawing (the player's Render stage does).</summary>
    public void Render()
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        Recording?.Clear();
        windowHeld = HoldsWindow(w, h);
        // Until this frame is complete, the window holds no frame of this renderer's.
        if (DesktopWindow.Current is { } window) window.PictureOwner = null;
        windowComposite = false;
        DrawStages.BeginFrame();
        DrawFrame(null, w, h);
        if (!WindowPartEmpty) DrawLayers(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        EndWindowPart(w, h);
        DrawStages.End(DrawStage.Layers);
        if (Recording != null) Recording.Layers = true;
        // The picture is complete but for the immediate-mode pass: let the GL start on it now.
        Rlgl.DrawRenderBatchActive();
        GlCalls.Flush();
        DrawStages.End(DrawStage.Flush);
    }

    /// <summary>
    /// Draws the frame into <paramref name="target"/> instead of the window (offscreen path for tests
    /// and captures). Cameras aimed at the screen draw into it; the screen-space layers are not drawn.
    /// </summary>
    public void RenderTo(RenderTexture target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var rt = resources.GetTarget(target);
        if (rt.Id == 0) throw new InvalidOperationException($"Render texture {target.Name} could not be made.");
        DrawFrame(rt, target.Width, target.Height);
    }

    /// <summary>The pixels of <paramref name="target"/> as 8-bit RGBA, row by row from the bottom (float formats are clamped to 0..1).</summary>
    public Color32[] ReadPixels(RenderTexture target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var rt = resources.GetTarget(target);
        Rlgl.DrawRenderBatchActive();
        var result = new Color32[target.Width * target.Height];
        if (!target.IsFloat)
        {
            void* data = Rlgl.ReadTexturePixels(rt.Texture.Id, target.Width, target.Height, PixelFormat.UncompressedR8G8B8A8);
            new ReadOnlySpan<Color32>(data, result.Length).CopyTo(result);
            Raylib.MemFree(data);
            return result;
        }
        var image = Raylib.LoadImageFromTexture(rt.Texture);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        new ReadOnlySpan<Color32>(image.Data, result.Length).CopyTo(result);
        Raylib.UnloadImage(image);
        return result;
    }

    /// <summary>
    /// Fills <paramref name="target"/> with <paramref name="material"/>'s shader over a full-target
    /// quad ("_MainTex" = <paramref name="source"/> when given); a null material copies the source.
    /// </summary>
    public bool DrawPass(LiveWallpaper.Engine.Rendering.Texture? source, RenderTexture target, Material? material)
    {
        ArgumentNullException.ThrowIfNull(target);
        texturesWrittenSinceFrame = true;
        var rt = resources.GetTarget(target);
        if (rt.Id == 0 || !resources.TryGetMesh(QuadMesh, out var quad)) return false;
        material ??= CopyMaterial;
        // A pass has no scene around it: no shadows and no fog.
        var shader = shaders.Variant(shaders.Get(material.ShaderName), Glows(material) ? ShaderParts.Emissive : ShaderParts.None).Plain;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(rt);
        Matrix4x4 savedProjection = Rlgl.GetMatrixProjection();
        Matrix4x4 savedView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        passStamp++;
        cameraPosition = Vector3.Zero;
        Prepare(shader, material, receiveShadows: false);
        // The next camera sets the scene values again.
        SetVec4(shader, shader.FogLocation, Vector4.Zero);
        shader.SceneUniformStamp = -1;
        int slot = Array.IndexOf(shader.TextureSlots, Material.MainTextureProperty);
        if (source != null && slot >= 0)
        {
            shader.Material.Maps[slot].Texture = resources.GetTexture(source);
            shader.LastMaterial = null;
        }
        // The 1 × 1 quad scaled to cover clip space -1..1.
        Raylib.DrawMesh(quad, shader.Material, GlSpace.FromRowForm(Matrix4x4.CreateScale(2f, 2f, 1f)));
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedView);
        Raylib.EndTextureMode();
        return true;
    }

    private Material CopyMaterial { get; } = new("Unlit") { Name = "Copy" };

    /// <summary>Writes texels into a float render texture's GL texture as they are (see <see cref="GraphicsHooks.UploadTexels"/>).</summary>
    public bool UploadTexels(RenderTexture target, Array texels)
    {
        ArgumentNullException.ThrowIfNull(target);
        texturesWrittenSinceFrame = true;
        var rt = resources.GetTarget(target);
        if (rt.Id == 0) return false;
        int count = target.Width * target.Height * 4;
        var format = rt.Texture.Format;
        switch (texels)
        {
            case float[] f when format == PixelFormat.UncompressedR32G32B32A32 && f.Length >= count:
                Rlgl.DrawRenderBatchActive();
                fixed (float* p = f) Rlgl.UpdateTexture(rt.Texture.Id, 0, 0, target.Width, target.Height, format, p);
                return true;
            case ushort[] h when format == PixelFormat.UncompressedR16G16B16A16 && h.Length >= count:
                Rlgl.DrawRenderBatchActive();
                fixed (ushort* p = h) Rlgl.UpdateTexture(rt.Texture.Id, 0, 0, target.Width, target.Height, format, p);
                return true;
            default:
                return false;
        }
    }

    /// <summary>The GL texture id of <paramref name="texture"/>, uploading it first if needed.</summary>
    public int GetNativeTexture(LiveWallpaper.Engine.Rendering.Texture texture) => (int)resources.GetTexture(texture).Id;

    /// <summary>The raylib texture of an engine texture, for screen-space layers that draw pictures.</summary>
    public Texture2D GetTexture(LiveWallpaper.Engine.Rendering.Texture? texture) => resources.GetTexture(texture);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // Another renderer made later owns the hooks now; leave its hooks alone.
        if (GraphicsHooks.CreateTarget == createTargetHook)
        {
            GraphicsHooks.CreateTarget = null;
            GraphicsHooks.ReleaseTarget = null;
            GraphicsHooks.UploadTexture = null;
            GraphicsHooks.SupportsFormat = null;
            GraphicsHooks.DrawPass = null;
            GraphicsHooks.UploadTexels = null;
        }
        if (!Raylib.IsWindowReady()) return;
        DisposeQuality();
        shaders.Dispose();
        resources.Dispose();
        Raylib.UnloadShader(PostShader);
        Raylib.UnloadShader(SmoothShader);
        Raylib.UnloadShader(ScaleShader);
    }

    private void DrawFrame(RenderTexture2D? output, int outW, int outH)
    {
        stats = default;
        windowPart = null;
        ReleaseAfterSceneSwitch();
        resources.CollectGone();
        shaders.ForgetLastMaterials();
        PruneBatches();
        RenderPipelineAsset? pipeline = engine.Quality.EffectivePipeline;
        CollectLights(pipeline);
        SortCameras();

        for (int i = 0; i < cameraCount; i++)
        {
            var cam = cameraOrder[i];
            if (cam.TargetTexture == null || cam.TargetTexture.IsGone) continue;
            var rt = resources.GetTarget(cam.TargetTexture);
            if (rt.Id == 0) continue;
            PrepareShadows(pipeline, cam);
            Raylib.BeginTextureMode(rt);
            DrawCamera(cam, cam.TargetTexture.Width, cam.TargetTexture.Height);
            Raylib.EndTextureMode();
        }

        Camera? shadowCamera = null;
        for (int i = 0; i < cameraCount; i++)
        {
            if (cameraOrder[i].TargetTexture == null) { shadowCamera = cameraOrder[i]; break; }
        }
        DrawStages.End(DrawStage.Setup);
        PrepareShadows(pipeline, shadowCamera);
        DrawStages.End(DrawStage.ShadowMap);
        if (!shadowsThisFrame) ForgetShadowCasters();

        bool smooth = SmoothsEdges(pipeline, output == null && DesktopWindow.Current is { Options.Multisample: true });
        bool offscreen = NeedsOffscreen(pipeline, smooth, outW, outH, out int sceneW, out int sceneH);
        stats.Offscreen = offscreen;
        stats.SceneWidth = sceneW;
        stats.SceneHeight = sceneH;
        // A still scene's image from the last frame is this frame's picture (DesktopRenderer.Reuse.cs).
        double signature = offscreen ? SceneSignature(pipeline, outW, outH, sceneW, sceneH, smooth) : double.NaN;
        if (!offscreen) tracking = false;
        if (!tracking) ForgetGoneObjects();
        bool kept = sceneTarget.Id != 0 && sceneTarget.Texture.Width == sceneW && sceneTarget.Texture.Height == sceneH;
        bool reuse = signature == lastSceneSignature && kept;
        // Only some objects changed: the scene is drawn again where they were and are (DesktopRenderer.Damage.cs).
        PixelRect? part = !reuse && kept && !double.IsNaN(signature) && DamagedPart(sceneW, sceneH, out var damaged) ? damaged : null;
        lastSceneSignature = signature;
        lastGlobalSignature = double.IsNaN(signature) ? double.NaN : globalSignature;
        texturesWrittenSinceFrame = false;
        if (reuse)
        {
            stats = lastSceneStats;
            stats.Reused = true;
            stats.Redrawn = 0f;
            stats.ShadowMapRedrawn = 0f;
        }
        else
        {
            DrawScene(pipeline, output, shadowCamera != null, offscreen, sceneW, sceneH, part);
            DrawStages.End(DrawStage.Scene);
            stats.Redrawn = part is { } p ? (float)p.Width * p.Height / ((float)sceneW * sceneH) : 1f;
        }

        if (offscreen)
        {
            bool post = pipeline != null && pipeline.PostEffects;
            bool outputSize = sceneTarget.Texture.Width == outW && sceneTarget.Texture.Height == outH;
            // Smoothed in a pass of its own when the pass to the output scales or adds effects.
            bool ownPass = smooth && (post || !outputSize);
            if (!reuse) stats.Covered = coverage.Full ? 1f : coverage.MarkedShare;
            Texture2D image;
            filterPart = part is { } drawn ? FilterPart(drawn, sceneW, sceneH) : null;
            if (reuse) image = ownPass ? smoothTarget.Texture : sceneTarget.Texture;
            else if (coverage.Full) image = SmoothedSceneImage(pipeline, smooth, outW, outH);
            else image = ownPass ? SmoothCoveredParts() : sceneTarget.Texture;
            if (output != null) Raylib.BeginTextureMode(output.Value);
            windowComposite = true;
            windowCompositeFull = coverage.Full;
            windowCompositeSmooth = smooth;
            windowCompositeSmoothHere = smooth && outputSize;
            windowCompositeImage = image;
            windowCompositePipeline = pipeline;
            windowOutW = outW;
            windowOutH = outH;
            if (output == null)
            {
                // The pass to the window reads the pixels around each image pixel it scales, and
                // the edge filter in that pass one more; post effects spread further (all of it).
                int grow = 1 + (smooth && outputSize && !post ? 1 : 0);
                BeginWindowPart(windowHeld, !reuse, post ? null : filterPart, grow, sceneW, sceneH, outW, outH);
            }
            if (!WindowPartEmpty) DrawWindowComposite();
            filterPart = null;
        }
        else if (output == null)
        {
            // The scene drew straight into the window: all of it is new.
            BeginWindowPart(false, true, null, 0, sceneW, sceneH, outW, outH);
        }
        if (!reuse) lastSceneStats = stats;
        if (output != null) Raylib.EndTextureMode();
        DrawStages.End(DrawStage.Window);
    }

    /// <summary>The screen cameras' pass: into the offscreen scene image, or straight into the output.</summary>
    private void DrawScene(RenderPipelineAsset? pipeline, RenderTexture2D? output, bool anyScreenCamera, bool offscreen, int sceneW, int sceneH, PixelRect? part)
    {
        if (offscreen) Raylib.BeginTextureMode(EnsureSceneTarget(sceneW, sceneH));
        else if (output != null) Raylib.BeginTextureMode(output.Value);
        scenePart = part;
        BeginPart(part);

        if (!anyScreenCamera)
        {
            // Nothing draws to the screen: show black rather than last frame's leftovers.
            Rlgl.ClearColor(0, 0, 0, 255);
            Rlgl.ClearScreenBuffers();
        }
        recordPasses = output == null ? Recording : null;
        // Bloom spreads light beyond what was drawn, so post effects take the whole image.
        BeginCoverage(offscreen && !WholeImagePasses && !(pipeline != null && pipeline.PostEffects), sceneW, sceneH);
        covering = offscreen;
        for (int i = 0; i < cameraCount; i++)
        {
            if (cameraOrder[i].TargetTexture == null) DrawCamera(cameraOrder[i], sceneW, sceneH);
        }
        EndCoverage(anyScreenCamera);
        recordPasses = null;
        EndPart(part);
        scenePart = null;
        if (!offscreen) return;
        Raylib.EndTextureMode();
        if (!coverage.Full) coverage.Finish();
    }

    private void DrawLayers(int screenW, int screenH)
    {
        Rlgl.DrawRenderBatchActive();
        layers.DrawAll(new DesktopLayerContext(engine, this, screenW, screenH));
    }

    private void SortCameras()
    {
        var cams = registry.Cameras;
        if (cameraOrder.Length < cams.Count) cameraOrder = new Camera[Math.Max(cams.Count, cameraOrder.Length * 2)];
        cameraCount = 0;
        for (int i = 0; i < cams.Count; i++)
        {
            var c = cams[i];
            // Insertion by depth keeps cameras of equal depth in the order they started running.
            int j = cameraCount++;
            while (j > 0 && cameraOrder[j - 1].Depth > c.Depth)
            {
                cameraOrder[j] = cameraOrder[j - 1];
                j--;
            }
            cameraOrder[j] = c;
        }
        for (int i = cameraCount; i < cameraOrder.Length && cameraOrder[i] != null; i++) cameraOrder[i] = null!;
    }

    private void CollectLights(RenderPipelineAsset? pipeline)
    {
        int maxLights = pipeline == null ? MaxLights : Math.Clamp(1 + pipeline.AdditionalLights, 1, MaxLights);
        var lights = registry.Lights;
        lightCount = 0;
        // The brightest directional light comes first: it is the one that casts shadows.
        int main = -1;
        float best = -1f;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Kind != LightKind.Directional) continue;
            float b = l.Intensity * (l.Color.R + l.Color.G + l.Color.B);
            if (b > best) { best = b; main = i; }
        }
        mainLight = main >= 0 ? lights[main] : null;
        if (main >= 0) AddLight(lights[main]);
        for (int i = 0; i < lights.Count && lightCount < maxLights; i++)
        {
            if (i != main) AddLight(lights[i]);
        }
    }

    private void AddLight(Light l)
    {
        Vector3 p = l.Kind == LightKind.Directional ? l.Direction : l.Transform.Position;
        lightPositions[lightCount] = new Vector4(p, l.Kind == LightKind.Point ? 1f : 0f);
        lightColors[lightCount] = new Vector4(l.Color.R * l.Intensity, l.Color.G * l.Intensity, l.Color.B * l.Intensity, MathF.Max(l.Range, 1e-3f));
        lightCount++;
    }

    private void DrawCamera(Camera cam, int fbW, int fbH)
    {
        stats.Cameras++;
        passStamp++;
        ViewportPixels(cam.Viewport, fbW, fbH, out int x0, out int y0, out int x1, out int y1);
        int w = x1 - x0, h = y1 - y0;
        if (w <= 0 || h <= 0) return;

        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x0, y0, w, h);
        Clear(cam, x0, y0, w, h);

        Matrix4x4 view = cam.WorldToCameraMatrix;
        Matrix4x4 projection = cam.ProjectionMatrix;
        if (recordPasses != null) RecordPass(cam, x0, y0, w, h, fbW, fbH, view, projection);
        if (covering) CoverCamera(cam, x0, y0, w, h, fbW, fbH, projection * view);
        Matrix4x4 savedProjection = Rlgl.GetMatrixProjection();
        Matrix4x4 savedView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        cullFrontOnScreen = GlSpace.FrontFacesClockwiseOnScreen(view);
        Rlgl.SetCullFace(cullFrontOnScreen ? 0 : 1);
        Matrix4x4 toWorld = Matrix4x4.Invert(view, out var inv) ? inv : Matrix4x4.Identity;
        cameraPosition = new Vector3(toWorld.M14, toWorld.M24, toWorld.M34);
        cameraForward = -Vector3.Normalize(new Vector3(toWorld.M13, toWorld.M23, toWorld.M33));
        cameraMask = cam.CullingMask;
        SetFrustum(projection * view);

        DrawOpaque();
        DrawTransparent();
        DrawLines();
        DrawParticles(toWorld);

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedView);
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.Viewport(0, 0, fbW, fbH);
    }

    /// <summary>A camera's viewport in pixels of a <paramref name="fbW"/> × <paramref name="fbH"/> target, rows from the bottom.</summary>
    private static void ViewportPixels(RectF vp, int fbW, int fbH, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = (int)MathF.Round(MathX.Clamp01(vp.X) * fbW);
        y0 = (int)MathF.Round(MathX.Clamp01(vp.Y) * fbH);
        x1 = (int)MathF.Round(MathX.Clamp01(vp.X + vp.Width) * fbW);
        y1 = (int)MathF.Round(MathX.Clamp01(vp.Y + vp.Height) * fbH);
    }

    private void Clear(Camera cam, int x, int y, int w, int h)
    {
        if (cam.ClearMode == CameraClearMode.Nothing) return;
        Rlgl.EnableScissorTest();
        if (scenePart is { } p)
        {
            // Drawing again only part of the image: clear only that part of the viewport.
            int x0 = Math.Max(x, p.X), y0 = Math.Max(y, p.Y);
            int x1 = Math.Min(x + w, p.X + p.Width), y1 = Math.Min(y + h, p.Y + p.Height);
            Rlgl.Scissor(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
        else
        {
            Rlgl.Scissor(x, y, w, h);
        }
        if (cam.ClearMode == CameraClearMode.DepthOnly)
        {
            // rlgl clears colour and depth together; masking colour writes leaves a depth-only clear.
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
        else
        {
            Color c = cam.ClearMode == CameraClearMode.Skybox ? settings.SkyboxColor : cam.BackgroundColor;
            Color32 c8 = c.ToColor32();
            Rlgl.ClearColor(c8.R, c8.G, c8.B, c8.A);
            Rlgl.ClearScreenBuffers();
        }
        if (scenePart is { } part) Rlgl.Scissor(part.X, part.Y, part.Width, part.Height);
        else Rlgl.DisableScissorTest();
    }
}
