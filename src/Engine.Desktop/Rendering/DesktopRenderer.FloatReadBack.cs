using LiveWallpaper.Engine.Rendering;
using Raylib_cs;

namespace LiveWallpaper.Engine.Desktop;

public sealed unsafe partial class DesktopRenderer
{
    /// <summary>
    /// The red channel of a one-float render texture (<see cref="RenderTextureFormat.RFloat"/>) at full
    /// precision, width × height values row by row from the bottom, for checks that 8-bit read-back
    /// would blur (height fields, simulation state). Not for per-frame use: it waits for the GPU.
    /// </summary>
    public float[] ReadFloats(RenderTexture target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.Format != RenderTextureFormat.RFloat)
            throw new ArgumentException($"Render texture {target.Name} is {target.Format}; float read-back needs {RenderTextureFormat.RFloat}.", nameof(target));
        var rt = resources.GetTarget(target);
        if (rt.Id == 0) throw new InvalidOperationException($"Render texture {target.Name} could not be made.");
        Rlgl.DrawRenderBatchActive();
        var result = new float[target.Width * target.Height];
        void* data = Rlgl.ReadTexturePixels(rt.Texture.Id, target.Width, target.Height, PixelFormat.UncompressedR32);
        if (data == null) throw new InvalidOperationException($"Render texture {target.Name} could not be read back.");
        try
        {
            new ReadOnlySpan<float>(data, result.Length).CopyTo(result);
        }
        finally
        {
            Raylib.MemFree(data);
        }
        return result;
    }
}
