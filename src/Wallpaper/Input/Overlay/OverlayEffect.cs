using System.Collections;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Routines;
using LiveWallpaper.Engine.UI;

namespace LiveWallpaper.Input;

/// <summary>
/// One overlay cell of <see cref="TouchEffect"/>: each time it is shown it runs one flash cycle on the
/// canvas group of its object (alpha 0 → 1 over 0.5 s, full until 0.6 s, 1 → 0 over 0.6 to 1.1 s) and
/// hides its object at 1.2 s. All times are scaled game time. Without a canvas group it cannot fade: the
/// error is logged when it is shown and the cell stays shown.
/// </summary>
public class OverlayEffect : Component
{
    internal const float FadeSeconds = 0.5f;
    internal static readonly WaitSeconds HoldWait = new(0.6f);

    private CanvasGroup? canvasGroup;

    protected override void OnEnabled()
    {
        canvasGroup = GetComponent<CanvasGroup>()
            ?? throw new InvalidOperationException("OverlayEffect on '" + SceneObject.Name + "' needs a CanvasGroup on its object to fade.");
        canvasGroup.Alpha = 0f;
        StartRoutine(FadeCanvasGroup(canvasGroup, 1f, FadeSeconds));
        StartRoutine(FadeOutRoutine());
    }

    /// <summary>Fades <paramref name="group"/>'s alpha from its current value to <paramref name="target"/> over <paramref name="duration"/> seconds of game time.</summary>
    internal IEnumerator FadeCanvasGroup(CanvasGroup group, float target, float duration)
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
    }

    private IEnumerator FadeOutRoutine()
    {
        yield return HoldWait;
        StartRoutine(FadeCanvasGroup(canvasGroup!, 0f, FadeSeconds));
        yield return HoldWait;
        SceneObject.SetActive(false);
    }
}
