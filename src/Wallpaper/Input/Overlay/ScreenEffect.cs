using System.Collections;
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.UI;

namespace LiveWallpaper.Input;

/// <summary>
/// Moves one flash to the point of a UI click on its object and runs a fade cycle on it (alpha 0 → 1 over
/// 0.5 s, full until 0.6 s, 1 → 0 over 0.6 to 1.1 s, ready again at 1.2 s, scaled game time). Clicks
/// during a cycle are ignored. The flash takes pointer hits only while it is faded in. Hiding the object
/// during a cycle ends the cycle and leaves the flash hidden and ready for the next click.
/// </summary>
public class ScreenEffect : Component, IPointerClickHandler
{
    /// <summary>The flash, moved to the click point inside its parent rectangle.</summary>
    public UiRect? rectTransform;

    /// <summary>The flash's canvas group, whose alpha is faded.</summary>
    public CanvasGroup? canvasGroup;

    // A flash cycle runs.
    private bool fading;

    /// <summary>True while a flash cycle runs.</summary>
    public bool IsFading => fading;

    protected override void OnStart()
    {
        canvasGroup!.Alpha = 0f;
        canvasGroup.BlocksRaycasts = false;
    }

    // Hiding the object ends the cycle's routines part-way; without this the flash would stay half
    // visible and every later click would be ignored. It goes back to its state at start instead.
    protected override void OnDisabled()
    {
        if (!fading) return;
        fading = false;
        if (canvasGroup == null || canvasGroup.IsGone) return;
        canvasGroup.Alpha = 0f;
        canvasGroup.BlocksRaycasts = false;
    }

    public void OnPointerClick(PointerEventData data)
    {
        if (fading) return;
        fading = true;
        rectTransform!.ParentRect!.ScreenPointToLocalPoint(data.Position, data.PressCamera, out Vector2 local);
        rectTransform.LocalPosition = new Vector3(local.X, local.Y, 0f);
        StartRoutine(FadeCanvasGroup(canvasGroup!, 1f, OverlayEffect.FadeSeconds));
        StartRoutine(FadeOutRoutine());
    }

    private IEnumerator FadeCanvasGroup(CanvasGroup group, float target, float duration)
    {
        float startAlpha = group.Alpha;
        double startTime = Clock.GameTime;
        while (Clock.GameTime < startTime + duration)
        {
            float t = Math.Clamp((float)((Clock.GameTime - startTime) / duration), 0f, 1f);
            group.Alpha = startAlpha + (target - startAlpha) * t;
            yield return null;
        }
        group.Alpha = target;
        group.BlocksRaycasts = target > 0.01f;
    }

    private IEnumerator FadeOutRoutine()
    {
        yield return OverlayEffect.HoldWait;
        StartRoutine(FadeCanvasGroup(canvasGroup!, 0f, OverlayEffect.FadeSeconds));
        yield return OverlayEffect.HoldWait;
        fading = false;
    }
}
