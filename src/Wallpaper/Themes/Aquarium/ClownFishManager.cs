using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Animation;

namespace LiveWallpaper.Themes;

/// <summary>
/// The manager of the second aquarium theme, independent of <see cref="AquariumManager"/>: the same
/// shared settings and press handling for <see cref="AirObjectsClownFish"/>, without a turtle object.
/// </summary>
public class ClownFishManager : Component
{
    /// <summary>The manager created last; its fish read the shared settings through it at their start; cleared when it is destroyed.</summary>
    public static ClownFishManager? instance { get; private set; }

    /// <summary>Handlers without arguments, as on <see cref="AquariumManager.OnDoubleTap"/>; nothing in the wallpaper raises them.</summary>
    public static readonly List<Action> OnDoubleTap = new();

    /// <summary>The animator whose bool "DoubleTap" <see cref="ResetBool"/> clears.</summary>
    public Animator? anim;

    /// <summary>Its children are the escape points.</summary>
    public SceneObject? escapePointparent;

    /// <summary>The paths; each one's children are its waypoints.</summary>
    public SceneObject[] paths = Array.Empty<SceneObject>();

    /// <summary>The fish that keep away from each other.</summary>
    public AirObjectsClownFish[] airObjects = Array.Empty<AirObjectsClownFish>();

    /// <summary>Obstacles the fish keep away from (each as the single point of its object position).</summary>
    public SceneObject[] walls = Array.Empty<SceneObject>();

    /// <summary>Animation event: clears the bool "DoubleTap" of <see cref="anim"/>.</summary>
    public void ResetBool() => anim!.SetBool("DoubleTap", false);

    protected override void OnCreated() => instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void OnFrame()
    {
        var fish = AquariumScene.PressedFish(this);
        fish?.GetComponent<AirObjectsClownFish>()?.OnDoubleTap();
    }
}
