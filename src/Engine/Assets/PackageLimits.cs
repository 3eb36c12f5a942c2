namespace LiveWallpaper.Engine.Assets;

/// <summary>
/// The caps a theme package and what it holds must stay within. A package is downloaded content,
/// so every size that decides an allocation is checked against these before anything is allocated:
/// sizes from the zip directory and the file system, pixel sizes from image headers, counts from
/// scene files. Every sample theme fits with a wide margin; docs/scene-format.md lists the values.
/// </summary>
public static class PackageLimits
{
    private const long MiB = 1024 * 1024;

    /// <summary>The package file itself, as stored on disk.</summary>
    public const long MaxPackageFileBytes = 256 * MiB;

    /// <summary>Entries (files and folders) listed in the zip directory.</summary>
    public const int MaxEntries = 10_000;

    /// <summary>One entry, uncompressed (assets and text files).</summary>
    public const long MaxEntryBytes = 64 * MiB;

    /// <summary>One scene file or <c>package.json</c>, uncompressed.</summary>
    public const long MaxSceneFileBytes = 16 * MiB;

    /// <summary>All entries together, uncompressed.</summary>
    public const long MaxExpandedBytes = 512 * MiB;

    /// <summary>The longest side of an image, in pixels.</summary>
    public const int MaxImageSide = 8192;

    /// <summary>The pixels of one image (4096 × 4096: 64 MiB once decoded to RGBA).</summary>
    public const long MaxImagePixels = 4096L * 4096;

    /// <summary>The longest side of a video frame, in pixels.</summary>
    public const int MaxVideoSide = 4096;

    /// <summary>The pixels of one video frame (3840 × 2160, either way up: about 33 MB per RGBA frame).</summary>
    public const long MaxVideoPixels = 3840L * 2160;

    /// <summary>Objects and templates in one scene file.</summary>
    public const int MaxObjectsPerScene = 20_000;

    /// <summary>The <c>MaxParticles</c> of one particle system.</summary>
    public const int MaxParticles = 100_000;

    /// <summary>Vertices of one model, after its faces are split into triangles.</summary>
    public const int MaxModelVertices = 2_000_000;

    /// <summary>Triangles of one model.</summary>
    public const int MaxModelTriangles = 2_000_000;

    /// <summary>Why an image of <paramref name="width"/> × <paramref name="height"/> is refused, or null.</summary>
    public static string? ImageSizeProblem(long width, long height)
    {
        if (width <= 0 || height <= 0) return $"the image header gives a size of {width} × {height} pixels";
        if (width > MaxImageSide || height > MaxImageSide || width * height > MaxImagePixels)
        {
            return $"the image is {width} × {height} pixels; images may be at most {MaxImageSide} pixels a side and {PackageLimits.Count(MaxImagePixels)} pixels in all";
        }
        return null;
    }

    /// <summary>Why a video of <paramref name="width"/> × <paramref name="height"/> is refused, or null.</summary>
    public static string? VideoSizeProblem(long width, long height)
    {
        if (width <= 0 || height <= 0) return $"the video reports a frame size of {width} × {height} pixels";
        if (width > MaxVideoSide || height > MaxVideoSide || width * height > MaxVideoPixels)
        {
            return $"the video's frames are {width} × {height} pixels; video frames may be at most {MaxVideoSide} pixels a side and {PackageLimits.Count(MaxVideoPixels)} pixels in all";
        }
        return null;
    }

    /// <summary>A byte count for messages, the same in every culture: "3.2 MiB", "900 bytes".</summary>
    public static string Bytes(long bytes)
    {
        var c = System.Globalization.CultureInfo.InvariantCulture;
        if (bytes >= MiB) return (bytes / (double)MiB).ToString("0.#", c) + " MiB";
        if (bytes >= 1024) return (bytes / 1024.0).ToString("0.#", c) + " KiB";
        return bytes.ToString(c) + " bytes";
    }

    /// <summary>A count for messages, the same in every culture: "20,000".</summary>
    public static string Count(long count) => count.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
}
