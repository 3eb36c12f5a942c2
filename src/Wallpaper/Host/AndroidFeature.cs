using LiveWallpaper.Engine;

namespace LiveWallpaper.Host;

/// <summary>
/// A scene component that the 3D mode switches. The features manager calls <see cref="SetEnabled"/>
/// through this base type, without knowing the concrete feature.
/// </summary>
public abstract class AndroidFeature : Component
{
    /// <summary>Switches the feature on or off; implementers set their own enabled state.</summary>
    public abstract void SetEnabled(bool enabled);
}
