/*
 * Checks AssetBundleManager, which keeps one record per package path, and its UnloadAll, which
 * empties that cache and unloads the engine's packages. HostHarness writes package files, counts
 * reads per path and exposes the log, so a test can tell a cached answer from a fresh load.
 * Records are cached only after a successful load, under the path string exactly as it was passed.
 * After UnloadAll an old record stays in the caller's hands but has lost its package.
 */
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Host;

namespace Wallpaper.Tests.Host;

public class PackageCacheTests
{
    [Fact]
    public void GetAssetBundle_SamePathTwice_SameRecordFileReadOnce()
    {
        using var host = new HostHarness();
        string path = host.WriteTheme("theme", "Theme");
        var first = AssetBundleManager.GetAssetBundle(path);
        // The file no longer holds a package, so a second read could not give a usable record;
        // getting the same one back proves that the cache answered.
        File.WriteAllText(path, "changed on disk");
        var second = AssetBundleManager.GetAssetBundle(path);

        Assert.NotNull(first);
        Assert.Same(first, second);
        Assert.Equal(1, host.Reader.Reads[path]);
        Assert.Equal(path, first!.fullPath);
        Assert.Equal("Theme", first.sceneName);
    }

    [Fact]
    public void GetAssetBundle_TwoSpellingsOfOnePath_TwoKeysTwoLoads()
    {
        using var host = new HostHarness();
        host.WriteTheme("theme", "Theme");
        // Both strings are joined by hand so that the double slash survives. They lead to the same
        // file, but differ as text and therefore as cache keys.
        string plain = host.Dir + "/theme";
        string doubled = host.Dir + "//theme";

        var a = AssetBundleManager.GetAssetBundle(plain);
        var b = AssetBundleManager.GetAssetBundle(doubled);

        Assert.NotSame(a, b);
        Assert.NotSame(a!.assetBundle, b!.assetBundle);
        Assert.Equal(2, host.Engine.Packages.Loaded.Count);
        Assert.Same(a, AssetBundleManager.GetAssetBundle(plain));
    }

    [Fact]
    public void GetAssetBundle_AfterUnloadAll_ReadsTheFileAgainIntoANewRecord()
    {
        using var host = new HostHarness();
        string path = host.WriteTheme("theme", "Theme");
        var before = AssetBundleManager.GetAssetBundle(path)!;
        AssetBundleManager.UnloadAll(false);
        var after = AssetBundleManager.GetAssetBundle(path)!;

        Assert.NotSame(before, after);
        // The manager clears the package reference in the old record, so code that kept the record
        // sees null rather than an unloaded package.
        Assert.Null(before.assetBundle);
        Assert.True(after.assetBundle!.IsLoaded);
        Assert.Equal(2, host.Reader.Reads[path]);
    }

    [Fact]
    public void GetAssetBundle_MissingThenAppears_NotCachedUntilItLoads()
    {
        using var host = new HostHarness();
        string path = Path.Combine(host.Dir, "late");
        // A missing file gives null with nothing above Information in the log, unlike a broken
        // file, which logs an exception.
        Assert.Null(AssetBundleManager.GetAssetBundle(path));
        Assert.DoesNotContain(host.Log.Entries, e => e.Kind != LogKind.Information);

        host.WriteTheme("late", "Late");
        var record = AssetBundleManager.GetAssetBundle(path);
        Assert.Equal("Late", record?.sceneName);
        Assert.Same(record, AssetBundleManager.GetAssetBundle(path));
    }

    [Fact]
    public void GetAssetBundle_InvalidFile_LogsExceptionAndTraceAndCachesNothing()
    {
        using var host = new HostHarness();
        string path = Path.Combine(host.Dir, "broken");
        File.WriteAllText(path, "garbage");
        // Emptied so that the entries can be checked by position: the exception first, its stack
        // trace second.
        host.Log.Clear();

        Assert.Null(AssetBundleManager.GetAssetBundle(path));
        Assert.Equal(2, host.Log.Entries.Count);
        var exception = host.Log.Entries[0];
        Assert.Equal(LogKind.Exception, exception.Kind);
        Assert.Equal(LogKind.Information, host.Log.Entries[1].Kind);
        Assert.Equal("stacktrace: " + exception.Exception!.StackTrace, host.Log.Entries[1].Message);

        // A valid package now replaces the broken file at the same path. It loads, so the earlier
        // failure was not remembered.
        host.WriteTheme("broken", "Mended");
        Assert.Equal("Mended", AssetBundleManager.GetAssetBundle(path)?.sceneName);
    }

    [Theory]
    [InlineData(new[] { "Zeta", "Alpha" }, "Zeta")]
    [InlineData(new[] { "Two.Dots" }, "Two.Dots")]
    [InlineData(new string[0], null)]
    public void GetAssetBundle_SceneList_NameOfFirstListedPathWithoutDirectoriesAndExtension(string[] sceneNames, string? expected)
    {
        using var host = new HostHarness();
        // "Zeta" before "Alpha" shows that listing order counts, not the alphabet. "Two.Dots"
        // shows that only the last extension is cut; cutting at the first dot would give "Two". An
        // empty list still gives a record, with a null scene name.
        string path = host.WritePackage("pkg", sceneNames.Select(n => (n, ThemeFiles.PlainScene)).ToArray());
        var record = AssetBundleManager.GetAssetBundle(path)!;
        Assert.Equal(expected, record.sceneName);
        Assert.Equal(sceneNames.Length > 0, record.assetBundle!.HasScenes);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void UnloadAll_CachedAndLegacyPackages_AllUnloadedObjectsByFlag(bool withObjects)
    {
        using var host = new HostHarness();
        string cachedPath = host.WriteTheme("cached", "A", ThemeFiles.SceneWithAsset);
        string legacyPath = host.WriteTheme("legacy", "B", ThemeFiles.SceneWithAsset);
        var cached = AssetBundleManager.GetAssetBundle(cachedPath)!.assetBundle!;
        // Loaded straight through the engine, so the manager holds no record of it, yet UnloadAll
        // has to reach it too.
        var legacy = host.Engine.Packages.LoadFromFile(legacyPath)!;

        AssetBundleManager.UnloadAll(withObjects);

        Assert.Empty(host.Engine.Packages.Loaded);
        Assert.False(cached.IsLoaded);
        Assert.False(legacy.IsLoaded);
        // Both packages are unloaded either way; the flag decides only whether the textures they
        // brought are destroyed (true) or live on (false).
        Assert.Equal(withObjects, cached.Assets.OfType<Texture>().Single().IsGone);
        Assert.Equal(withObjects, legacy.Assets.OfType<Texture>().Single().IsGone);
        Assert.False(host.Engine.Scenes.CanLoad("A"));
    }

    [Fact]
    public void UnloadAll_OnePackageFailsToUnload_ErrorReachesCallerButCacheEmptiedAndRestUnloaded()
    {
        using var host = new HostHarness();
        string fragile = host.WriteTheme("fragile", "F");
        // Makes unloading this one package throw, while the other package unloads normally.
        host.Reader.FailingUnload.Add(fragile);
        string sound = host.WriteTheme("sound", "S", ThemeFiles.SceneWithAsset);
        var fragileRecord = AssetBundleManager.GetAssetBundle(fragile)!;
        var soundRecord = AssetBundleManager.GetAssetBundle(sound)!;

        // The error may surface only after the work is complete: the checks below need every
        // package unloaded and both records cleared despite the exception.
        Assert.Throws<InvalidOperationException>(() => AssetBundleManager.UnloadAll(true));

        Assert.Empty(host.Engine.Packages.Loaded);
        Assert.Null(fragileRecord.assetBundle);
        Assert.Null(soundRecord.assetBundle);
        // No record without a package is left behind: both paths load again.
        Assert.NotSame(fragileRecord, AssetBundleManager.GetAssetBundle(fragile));
        Assert.True(AssetBundleManager.GetAssetBundle(sound)!.assetBundle!.IsLoaded);
    }
}
