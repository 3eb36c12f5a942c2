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
        public PixelBox Box;
        public bool Whole;
        public long Seen;
    }

    private readonly Dictionary<Component, TrackedObject> tracked = new(ReferenceEqualityComparer.Instance);
    private double globalSignature = double.NaN, lastGlobalSignature = double.NaN;
    private long trackSerial;
    private bool tracking, damageAll;
    private PixelBox damage;
    private Matrix4x4 trackViewProjection;
    private float trackX, trackY, trackWidth, trackHeight;
    private int trackImageWidth, trackImageHeight;

    // The part of the scene image drawn again this frame, and where the edge filter runs again; null: all of it.
    private PixelRect? scenePart, filterPart;

    /// <summary>Starts this frame's walk over the objects: only with exactly one screen camera.</summary>
    private void BeginTracking(int sceneW, int sceneH)
    {
        trackSerial++;
        damageAll = false;
        damage = PixelBox.Empty;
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
        if (!tracked.TryGetValue(source, out var last))
        {
            last = new TrackedObject { Signature = double.NaN, Box = PixelBox.Empty };
            tracked[source] = last;
        }
        last.Seen = trackSerial;
        if (last.Signature == signature) return;
        Damage(last);
        last.Signature = signature;
        // Only a changed object's box is needed: its old one is damaged above, its new one here.
        last.Box = PixelBox.Empty;
        last.Whole = placesVerticesItself || (!nothing && !ScreenBox(world, castsShadow, out last.Box));
        Damage(last);
    }

    /// <summary>An object's box in image pixels, with where its shadow can fall for a caster; false when it cannot be bounded.</summary>
    private bool ScreenBox(in Bounds world, bool castsShadow, out PixelBox pixels)
    {
        pixels = PixelBox.Empty;
        var box = new Rect2();
        if (!box.AddBox(trackViewProjection, world)) return false;
        // A shadow caster's box holds where its shadow falls too.
        if (castsShadow && ShadowReach(world, out var shadow) && !box.AddBox(trackViewProjection, shadow)) return false;
        pixels = box.ToPixels(trackX, trackY, trackWidth, trackHeight);
        return !float.IsNaN(pixels.X0 + pixels.Y0 + pixels.X1 + pixels.Y1);
    }

    /// <summary>Objects not met this frame went: their last boxes are damaged.</summary>
    private void EndTracking()
    {
        if (!tracking) return;
        // Removing while walking a dictionary is allowed (and allocates nothing).
        foreach (var kv in tracked)
        {
            if (kv.Value.Seen == trackSerial) continue;
            Damage(kv.Value);
            tracked.Remove(kv.Key);
        }
    }

    /// <summary>
    /// A frame that tracks nothing (no offscreen image, no single screen camera, a loading screen)
    /// does not meet the objects to notice which went: the boxes of those destroyed are dropped
    /// here, so that none keeps a removed theme's objects and materials alive.
    /// </summary>
    private void ForgetGoneObjects() => DropGone(tracked);

    /// <summary>Drops the entries of destroyed objects (the damage tracking's and the shadow map's records).</summary>
    private static void DropGone<TKey, TValue>(Dictionary<TKey, TValue> records)
        where TKey : Component
    {
        foreach (var kv in records)
        {
            if (kv.Key.IsGone) records.Remove(kv.Key);
        }
    }

    private void Damage(TrackedObject o)
    {
        if (o.Whole) damageAll = true;
        else damage.Add(o.Box);
    }

    /// <summary>
    /// The part of the scene image to draw again this frame, when only some objects changed and the
    /// rest of the image from the frame before stands; false when the whole scene must be drawn.
    /// Widened by two pixels around what the objects' boxes hold.
    /// </summary>
    private bool DamagedPart(int sceneW, int sceneH, out PixelRect part)
    {
        part = default;
        if (!tracking || damageAll || double.IsNaN(globalSignature) || globalSignature != lastGlobalSignature) return false;
        if (trackImageWidth != sceneW || trackImageHeight != sceneH) return false;
        return damage.ToPart(sceneW, sceneH, 2f, out part) && !part.OverHalfOf(sceneW, sceneH);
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
