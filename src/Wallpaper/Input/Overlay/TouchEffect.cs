using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.UI;

namespace LiveWallpaper.Input;

/// <summary>
/// Flashes overlay cells where the screen is touched: at start it lays 25 copies of
/// <see cref="OverlayImgTemplate"/> in a 5 × 5 grid over <see cref="canvas"/> (x −400 to 400 in steps of
/// 200, y 680 to −680 in steps of 340, canvas units; list index = 5 × row + column), and about ten times a
/// second while the screen is touched it activates the cell nearest to the finger. Each cell
/// (<see cref="OverlayEffect"/>) fades in and out and hides itself; a cell still cycling is left alone.
/// <para>Samples are at least <c>delay</c> plus one frame apart: frames add their time until the timer
/// reaches the delay, and the next frame samples and resets the timer without adding its own time.</para>
/// </summary>
public class TouchEffect : Component
{
    private const int GridSize = 5;
    private const float FirstColumnX = -400f;
    private const float ColumnStep = 200f;
    private const float FirstRowY = 680f;
    private const float RowStep = 340f;

    /// <summary>One overlay cell: a UI rectangle with a canvas group and an <see cref="OverlayEffect"/>.</summary>
    public SceneObject? OverlayImgTemplate;

    /// <summary>The canvas whose rectangle becomes the cells' parent.</summary>
    public UiCanvas? canvas;

    /// <summary>The 25 cells, filled at start in grid order.</summary>
    public List<SceneObject> uiObjects = new();

    // Seconds between two input samples, and the time since the last one (scaled).
    private float delay = 0.1f;
    private float timer;

    protected override void OnStart()
    {
        UiRect parent = canvas!.Rect;
        uiObjects.Clear();
        for (int row = 0; row < GridSize; row++)
        {
            for (int column = 0; column < GridSize; column++)
            {
                // The copy keeps the template's active state: an active template cycles all cells once now.
                SceneObject cell = Engine.Copy(OverlayImgTemplate!, Vector3.Zero, Quaternion.Identity);
                UiRect rect = cell.GetComponent<UiRect>()!;
                rect.SetParent(parent, keepWorldPlacement: false);
                rect.AnchoredPosition = new Vector2(FirstColumnX + ColumnStep * column, FirstRowY - RowStep * row);
                uiObjects.Add(cell);
            }
        }
    }

    protected override void OnFrame()
    {
        if (timer < delay)
        {
            timer += Clock.FrameTime;
            return;
        }
        if (Input.TouchCount > 0)
        {
            Vector2 p = Input.GetTouch(0).Position;
            HandleInput(new Vector3(p.X, p.Y, 0f));
        }
        else if (Input.IsButtonHeld(0))
        {
            Vector2 p = Input.PointerPosition;
            HandleInput(new Vector3(p.X, p.Y, 0f));
        }
        timer = 0f;
    }

    // Lights the cell nearest to the screen point (pixels from the bottom left). A point the canvas
    // cannot see counts as its centre.
    private void HandleInput(Vector3 screenPoint)
    {
        canvas!.Rect.ScreenPointToLocalPoint(new Vector2(screenPoint.X, screenPoint.Y), canvas.WorldCamera, out Vector2 local);
        Vector3 world = canvas.Transform.TransformPoint(new Vector3(local.X, local.Y, 0f));
        SceneObject? nearest = null;
        float best = float.MaxValue;
        for (int i = 0; i < uiObjects.Count; i++)
        {
            var cell = uiObjects[i];
            if (cell == null || cell.IsGone) continue;
            float d = Vector3.Distance(cell.Transform.Position, world);
            // Strictly nearer only, so of equally near cells the earlier one (upper row, left column) wins.
            if (d < best)
            {
                best = d;
                nearest = cell;
            }
        }
        if (nearest != null && !nearest.ActiveSelf) nearest.SetActive(true);
    }
}
