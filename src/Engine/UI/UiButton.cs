namespace LiveWallpaper.Engine.UI;

/// <summary>
/// A button: a click on it (a graphic on its object or below it takes the hit) raises
/// <see cref="OnClick"/>, whose listeners the scene wires.
/// </summary>
public sealed class UiButton : UiControl, IPointerClickHandler
{
    [SceneField] private SceneEvent onClick = new();

    /// <summary>Raised on each click while the button is interactable.</summary>
    public SceneEvent OnClick => onClick ??= new SceneEvent();

    /// <summary>Clicks the button from code (as a click by the pointer would, when interactable).</summary>
    public void Click()
    {
        if (IsActiveAndEnabled && IsInteractable) OnClick.Invoke();
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData data) => Click();
}
