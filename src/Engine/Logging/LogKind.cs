namespace LiveWallpaper.Engine.Logging;

/// <summary>The kinds of entry the engine log keeps.</summary>
public enum LogKind
{
    Information,
    Warning,
    Error,
    Exception,
}
