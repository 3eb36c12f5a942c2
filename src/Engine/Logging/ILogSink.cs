namespace LiveWallpaper.Engine;

/// <summary>Receives every entry of the engine log, on the thread that logged it.</summary>
public interface ILogSink
{
    void Write(LogEntry entry);
}
