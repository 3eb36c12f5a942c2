namespace LiveWallpaper.App.Scripting;

/// <summary>Where a script line came from: a file name (or "stdin") and a 1-based line number.</summary>
public readonly record struct ScriptLocation(string Source, int Line)
{
    public override string ToString() => $"{Source}:{Line}";
}
