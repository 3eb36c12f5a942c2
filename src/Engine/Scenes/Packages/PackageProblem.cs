namespace LiveWallpaper.Engine.Scenes;

/// <summary>
/// One reason a theme package or scene file was refused, with its place: the file (a package path
/// or an entry such as "scenes/Aquarium.scene"), the JSON path inside it ("$.objects[1].components[0].fields.speed")
/// and the 1-based line, when known.
/// </summary>
public sealed record PackageProblem(string File, string Message, string? JsonPath = null, int Line = 0)
{
    public override string ToString()
    {
        string where = Line > 0 ? $"{File}:{Line}" : File;
        return JsonPath != null ? $"{where}: {JsonPath}: {Message}" : $"{where}: {Message}";
    }
}
