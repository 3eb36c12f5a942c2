namespace LiveWallpaper.Engine.Assets;

/// <summary>
/// Something a scene uses but does not own: a texture, mesh, material, font, clip or settings asset.
/// An asset loaded from a theme package is gone once the package is unloaded with its objects;
/// whoever draws or plays it must then skip it.
/// </summary>
public abstract class Asset
{
    public string Name { get; set; } = string.Empty;

    /// <summary>The package path the asset was read from, if any.</summary>
    public string? SourcePath { get; set; }

    /// <summary>The theme package that loaded the asset, or null for built-in and code-made assets.</summary>
    public object? Package { get; set; }

    /// <summary>True once the asset was destroyed (for instance with its package).</summary>
    public bool IsGone { get; private set; }

    /// <summary>Marks the asset destroyed; the renderer frees what it uploaded for it.</summary>
    public virtual void Destroy() => IsGone = true;

    public override string ToString() => Name;
}
