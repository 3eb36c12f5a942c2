using System.Numerics;
using Raylib_cs;

namespace LiveWallpaper.Engine.Desktop;

/// <summary>
/// The render pipeline's settings made visible: render scale and anti-aliasing through an offscreen
/// scene image scaled to the output, post effects (light bloom and vignette) in the scaling pass,
/// and shadows of the main directional light through a shadow map.
/// </summary>
public sealed unsafe partial class DesktopRenderer
{
    private const int ShadowMapSize = 2048;
    private const int MaxSceneSize = 4096;
    private RenderTexture2D sceneTarget;
    private RenderTexture2D shadowTarget;
    private bool shadowsThisFrame;
    private Matrix4x4 shadowMatrix;
    private int postTexelLoc = -2, postBloomLoc, postThresholdLoc, postVignetteLoc;

    /// <summary>
    /// Raylib's render textures have no multisampling, so anti-aliasing is done by drawing the scene
    /// larger and filtering it down: 2 samples draw at 1.5×, 4 and more at 2× per axis (capped).
    /// </summary>
    private static float SupersampleFactor(int antiAliasing) => antiAliasing >= 4 ? 2f : antiAliasing >= 2 ? 1.5f : 1f;

    private static bool NeedsOffscreen(RenderPipelineAsset? pipeline, int outW, int outH, out int sceneW, out int sceneH)
    {
        sceneW = outW;
        sceneH = outH;
        if (pipeline == null) return false;
        float scale = Math.Clamp(pipeline.RenderScale, 0.25f, 2f) * SupersampleFactor(pipeline.AntiAliasing);
        bool offscreen = MathF.Abs(scale - 1f) > 1e-3f || pipeline.PostEffects;
        if (!offscreen) return false;
        // Keep the scene image within what GL textures allow here.
        float cap = MathF.Min(1f, MaxSceneSize / (Math.Max(outW, outH) * scale));
        sceneW = Math.Max(1, (int)MathF.Round(outW * scale * cap));
        sceneH = Math.Max(1, (int)MathF.Round(outH * scale * cap));
        return true;
    }

    private RenderTexture2D EnsureSceneTarget(int w, int h)
    {
        if (sceneTarget.Id != 0 && sceneTarget.Texture.Width == w && sceneTarget.Texture.Height == h) return sceneTarget;
        if (sceneTarget.Id != 0) Raylib.UnloadRenderTexture(sceneTarget);
        sceneTarget = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(sceneTarget.Texture, Raylib_cs.TextureFilter.Bilinear);
        Raylib.SetTextureWrap(sceneTarget.Texture, TextureWrap.Clamp);
        return sceneTarget;
    }

    private void Composite(RenderPipelineAsset? pipeline, int outW, int outH)
    {
        var tex = sceneTarget.Texture;
        bool post = pipeline != null && pipeline.PostEffects;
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
        // Render textures hold GL rows bottom-up; a negative source height draws them upright.
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(0, 0, outW, outH), Vector2.Zero, 0f, Raylib_cs.Color.White);
        if (post) Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Draws the shadow map of the main directional light over what <paramref name="viewer"/> sees, when the pipeline wants shadows.</summary>
    private void PrepareShadows(RenderPipelineAsset? pipeline, Camera? viewer)
    {
        shadowsThisFrame = false;
        bool wanted = (pipeline?.Shadows ?? true) && mainLight != null && mainLight.Shadows && viewer != null;
        if (!wanted) return;
        if (!ComputeShadowBox(viewer!, out Matrix4x4 lightView, out Matrix4x4 lightProjection)) return;
        if (shadowTarget.Id == 0 && !CreateShadowTarget()) return;

        shadowMatrix = lightProjection * lightView;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(shadowTarget);
        Rlgl.Viewport(0, 0, ShadowMapSize, ShadowMapSize);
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
            if (!r.CastShadows || r.Mesh == null || r.Mesh.IsGone) continue;
            var m = r.SharedMaterials.Length > 0 ? r.SharedMaterials[0] : null;
            if (m != null && m.IsTransparent) continue;
            if (!resources.TryGetMesh(r.Mesh, out var gpuMesh)) continue;
            Raylib.DrawMesh(gpuMesh, depth.Material, GlSpace.FromRowForm(r.Transform.LocalToWorld));
        }
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedView);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Raylib.EndTextureMode();
        shadowsThisFrame = true;
        stats.Shadows = true;
    }

    // An orthographic box along the light that holds the shadow casters near what the viewer sees.
    private bool ComputeShadowBox(Camera viewer, out Matrix4x4 view, out Matrix4x4 projection)
    {
        view = projection = Matrix4x4.Identity;
        var renderers = registry.MeshRenderers;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        bool any = false;
        Vector3 eye = viewer.Transform.Position;
        float reach = MathF.Min(viewer.FarClipPlane, 60f);
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh == null || r.Mesh.IsGone) continue;
            Bounds b = r.WorldBounds;
            if (Vector3.Distance(b.Center, eye) - b.Extents.Length() > reach) continue;
            min = Vector3.Min(min, b.Min);
            max = Vector3.Max(max, b.Max);
            any = true;
        }
        if (!any) return false;
        Vector3 centre = (min + max) * 0.5f;
        float radius = MathF.Max((max - min).Length() * 0.5f, 0.5f);
        Vector3 dir = MathX.NormalizeSafe(mainLight!.Direction);
        if (dir == Vector3.Zero) return false;
        Quaternion rot = Angles.LookRotation(dir, MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        view = GlSpace.WorldToCamera(centre - dir * (radius * 2f), rot);
        projection = GlSpace.Orthographic(-radius, radius, -radius, radius, 0.01f, radius * 4f);
        return true;
    }

    private bool CreateShadowTarget()
    {
        var rt = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (rt.Id == 0) return false;
        Rlgl.EnableFramebuffer(rt.Id);
        rt.Depth = new Texture2D { Id = Rlgl.LoadTextureDepth(ShadowMapSize, ShadowMapSize, false), Width = ShadowMapSize, Height = ShadowMapSize, Mipmaps = 1, Format = PixelFormat.UncompressedR32 }; // depth: the format field is unused for it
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
        return true;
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
        if (shadowTarget.Id != 0)
        {
            Rlgl.UnloadTexture(shadowTarget.Depth.Id);
            Rlgl.UnloadFramebuffer(shadowTarget.Id);
        }
        sceneTarget = default;
        shadowTarget = default;
    }
}
