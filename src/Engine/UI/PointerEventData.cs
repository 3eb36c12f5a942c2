using System.Numerics;
using LiveWallpaper.Engine.Rendering;

namespace LiveWallpaper.Engine.UI;

/// <summary>
/// What the UI event system tells a handler about the pointer. The event system reuses one instance:
/// read it inside the handler, do not keep it.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>The pointer now, in pixels from the bottom left.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where the press began, in pixels from the bottom left.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The camera of the canvas that took the press (null for a screen-space canvas).</summary>
    public IScreenCamera? PressCamera { get; internal set; }

    /// <summary>The object whose graphic took the press.</summary>
    public SceneObject? PressTarget { get; internal set; }

    /// <summary>Pointer button 0 (primary).</summary>
    public int Button { get; internal set; }
}

/// <summary>Receives a click: a press and a release of the primary pointer on the same handler.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData data);
}

/// <summary>Receives the press of the primary pointer on its object (or a graphic below it).</summary>
public interface IPointerPressHandler
{
    void OnPointerPress(PointerEventData data);
}

/// <summary>Receives pointer movement while a press that began on it is held, and its release.</summary>
public interface IPointerDragHandler
{
    void OnPointerDrag(PointerEventData data);

    void OnPointerRelease(PointerEventData data);
}
