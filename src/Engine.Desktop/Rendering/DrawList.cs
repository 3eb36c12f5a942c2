using System.Numerics;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Physics;
using LiveWallpaper.Engine.Rendering;
using Raylib_cs;

namespace LiveWallpaper.Engine.Desktop;

/// <summary>
/// What one frame drew to the window, as plain raylib data: each screen camera pass (viewport in
/// pixels from the bottom left, clear colour, GL-form view and projection), every mesh submission
/// with its model matrix, main texture and colour, and every particle quad. The benchmark replays it
/// with bare raylib calls to learn what the same picture costs without the engine around it. The
/// meshes and textures are the renderer's own uploads: replay the list only while the frame's
/// scene is still loaded.
/// </summary>
public sealed class DrawList
{
    /// <summary>One camera pass: where it draws and how it clears.</summary>
    public struct Pass
    {
        public int X, Y, Width, Height;

        /// <summary>Size of the image the pass drew into (larger than the window when the scene is drawn offscreen at a higher scale).</summary>
        public int TargetWidth, TargetHeight;

        /// <summary>Null when the camera clears nothing; alpha 0 with <see cref="DepthOnly"/> for a depth clear.</summary>
        public Color32? Clear;

        public bool DepthOnly;

        public Matrix4x4 View, Projection;
    }

    /// <summary>One mesh drawn once (an instanced batch gives one entry per instance).</summary>
    public struct MeshDraw
    {
        public int Pass;
        public Raylib_cs.Mesh Mesh;
        public Matrix4x4 Model;
        public Texture2D Texture;
        public Color32 Color;
        public bool Transparent;
        public bool Additive;
    }

    /// <summary>One camera-facing particle quad: four corners (world space), one colour, one texture.</summary>
    public struct Quad
    {
        public int Pass;
        public Vector3 A, B, C, D;
        public Color32 Color;
        public uint Texture;
        public bool Additive;
    }

    public List<Pass> Passes { get; } = new();

    public List<MeshDraw> Meshes { get; } = new();

    public List<Quad> Quads { get; } = new();

    /// <summary>Whether the frame also drew the screen-space layers (text, interface).</summary>
    public bool Layers { get; internal set; }

    public void Clear()
    {
        Passes.Clear();
        Meshes.Clear();
        Quads.Clear();
        Layers = false;
    }
}
