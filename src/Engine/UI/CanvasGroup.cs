namespace LiveWallpaper.Engine.UI;

/// <summary>
/// Fades and shields a UI subtree: <see cref="Alpha"/> multiplies into every graphic below it (groups
/// nest by multiplying), and with <see cref="BlocksRaycasts"/> off nothing below it takes pointer hits.
/// </summary>
public sealed class CanvasGroup : Component
{
    [SceneField] private float alpha = 1f;
    [SceneField] private bool blocksRaycasts = true;
    [SceneField] private bool interactable = true;

    /// <summary>Opacity of the subtree, clamped to 0..1.</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsNaN(value) ? alpha : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether graphics below take pointer hits.</summary>
    public bool BlocksRaycasts
    {
        get => blocksRaycasts;
        set => blocksRaycasts = value;
    }

    /// <summary>Whether controls below (buttons, sliders, input fields) react.</summary>
    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }
}
