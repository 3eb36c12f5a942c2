namespace LiveWallpaper.Input;

/// <summary>Which of the three computed camera angles feeds a scene axis; <see cref="None"/> feeds 0.</summary>
public enum RotationAxis
{
    None = 0,
    X = 1,
    Y = 2,
    Z = 3,
}
