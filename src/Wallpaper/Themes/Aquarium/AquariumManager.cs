using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Animation;

namespace LiveWallpaper.Themes;

/// <summary>
/// One per aquarium scene: holds the settings the fish share (paths, escape points, walls, the list
/// of fish) and turns a press on a fish into that fish's flight. A single press is enough: the ray
/// from the main camera through the pointer logs the tag of whatever it hits, and a collider tagged
/// "Fish" makes the <see cref="AirObjectMovement"/> on its object flee.
/// </summary>
public class AquariumManager : Component
{
    /// <summary>The manager created last; the fish read the shared settings through it at their start; cleared when it is destroyed.</summary>
    public static AquariumManager? instance { get; private set; }

    /// <summary>
    /// Handlers without arguments that the turtle adds and removes. Nothing in the wallpaper raises
    /// them: the trigger belongs to the scene (see <see cref="RaiseDoubleTap"/>).
    /// </summary>
    public static readonly List<Action> OnDoubleTap = new();

    /// <summary>The animator whose bool "DoubleTap" <see cref="ResetBool"/> clears.</summary>
    public Animator? anim;

    /// <summary>Its children are the escape points.</summary>
    public SceneObject? escapePointparent;

    /// <summary>Hidden by <see cref="ResetBool"/>.</summary>
    public SceneObject? turtle;

    /// <summary>The paths; each one's children are its waypoints.</summary>
    public SceneObject[] paths = Array.Empty<SceneObject>();

    /// <summary>The fish that keep away from each other.</summary>
    public AirObjectMovement[] airObjects = Array.Empty<AirObjectMovement>();

    /// <summary>Obstacles the fish keep away from (each as the single point of its object position).</summary>
    public SceneObject[] walls = Array.Empty<SceneObject>();

    /// <summary>Calls the handlers of <see cref="OnDoubleTap"/> in the order they were added.</summary>
    public static void RaiseDoubleTap()
    {
        // A copy, so that a handler may add or remove handlers while they run.
        foreach (var handler in OnDoubleTap.ToArray()) handler();
    }

    /// <summary>Animation event: clears the bool "DoubleTap" of <see cref="anim"/> and hides <see cref="turtle"/>.</summary>
    public void ResetBool()
    {
        anim!.SetBool("DoubleTap", false);
        turtle!.SetActive(false);
    }

    protected override void OnCreated() => instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void OnFrame()
    {
        var fish = AquariumScene.PressedFish(this);
        fish?.GetComponent<AirObjectMovement>()?.OnDoubleTap();
    }
}
