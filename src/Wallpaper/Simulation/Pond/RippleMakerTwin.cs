using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Particles;
using LiveWallpaper.Engine.Rendering;

namespace LiveWallpaper.Simulation.Pond;

/// <summary>
/// Stands in for the scene's ripple-maker camera when no renderer draws (headless runs): every
/// enabled camera whose target is the makers' texture clears it and draws the live particles on the
/// layers it sees into the texture's CPU texels, each particle as the soft white dot the renderer
/// draws for it (a disc fading to its rim, at its projected place and size), added or mixed as its
/// material says. Mesh renderers on those layers are not drawn: the makers are particles. An 8-bit
/// target keeps 0..1 in steps of 1/255, as the picture on the graphics processor does.
/// </summary>
public static class RippleMakerTwin
{
    // The dot's picture: the renderer's 32 × 32 texture, alpha (1 − r)², sampled bilinearly.
    private const int DotSize = 32;
    private static readonly float[] Dot = MakeDot();

    /// <summary>Draws what the cameras targeting <paramref name="target"/> see into <paramref name="texels"/> (row 0 at the bottom); false when no camera targets it (the texels are left alone).</summary>
    public static bool Draw(SceneEngine engine, RenderTexture target, float[] texels)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(texels);
        int w = target.Width, h = target.Height;
        if (w <= 0 || h <= 0 || texels.Length != w * h) return false;
        var cameras = RenderRegistry.For(engine).Cameras;
        bool eightBit = target.Format == RenderTextureFormat.Argb32;
        bool drawn = false;
        // Cameras draw by depth, lowest first; those of equal depth in the order they were enabled.
        float after = float.NegativeInfinity;
        while (NextDepth(cameras, target, after) is float depth)
        {
            for (int i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
                if (Targets(c, target) && c.Depth == depth) DrawCamera(engine, c, texels, w, h, eightBit);
            }
            after = depth;
            drawn = true;
        }
        return drawn;
    }

    private static bool Targets(Camera c, RenderTexture target) => c.IsActiveAndEnabled && ReferenceEquals(c.TargetTexture, target);

    private static float? NextDepth(IReadOnlyList<Camera> cameras, RenderTexture target, float after)
    {
        float? best = null;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (Targets(c, target) && c.Depth > after && (best == null || c.Depth < best)) best = c.Depth;
        }
        return best;
    }

    private static void DrawCamera(SceneEngine engine, Camera cam, float[] texels, int w, int h, bool eightBit)
    {
        if (cam.ClearMode is CameraClearMode.Color or CameraClearMode.Skybox)
        {
            float clear = cam.ClearMode == CameraClearMode.Skybox ? RenderSettings.For(engine).SkyboxColor.R : cam.BackgroundColor.R;
            Array.Fill(texels, eightBit ? Quantise(clear) : clear);
        }
        var registry = engine.Services.Get<ParticleRegistry>();
        if (registry == null) return;
        Matrix4x4 toWorld = cam.CameraToWorldMatrix;
        Vector3 right = MathX.NormalizeSafe(new Vector3(toWorld.M11, toWorld.M21, toWorld.M31));
        Vector3 up = MathX.NormalizeSafe(new Vector3(toWorld.M12, toWorld.M22, toWorld.M32));
        var renderers = registry.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var system = r.System;
            if (system == null || !system.IsActiveAndEnabled || system.ParticleCount == 0) continue;
            if ((cam.CullingMask & (1 << (r.SceneObject.Layer & 31))) == 0) continue;
            DrawSystem(cam, r, system, right, up, texels, w, h, eightBit);
        }
    }

    private static void DrawSystem(Camera cam, ParticleRenderer r, ParticleSystem system, Vector3 right, Vector3 up, float[] texels, int w, int h, bool eightBit)
    {
        Material? material = r.Material is { IsGone: false } m ? m : null;
        bool additive = material == null || IsAdditive(r.Engine, material.ShaderName);
        float tintR = material?.Color.R ?? 1f, tintA = material?.Color.A ?? 1f;
        bool local = system.SimulationSpace == ParticleSpace.Local;
        Matrix4x4 toWorld = local ? r.Transform.LocalToWorld : Matrix4x4.Identity;
        float scale = local ? MathF.Max(1e-6f, r.Transform.LossyScale.X) : 1f;
        ReadOnlySpan<Particle> live = system.LiveParticles;
        for (int k = 0; k < live.Length; k++)
        {
            ref readonly Particle p = ref live[k];
            float half = system.CurrentSize(p) * scale * 0.5f;
            if (!(half > 0f)) continue;
            Vector3 c = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            Vector3 centre = cam.WorldToViewportPoint(c);
            if (!(centre.Z > cam.NearClipPlane) || centre.Z > cam.FarClipPlane) continue;
            // The quad's half extents on the target, in texels, from its projected edges.
            Vector3 ex = cam.WorldToViewportPoint(c + right * half);
            Vector3 ey = cam.WorldToViewportPoint(c + up * half);
            float cx = centre.X * w, cy = centre.Y * h;
            float hx = MathF.Abs(ex.X - centre.X) * w, hy = MathF.Abs(ey.Y - centre.Y) * h;
            if (!(hx > 0f) || !(hy > 0f)) continue;
            Color col = system.CurrentColor(p);
            Color32 c8 = new Color(col.R * tintR, col.G, col.B, col.A * tintA).ToColor32();
            float red = c8.R / 255f, alpha = c8.A / 255f;
            float a = p.Rotation * (MathF.PI / 180f);
            float cos = MathF.Cos(a), sin = MathF.Sin(a);
            float reach = MathF.Max(hx, hy) * 1.5f;
            int x0 = Math.Max(0, (int)MathF.Floor(cx - reach)), x1 = Math.Min(w - 1, (int)MathF.Ceiling(cx + reach));
            int y0 = Math.Max(0, (int)MathF.Floor(cy - reach)), y1 = Math.Min(h - 1, (int)MathF.Ceiling(cy + reach));
            for (int y = y0; y <= y1; y++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    // Texel centre in the quad's own frame, -1..1 across it (turned back by the particle's rotation).
                    float dx = (x + 0.5f - cx) / hx, dy = (y + 0.5f - cy) / hy;
                    float u = (dx * cos) + (dy * sin), v = (dy * cos) - (dx * sin);
                    if (u <= -1f || u >= 1f || v <= -1f || v >= 1f) continue;
                    float coverage = SampleDot((u + 1f) * 0.5f, (v + 1f) * 0.5f) * alpha;
                    if (coverage <= 0f) continue;
                    ref float t = ref texels[(y * w) + x];
                    float blended = additive ? t + (red * coverage) : (red * coverage) + (t * (1f - coverage));
                    t = eightBit ? Quantise(blended) : blended;
                }
            }
        }
    }

    private static bool IsAdditive(SceneEngine engine, string shaderName)
    {
        if (ShaderCatalog.For(engine).TryGet(shaderName, out var def)) return def.Blend == ShaderBlend.Additive;
        return shaderName == "Additive";
    }

    private static float Quantise(float v) => MathF.Round(Math.Clamp(v, 0f, 1f) * 255f) / 255f;

    /// <summary>The dot at texture coordinates (s, t) in 0..1, filtered between texel centres and clamped at the edges.</summary>
    private static float SampleDot(float s, float t)
    {
        float fx = (s * DotSize) - 0.5f, fy = (t * DotSize) - 0.5f;
        int ix = (int)MathF.Floor(fx), iy = (int)MathF.Floor(fy);
        float ax = fx - ix, ay = fy - iy;
        float a = DotAt(ix, iy), b = DotAt(ix + 1, iy), c = DotAt(ix, iy + 1), d = DotAt(ix + 1, iy + 1);
        return ((a * (1f - ax)) + (b * ax)) * (1f - ay) + (((c * (1f - ax)) + (d * ax)) * ay);
    }

    private static float DotAt(int x, int y) => Dot[(Math.Clamp(y, 0, DotSize - 1) * DotSize) + Math.Clamp(x, 0, DotSize - 1)];

    private static float[] MakeDot()
    {
        var dot = new float[DotSize * DotSize];
        for (int y = 0; y < DotSize; y++)
        {
            for (int x = 0; x < DotSize; x++)
            {
                float dx = ((x + 0.5f) / DotSize * 2f) - 1f, dy = ((y + 0.5f) / DotSize * 2f) - 1f;
                float f = MathX.Clamp01(1f - MathF.Sqrt((dx * dx) + (dy * dy)));
                dot[(y * DotSize) + x] = (byte)(f * f * 255f) / 255f;
            }
        }
        return dot;
    }
}
