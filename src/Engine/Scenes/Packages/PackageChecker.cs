namespace LiveWallpaper.Engine.Scenes;

/// <summary>Checks a theme package file by the rules the engine loads it by, without loading it into an engine.</summary>
public static class PackageChecker
{
    /// <summary>Every problem of the package at <paramref name="file"/>; empty when it is valid.</summary>
    public static IReadOnlyList<PackageProblem> Check(string file)
    {
        ArgumentException.ThrowIfNullOrEmpty(file);
        if (RegularFiles.Problem(file) is { } notAFile) return new[] { new PackageProblem(file, "the package cannot be read: " + notAFile) };
        var problems = new List<PackageProblem>();
        PackageContents.Read(ThemeStorage.FromZip(file), problems);
        return problems;
    }

    /// <summary>Every problem of a package source folder (what <see cref="PackageBuilder.Pack"/> would refuse).</summary>
    public static IReadOnlyList<PackageProblem> CheckSource(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        var problems = new List<PackageProblem>();
        PackageContents.Read(ThemeStorage.FromFolder(folder), problems, manifestOptional: true);
        return problems;
    }
}
