/*
 * Serves the renderer's per-frame lookups from three dictionaries, one each for meshes, textures
 * and render targets. A mesh or texture lookup finds or adds an entry, compares its stored version
 * with the asset's, and uploads only on a difference; a render target is compared by size and its
 * created flag instead. Failed mesh and texture uploads are remembered as invalid entries, so the
 * caller gets false or the white texture until the version changes. CollectGone frees meshes and
 * textures of destroyed assets, while render targets are freed by Release or Dispose. Everything
 * here calls raylib, so it needs a live GL context from construction through Dispose.
 */
using System.Numerics;
using LiveWallpaper.Engine.Assets;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;
using Raylib_cs;
using EngineMesh = LiveWallpaper.Engine.Rendering.Mesh;
using EngineTexture = LiveWallpaper.Engine.Rendering.Texture;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;
using TextureFilter = LiveWallpaper.Engine.Rendering.TextureFilter;

namespace LiveWallpaper.Engine.Desktop;

/// <summary>
/// The graphics-memory copies of the engine's meshes, textures and render textures: made on first
/// use, made again when the asset's version changes, freed when the asset is gone. Lookups are
/// dictionary reads, so the per-frame path allocates nothing once everything is uploaded.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    /// <summary>
    /// A class, not a struct, so that changes made through a looked-up entry, including the ref to
    /// Mesh handed to TryRefresh, land in the dictionary's own copy. Valid false with a current
    /// Version means the mesh was refused.
    /// </summary>
    private sealed class MeshEntry { public RlMesh Mesh; public int Version; public bool Valid; }

    /// <summary>
    /// Owned is set once an upload has been made here; the code that frees textures tests it
    /// together with Valid.
    /// </summary>
    private sealed class TextureEntry { public RlTexture Texture; public int Version; public bool Valid; public bool Owned; }

    /// <summary>
    /// Width and Height are the size at creation, kept to notice when the asset's size has changed
    /// since.
    /// </summary>
    private sealed class TargetEntry { public RenderTexture2D Target; public int Width; public int Height; }

    /// <summary>
    /// Keys compare by reference, so two assets with equal contents still get separate uploads.
    /// </summary>
    private readonly Dictionary<EngineMesh, MeshEntry> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EngineTexture, TextureEntry> textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<RenderTexture, TargetEntry> targets = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Scratch lists for CollectGone, kept as fields to be reused between frames and left empty
    /// after each call.
    /// </summary>
    private readonly List<EngineMesh> goneMeshes = new();
    private readonly List<EngineTexture> goneTextures = new();
    private readonly EngineLog log;

    public GpuResources(EngineLog log)
    {
        this.log = log;
        White = LoadSolid(new Color32(255, 255, 255, 255));
        Black = LoadSolid(new Color32(0, 0, 0, 255));
    }

    public RlTexture White { get; }

    public RlTexture Black { get; }

    /// <summary>The uploaded mesh, or false when it has no drawable data.</summary>
    public bool TryGetMesh(EngineMesh mesh, out RlMesh result)
    {
        if (!meshes.TryGetValue(mesh, out var entry))
        {
            // The extreme start value makes the version test below fail on first sight, which
            // sends a new mesh to Upload.
            entry = new MeshEntry { Version = int.MinValue };
            meshes[mesh] = entry;
        }
        if (entry.Version != mesh.Version)
        {
            // An in-place refresh is tried only on a mesh already uploaded. When it declines, the
            // old buffers are freed before Upload overwrites the entry, as their ids would
            // otherwise be lost.
            if (!(entry.Valid && TryRefresh(mesh, ref entry.Mesh)))
            {
                if (entry.Valid) Raylib.UnloadMesh(entry.Mesh);
                entry.Valid = Upload(mesh, out entry.Mesh);
            }
            // Recorded after a failure too, so a refused mesh is not checked and logged again
            // every frame, only when its version next changes.
            entry.Version = mesh.Version;
        }
        result = entry.Mesh;
        return entry.Valid;
    }

    /// <summary>The texture to bind for <paramref name="texture"/>: white when null or undrawable.</summary>
    public RlTexture GetTexture(EngineTexture? texture)
    {
        // Tested before the dictionary, so a destroyed texture is not uploaded again after
        // CollectGone has dropped it.
        if (texture == null || texture.IsGone) return White;
        // Render textures take their colour attachment from the targets dictionary and get no
        // entry in textures.
        if (texture is RenderTexture rt) return GetTarget(rt).Texture;
        if (!textures.TryGetValue(texture, out var entry))
        {
            entry = new TextureEntry { Version = int.MinValue };
            textures[texture] = entry;
        }
        if (entry.Version != texture.Version)
        {
            UploadTexture(texture, entry);
            entry.Version = texture.Version;
        }
        return entry.Valid ? entry.Texture : White;
    }

    /// <summary>The framebuffer of <paramref name="target"/>, made (or remade at a new size) as needed.</summary>
    public RenderTexture2D GetTarget(RenderTexture target)
    {
        // An entry whose creation failed has IsCreated false, so it does not match here and
        // creation is tried again on the next call.
        if (targets.TryGetValue(target, out var entry) && entry.Width == target.Width && entry.Height == target.Height && target.IsCreated)
        {
            return entry.Target;
        }
        // A resize from 800x600 to 1024x768 comes through here: the old framebuffer is freed and
        // its entry removed before the new one is made.
        if (entry != null) Release(target);
        entry = new TargetEntry { Target = CreateTarget(target), Width = target.Width, Height = target.Height };
        targets[target] = entry;
        // CreateTarget signals failure with framebuffer id 0, which becomes IsCreated false on the
        // asset.
        target.IsCreated = entry.Target.Id != 0;
        target.NativeHandle = (int)entry.Target.Texture.Id;
        return entry.Target;
    }

    /// <summary>
    /// Does nothing for a target that has no entry. Otherwise it also resets the asset's flag and
    /// handle, so a later GetTarget builds a new framebuffer.
    /// </summary>
    public void Release(RenderTexture target)
    {
        if (!targets.Remove(target, out var entry)) return;
        UnloadTarget(entry.Target);
        target.IsCreated = false;
        target.NativeHandle = 0;
    }

    /// <summary>Frees what belongs to destroyed assets; call once per frame (cheap when nothing is gone).</summary>
    public void CollectGone()
    {
        // Gone keys are gathered first and removed afterwards, so the dictionaries are not altered
        // while being walked.
        foreach (var kv in meshes) if (kv.Key.IsGone) goneMeshes.Add(kv.Key);
        foreach (var kv in textures) if (kv.Key.IsGone) goneTextures.Add(kv.Key);
        for (int i = 0; i < goneMeshes.Count; i++)
        {
            if (meshes.Remove(goneMeshes[i], out var e) && e.Valid) Raylib.UnloadMesh(e.Mesh);
        }
        for (int i = 0; i < goneTextures.Count; i++)
        {
            if (textures.Remove(goneTextures[i], out var e) && e.Valid && e.Owned) Raylib.UnloadTexture(e.Texture);
        }
        goneMeshes.Clear();
        goneTextures.Clear();
    }

    /// <summary>
    /// Must run while the GL context still exists. Only the dictionaries are emptied; the assets'
    /// own NativeHandle and IsCreated values are left as they were.
    /// </summary>
    public void Dispose()
    {
        foreach (var e in meshes.Values) if (e.Valid) Raylib.UnloadMesh(e.Mesh);
        foreach (var e in textures.Values) if (e.Valid && e.Owned) Raylib.UnloadTexture(e.Texture);
        foreach (var e in targets.Values) UnloadTarget(e.Target);
        meshes.Clear();
        textures.Clear();
        targets.Clear();
        Raylib.UnloadTexture(White);
        Raylib.UnloadTexture(Black);
    }

    // Vertex data changed but kept its layout (same counts, indexed, colours or not): rewrite the
    // buffers in place instead of making new ones, so meshes edited every frame cost no new memory.
    private bool TryRefresh(EngineMesh mesh, ref RlMesh m)
    {
        // Colours count only when there is exactly one per vertex; any other length is treated as
        // no colours.
        bool hasColors = mesh.Colors.Length == mesh.Vertices.Length;
        // A quad of 4 vertices and 6 indices matches an upload with VertexCount 4 and
        // TriangleCount 2. A mesh uploaded without indices has Indices null and is therefore
        // rebuilt on each change.
        if (m.VertexCount != mesh.Vertices.Length || m.TriangleCount * 3 != mesh.Triangles.Length || m.Indices == null
            || (m.Colors != null) != hasColors || mesh.Vertices.Length > ushort.MaxValue)
        {
            return false;
        }
        // Checked before Fill writes anything, so a refused mesh leaves the existing buffers
        // untouched.
        if (!IndicesInRange(mesh)) return false;
        Fill(mesh, ref m, indexed: true, hasColors);
        int n = m.VertexCount;
        // Fill has rewritten the arrays in main memory; these calls copy them to the GPU. Sizes
        // are in bytes: 12 for a Vector3, 8 for a Vector2, 4 for a colour, 2 for an index. A quad
        // sends 48 bytes of positions and 12 of indices.
        Raylib.UpdateMeshBuffer(m, RlMesh.VboIdIndexVertices, m.Vertices, n * 12, 0);
        Raylib.UpdateMeshBuffer(m, RlMesh.VboIdIndexNormals, m.Normals, n * 12, 0);
        Raylib.UpdateMeshBuffer(m, RlMesh.VboIdIndexTexCoords, m.TexCoords, n * 8, 0);
        if (hasColors) Raylib.UpdateMeshBuffer(m, RlMesh.VboIdIndexColors, m.Colors, n * 4, 0);
        Raylib.UpdateMeshBuffer(m, RlMesh.VboIdIndexIndices, m.Indices, mesh.Triangles.Length * 2, 0);
        return true;
    }

    private bool IndicesInRange(EngineMesh mesh)
    {
        int n = mesh.Vertices.Length;
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i++)
        {
            // The unsigned cast catches negative indices with the same comparison: -1 becomes
            // 4294967295, which is above any vertex count.
            if ((uint)t[i] >= (uint)n)
            {
                // A wrong index would make the GPU read outside the buffer: refuse the mesh instead.
                log.Warning($"Renderer: mesh '{mesh.Name}' has triangle index {t[i]} outside its {n} vertices; it is not drawn.");
                return false;
            }
        }
        if (t.Length % 3 != 0)
        {
            log.Warning($"Renderer: mesh '{mesh.Name}' has {t.Length} triangle indices, not a multiple of 3; it is not drawn.");
            return false;
        }
        return true;
    }

    /// <summary>
    /// Writes into arrays the caller has already allocated for m.VertexCount vertices, with colours
    /// and indices present when their flags say so. Indices must have passed IndicesInRange, since
    /// they are used here unchecked.
    /// </summary>
    private static void Fill(EngineMesh mesh, ref RlMesh m, bool indexed, bool hasColors)
    {
        int vertexCount = m.VertexCount;
        var pos = m.VerticesAs<Vector3>();
        var nrm = m.NormalsAs<Vector3>();
        var uv = m.TexCoordsAs<Vector2>();
        var col = hasColors ? m.ColorsAs<Color32>() : default;
        for (int i = 0; i < vertexCount; i++)
        {
            // Without indices each triangle corner becomes its own vertex: triangles 0,1,2,2,1,3
            // give six vertices, with source vertex 2 written at positions 2 and 3.
            int src = indexed ? i : mesh.Triangles[i];
            pos[i] = mesh.Vertices[src];
            // Normals and UVs may be missing or shorter than the vertices; the gaps get an upward
            // normal and zero coordinates.
            nrm[i] = src < mesh.Normals.Length ? mesh.Normals[src] : Vector3.UnitY;
            uv[i] = src < mesh.Uvs.Length ? mesh.Uvs[src] : Vector2.Zero;
            if (hasColors) col[i] = mesh.Colors[src];
        }
        if (indexed)
        {
            var idx = m.IndicesAs<ushort>();
            // The cast loses nothing: indexed meshes have at most 65535 vertices, so the highest
            // index is 65534.
            for (int i = 0; i < mesh.Triangles.Length; i++) idx[i] = (ushort)mesh.Triangles[i];
        }
    }

    private bool Upload(EngineMesh mesh, out RlMesh result)
    {
        result = default;
        if (mesh.Vertices.Length == 0 || mesh.Triangles.Length < 3) return false;
        if (!IndicesInRange(mesh)) return false;
        // Raylib indexes with 16 bits; bigger meshes are drawn as plain triangle lists.
        bool indexed = mesh.Vertices.Length <= ushort.MaxValue;
        // With 70000 vertices and 300000 indices the mesh is unindexed and needs 300000 vertices
        // for its 100000 triangles.
        int vertexCount = indexed ? mesh.Vertices.Length : mesh.Triangles.Length;
        var m = new RlMesh(vertexCount, mesh.Triangles.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        bool hasColors = mesh.Colors.Length == mesh.Vertices.Length;
        if (hasColors) m.AllocColors();
        if (indexed) m.AllocIndices();
        Fill(mesh, ref m, indexed, hasColors);
        // Writes the new buffer ids into m, so the copy to result has to come after it. False asks
        // for static buffers.
        Raylib.UploadMesh(ref m, false);
        result = m;
        return true;
    }

    private void UploadTexture(EngineTexture texture, TextureEntry entry)
    {
        if (entry.Valid && texture.Pixels != null && entry.Texture.Width == texture.Width && entry.Texture.Height == texture.Height)
        {
            // Same size, pixels from code: refresh in place (no new texture, no allocation).
            Raylib.UpdateTexture(entry.Texture, texture.Pixels);
            // Filter and wrap may have changed along with the version, so they are set again even
            // when the texture object is kept.
            ApplySampling(texture, entry.Texture);
            return;
        }
        // From here the entry is invalid until a new upload succeeds, so every early return leaves
        // GetTexture falling back to white.
        if (entry.Valid && entry.Owned) Raylib.UnloadTexture(entry.Texture);
        entry.Valid = false;
        Image image;
        if (texture.Pixels != null)
        {
            // The array is pinned only for the upload; the image's pointer must not be used after
            // this block.
            fixed (Color32* p = texture.Pixels)
            {
                // Code-made pixels start at the bottom row, which is GL's row 0: upload as they are.
                image = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                entry.Texture = Raylib.LoadTextureFromImage(image);
            }
        }
        else if (texture.EncodedData != null)
        {
            // Package images are decoded in managed code (they were checked the same way when the
            // package was read); only plain pixels reach the graphics library.
            byte[] rgba;
            try
            {
                (_, _, rgba) = ImageFiles.DecodeRgbaBottomUp(texture.EncodedData);
            }
            catch (FormatException e)
            {
                log.Warning($"Renderer: texture '{texture.Name}' could not be decoded ({e.Message}); drawing it white.");
                return;
            }
            fixed (byte* p = rgba)
            {
                image = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                entry.Texture = Raylib.LoadTextureFromImage(image);
            }
        }
        else
        {
            return;
        }
        entry.Valid = entry.Texture.Id != 0;
        entry.Owned = true;
        if (entry.Valid)
        {
            ApplySampling(texture, entry.Texture);
            texture.NativeHandle = (int)entry.Texture.Id;
        }
    }

    private static void ApplySampling(EngineTexture texture, RlTexture t)
    {
        Raylib.SetTextureFilter(t, texture.Filter == TextureFilter.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
        Raylib.SetTextureWrap(t, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
    }

    private static RenderTexture2D CreateTarget(RenderTexture target)
    {
        // Any format not listed gets 8 bits per channel RGBA.
        PixelFormat format = target.Format switch
        {
            RenderTextureFormat.ArgbHalf => PixelFormat.UncompressedR16G16B16A16,
            RenderTextureFormat.ArgbFloat => PixelFormat.UncompressedR32G32B32A32,
            RenderTextureFormat.RFloat => PixelFormat.UncompressedR32,
            RenderTextureFormat.RHalf => PixelFormat.UncompressedR16,
            _ => PixelFormat.UncompressedR8G8B8A8,
        };
        var rt = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (rt.Id == 0) return rt;
        Rlgl.EnableFramebuffer(rt.Id);
        // Null data reserves storage without filling it, so the contents are undefined until
        // something clears or draws the target.
        rt.Texture = new RlTexture
        {
            Id = Rlgl.LoadTexture(null, target.Width, target.Height, format, 1),
            Width = target.Width,
            Height = target.Height,
            Mipmaps = 1,
            Format = format,
        };
        Rlgl.FramebufferAttach(rt.Id, rt.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (target.HasDepth)
        {
            // True asks for a renderbuffer instead of a depth texture, which is why the attachment
            // below is of the Renderbuffer type. The two must agree.
            rt.Depth = new RlTexture { Id = Rlgl.LoadTextureDepth(target.Width, target.Height, true), Width = target.Width, Height = target.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR32 }; // depth renderbuffer: format unused
            Rlgl.FramebufferAttach(rt.Id, rt.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        }
        bool complete = Rlgl.FramebufferComplete(rt.Id);
        // Binds the default framebuffer, not the one bound before, so a caller in the middle of a
        // pass has to bind its own target again.
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            // Frees the partly built attachments; the default value returned has id 0, which
            // GetTarget reads as failure.
            UnloadTarget(rt);
            return default;
        }
        var filter = target.Filter == TextureFilter.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear;
        Raylib.SetTextureFilter(rt.Texture, filter);
        Raylib.SetTextureWrap(rt.Texture, target.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return rt;
    }

    private static void UnloadTarget(RenderTexture2D rt)
    {
        // Failed creations are stored in targets as well, so Release and Dispose can arrive here
        // with nothing to free.
        if (rt.Id == 0) return;
        // Raylib's unload frees the colour texture and the framebuffer with its depth renderbuffer.
        Raylib.UnloadRenderTexture(rt);
    }

    private static RlTexture LoadSolid(Color32 c)
    {
        var pixel = new[] { c };
        fixed (Color32* p = pixel)
        {
            var image = new Image { Data = p, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.LoadTextureFromImage(image);
        }
    }
}
