/*
 * Draws the meshes, sprites and lines of one camera pass. DrawOpaque culls and sorts mesh
 * renderers into batches by mesh, material and shadow setting, draws those near to far, and puts
 * blended meshes in the transparent list. DrawTransparent must follow it in the same pass: it adds
 * the sprites to that list, draws everything far to near and empties it. SetFrustum has to be
 * called before DrawOpaque, whose culling reads the planes. The mesh and sprite draws go through
 * Prepare, which uses passStamp and the last material to skip uniforms a shader already holds.
 */
using System.Numerics;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;
using Raylib_cs;
using Color = LiveWallpaper.Engine.Mathematics.Color;
using EngineMesh = LiveWallpaper.Engine.Rendering.Mesh;
using Material = LiveWallpaper.Engine.Rendering.Material;

namespace LiveWallpaper.Engine.Desktop;

public sealed unsafe partial class DesktopRenderer
{
    /// <summary>
    /// The model matrices of objects that can share one draw. Instances stay in the batches
    /// dictionary between passes and are refilled, so Count, Nearest and Order mean something only
    /// while Stamp equals passStamp.
    /// </summary>
    private sealed class Batch
    {
        public EngineMesh Mesh = null!;
        public Material Material = null!;

        /// <summary>Whether its objects receive shadows: part of the batch's key, since one draw shares one setting.</summary>
        public bool Receive;

        /// <summary>
        /// Grows by doubling and is kept when Count returns to zero, so a steady scene allocates no
        /// new arrays. Entries from Count onwards are left over from earlier passes.
        /// </summary>
        public Matrix4x4[] Transforms = new Matrix4x4[8];
        public int Count;
        public long Stamp;

        /// <summary>How far ahead of the camera the batch's nearest object is (its placement along the view).</summary>
        public float Nearest;

        /// <summary>Its place among the pass's batches as they were met: equal distances keep that order, so coplanar objects never swap from frame to frame.</summary>
        public int Order;

        /// <summary>
        /// Takes the column form that raylib draws with, not the engine's row form; the caller
        /// converts first.
        /// </summary>
        public void Add(in Matrix4x4 columnModel)
        {
            if (Count == Transforms.Length) Array.Resize(ref Transforms, Count * 2);
            Transforms[Count] = columnModel;
            Count++;
        }
    }

    /// <summary>
    /// One entry of the far-to-near list. Source is a MeshRenderer or a SpriteRenderer, and
    /// DrawTransparent picks the drawing path by testing its type.
    /// </summary>
    private struct TransparentItem
    {
        public Component Source;
        public Material Material;
        /// <summary>
        /// Depth along the camera's forward axis, not straight-line distance; it is negative behind
        /// the camera.
        /// </summary>
        public float Distance;
        /// <summary>
        /// Zero for meshes and SortingOrder for sprites. It decides only between items of equal
        /// queue and equal distance.
        /// </summary>
        public int Order;
    }

    private static class NearToFar
    {
        // Cached once, like the transparent pass's order.
        public static readonly Comparison<Batch> Order = Compare;

        /// <summary>
        /// List.Sort is not stable, so equal distances are settled by Order, which is unique within
        /// a pass.
        /// </summary>
        private static int Compare(Batch a, Batch b)
        {
            int byDistance = a.Nearest.CompareTo(b.Nearest);
            return byDistance != 0 ? byDistance : a.Order.CompareTo(b.Order);
        }
    }

    private static class FarToNear
    {
        // Cached once: sorting through an IComparer would make a new delegate on every sort.
        public static readonly Comparison<TransparentItem> Order = Compare;

        /// <summary>
        /// The render queue outranks distance, and the distance operands are swapped to put the
        /// larger first. With queues 2900, 3000 and 3000 at distances 1, 5 and 9, the drawing order
        /// is 1, 9, 5.
        /// </summary>
        private static int Compare(TransparentItem a, TransparentItem b)
        {
            int byQueue = a.Material.RenderQueue.CompareTo(b.Material.RenderQueue);
            if (byQueue != 0) return byQueue;
            int byDistance = b.Distance.CompareTo(a.Distance);
            return byDistance != 0 ? byDistance : a.Order.CompareTo(b.Order);
        }
    }

    /// <summary>
    /// Entries outlive the pass so their matrix arrays can be reused; the keys keep meshes and
    /// materials referenced until PruneBatches removes them.
    /// </summary>
    private readonly Dictionary<(EngineMesh, Material, bool), Batch> batches = new();
    /// <summary>
    /// The batches met in the current pass, each listed once, when its first object arrives.
    /// </summary>
    private readonly List<Batch> activeBatches = new();
    private readonly List<(EngineMesh, Material, bool)> staleBatches = new();
    /// <summary>
    /// Only the first transparentCount entries are valid. The array doubles when full.
    /// </summary>
    private TransparentItem[] transparent = new TransparentItem[32];
    private int transparentCount;
    /// <summary>
    /// Planes with inward normals in XYZ and the offset in W: a point is on the inner side when
    /// dot(normal, point) + W is zero or more.
    /// </summary>
    private readonly Vector4[] frustum = new Vector4[6];

    private void DrawOpaque()
    {
        activeBatches.Clear();
        transparentCount = 0;
        var renderers = registry.MeshRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            // The layer is reduced to 0 to 31 and tested as one bit of the camera's mask: layer 3
            // tests the value 8.
            if ((cameraMask & (1 << (r.SceneObject.Layer & 31))) == 0) continue;
            var mesh = r.Mesh;
            if (mesh == null || mesh.IsGone) continue;
            // Uploading first also decodes model files, whose bounds are known only after that.
            if (!resources.TryGetMesh(mesh, out _)) continue;
            // Row form, with the translation in the last row. Bounds and depth use it as it is;
            // GlSpace.FromRowForm converts it for drawing.
            Matrix4x4 world = r.Transform.LocalToWorld;
            Bounds worldBounds = mesh.Bounds.TransformedBy(world);
            if (!InView(worldBounds))
            {
                stats.Culled++;
                continue;
            }
            // Only the first shared material is used. An empty list, a null entry or a material
            // that is gone falls back to DefaultMaterial, so the code below has a material to look
            // up.
            var material = r.SharedMaterials.Length > 0 ? r.SharedMaterials[0] : DefaultMaterial;
            if (material == null || material.IsGone) material = DefaultMaterial;
            var entry = shaders.Get(material.ShaderName);
            // Done before the opaque and blended paths part, so blended meshes are covered here
            // too; DrawTransparent calls Cover only for sprites.
            if (Covers) Cover(worldBounds, entry.Plain);
            // Either the shader's blend mode or the material alone is enough to send a mesh to the
            // sorted pass.
            if (entry.Plain.Blend != ShaderBlend.Opaque || material.IsTransparent)
            {
                AddTransparent(r, material, r.Transform.Position, 0);
                continue;
            }
            var key = (mesh, material, r.ReceiveShadows);
            if (!batches.TryGetValue(key, out var batch))
            {
                batch = new Batch { Mesh = mesh, Material = material, Receive = r.ReceiveShadows };
                batches[key] = batch;
            }
            // Measured at the object's origin, not at the nearest point of its bounds, so the
            // order is approximate for large meshes. The depth test still decides what is visible.
            float ahead = Vector3.Dot(world.Translation - cameraPosition, cameraForward);
            // The first object of this pass to reach the batch discards last pass's contents.
            // Without the reset, old matrices would be drawn again.
            if (batch.Stamp != passStamp)
            {
                batch.Stamp = passStamp;
                batch.Count = 0;
                batch.Nearest = ahead;
                batch.Order = activeBatches.Count;
                activeBatches.Add(batch);
            }
            batch.Nearest = MathF.Min(batch.Nearest, ahead);
            batch.Add(GlSpace.FromRowForm(world));
        }

        // Near to far: a pixel that a nearer object already covers fails the depth test before its
        // shading, which is most of what a software GL spends on a frame.
        activeBatches.Sort(NearToFar.Order);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        for (int b = 0; b < activeBatches.Count; b++)
        {
            var batch = activeBatches[b];
            if (!resources.TryGetMesh(batch.Mesh, out var gpuMesh)) continue;
            var entry = shaders.Get(batch.Material.ShaderName);
            var parts = PartsFor(batch.Material);
            SetCulling(entry.Plain.DoubleSided);
            stats.ObjectsDrawn += batch.Count;
            // The floor of 2 keeps a lone object on the plain path even when InstancingThreshold
            // is 0 or 1.
            if (batch.Count >= Math.Max(2, InstancingThreshold) && entry.Instanced != null)
            {
                // A variant may have no instanced shader; the base entry's is then used, which the
                // condition above has shown to exist.
                var shader = shaders.Variant(entry, parts | Shadowed(batch.Receive)).Instanced ?? entry.Instanced;
                Prepare(shader, batch.Material, batch.Receive);
                // The array is pinned because native code reads it through the pointer;
                // batch.Count limits the read to the filled part.
                fixed (Matrix4x4* m = batch.Transforms)
                {
                    Raylib.DrawMeshInstanced(gpuMesh, shader.Material, m, batch.Count);
                }
                if (recordPasses != null)
                {
                    // Recording stays per object, so a recorded pass lists the same meshes whether
                    // or not they were instanced.
                    for (int i = 0; i < batch.Count; i++) RecordMesh(gpuMesh, shader, batch.Material, batch.Transforms[i]);
                }
                stats.DrawCalls++;
                stats.InstancedBatches++;
            }
            else
            {
                var shader = shaders.Variant(entry, parts | Shadowed(batch.Receive)).Plain;
                Prepare(shader, batch.Material, batch.Receive);
                for (int i = 0; i < batch.Count; i++)
                {
                    Raylib.DrawMesh(gpuMesh, shader.Material, batch.Transforms[i]);
                    if (recordPasses != null) RecordMesh(gpuMesh, shader, batch.Material, batch.Transforms[i]);
                    stats.DrawCalls++;
                }
            }
        }
        // Not kept till the next opaque pass: a scene without one (the loading screen) would keep the
        // last theme's materials, and through them its whole package, alive.
        activeBatches.Clear();
    }

    /// <summary>Sets the view planes of the camera pass from its projection · world-to-camera matrix (column form).</summary>
    private void SetFrustum(in Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        var r1 = new Vector4(m.M11, m.M12, m.M13, m.M14);
        var r2 = new Vector4(m.M21, m.M22, m.M23, m.M24);
        var r3 = new Vector4(m.M31, m.M32, m.M33, m.M34);
        var r4 = new Vector4(m.M41, m.M42, m.M43, m.M44);
        // In column form each clip coordinate is a matrix row times the point, so -w <= x <= w
        // turns into r4 + r1 >= 0 and r4 - r1 >= 0. The planes come out as left, right, bottom,
        // top, near, far.
        frustum[0] = r4 + r1;
        frustum[1] = r4 - r1;
        frustum[2] = r4 + r2;
        frustum[3] = r4 - r2;
        frustum[4] = r4 + r3;
        frustum[5] = r4 - r3;
        for (int i = 0; i < 6; i++)
        {
            // Dividing by the normal's length makes the plane value a world distance, comparable
            // with a sphere's radius. A plane without a usable normal becomes (0, 0, 0, 1), which
            // yields 1 for any point and so culls nothing.
            float len = new Vector3(frustum[i].X, frustum[i].Y, frustum[i].Z).Length();
            frustum[i] = len > 1e-12f ? frustum[i] / len : new Vector4(0, 0, 0, 1);
        }
    }

    // A bounding sphere test against the six planes: cheap, and never hides what is in view.
    private bool InView(in Bounds b)
    {
        // Extents of (1, 2, 2) give a radius of 3: a centre 4 units outside a plane is culled, one
        // 2 units outside is kept. A sphere near a frustum corner can pass although it is out of
        // view, which costs only a draw.
        float radius = b.Extents.Length();
        for (int i = 0; i < 6; i++)
        {
            Vector4 p = frustum[i];
            if (p.X * b.Center.X + p.Y * b.Center.Y + p.Z * b.Center.Z + p.W < -radius) return false;
        }
        return true;
    }

    /// <summary>
    /// Valid between DrawOpaque's reset of transparentCount and the sort in DrawTransparent; an
    /// item added after the sort would be out of order.
    /// </summary>
    private void AddTransparent(Component source, Material material, Vector3 position, int order)
    {
        if (transparentCount == transparent.Length) Array.Resize(ref transparent, transparentCount * 2);
        transparent[transparentCount++] = new TransparentItem
        {
            Source = source,
            Material = material,
            Distance = Vector3.Dot(position - cameraPosition, cameraForward),
            Order = order,
        };
    }

    private void DrawTransparent()
    {
        var sprites = registry.SpriteRenderers;
        for (int i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            // Sprites are checked for a live texture and for their layer, but not against the
            // frustum.
            if (s.Sprite == null || s.Sprite.Texture.IsGone) continue;
            if ((cameraMask & (1 << (s.SceneObject.Layer & 31))) == 0) continue;
            AddTransparent(s, s.Material ?? SpriteMaterial, s.Transform.Position, s.SortingOrder);
        }
        if (transparentCount == 0) return;
        // Only the filled part is sorted: the entries beyond it have a null Material, which the
        // comparison would dereference.
        transparent.AsSpan(0, transparentCount).Sort(FarToNear.Order);
        // Depth is still tested, so opaque objects hide these items, but not written, so one
        // blended surface cannot block another drawn after it.
        Rlgl.DisableDepthMask();
        for (int i = 0; i < transparentCount; i++)
        {
            ref var item = ref transparent[i];
            var entry = shaders.Get(item.Material.ShaderName);
            var shader = entry.Plain;
            // Everything but additive uses alpha blending, including an opaque shader that is here
            // because its material is transparent.
            Rlgl.SetBlendMode(shader.Blend == ShaderBlend.Additive ? BlendMode.Additive : BlendMode.Alpha);
            if (item.Source is MeshRenderer r)
            {
                // The mesh is not null here, because DrawOpaque adds a renderer only after
                // checking its mesh. A skipped item is not counted in the statistics.
                if (!resources.TryGetMesh(r.Mesh!, out var gpuMesh)) continue;
                shader = shaders.Variant(entry, PartsFor(item.Material) | Shadowed(r.ReceiveShadows)).Plain;
                SetCulling(shader.DoubleSided);
                Prepare(shader, item.Material, r.ReceiveShadows);
                Matrix4x4 model = GlSpace.FromRowForm(r.Transform.LocalToWorld);
                Raylib.DrawMesh(gpuMesh, shader.Material, model);
                if (recordPasses != null) RecordMesh(gpuMesh, shader, item.Material, model);
            }
            else if (item.Source is SpriteRenderer s)
            {
                if (!resources.TryGetMesh(QuadMesh, out var quad)) continue;
                shader = shaders.Variant(entry, PartsFor(item.Material)).Plain;
                // A sprite flipped on one axis has a negative scale, which reverses its winding,
                // so back-face culling would make it vanish.
                SetCulling(doubleSided: true);
                DrawSprite(s, shader, item.Material, quad);
            }
            stats.ObjectsDrawn++;
            stats.DrawCalls++;
        }
        // Clear the references so destroyed objects are not kept alive by the sort buffer.
        Array.Clear(transparent, 0, transparentCount);
        transparentCount = 0;
        Rlgl.EnableDepthMask();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    private void DrawSprite(SpriteRenderer s, GpuShader shader, Material material, Raylib_cs.Mesh quad)
    {
        Sprite sprite = s.Sprite!;
        Vector2 size = sprite.Size;
        // Moves the quad so that the pivot lands on the object's origin: pivot (0.5, 0.5) gives no
        // shift, pivot (0, 0) with size (2, 1) gives (1, 0.5).
        Vector2 offset = (new Vector2(0.5f, 0.5f) - sprite.Pivot) * size;
        // In row form the left factor applies first, so a flip mirrors the sprite about its own
        // centre and leaves the pivot shift unchanged.
        var local = Matrix4x4.CreateScale(size.X * (s.FlipX ? -1f : 1f), size.Y * (s.FlipY ? -1f : 1f), 1f)
            * Matrix4x4.CreateTranslation(offset.X, offset.Y, 0f);
        // Has to come before the overrides below, since applying the material would overwrite
        // them.
        Prepare(shader, material, receiveShadows: false);
        // Per-sprite values override the material's: the tint and the sprite's part of its texture.
        Color tint = material.Color * s.Color;
        SetVec4(shader, shader.ColorLocation, new Vector4(tint.R, tint.G, tint.B, tint.A));
        int slot = Array.IndexOf(shader.TextureSlots, Material.MainTextureProperty);
        if (slot >= 0)
        {
            shader.Material.Maps[slot].Texture = resources.GetTexture(sprite.Texture);
            Vector4 uv = sprite.UvRect;
            // The rectangle holds two corners, and the shader takes scale then offset: (0.25, 0,
            // 0.5, 1) becomes scale (0.25, 1) and offset (0.25, 0).
            SetVec4(shader, shader.TransformLocations[slot], new Vector4(uv.Z - uv.X, uv.W - uv.Y, uv.X, uv.Y));
        }
        // The shader now holds this sprite's tint and texture, not the material's. Forgetting the
        // material makes the next Prepare apply it in full; otherwise a following draw with the
        // same material would inherit the sprite's values.
        shader.LastMaterial = null;
        if (Covers) Cover(QuadMesh.Bounds.TransformedBy(local * s.Transform.LocalToWorld), shader);
        Matrix4x4 model = GlSpace.FromRowForm(local * s.Transform.LocalToWorld);
        Raylib.DrawMesh(quad, shader.Material, model);
        if (recordPasses != null) RecordMesh(quad, shader, material, model, tint);
    }

    private void DrawLines()
    {
        var lines = registry.LineRenderers;
        if (lines.Count == 0) return;
        // rlgl draws queued vertices with the state in force when they are flushed, so earlier
        // geometry must go out before the state changes. The flush after the loop serves the lines
        // in the same way.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        // rlgl's default texture is plain white, so the vertex colours come through unchanged.
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if ((cameraMask & (1 << (line.SceneObject.Layer & 31))) == 0) continue;
            ReadOnlySpan<Vector3> pts = line.Positions;
            if (pts.Length < 2) continue;
            Matrix4x4 toWorld = line.UseWorldSpace ? Matrix4x4.Identity : line.Transform.LocalToWorld;
            Color tint = line.Material?.Color ?? Color.White;
            // A loop has one more segment, from the last point back to the first: 4 points give 4
            // segments instead of 3, and the modulo below wraps index 4 to 0.
            int segments = line.Loop ? pts.Length : pts.Length - 1;
            Rlgl.Begin(DrawMode.Triangles);
            for (int k = 0; k < segments; k++)
            {
                Vector3 a = Vector3.Transform(pts[k], toWorld);
                Vector3 b = Vector3.Transform(pts[(k + 1) % pts.Length], toWorld);
                // Width and colour follow the segment's index, not its length: with 4 segments, k
                // = 1 runs from 0.25 to 0.5 however long it is.
                float ta = (float)k / segments, tb = (float)(k + 1) / segments;
                Vector3 dir = b - a;
                Vector3 toEye = cameraPosition - (a + b) * 0.5f;
                // Perpendicular to both the segment and the direction to the camera, which turns
                // the flat ribbon to face the viewer.
                Vector3 side = MathX.NormalizeSafe(Vector3.Cross(dir, toEye));
                Vector3 sa = side * (line.WidthAt(ta) * 0.5f), sb = side * (line.WidthAt(tb) * 0.5f);
                Color ca = line.ColorAt(ta) * tint, cb = line.ColorAt(tb) * tint;
                // Two triangles that share the diagonal from a - sa to b + sb.
                Vertex(a - sa, ca); Vertex(a + sa, ca); Vertex(b + sb, cb);
                Vertex(a - sa, ca); Vertex(b + sb, cb); Vertex(b - sb, cb);
                if (recordPasses != null) RecordQuad(a - sa, a + sa, b + sb, b - sb, ca.ToColor32(), Rlgl.GetTextureIdDefault(), additive: false);
                if (Covers) CoverQuad(a - sa, a + sa, b + sb, b - sb);
            }
            Rlgl.End();
            stats.ObjectsDrawn++;
            stats.DrawCalls++;
        }
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(cullFrontOnScreen ? 0 : 1);
    }

    /// <summary>
    /// rlgl attaches the current colour to a vertex when the position is given, so the colour must
    /// be set first.
    /// </summary>
    private static void Vertex(Vector3 p, Color c)
    {
        Rlgl.Color4f(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>
    /// In rlgl, face 0 is the front and 1 the back; cullFrontOnScreen selects which one is dropped
    /// for single-sided shaders.
    /// </summary>
    private void SetCulling(bool doubleSided)
    {
        if (doubleSided) Rlgl.DisableBackfaceCulling();
        else
        {
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(cullFrontOnScreen ? 0 : 1);
        }
    }

    /// <summary>
    /// Whether the material's emission colour (its own, else the global value) adds light: the lit
    /// shader's own test, which picks the copy of the shader that reads the emission map.
    /// </summary>
    private bool Glows(Material material)
    {
        // A material's own value wins even when it is black: own (0, 0, 0, 1) does not glow under
        // a bright global colour, as alpha is not part of the sum.
        Vector4 e = material.Vectors.TryGetValue(EmissionColorProperty, out Vector4 own) ? own : settings.GetGlobalVector(EmissionColorProperty);
        return e.X + e.Y + e.Z > 0f;
    }

    private const string EmissionColorProperty = "_EmissionColor";

    /// <summary>
    /// The shader parts the pass needs of every draw: the fog while the scene has fog (the shaders'
    /// own test), the loop for one light while there is one.
    /// </summary>
    private ShaderParts PassParts
        => (settings.Fog && settings.FogDensity > 0f ? ShaderParts.Fogged : ShaderParts.None)
        | (lightCount == 1 ? ShaderParts.OneLight : ShaderParts.None);

    /// <summary>The shader parts a draw of <paramref name="material"/> needs, shadows aside.</summary>
    private ShaderParts PartsFor(Material material) => PassParts | (Glows(material) ? ShaderParts.Emissive : ShaderParts.None);

    /// <summary>The shadow lookup, for an object that receives shadows in a frame that has them.</summary>
    private ShaderParts Shadowed(bool receiveShadows) => shadowsThisFrame && receiveShadows ? ShaderParts.Shadowed : ShaderParts.None;

    /// <summary>Sets the scene-wide values (once per camera pass) and the material's properties (when the material changed) on <paramref name="shader"/>.</summary>
    private void Prepare(GpuShader shader, Material material, bool receiveShadows)
    {
        // The stamp is kept per shader, so each variant gets the scene values at its first use in
        // a pass. Clearing LastMaterial also makes it take its material afresh.
        if (shader.SceneUniformStamp != passStamp)
        {
            shader.SceneUniformStamp = passStamp;
            shader.LastMaterial = null;
            ApplySceneUniforms(shader);
        }
        // The version check catches a material that was edited since this shader last received it,
        // which the reference alone would miss.
        if (!ReferenceEquals(shader.LastMaterial, material) || shader.LastMaterialVersion != material.Version)
        {
            ApplyMaterial(shader, material);
            shader.LastMaterial = material;
            shader.LastMaterialVersion = material.Version;
        }
        // Set on every call, because it belongs to the object and can differ between draws that
        // share a material.
        if (shader.ReceiveShadowsLocation >= 0) SetInt(shader, shader.ReceiveShadowsLocation, receiveShadows ? 1 : 0);
    }

    private void ApplySceneUniforms(GpuShader shader)
    {
        Shader s = shader.Shader;
        if (shader.CameraPositionLocation >= 0) { Vector3 p = cameraPosition; Raylib.SetShaderValue(s, shader.CameraPositionLocation, &p, ShaderUniformDataType.Vec3); }
        if (shader.AmbientLocation >= 0) { var a = new Vector3(settings.AmbientColor.R, settings.AmbientColor.G, settings.AmbientColor.B); Raylib.SetShaderValue(s, shader.AmbientLocation, &a, ShaderUniformDataType.Vec3); }
        if (shader.LightCountLocation >= 0) SetInt(shader, shader.LightCountLocation, lightCount);
        // With no lights the arrays are left alone and only the count of zero is sent. Otherwise
        // just the first lightCount entries are uploaded.
        if (shader.LightPositionLocation >= 0 && lightCount > 0)
        {
            fixed (Vector4* lp = lightPositions) Raylib.SetShaderValueV(s, shader.LightPositionLocation, lp, ShaderUniformDataType.Vec4, lightCount);
            fixed (Vector4* lc = lightColors) Raylib.SetShaderValueV(s, shader.LightColorLocation, lc, ShaderUniformDataType.Vec4, lightCount);
        }
        if (shader.FogLocation >= 0)
        {
            // Fog that is switched off is sent as all zeros, so the shader sees a density of zero
            // instead of a value from an earlier pass.
            var f = settings.Fog ? new Vector4(settings.FogColor.R, settings.FogColor.G, settings.FogColor.B, settings.FogDensity) : Vector4.Zero;
            SetVec4(shader, shader.FogLocation, f);
        }
        if (shader.TimeLocation >= 0) { float t = engine.Clock.ShaderTime; Raylib.SetShaderValue(s, shader.TimeLocation, &t, ShaderUniformDataType.Float); }
        ApplyShadowUniforms(shader);
    }

    private void ApplyMaterial(GpuShader shader, Material material)
    {
        Shader s = shader.Shader;
        // Properties an earlier material set on this shader go back to their global value or zero,
        // so one material's values never leak into the next one drawn with the same shader.
        for (int i = 0; i < shader.KnownFloats.Count; i++)
        {
            string name = shader.KnownFloats[i];
            float v = material.Floats.TryGetValue(name, out float own) ? own : settings.GetGlobalFloat(name);
            int loc = shader.Location(name);
            Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Float);
        }
        for (int i = 0; i < shader.KnownVectors.Count; i++)
        {
            string name = shader.KnownVectors[i];
            Vector4 v = material.Vectors.TryGetValue(name, out Vector4 own) ? own : settings.GetGlobalVector(name);
            SetVec4(shader, shader.Location(name), v);
        }
        // The loops above handle only names already in KnownFloats and KnownVectors, so the
        // material's own names are also passed to Learn.
        foreach (var kv in material.EnumerateFloats()) shader.Learn(kv.Key, isFloat: true, material, settings);
        foreach (var kv in material.EnumerateVectors()) shader.Learn(kv.Key, isFloat: false, material, settings);
        ApplyGlobals(shader, material);

        Color c = material.Color;
        SetVec4(shader, shader.ColorLocation, new Vector4(c.R, c.G, c.B, c.A));
        for (int slot = 0; slot < shader.TextureSlots.Length; slot++)
        {
            string name = shader.TextureSlots[slot];
            var tex = material.GetTexture(name);
            // The "or" belongs to the pattern, so the null test applies to both names. An empty
            // emission map or detail mask becomes white, a neutral factor when multiplied; other
            // slots leave null to GetTexture.
            shader.Material.Maps[slot].Texture = tex == null && name is "_EmissionMap" or "_DetailMask" ? resources.White : resources.GetTexture(tex);
            Vector2 scale = material.GetTextureScale(name), offset = material.GetTextureOffset(name);
            SetVec4(shader, shader.TransformLocations[slot], new Vector4(scale, offset.X, offset.Y));
        }
    }

    private void ApplyGlobals(GpuShader shader, Material material)
    {
        // The material is part of the check because the names it sets itself are skipped below, so
        // another material can need a different set of globals.
        if (shader.GlobalsVersion == settings.Version && ReferenceEquals(shader.GlobalsMaterial, material)) return;
        foreach (var kv in settings.EnumerateGlobalFloats())
        {
            // The material's own value takes precedence over the global one.
            if (material.Floats.ContainsKey(kv.Key)) continue;
            int loc = shader.Location(kv.Key);
            if (loc < 0) continue;
            float v = kv.Value;
            Raylib.SetShaderValue(shader.Shader, loc, &v, ShaderUniformDataType.Float);
        }
        foreach (var kv in settings.EnumerateGlobalVectors())
        {
            if (material.Vectors.ContainsKey(kv.Key)) continue;
            SetVec4(shader, shader.Location(kv.Key), kv.Value);
        }
        shader.GlobalsVersion = settings.Version;
        shader.GlobalsMaterial = material;
    }

    /// <summary>
    /// A negative location means the shader has no such uniform, so callers may pass a lookup
    /// result unchecked. The parameter lives on the stack, so its address needs no pinning.
    /// </summary>
    private static void SetVec4(GpuShader shader, int loc, Vector4 v)
    {
        if (loc < 0) return;
        Raylib.SetShaderValue(shader.Shader, loc, &v, ShaderUniformDataType.Vec4);
    }

    private static void SetInt(GpuShader shader, int loc, int v)
    {
        if (loc < 0) return;
        Raylib.SetShaderValue(shader.Shader, loc, &v, ShaderUniformDataType.Int);
    }

    private void PruneBatches()
    {
        foreach (var kv in batches)
        {
            // A batch goes when its mesh or material is gone, or when it has lain unused for long:
            // at passStamp 1000, a Stamp of 400 stays and 399 is removed. Keys are gathered first
            // so the dictionary is not changed while it is enumerated.
            if (kv.Key.Item1.IsGone || kv.Key.Item2.IsGone || passStamp - kv.Value.Stamp > 600) staleBatches.Add(kv.Key);
        }
        for (int i = 0; i < staleBatches.Count; i++) batches.Remove(staleBatches[i]);
        staleBatches.Clear();
    }
}
