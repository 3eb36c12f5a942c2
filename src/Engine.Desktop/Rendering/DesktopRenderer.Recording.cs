/*
 * Copies what the renderer submits into a draw list: one method appends a pass, and the other two
 * append draws that refer to the newest pass by index, so a pass must be recorded before its
 * draws. The list must be set before the calls, as none of them tests it for null.
 */
using System.Numerics;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;
using Raylib_cs;
using Color = LiveWallpaper.Engine.Mathematics.Color;
using Material = LiveWallpaper.Engine.Rendering.Material;

namespace LiveWallpaper.Engine.Desktop;

/// <summary>Fills <see cref="DesktopRenderer.Recording"/> while the screen cameras draw; costs one null test per submission otherwise.</summary>
public sealed unsafe partial class DesktopRenderer
{
    private DrawList? recordPasses;

    private void RecordPass(Camera cam, int x, int y, int w, int h, int fbW, int fbH, in Matrix4x4 view, in Matrix4x4 projection)
    {
        var pass = new DrawList.Pass { X = x, Y = y, Width = w, Height = h, TargetWidth = fbW, TargetHeight = fbH, View = view, Projection = projection };
        // A depth-only camera sets just the flag, and Nothing sets neither flag nor colour.
        if (cam.ClearMode == CameraClearMode.DepthOnly) pass.DepthOnly = true;
        else if (cam.ClearMode != CameraClearMode.Nothing) pass.Clear = (cam.ClearMode == CameraClearMode.Skybox ? settings.SkyboxColor : cam.BackgroundColor).ToColor32();
        recordPasses!.Passes.Add(pass);
    }

    private void RecordMesh(in Raylib_cs.Mesh mesh, GpuShader shader, Material material, in Matrix4x4 columnModel, Color? tint = null)
    {
        var list = recordPasses!;
        // The texture is read from the shader's map, not the material, so it is whatever is bound
        // there at this call; a slot of -1 falls back to white.
        int slot = Array.IndexOf(shader.TextureSlots, Material.MainTextureProperty);
        list.Meshes.Add(new DrawList.MeshDraw
        {
            Pass = list.Passes.Count - 1,
            Mesh = mesh,
            Model = columnModel,
            Texture = slot >= 0 ? shader.Material.Maps[slot].Texture : resources.White,
            Color = (tint ?? material.Color).ToColor32(),
            Transparent = shader.Blend != ShaderBlend.Opaque || material.IsTransparent,
            Additive = shader.Blend == ShaderBlend.Additive,
        });
    }

    private void RecordQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color32 color, uint texture, bool additive)
    {
        var list = recordPasses!;
        // With three passes recorded, the quad gets index 2.
        list.Quads.Add(new DrawList.Quad { Pass = list.Passes.Count - 1, A = a, B = b, C = c, D = d, Color = color, Texture = texture, Additive = additive });
    }
}
