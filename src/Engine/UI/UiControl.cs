namespace LiveWallpaper.Engine.UI;

/// <summary>A control that reacts to the pointer only while it is interactable and no canvas group above it says otherwise.</summary>
[RequiresComponent(typeof(UiRect))]
public abstract class UiControl : Component
{
    [SceneField] private bool interactable = true;

    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    /// <summary>Interactable here and in every canvas group up to the canvas.</summary>
    public bool IsInteractable
    {
        get
        {
            if (!interactable) return false;
            for (var t = Transform; t != null; t = t.Parent)
            {
                var g = t.SceneObject.GetComponent<CanvasGroup>();
                if (g != null && g.IsActiveAndEnabled && !g.Interactable) return false;
                if (t.SceneObject.GetComponent<UiCanvas>() != null) break;
            }
            return true;
        }
    }

    public UiRect Rect => GetComponent<UiRect>()!;
}
