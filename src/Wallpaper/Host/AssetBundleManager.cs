using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Scenes;

namespace LiveWallpaper.Host;

/// <summary>
/// The process-wide cache of loaded theme packages, keyed by the package file's full path exactly as
/// the caller spelled it (ordinal, case-sensitive; paths are not normalised, so two spellings of one
/// file are two keys and load the file twice). A package stays cached until <see cref="UnloadAll"/>.
/// The cache owns every package it loaded; callers share its records and never unload them.
/// Main thread only.
/// </summary>
public static class AssetBundleManager
{
    private static readonly Dictionary<string, AssetBundleRef> dictAssetBundleRefs = new(StringComparer.Ordinal);

    /// <summary>One cached package and the name of its theme scene.</summary>
    public sealed class AssetBundleRef
    {
        /// <summary>The loaded package; none once it was unloaded.</summary>
        public ThemePackage? assetBundle;

        /// <summary>The key under which the record is cached.</summary>
        public string fullPath;

        /// <summary>For a package with scenes: the file name, without directories and extension, of its first scene path; otherwise unset.</summary>
        public string? sceneName;

        public AssetBundleRef(string strFullPath)
        {
            fullPath = strFullPath;
        }
    }

    /// <summary>
    /// The record of the package at <paramref name="fullPath"/>: from the cache (the file is not read
    /// again, even if it changed), or loaded and cached now. None when the package cannot be loaded;
    /// nothing is cached then, so the next request tries the disk again.
    /// </summary>
    public static AssetBundleRef? GetAssetBundle(string fullPath)
    {
        if (fullPath == null) return null;
        if (dictAssetBundleRefs.TryGetValue(fullPath, out var cached)) return cached;
        var package = LoadAssetBundleFile(fullPath);
        if (package == null) return null;
        var record = new AssetBundleRef(fullPath) { assetBundle = package };
        if (package.HasScenes) record.sceneName = ThemePackage.SceneNameOf(package.ScenePaths[0]);
        dictAssetBundleRefs.Add(fullPath, record);
        return record;
    }

    /// <summary>
    /// Unloads every package, cached or not (packages loaded past the cache included), and empties
    /// the cache. With <paramref name="unloadAllObjects"/> every asset read from them is destroyed too.
    /// An error while unloading a cached package reaches the caller, but only after the cache was
    /// emptied and the remaining packages were unloaded, so no record is ever left without a package.
    /// </summary>
    public static void UnloadAll(bool unloadAllObjects)
    {
        var packages = SceneEngine.Current.Packages;
        try
        {
            foreach (var record in dictAssetBundleRefs.Values)
            {
                if (record.assetBundle != null) packages.Unload(record.assetBundle, unloadAllObjects);
                record.assetBundle = null;
            }
        }
        finally
        {
            // Emptying in a finally keeps the cache's promise (every record holds a loaded package)
            // even when one unload fails; a record left behind with no package could never load again.
            foreach (var record in dictAssetBundleRefs.Values) record.assetBundle = null;
            dictAssetBundleRefs.Clear();
            packages.UnloadAll(unloadAllObjects);
        }
    }

    /// <summary>Empties the cache without unloading anything; for tests, which make a fresh engine each time.</summary>
    internal static void ResetForTests() => dictAssetBundleRefs.Clear();

    /// <summary>The engine's synchronous load; an error it raises is logged (entry, then "stacktrace: " line) and answers none.</summary>
    private static ThemePackage? LoadAssetBundleFile(string fullPath)
    {
        var engine = SceneEngine.Current;
        try
        {
            return engine.Packages.LoadFromFile(fullPath);
        }
        catch (Exception e)
        {
            engine.Log.Exception(e);
            engine.Log.Info("stacktrace: " + e.StackTrace);
            return null;
        }
    }
}
