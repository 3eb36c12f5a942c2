using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;
using Raylib_cs;

namespace LiveWallpaper.Engine.Desktop;

/// <summary>
/// The render pipeline's settings made visible. The scene draws straight into the output unless the
/// render scale, the post effects or the anti-aliasing need an offscreen scene image, which is then
/// scaled to the output in one pass that also does the post effects (light bloom and vignette).
/// Anti-aliasing is never supersampling: it is an edge filter run on the scene image at its own size
/// (in the pass to the output when that pass neither scales nor adds post effects), or, where the
/// window was opened multisampled and the scene draws straight to it, the window's surface.
/// Shadows of the main directional light come from a shadow map of the pipeline's size, drawn
/// again only when a caster, the light or the shadowed view moved.
/// </summary>
public sealed unsafe partial class DesktopRenderer
{
    private const int MaxSceneSize = 4096;
    private RenderTexture2D sceneTarget;
    private RenderTexture2D shadowTarget;
    private int shadowTargetSize;
    private bool shadowsThisFrame;
    private Matrix4x4 shadowMatrix;
    private double shadowSignature = double.NaN;
    // The frame's light direction, the box around the objects that receive shadows and a caster's reach in the map (world units).
    private Vector3 shadowDirection, shadowReceiversMin, shadowReceiversMax;
    private float shadowMargin;
    private RenderTexture2D smoothTarget;
    private int postTexelLoc = -2, postBloomLoc, postThresholdLoc, postVignetteLoc;

    /// <summary>Shadow maps drawn since the renderer was made (a still scene draws its map once).</summary>
    public int ShadowMapDraws { get; private set; }

    private static bool NeedsOffscreen(RenderPipelineAsset? pipeline, bool smooth, int outW, int outH, out int sceneW, out int sceneH)
    {
        sceneW = outW;
        sceneH = outH;
        float scale = RenderScaleOf(pipeline);
        bool offscreen = !DrawsStraight(pipeline) || smooth;
        if (!offscreen) return false;
        // Keep the scene image within what GL textures allow here.
        float cap = MathF.Min(1f, MaxSceneSize / (Math.Max(outW, outH) * scale));
        sceneW = Math.Max(1, (int)MathF.Round(outW * scale * cap));
        sceneH = Math.Max(1, (int)MathF.Round(outH * scale * cap));
        return true;
    }

    /// <summary>The pipeline's render scale as the renderer uses it (1 without a pipeline).</summary>
    private static float RenderScaleOf(RenderPipelineAsset? pipeline) => pipeline == null ? 1f : Math.Clamp(pipeline.RenderScale, 0.25f, 2f);

    /// <summary>Whether the pipeline draws the scene at the output's size with no post effects after it.</summary>
    private static bool DrawsStraight(RenderPipelineAsset? pipeline)
        => MathF.Abs(RenderScaleOf(pipeline) - 1f) <= 1e-3f && !(pipeline != null && pipeline.PostEffects);

    /// <summary>
    /// Whether the frame's edges are smoothed by the edge filter: the pipeline asks for
    /// anti-aliasing (built-in rendering, without a pipeline, always does) and the output does not
    /// smooth them itself (a multisampled window surface does, where the scene draws straight to it).
    /// </summary>
    private static bool SmoothsEdges(RenderPipelineAsset? pipeline, bool outputMultisampled)
    {
        if (pipeline != null && pipeline.AntiAliasing <= 1) return false;
        return !(DrawsStraight(pipeline) && outputMultisampled);
    }

    private RenderTexture2D EnsureSceneTarget(int w, int h) => EnsureImage(ref sceneTarget, w, h);

    /// <summary>An offscreen image of the given size (bilinear, clamped), made again only when the size changed.</summary>
    private static RenderTexture2D EnsureImage(ref RenderTexture2D target, int w, int h)
    {
        if (target.Id != 0 && target.Texture.Width == w && target.Texture.Height == h) return target;
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(target.Texture, Raylib_cs.TextureFilter.Bilinear);
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        return target;
    }

    /// <summary>Draws an offscreen image over (0, 0) to (w, h); render textures hold GL rows bottom-up, so a negative source height draws them upright.</summary>
    private static void DrawImage(Texture2D tex, int w, int h)
        => Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, Raylib_cs.Color.White);

    /// <summary>
    /// The edge smoothing of the scene image at its own size, into a second image of that size, when
    /// the pass to the output cannot do it itself (the image is scaled, or post effects follow);
    /// answers the image the output pass draws.
    /// </summary>
    private Texture2D SmoothedSceneImage(RenderPipelineAsset? pipeline, bool smooth, int outW, int outH)
    {
        var tex = sceneTarget.Texture;
        bool post = pipeline != null && pipeline.PostEffects;
        if (!smooth || (!post && tex.Width == outW && tex.Height == outH)) return tex;
        Raylib.BeginTextureMode(EnsureImage(ref smoothTarget, tex.Width, tex.Height));
        BeginPart(filterPart);
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(SmoothShader);
        // Same layout as the scene image (GL rows bottom-up), so the output pass draws either alike.
        DrawImage(tex, tex.Width, tex.Height);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
        EndPart(filterPart);
        Raylib.EndTextureMode();
        return smoothTarget.Texture;
    }

    private void Composite(RenderPipelineAsset? pipeline, bool smoothEdges, Texture2D tex, int outW, int outH)
    {
        bool post = pipeline != null && pipeline.PostEffects;
        // An image of the output's size is smoothed in this pass itself.
        bool smooth = !post && smoothEdges && tex.Id == sceneTarget.Texture.Id;
        if (post)
        {
            if (postTexelLoc == -2)
            {
                postTexelLoc = Raylib.GetShaderLocation(PostShader, "texelSize");
                postBloomLoc = Raylib.GetShaderLocation(PostShader, "bloomIntensity");
                postThresholdLoc = Raylib.GetShaderLocation(PostShader, "bloomThreshold");
                postVignetteLoc = Raylib.GetShaderLocation(PostShader, "vignetteStrength");
            }
            var texel = new Vector2(1f / tex.Width, 1f / tex.Height);
            // A threshold near white keeps light backgrounds from washing out; only highlights spread.
            float bloom = 0.5f, threshold = 0.8f, vignette = 0.45f;
            Raylib.SetShaderValue(PostShader, postTexelLoc, &texel, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(PostShader, postBloomLoc, &bloom, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(PostShader, postThresholdLoc, &threshold, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(PostShader, postVignetteLoc, &vignette, ShaderUniformDataType.Float);
            Raylib.BeginShaderMode(PostShader);
        }
        else
        {
            Raylib.BeginShaderMode(smooth ? SmoothShader : ScaleShader);
        }
        // The scene image replaces what the output held: blending it would cost a read of every
        // output pixel, and where the image is not opaque it would show the output's last frame.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        DrawImage(tex, outW, outH);
        Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Draws the shadow map of the main directional light over what <paramref name="viewer"/> sees, when the pipeline wants shadows.</summary>
    private void PrepareShadows(RenderPipelineAsset? pipeline, Camera? viewer)
    {
        shadowsThisFrame = false;
        bool wanted = (pipeline?.Shadows ?? true) && mainLight != null && mainLight.Shadows && viewer != null;
        if (!wanted) return;
        if (!ComputeShadowBox(viewer!, out Matrix4x4 lightView, out Matrix4x4 lightProjection, out float radius)) return;
        int size = pipeline == null ? RenderPipelineAsset.DefaultShadowMapSize : Math.Clamp(pipeline.ShadowMapSize, 256, 4096);
        if (shadowTarget.Id != 0 && shadowTargetSize != size) DisposeShadowTarget();
        if (shadowTarget.Id == 0 && !CreateShadowTarget(size)) return;

        shadowMatrix = lightProjection * lightView;
        // Two texels of the map in world units: how far a caster's footprint reaches in the map, its
        // edge rounded to texels and the shader's taps half a texel around each point.
        shadowMargin = 2f * (2f * radius / size);
        shadowsThisFrame = true;
        stats.Shadows = true;
        // The map still holds this picture when neither the box nor any caster moved.
        double signature = ShadowSignature(shadowMatrix);
        if (signature == shadowSignature) return;
        shadowSignature = signature;
        ShadowMapDraws++;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(shadowTarget);
        Rlgl.Viewport(0, 0, size, size);
        Rlgl.ClearColor(255, 255, 255, 255);
        Rlgl.ClearScreenBuffers();
        Matrix4x4 savedProjection = Rlgl.GetMatrixProjection();
        Matrix4x4 savedView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(lightProjection);
        Rlgl.SetMatrixModelView(lightView);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var depth = shaders.Depth.Plain;
        var renderers = registry.MeshRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!CastsShadow(r, out var mesh) || !resources.TryGetMesh(mesh, out var gpuMesh)) continue;
            Raylib.DrawMesh(gpuMesh, depth.Material, GlSpace.FromRowForm(r.Transform.LocalToWorld));
        }
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedView);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// A checksum of what the shadow map shows: the light's box and every caster's mesh, version and
    /// placement, in drawing order. Equal sums mean an equal map (a collision would need two different
    /// scenes to agree in every weighted float, which placements never do by accident).
    /// </summary>
    private double ShadowSignature(in Matrix4x4 lightViewProjection)
    {
        double sum = Fold(0, lightViewProjection);
        var renderers = registry.MeshRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!CastsShadow(r, out var mesh)) continue;
            sum = sum * 1.000003 + RuntimeHelpers.GetHashCode(mesh) + mesh.Version * 7.0 + i;
            sum = Fold(sum, r.Transform.LocalToWorld);
        }
        return sum;
    }

    // A shadow caster: it asks to cast, has a live mesh, and its first material is not see-through.
    // The map's drawing and its checksum both go by this, so they agree on what the map shows.
    private static bool CastsShadow(MeshRenderer r, [NotNullWhen(true)] out LiveWallpaper.Engine.Rendering.Mesh? mesh)
    {
        mesh = r.Mesh;
        if (!r.CastShadows || mesh == null || mesh.IsGone) return false;
        var m = r.SharedMaterials.Length > 0 ? r.SharedMaterials[0] : null;
        return m == null || !m.IsTransparent;
    }

    /// <summary>
    /// The world box a caster's shadow can fall in this frame: its own box, widened by its reach in the
    /// map, swept along the light until it has left the box of every object that receives shadows,
    /// and kept inside that box. False when it can fall on nothing.
    /// </summary>
    private bool ShadowReach(in Bounds caster, out Bounds reach)
    {
        reach = default;
        Vector3 margin = new(shadowMargin);
        Vector3 min = caster.Min - margin, max = caster.Max + margin;
        Vector3 rmin = shadowReceiversMin, rmax = shadowReceiversMax, d = shadowDirection;
        // Along each axis the light moves on, every point of the box has left the receivers' span
        // by the time the far side has: the shortest of those times bounds the sweep.
        float t = float.PositiveInfinity;
        for (int k = 0; k < 3; k++)
        {
            float dk = d[k];
            if (MathF.Abs(dk) < 1e-6f) continue;
            t = MathF.Min(t, dk > 0f ? (rmax[k] - min[k]) / dk : (rmin[k] - max[k]) / dk);
        }
        if (!(t >= 0f) || float.IsInfinity(t)) return false;
        Vector3 lo = Vector3.Max(Vector3.Min(min, min + t * d), rmin), hi = Vector3.Min(Vector3.Max(max, max + t * d), rmax);
        if (!(lo.X <= hi.X && lo.Y <= hi.Y && lo.Z <= hi.Z)) return false;
        reach = Bounds.FromMinMax(lo, hi);
        return true;
    }

    private static double Fold(double sum, in Matrix4x4 m)
    {
        ReadOnlySpan<float> f = MemoryMarshal.CreateReadOnlySpan(ref Unsafe.AsRef(in m.M11), 16);
        for (int k = 0; k < 16; k++) sum = sum * 1.0000001 + f[k] * (k + 1.618);
        return sum;
    }

    // An orthographic box along the light that holds the shadow casters near what the viewer sees.
    // Also finds the box around every object that receives shadows, where a shadow can fall.
    private bool ComputeShadowBox(Camera viewer, out Matrix4x4 view, out Matrix4x4 projection, out float radius)
    {
        view = projection = Matrix4x4.Identity;
        radius = 0f;
        var renderers = registry.MeshRenderers;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        Vector3 receiversMin = new(float.MaxValue), receiversMax = new(float.MinValue);
        bool any = false;
        Vector3 eye = viewer.Transform.Position;
        float reach = MathF.Min(viewer.FarClipPlane, 60f);
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh == null || r.Mesh.IsGone) continue;
            Bounds b = r.WorldBounds;
            if (r.ReceiveShadows)
            {
                receiversMin = Vector3.Min(receiversMin, b.Min);
                receiversMax = Vector3.Max(receiversMax, b.Max);
            }
            if (Vector3.Distance(b.Center, eye) - b.Extents.Length() > reach) continue;
            min = Vector3.Min(min, b.Min);
            max = Vector3.Max(max, b.Max);
            any = true;
        }
        if (!any) return false;
        Vector3 centre = (min + max) * 0.5f;
        radius = MathF.Max((max - min).Length() * 0.5f, 0.5f);
        Vector3 dir = MathX.NormalizeSafe(mainLight!.Direction);
        if (dir == Vector3.Zero) return false;
        shadowDirection = dir;
        shadowReceiversMin = receiversMin;
        shadowReceiversMax = receiversMax;
        Quaternion rot = Angles.LookRotation(dir, MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        view = GlSpace.WorldToCamera(centre - dir * (radius * 2f), rot);
        projection = GlSpace.Orthographic(-radius, radius, -radius, radius, 0.01f, radius * 4f);
        return true;
    }

    private bool CreateShadowTarget(int size)
    {
        var rt = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (rt.Id == 0) return false;
        Rlgl.EnableFramebuffer(rt.Id);
        rt.Depth = new Texture2D { Id = Rlgl.LoadTextureDepth(size, size, false), Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR32 }; // depth: the format field is unused for it
        rt.Texture = rt.Depth;
        Rlgl.FramebufferAttach(rt.Id, rt.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool ok = Rlgl.FramebufferComplete(rt.Id);
        Rlgl.DisableFramebuffer();
        if (!ok)
        {
            Rlgl.UnloadFramebuffer(rt.Id);
            engine.Log.Warning("Renderer: the shadow map could not be made; drawing without shadows.");
            return false;
        }
        shadowTarget = rt;
        shadowTargetSize = size;
        shadowSignature = double.NaN;
        return true;
    }

    private void DisposeShadowTarget()
    {
        if (shadowTarget.Id == 0) return;
        Rlgl.UnloadTexture(shadowTarget.Depth.Id);
        Rlgl.UnloadFramebuffer(shadowTarget.Id);
        shadowTarget = default;
        shadowSignature = double.NaN;
    }

    private void ApplyShadowUniforms(GpuShader shader)
    {
        if (shader.ShadowsOnLocation < 0) return;
        int on = shadowsThisFrame ? 1 : 0;
        Raylib.SetShaderValue(shader.Shader, shader.ShadowsOnLocation, &on, ShaderUniformDataType.Int);
        shader.Material.Maps[GpuShader.ShadowSlot].Texture = shadowsThisFrame ? shadowTarget.Depth : resources.White;
        if (shadowsThisFrame && shader.ShadowMatrixLocation >= 0) Raylib.SetShaderValueMatrix(shader.Shader, shader.ShadowMatrixLocation, shadowMatrix);
    }

    private void DisposeQuality()
    {
        if (sceneTarget.Id != 0) Raylib.UnloadRenderTexture(sceneTarget);
        if (smoothTarget.Id != 0) Raylib.UnloadRenderTexture(smoothTarget);
        DisposeShadowTarget();
        sceneTarget = default;
        smoothTarget = default;
    }
}
