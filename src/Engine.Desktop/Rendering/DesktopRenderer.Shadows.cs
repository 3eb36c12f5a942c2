using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;
using Raylib_cs;

namespace LiveWallpaper.Engine.Desktop;

/// <summary>
/// Shadows of the main directional light, from a depth map of the pipeline's size along the light
/// over the objects near what the viewer sees. The map is drawn again only where a caster moved,
/// came or went (its old and new boxes in the map), and all of it when the light's box moved. In the
/// scene image a moving caster damages where its shadow can fall as well as its own box.
/// </summary>
public sealed unsafe partial class DesktopRenderer
{
    private RenderTexture2D shadowTarget;
    private int shadowTargetSize;
    private bool shadowsThisFrame;
    private Matrix4x4 shadowMatrix;
    // The frame's light direction, the box around the objects that receive shadows and a caster's reach in the map (world units).
    private Vector3 shadowDirection, shadowReceiversMin, shadowReceiversMax;
    private float shadowMargin;

    // What the map holds: the light's box it was drawn with, and each caster's checksum and box in it.
    private readonly Dictionary<MeshRenderer, MapCaster> mapCasters = new(ReferenceEqualityComparer.Instance);
    private Matrix4x4 mapMatrix;
    private bool mapValid;
    private long mapSerial;

    private sealed class MapCaster
    {
        public double Signature;
        public PixelBox Box;  // in map texels
        public long Seen;
    }

    /// <summary>
    /// Whether the shadow map leaves out the back faces of closed casters (<see cref="LiveWallpaper.Engine.Rendering.Mesh.IsClosed"/>);
    /// off only to compare the pictures in tests.
    /// </summary>
    internal bool CullClosedCasters { get; set; } = true;

    /// <summary>Shadow maps drawn, whole or in part, since the renderer was made (a still scene draws its map once).</summary>
    public int ShadowMapDraws { get; private set; }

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
        // The map still holds this picture where neither the box nor any caster moved.
        if (!ShadowMapDamage(shadowMatrix, size, out PixelRect? part)) return;
        ShadowMapDraws++;
        stats.ShadowMapRedrawn = part is { } drawn ? (float)drawn.Width * drawn.Height / ((float)size * size) : 1f;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(shadowTarget);
        Rlgl.Viewport(0, 0, size, size);
        BeginPart(part);
        Rlgl.ClearColor(255, 255, 255, 255);
        Rlgl.ClearScreenBuffers();
        Matrix4x4 savedProjection = Rlgl.GetMatrixProjection();
        Matrix4x4 savedView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(lightProjection);
        Rlgl.SetMatrixModelView(lightView);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetCullFace(GlSpace.FrontFacesClockwiseOnScreen(lightView) ? 0 : 1);
        bool culling = false;
        var depth = shaders.Depth.Plain;
        var renderers = registry.MeshRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!CastsShadow(r, out var mesh) || !resources.TryGetMesh(mesh, out var gpuMesh)) continue;
            // Drawing again a part, a caster wholly outside it leaves it as it is.
            if (part is { } p && mapCasters.TryGetValue(r, out var placed) && !placed.Box.Overlaps(p)) continue;
            Matrix4x4 world = r.Transform.LocalToWorld;
            // Along the light, a closed surface is met on a front face first, so its back faces are
            // never nearest: leaving them out keeps the map as it is and halves what the GL sets up.
            // A mirroring placement turns the winding over, and an open surface casts from both sides.
            bool cull = CullClosedCasters && mesh.IsClosed && world.GetDeterminant() > 0f;
            if (cull != culling)
            {
                if (cull) Rlgl.EnableBackfaceCulling();
                else Rlgl.DisableBackfaceCulling();
                culling = cull;
            }
            Raylib.DrawMesh(gpuMesh, depth.Material, GlSpace.FromRowForm(world));
        }
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedView);
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        EndPart(part);
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// Whether the shadow map must be drawn again, and where (<paramref name="part"/>; null: all of
    /// it). Each caster keeps a checksum of its mesh, version and placement and its box in the map
    /// from the frame before; the boxes of those that changed, came or went, old and new, are drawn
    /// again. A new light box, a new map or a part over half the map draws all of it.
    /// </summary>
    private bool ShadowMapDamage(in Matrix4x4 lightViewProjection, int size, out PixelRect? part)
    {
        part = null;
        mapSerial++;
        bool all = !mapValid || lightViewProjection != mapMatrix || RedrawStillScenes;
        mapValid = true;
        mapMatrix = lightViewProjection;
        var damage = PixelBox.Empty;
        var renderers = registry.MeshRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!CastsShadow(r, out var mesh)) continue;
            Matrix4x4 world = r.Transform.LocalToWorld;
            double signature = Fold(RuntimeHelpers.GetHashCode(mesh) + mesh.Version * 7.0, world);
            if (!mapCasters.TryGetValue(r, out var caster))
            {
                caster = new MapCaster { Signature = double.NaN, Box = PixelBox.Empty };
                mapCasters[r] = caster;
            }
            caster.Seen = mapSerial;
            if (!all && caster.Signature == signature) continue;
            if (!all) damage.Add(caster.Box);
            caster.Signature = signature;
            // An orthographic box along the light: every corner lies in front of it.
            var box = new Rect2();
            box.AddBox(lightViewProjection, mesh.Bounds.TransformedBy(world));
            caster.Box = box.ToPixels(0, 0, size, size);
            damage.Add(caster.Box);
        }
        foreach (var kv in mapCasters)
        {
            if (kv.Value.Seen == mapSerial) continue;
            damage.Add(kv.Value.Box);
            mapCasters.Remove(kv.Key);
        }
        if (all) return true;
        // A texel beyond the box: the GL fills a texel whose centre lies inside a triangle.
        if (!damage.ToPart(size, size, 1f, out var drawn)) return false;
        if (!drawn.OverHalfOf(size, size)) part = drawn;
        return true;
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
        if (!TryLoadDepthMap(size, out var rt))
        {
            engine.Log.Warning("Renderer: the shadow map could not be made; drawing without shadows.");
            return false;
        }
        shadowTarget = rt;
        shadowTargetSize = size;
        mapValid = false;
        return true;
    }

    /// <summary>A framebuffer with a depth texture of <paramref name="size"/>² and nothing else, as the shadow map is drawn into; false when the GL cannot make it.</summary>
    internal static bool TryLoadDepthMap(int size, out RenderTexture2D rt)
    {
        rt = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (rt.Id == 0) return false;
        Rlgl.EnableFramebuffer(rt.Id);
        rt.Depth = new Texture2D { Id = Rlgl.LoadTextureDepth(size, size, false), Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR32 }; // depth: the format field is unused for it
        rt.Texture = rt.Depth;
        Rlgl.FramebufferAttach(rt.Id, rt.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool ok = Rlgl.FramebufferComplete(rt.Id);
        Rlgl.DisableFramebuffer();
        if (ok) return true;
        UnloadDepthMap(rt);
        rt = default;
        return false;
    }

    /// <summary>Frees what <see cref="TryLoadDepthMap"/> made.</summary>
    internal static void UnloadDepthMap(RenderTexture2D rt)
    {
        if (rt.Depth.Id != 0) Rlgl.UnloadTexture(rt.Depth.Id);
        Rlgl.UnloadFramebuffer(rt.Id);
    }

    /// <summary>
    /// A frame without shadows: the next map is drawn whole, and the casters destroyed meanwhile are
    /// dropped, so that none keeps a removed theme's objects and materials alive.
    /// </summary>
    private void ForgetShadowCasters()
    {
        mapValid = false;
        DropGone(mapCasters);
    }

    private void DisposeShadowTarget()
    {
        if (shadowTarget.Id == 0) return;
        UnloadDepthMap(shadowTarget);
        shadowTarget = default;
        mapValid = false;
    }

    private void ApplyShadowUniforms(GpuShader shader)
    {
        if (shader.ShadowsOnLocation < 0) return;
        int on = shadowsThisFrame ? 1 : 0;
        Raylib.SetShaderValue(shader.Shader, shader.ShadowsOnLocation, &on, ShaderUniformDataType.Int);
        shader.Material.Maps[GpuShader.ShadowSlot].Texture = shadowsThisFrame ? shadowTarget.Depth : resources.White;
        if (shadowsThisFrame && shader.ShadowMatrixLocation >= 0) Raylib.SetShaderValueMatrix(shader.Shader, shader.ShadowMatrixLocation, shadowMatrix);
    }
}
