using System.Numerics;

namespace LiveWallpaper.Engine.UI;

/// <summary>How an <see cref="AspectRatioFitter"/> sizes its rectangle.</summary>
public enum AspectMode
{
    /// <summary>Leaves the rectangle alone.</summary>
    None,

    /// <summary>Keeps the width and sets the height to width / ratio.</summary>
    WidthControlsHeight,

    /// <summary>Keeps the height and sets the width to height × ratio.</summary>
    HeightControlsWidth,

    /// <summary>The largest rectangle of the ratio inside the parent, centred.</summary>
    FitInParent,

    /// <summary>The smallest rectangle of the ratio that covers the parent, centred (the rest is cut off by the screen).</summary>
    EnvelopeParent,
}

/// <summary>
/// Keeps its UI rectangle at an aspect ratio (width / height), for instance that of a camera picture
/// whose size is known only at run time. The rectangle is laid out after all per-frame updates, so a
/// ratio set during the frame shows in the same picture.
/// </summary>
[RequiresComponent(typeof(UiRect))]
public sealed class AspectRatioFitter : Component
{
    [SceneField] private AspectMode aspectMode = AspectMode.None;
    [SceneField] private float aspectRatio = 1f;

    public AspectMode AspectMode
    {
        get => aspectMode;
        set => aspectMode = value;
    }

    /// <summary>Width divided by height, above 0; other values leave the rectangle as it is.</summary>
    public float AspectRatio
    {
        get => aspectRatio;
        set => aspectRatio = value;
    }

    protected internal override void OnStart() => Apply();

    protected internal override void OnAfterFrame() => Apply();

    /// <summary>Sizes the rectangle now.</summary>
    public void Apply()
    {
        if (aspectMode == AspectMode.None || !(aspectRatio > 0f) || float.IsInfinity(aspectRatio)) return;
        var rect = GetComponent<UiRect>();
        if (rect == null) return;
        Vector2 size = rect.Size;
        switch (aspectMode)
        {
            case AspectMode.WidthControlsHeight:
                rect.SetSize(size.X, size.X / aspectRatio);
                return;
            case AspectMode.HeightControlsWidth:
                rect.SetSize(size.Y * aspectRatio, size.Y);
                return;
        }
        Vector2 parent = rect.ParentRect?.Size ?? Vector2.Zero;
        if (parent.X <= 0f || parent.Y <= 0f) return;
        bool parentWider = parent.X / parent.Y > aspectRatio;
        // Fitting inside follows the parent's tighter side, covering it follows the looser one.
        bool byHeight = aspectMode == AspectMode.FitInParent ? parentWider : !parentWider;
        Vector2 wanted = byHeight ? new Vector2(parent.Y * aspectRatio, parent.Y) : new Vector2(parent.X, parent.X / aspectRatio);
        var centre = new Vector2(0.5f, 0.5f);
        if (rect.AnchorMin != centre) rect.AnchorMin = centre;
        if (rect.AnchorMax != centre) rect.AnchorMax = centre;
        if (rect.AnchoredPosition != Vector2.Zero) rect.AnchoredPosition = Vector2.Zero;
        rect.SetSize(wanted.X, wanted.Y);
    }
}
