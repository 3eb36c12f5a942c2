namespace LiveWallpaper.Engine.UI;

/// <summary>
/// A texture shown as it is, typically one filled at run time (a video frame, a live camera picture,
/// a render texture), with a tint and a texture-coordinate rectangle.
/// </summary>
public sealed class RawImage : UiImage
{
}
