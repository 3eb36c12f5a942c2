/*
 * Checks the host message LoadWallpaperFromFile, which looks for a named package in the data
 * directory, loads it at once and switches to its first scene on the next frame. Each test sends
 * the message through HostHarness, steps the runner where a scene change matters, then reads the
 * active scene, the loaded packages and the log. The route bypasses the record cache of
 * AssetBundleManager.
 */
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Host;

namespace Wallpaper.Tests.Host;

public class LegacyLoadTests
{
    [Fact]
    public void LoadWallpaperFromFile_PackageInDataPath_LoadsFirstScenePastTheCache()
    {
        using var host = new HostHarness();
        string path = host.WritePackage("legacy", new[] { ("Legacy", ThemeFiles.PlainScene), ("Other", ThemeFiles.PlainScene) }, host.DataDir);
        host.Log.Clear();

        host.Send("LoadWallpaperFromFile", "legacy");
        // Nothing is logged by the load itself; the scene changes only in the step that follows.
        Assert.Empty(host.Lines);
        host.Runner.Step();

        Assert.Equal("Legacy", host.ActiveScene);
        Assert.DoesNotContain(host.Lines, l => l.Contains("SetDefaultRenderPipeline", StringComparison.Ordinal));
        // No record was made: the cache reads the file itself.
        AssetBundleManager.GetAssetBundle(path);
        // One read came from the message and one from the cache lookup above. Had the message
        // stored a record, the count would have stayed at 1.
        Assert.Equal(2, host.Reader.Reads[path]);
    }

    [Fact]
    public void LoadWallpaperFromFile_WhileLoaderRuns_IgnoresTheInProgressFlag()
    {
        using var host = new HostHarness();
        host.WriteTheme("theme", "Theme");
        host.WriteTheme("legacy", "Legacy", directory: host.DataDir);
        host.Send("UnloadAssetBundlesBeforeNextWallpaper", "");
        host.LoadTheme("theme");

        host.Send("LoadWallpaperFromFile", "legacy");
        // No step comes between the message and this check, so the package must be loaded within
        // the call.
        Assert.True(host.Engine.Scenes.CanLoad("Legacy"));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("broken")]
    [InlineData(null)]
    public void LoadWallpaperFromFile_CannotLoad_LogsExceptionThenStackTraceAndChangesNothing(string? name)
    {
        using var host = new HostHarness();
        File.WriteAllText(Path.Combine(host.DataDir, "broken"), "garbage");
        host.Log.Clear();

        // "missing" names no file, "broken" holds text that is no package, and null gives no name;
        // all three must end in the same two log entries.
        host.Send("LoadWallpaperFromFile", name);

        Assert.Equal(2, host.Log.Entries.Count);
        Assert.Equal(LogKind.Exception, host.Log.Entries[0].Kind);
        Assert.Equal("stacktrace: " + host.Log.Entries[0].Exception!.StackTrace, host.Log.Entries[1].Message);
        host.Runner.Step();
        Assert.Equal("Main", host.ActiveScene);
        Assert.Empty(host.Engine.Packages.Loaded);
    }

    [Fact]
    public void LoadWallpaperFromFile_PackageWithoutScenes_LoadsItAndSwitchesNothing()
    {
        using var host = new HostHarness();
        host.WritePackage("assets", Array.Empty<(string, string)>(), host.DataDir);
        host.Log.Clear();
        host.Send("LoadWallpaperFromFile", "assets");
        host.Runner.Step();
        Assert.Empty(host.Lines);
        Assert.Single(host.Engine.Packages.Loaded);
        Assert.Equal("Main", host.ActiveScene);
    }
}
