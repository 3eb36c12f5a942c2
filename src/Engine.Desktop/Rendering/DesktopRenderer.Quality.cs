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
/// Shadows are in DesktopRenderer.Shadows.cs.
/// </summary>
public sealed unsafe partial class DesktopRenderer
{
    private const int MaxSceneSize = 4096;
    private RenderTexture2D sceneTarget;
    private RenderTexture2D smoothTarget;
    private int postTexelLoc = -2, postBloomLoc, postThresholdLoc, postVignetteLoc;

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

    private void DisposeQuality()
    {
        if (sceneTarget.Id != 0) Raylib.UnloadRenderTexture(sceneTarget);
        if (smoothTarget.Id != 0) Raylib.UnloadRenderTexture(smoothTarget);
        DisposeShadowTarget();
        sceneTarget = default;
        smoothTarget = default;
    }
}
