using System.Numerics;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;
using Raylib_cs;

namespace LiveWallpaper.Engine.Desktop;

/// <summary>
/// A scene where only some objects changed draws only where they were and are. With one screen
/// camera over the whole image and nothing else changed (cameras, lights, settings: the still
/// scene's checksum without its objects), each mesh and sprite keeps its own checksum and screen
/// box from the frame before; the boxes of those that changed, came or went, old and new, make the
/// damaged part; a shadow caster's box holds where its shadow can fall; live particles damage their
/// box every frame. The scene is drawn again inside it only (the GL's scissor), every object still
/// submitted so that depth and order stay right, and the edge filter runs again over the damaged
/// tiles; the rest of both images is last frame's, which nothing changed. Damage over more than
/// half of the image, or an object the renderer cannot bound, draws the whole scene.
/// </summary>
public sealed unsafe partial class DesktopRenderer
{
    private sealed class TrackedObject
    {
        public double Signature;
        public float X0, Y0, X1, Y1;
        public bool Whole;
        public long Seen;
    }

    private readonly Dictionary<Component, TrackedObject> tracked = new(ReferenceEqualityComparer.Instance);
    private readonly List<Component> trackedGone = new();
    private double globalSignature = double.NaN, lastGlobalSignature = double.NaN;
    private long trackSerial;
    private bool tracking, damageAll, damageAny;
    private float damageX0, damageY0, damageX1, damageY1;
    private Matrix4x4 trackViewProjection;
    private float trackX, trackY, trackWidth, trackHeight;
    private int trackImageWidth, trackImageHeight;

    // The part of the scene image drawn again this frame, and where the edge filter runs again; null: all of it.
    private PixelRect? scenePart, filterPart;

    /// <summary>Starts this frame's walk over the objects: only with exactly one screen camera.</summary>
    private void BeginTracking(int sceneW, int sceneH)
    {
        trackSerial++;
        damageAll = damageAny = false;
        Camera? screen = null;
        int screens = 0;
        for (int i = 0; i < cameraCount; i++)
        {
            if (cameraOrder[i].TargetTexture != null) continue;
            screen = cameraOrder[i];
            screens++;
        }
        tracking = screens == 1;
        if (!tracking) return;
        // The viewport in image pixels, as the camera pass rounds it.
        ViewportPixels(screen!.Viewport, sceneW, sceneH, out int x0, out int y0, out int x1, out int y1);
        trackX = x0;
        trackY = y0;
        trackWidth = x1 - x0;
        trackHeight = y1 - y0;
        trackImageWidth = sceneW;
        trackImageHeight = sceneH;
        trackViewProjection = screen!.ProjectionMatrix * screen.WorldToCameraMatrix;
    }

    /// <summary>Compares an object with the frame before; a changed, new or moved object damages its old and new boxes.</summary>
    private void Track(Component source, double signature, in Bounds world, bool placesVerticesItself, bool nothing = false, bool castsShadow = false)
    {
        if (!tracking) return;
        // An object's box depends on the camera and the light too: when they change, every box is
        // taken anew (that frame draws the whole scene anyway), so none is left from another view.
        signature = signature * 1.0000001 + globalSignature;
        float x0 = 0, y0 = 0, x1 = 0, y1 = 0;
        bool whole = placesVerticesItself;
        if (!nothing && !whole)
        {
            var box = new Rect2();
            whole = !box.AddBox(trackViewProjection, world);
            // A shadow caster's box holds where its shadow falls too.
            if (!whole && castsShadow && ShadowReach(world, out var shadow)) whole = !box.AddBox(trackViewProjection, shadow);
            if (!whole)
            {
                box.ToPixels(trackX, trackY, trackWidth, trackHeight, out x0, out y0, out x1, out y1);
                if (float.IsNaN(x0 + y0 + x1 + y1)) whole = true;
            }
        }
        if (!tracked.TryGetValue(source, out var last))
        {
            last = new TrackedObject { Signature = double.NaN, Whole = false, X0 = x0, Y0 = y0, X1 = x0, Y1 = y0 };
            tracked[source] = last;
        }
        if (last.Signature != signature)
        {
            Damage(last);
            last.Signature = signature;
            last.Whole = whole;
            last.X0 = x0;
            last.Y0 = y0;
            last.X1 = x1;
            last.Y1 = y1;
            Damage(last);
        }
        last.Seen = trackSerial;
    }

    /// <summary>Objects not met this frame went: their last boxes are damaged.</summary>
    private void EndTracking()
    {
        if (!tracking) return;
        foreach (var kv in tracked)
        {
            if (kv.Value.Seen == trackSerial) continue;
            Damage(kv.Value);
            trackedGone.Add(kv.Key);
        }
        for (int i = 0; i < trackedGone.Count; i++) tracked.Remove(trackedGone[i]);
        trackedGone.Clear();
    }

    /// <summary>
    /// A frame that tracks nothing (no offscreen image, no single screen camera, a loading screen)
    /// does not meet the objects to notice which went: the boxes of those destroyed are dropped
    /// here, so that none keeps a removed theme's objects and materials alive.
    /// </summary>
    private void ForgetGoneObjects()
    {
        if (tracked.Count == 0) return;
        foreach (var kv in tracked)
        {
            if (kv.Key.IsGone) trackedGone.Add(kv.Key);
        }
        for (int i = 0; i < trackedGone.Count; i++) tracked.Remove(trackedGone[i]);
        trackedGone.Clear();
    }

    private void Damage(TrackedObject o)
    {
        if (o.Whole)
        {
            damageAll = true;
            return;
        }
        if (!(o.X1 > o.X0) || !(o.Y1 > o.Y0)) return;
        if (!damageAny)
        {
            damageAny = true;
            damageX0 = o.X0;
            damageY0 = o.Y0;
            damageX1 = o.X1;
            damageY1 = o.Y1;
            return;
        }
        damageX0 = MathF.Min(damageX0, o.X0);
        damageY0 = MathF.Min(damageY0, o.Y0);
        damageX1 = MathF.Max(damageX1, o.X1);
        damageY1 = MathF.Max(damageY1, o.Y1);
    }

    /// <summary>
    /// The part of the scene image to draw again this frame, when only some objects changed and the
    /// rest of the image from the frame before stands; false when the whole scene must be drawn.
    /// Widened by two pixels around what the objects' boxes hold.
    /// </summary>
    private bool DamagedPart(int sceneW, int sceneH, out PixelRect part)
    {
        part = default;
        if (!tracking || damageAll || !damageAny || double.IsNaN(globalSignature) || globalSignature != lastGlobalSignature) return false;
        if (trackImageWidth != sceneW || trackImageHeight != sceneH) return false;
        int x0 = (int)Math.Clamp(MathF.Floor(damageX0) - 2f, 0f, sceneW), y0 = (int)Math.Clamp(MathF.Floor(damageY0) - 2f, 0f, sceneH);
        int x1 = (int)Math.Clamp(MathF.Ceiling(damageX1) + 2f, 0f, sceneW), y1 = (int)Math.Clamp(MathF.Ceiling(damageY1) + 2f, 0f, sceneH);
        if (x1 <= x0 || y1 <= y0) return false;
        if ((long)(x1 - x0) * (y1 - y0) * 2 > (long)sceneW * sceneH) return false;
        part = new PixelRect(x0, y0, x1 - x0, y1 - y0);
        return true;
    }

    /// <summary>
    /// Where the edge filter must run again after a partial drawing: the drawn part widened by the
    /// coverage margin out to whole tiles (a tile newly marked lies there and was not filtered
    /// before), and a pixel more for the filter's reach.
    /// </summary>
    private PixelRect FilterPart(in PixelRect drawn, int sceneW, int sceneH)
    {
        int tile = coverage.TileSize;
        int x0 = Math.Max(0, (drawn.X - SceneCoverage.Margin) / tile * tile - 1);
        int y0 = Math.Max(0, (drawn.Y - SceneCoverage.Margin) / tile * tile - 1);
        int x1 = Math.Min(sceneW, ((drawn.X + drawn.Width + SceneCoverage.Margin + tile - 1) / tile * tile) + 1);
        int y1 = Math.Min(sceneH, ((drawn.Y + drawn.Height + SceneCoverage.Margin + tile - 1) / tile * tile) + 1);
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }

    private static void BeginPart(in PixelRect? part)
    {
        if (part is not { } p) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(p.X, p.Y, p.Width, p.Height);
    }

    private static void EndPart(in PixelRect? part)
    {
        if (part == null) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }
}
