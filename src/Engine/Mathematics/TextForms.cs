using System.Globalization;
using System.Numerics;

namespace LiveWallpaper.Engine.Mathematics;

/// <summary>
/// The engine's text form of values in log lines: vectors as "(x, y, z)" with two decimals, in the
/// invariant culture so that a log reads the same on every machine.
/// </summary>
public static class TextForms
{
    public static string Of(Vector2 v) => string.Format(CultureInfo.InvariantCulture, "({0:F2}, {1:F2})", v.X, v.Y);

    public static string Of(Vector3 v) => string.Format(CultureInfo.InvariantCulture, "({0:F2}, {1:F2}, {2:F2})", v.X, v.Y, v.Z);

    public static string Of(Vector4 v) => string.Format(CultureInfo.InvariantCulture, "({0:F2}, {1:F2}, {2:F2}, {3:F2})", v.X, v.Y, v.Z, v.W);
}
