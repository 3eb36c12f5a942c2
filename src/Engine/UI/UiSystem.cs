using System.Numerics;
using LiveWallpaper.Engine.Rendering;

namespace LiveWallpaper.Engine.UI;

/// <summary>
/// The UI of one engine: its enabled canvases in drawing order, pointer hits and the delivery of
/// pointer events and typed text. It joins the frame at <see cref="FrameStage.BeginFrame"/> (canvases
/// placed for the screen), <see cref="FrameStage.PointerEvents"/> (press, drag, release and click of
/// the primary pointer, then typed text to the focused input field) and
/// <see cref="FrameStage.BeforeRender"/> (canvases placed again after the updates moved cameras).
/// <para>A press goes to the topmost graphic under the pointer that is a raycast target and is not
/// below a canvas group with raycast blocking off; from its object upwards, the first object with a
/// handler of a kind receives that kind. A click is delivered on release when the click handler found
/// under the release is the one found under the press.</para>
/// </summary>
public sealed class UiSystem
{
    private readonly SceneEngine engine;
    private readonly List<UiCanvas> canvases = new();
    private readonly List<UiGraphic> graphics = new();
    private readonly PointerEventData data = new();
    private int enableCounter;
    private bool orderDirty;
    private Component? pressClick;
    private Component? pressDrag;
    private bool pressed;

    private UiSystem(SceneEngine engine)
    {
        this.engine = engine;
        engine.Services.On(FrameStage.BeginFrame, PlaceCanvases, StageOrder.CanvasLayout);
        engine.Services.On(FrameStage.PointerEvents, DeliverPointer, StageOrder.InterfacePointer);
        engine.Services.On(FrameStage.BeforeRender, PlaceCanvases, StageOrder.CanvasLayout);
    }

    /// <summary>The UI of <paramref name="engine"/>, made on first use.</summary>
    public static UiSystem For(SceneEngine engine) => engine.Services.Get<UiSystem>() ?? Create(engine);

    // Apart from For so that the lambda's closure is only made on first use, not on every call.
    private static UiSystem Create(SceneEngine engine) => engine.Services.GetOrAdd(() => new UiSystem(engine));

    /// <summary>Enabled canvases, bottom first. Keep for this frame only.</summary>
    public IReadOnlyList<UiCanvas> Canvases
    {
        get
        {
            if (orderDirty) SortCanvases();
            return canvases;
        }
    }

    /// <summary>The input field that takes typed text, or null.</summary>
    public InputField? Focused { get; private set; }

    internal void AddCanvas(UiCanvas canvas)
    {
        if (canvases.Contains(canvas)) return;
        canvas.enableOrder = enableCounter++;
        canvases.Add(canvas);
        orderDirty = true;
    }

    internal void RemoveCanvas(UiCanvas canvas) => canvases.Remove(canvas);

    /// <summary>
    /// The graphics of <paramref name="canvas"/> that are shown (active and enabled), in drawing order,
    /// into <paramref name="results"/> (cleared first). A nested canvas's graphics belong to it, not here.
    /// </summary>
    public static void CollectGraphics(UiCanvas canvas, List<UiGraphic> results)
    {
        results.Clear();
        Collect(canvas.SceneObject, results, root: true);
    }

    private static void Collect(SceneObject obj, List<UiGraphic> results, bool root)
    {
        if (!obj.ActiveInHierarchy) return;
        if (!root && obj.GetComponent<UiCanvas>() is { IsActiveAndEnabled: true }) return;
        var cs = obj.Components;
        for (int i = 0; i < cs.Count; i++)
        {
            if (cs[i] is UiGraphic g && g.IsActiveAndEnabled) results.Add(g);
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].SceneObject, results, root: false);
    }

    /// <summary>The topmost graphic under <paramref name="screenPoint"/> that takes pointer hits, with its canvas's camera; null when none.</summary>
    public UiGraphic? Raycast(Vector2 screenPoint, out IScreenCamera? camera)
    {
        camera = null;
        var list = Canvases;
        for (int c = list.Count - 1; c >= 0; c--)
        {
            var canvas = list[c];
            if (!canvas.IsActiveAndEnabled) continue;
            var cam = canvas.EventCamera;
            CollectGraphics(canvas, graphics);
            for (int i = graphics.Count - 1; i >= 0; i--)
            {
                var g = graphics[i];
                if (!g.RaycastTarget || !g.GroupsBlockRaycasts) continue;
                if (!g.Rect.ContainsScreenPoint(screenPoint, cam)) continue;
                camera = cam;
                graphics.Clear();
                return g;
            }
        }
        graphics.Clear();
        return null;
    }

    /// <summary>Gives typed text to <paramref name="field"/>; the field that had it ends its edit.</summary>
    public void Focus(InputField? field)
    {
        if (ReferenceEquals(Focused, field)) return;
        var old = Focused;
        Focused = field;
        old?.EndEditInternal();
    }

    internal void Unfocus(InputField field)
    {
        if (ReferenceEquals(Focused, field)) Focused = null;
    }

    private void SortCanvases()
    {
        // Insertion sort: stable, allocation-free, and the list is short and nearly sorted.
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && Compare(canvases[j], c) > 0)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
        orderDirty = false;
    }

    private static int Compare(UiCanvas a, UiCanvas b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.enableOrder.CompareTo(b.enableOrder);

    private void PlaceCanvases()
    {
        orderDirty = true;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                c.Place();
            }
            catch (Exception e)
            {
                engine.LogFault(e, c.SceneObject);
            }
        }
    }

    private void DeliverPointer()
    {
        var input = engine.Input;
        Vector2 pos = input.PointerPosition;
        data.Position = pos;
        data.Button = 0;
        if (input.IsButtonPressed(0)) Press(pos);
        if (pressed && input.IsButtonHeld(0) && input.PointerDelta != Vector2.Zero && IsLive(pressDrag))
        {
            Call(pressDrag!, static (c, d) => ((IPointerDragHandler)c).OnPointerDrag(d));
        }
        if (pressed && input.IsButtonReleased(0)) Release(pos);
        Focused?.TakeTypedText(input);
    }

    private void Press(Vector2 pos)
    {
        var hit = Raycast(pos, out var camera);
        pressed = true;
        data.PressPosition = pos;
        data.PressCamera = camera;
        data.PressTarget = hit?.SceneObject;
        pressClick = hit != null ? FindHandler<IPointerClickHandler>(hit.SceneObject) : null;
        pressDrag = hit != null ? FindHandler<IPointerDragHandler>(hit.SceneObject) : null;
        var field = hit != null ? FindHandler<InputField>(hit.SceneObject) as InputField : null;
        Focus(field);
        var press = hit != null ? FindHandler<IPointerPressHandler>(hit.SceneObject) : null;
        if (press != null) Call(press, static (c, d) => ((IPointerPressHandler)c).OnPointerPress(d));
    }

    private void Release(Vector2 pos)
    {
        pressed = false;
        if (IsLive(pressDrag)) Call(pressDrag!, static (c, d) => ((IPointerDragHandler)c).OnPointerRelease(d));
        var hit = Raycast(pos, out _);
        var click = hit != null ? FindHandler<IPointerClickHandler>(hit.SceneObject) : null;
        if (click != null && ReferenceEquals(click, pressClick) && IsLive(click))
        {
            Call(click, static (c, d) => ((IPointerClickHandler)c).OnPointerClick(d));
        }
        pressClick = null;
        pressDrag = null;
    }

    private static bool IsLive(Component? c) => c != null && !c.IsGone && c.IsActiveAndEnabled;

    /// <summary>The first running component implementing <typeparamref name="T"/> on <paramref name="obj"/> or above it.</summary>
    private static Component? FindHandler<T>(SceneObject obj) where T : class
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var cs = t.SceneObject.Components;
            for (int i = 0; i < cs.Count; i++)
            {
                if (cs[i] is T && cs[i].IsActiveAndEnabled && !cs[i].IsGone) return cs[i];
            }
        }
        return null;
    }

    private void Call(Component target, Action<Component, PointerEventData> call)
    {
        try
        {
            call(target, data);
        }
        catch (Exception e)
        {
            engine.LogFault(e, target.IsGone ? null : target.SceneObject);
        }
    }
}
