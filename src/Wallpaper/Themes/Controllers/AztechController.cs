using LiveWallpaper.Engine;

namespace LiveWallpaper.Themes;

/// <summary>A component with no settings and no behaviour that the Aztec theme's scene holds beside <see cref="Aztec_Controller"/>.</summary>
public class AztechController : Component
{
}
