using LiveWallpaper.Engine;

namespace LiveWallpaper.Input;

/// <summary>Keeps its object facing <see cref="target"/> (forward axis at it, world up kept up), after all per-frame updates.</summary>
public class LookAt : Component
{
    public Transform? target;

    protected override void OnAfterFrame()
    {
        if (target == null || target.SceneObject.IsGone) return;
        Transform.LookAt(target.Position);
    }
}
