using System.Numerics;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Particles;
using LiveWallpaper.Engine.Rendering;
using Raylib_cs;
using Color = LiveWallpaper.Engine.Mathematics.Color;
using Material = LiveWallpaper.Engine.Rendering.Material;

namespace LiveWallpaper.Engine.Desktop;

/// <summary>
/// The particle pass of a camera: after the transparent objects and lines, every running particle
/// renderer on a layer the camera sees, far systems first. Each particle is one camera-facing quad
/// in rlgl's batch (texture × vertex colour with rlgl's own shader), so a system costs one draw call
/// per texture change, not one per particle. Depth is tested but not written. Alpha-blended systems
/// sort their particles far to near; added ones need no order.
/// </summary>
public sealed unsafe partial class DesktopRenderer
{
    private ParticleRenderer[] particleOrder = new ParticleRenderer[16];
    private float[] particleOrderDistance = new float[16];
    private float[] particleDepth = new float[256];
    private int[] particleIndex = new int[256];
    private LiveWallpaper.Engine.Rendering.Texture? softDot;

    private void DrawParticles(in Matrix4x4 cameraToWorld)
    {
        var registry = engine.Services.Get<ParticleRegistry>();
        if (registry == null || registry.Renderers.Count == 0) return;

        int n = CollectParticleRenderers(registry.Renderers);
        if (n == 0) return;

        Vector3 right = MathX.NormalizeSafe(new Vector3(cameraToWorld.M11, cameraToWorld.M21, cameraToWorld.M31));
        Vector3 up = MathX.NormalizeSafe(new Vector3(cameraToWorld.M12, cameraToWorld.M22, cameraToWorld.M32));

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < n; i++)
        {
            var r = particleOrder[i];
            DrawParticleSystem(r, r.System!, right, up);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(cullFrontOnScreen ? 0 : 1);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Array.Clear(particleOrder, 0, n);
    }

    /// <summary>Fills <see cref="particleOrder"/> with the renderers to draw, far to near (then by sorting order); answers how many.</summary>
    private int CollectParticleRenderers(IReadOnlyList<ParticleRenderer> renderers)
    {
        if (particleOrder.Length < renderers.Count)
        {
            particleOrder = new ParticleRenderer[renderers.Count * 2];
            particleOrderDistance = new float[renderers.Count * 2];
        }
        int n = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var system = r.System;
            if (system == null || !system.IsActiveAndEnabled || system.ParticleCount == 0) continue;
            if ((cameraMask & (1 << (r.SceneObject.Layer & 31))) == 0) continue;
            float d = Vector3.Dot(r.Transform.Position - cameraPosition, cameraForward);
            // Insertion keeps equal keys in registry order; the list is short.
            int j = n++;
            while (j > 0 && Before(r, d, particleOrder[j - 1], particleOrderDistance[j - 1]))
            {
                particleOrder[j] = particleOrder[j - 1];
                particleOrderDistance[j] = particleOrderDistance[j - 1];
                j--;
            }
            particleOrder[j] = r;
            particleOrderDistance[j] = d;
        }
        return n;
    }

    private static bool Before(ParticleRenderer a, float da, ParticleRenderer b, float db)
    {
        if (a.SortingOrder != b.SortingOrder) return a.SortingOrder < b.SortingOrder;
        return da > db;
    }

    private void DrawParticleSystem(ParticleRenderer r, ParticleSystem system, Vector3 right, Vector3 up)
    {
        ReadOnlySpan<Particle> live = system.LiveParticles;
        if (live.Length == 0) return;
        Material? material = r.Material is { IsGone: false } m ? m : null;
        bool additive = material == null || shaders.Get(material.ShaderName).Plain.Blend == ShaderBlend.Additive;
        var texture = material?.MainTexture is { IsGone: false } t ? t : SoftDot;
        // The soft dot fades to nothing before its quad's edge: the edge filter has nothing to smooth there.
        bool soft = ReferenceEquals(texture, softDot);
        Color tint = material?.Color ?? Color.White;
        bool local = system.SimulationSpace == ParticleSpace.Local;
        Matrix4x4 toWorld = local ? r.Transform.LocalToWorld : Matrix4x4.Identity;
        float scale = local ? MathF.Max(1e-6f, r.Transform.LossyScale.X) : 1f;

        if (particleDepth.Length < live.Length)
        {
            particleDepth = new float[live.Length * 2];
            particleIndex = new int[live.Length * 2];
        }
        for (int i = 0; i < live.Length; i++)
        {
            particleIndex[i] = i;
            Vector3 p = local ? Vector3.Transform(live[i].Position, toWorld) : live[i].Position;
            // Negated depth: an ascending sort then puts the far particles first.
            particleDepth[i] = -Vector3.Dot(p - cameraPosition, cameraForward);
        }
        if (!additive) Array.Sort(particleDepth, particleIndex, 0, live.Length);

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
        uint textureId = resources.GetTexture(texture).Id;
        Rlgl.SetTexture(textureId);
        const int Chunk = 1024;
        for (int start = 0; start < live.Length; start += Chunk)
        {
            int end = Math.Min(live.Length, start + Chunk);
            Rlgl.CheckRenderBatchLimit((end - start) * 4);
            Rlgl.Begin(DrawMode.Quads);
            for (int k = start; k < end; k++)
            {
                ref readonly Particle p = ref live[particleIndex[k]];
                Vector3 c = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
                float half = system.CurrentSize(p) * scale * 0.5f;
                if (!(half > 0f)) continue;
                float a = p.Rotation * (MathF.PI / 180f);
                float cos = MathF.Cos(a), sin = MathF.Sin(a);
                Vector3 rx = (right * cos + up * sin) * half;
                Vector3 ry = (up * cos - right * sin) * half;
                Color32 col = (system.CurrentColor(p) * tint).ToColor32();
                Rlgl.Color4ub(col.R, col.G, col.B, col.A);
                Corner(c - rx - ry, 0f, 0f);
                Corner(c + rx - ry, 1f, 0f);
                Corner(c + rx + ry, 1f, 1f);
                Corner(c - rx + ry, 0f, 1f);
                if (recordPasses != null) RecordQuad(c - rx - ry, c + rx - ry, c + rx + ry, c - rx + ry, col, textureId, additive);
                if (Covers) CoverQuad(c - rx - ry, c + rx - ry, c + rx + ry, c - rx + ry, smooth: !soft);
            }
            Rlgl.End();
        }
        Rlgl.DrawRenderBatchActive();
        stats.Particles += live.Length;
        stats.ObjectsDrawn++;
        stats.DrawCalls++;
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>A round dot fading to its rim, drawn for particle renderers without a material texture.</summary>
    private LiveWallpaper.Engine.Rendering.Texture SoftDot
    {
        get
        {
            if (softDot != null) return softDot;
            const int Size = 32;
            var t = new LiveWallpaper.Engine.Rendering.Texture(Size, Size) { Name = "ParticleSoftDot", Repeat = false };
            for (int y = 0; y < Size; y++)
            {
                for (int x = 0; x < Size; x++)
                {
                    float dx = (x + 0.5f) / Size * 2f - 1f, dy = (y + 0.5f) / Size * 2f - 1f;
                    float f = MathX.Clamp01(1f - MathF.Sqrt(dx * dx + dy * dy));
                    t.SetPixel(x, y, new Color32(255, 255, 255, (byte)(f * f * 255f)));
                }
            }
            t.Apply();
            softDot = t;
            return t;
        }
    }
}
