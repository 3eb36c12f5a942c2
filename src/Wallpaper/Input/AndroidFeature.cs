using LiveWallpaper.Engine;

namespace LiveWallpaper.Input;

/// <summary>
/// A scene component that the host's 3D mode switches on and off through one operation, without
/// knowing its type (the features manager holds it as this base type).
/// </summary>
public abstract class AndroidFeature : Component
{
    /// <summary>Switches the feature on or off; implementers set their own enabled state.</summary>
    public abstract void SetEnabled(bool enabled);
}
