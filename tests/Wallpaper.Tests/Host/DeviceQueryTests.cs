/*
 * Checks the static device queries of AndroidWallpaperManager (keyguard lock, battery level,
 * charging) and its preview flag against an in-memory Java bridge. A test builds a FakeHostApp,
 * hands its bridge to a HostHarness, runs the queries and then inspects two records: Bridge.Calls,
 * which names the Java members touched, and Arguments, which holds the context passed to each
 * recorded call. The queries keep the API class and context in process-wide state that the harness
 * resets when it is created and disposed, so the harness has to be created before the first query.
 */
using System.Diagnostics.CodeAnalysis;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Platform;
using LiveWallpaper.Host;

namespace Wallpaper.Tests.Host;

public class DeviceQueryTests
{
    /// <summary>
    /// Also the prefix of the entries in Bridge.Calls: a method or field shows up as this name plus
    /// ".member", a class lookup as this name plus ".&lt;class&gt;".
    /// </summary>
    private const string Api = "wallpapers.orlix.OrlixAndroidAPI";
    /// <summary>
    /// Compared with the logged warning in full, so rewording the message in the host breaks these
    /// tests.
    /// </summary>
    private const string Fallback = "OrlixWallpaperService class not found. Falling back to OrlixPlayer context.";

    /// <summary>A host app whose API class answers from these values; the arguments of each call are kept.</summary>
    [SuppressMessage("Design", "CA1001", Justification = "The context and activity are the Java side's own objects, handed out through the bridge.")]
    private sealed class FakeHostApp
    {
        public readonly InMemoryJavaBridge Bridge = new();
        public readonly JavaObject AppContext = new("android.app.Application");
        public readonly JavaObject Activity = new("android.app.Activity");
        public readonly List<object?> Arguments = new();
        /// <summary>
        /// Read anew by the appContext lambda on each field access, so a test can swap or null it
        /// after construction. AppContext keeps the first object for comparison.
        /// </summary>
        public JavaObject? CurrentAppContext;
        public bool Locked = true;
        public int Level = 73;
        public bool Charging = true;

        /// <summary>
        /// Each flag set to false leaves one part undefined on the bridge, which is how a test
        /// provokes a failed lookup or field read. The values are read inside lambdas at call time,
        /// so later changes to Locked, Level or Charging take effect at the next query.
        /// </summary>
        public FakeHostApp(bool apiClass = true, bool appContextReadable = true, bool playerClass = true)
        {
            CurrentAppContext = AppContext;
            if (apiClass)
            {
                Bridge.DefineClass(Api)
                    .StaticMethod("isKeyguardLocked", a => Record(a, Locked))
                    .StaticMethod("readBatteryLevel", a => Record(a, Level))
                    .StaticMethod("isBatteryCharging", a => Record(a, Charging));
                // A further DefineClass with the same name adds to the class already defined; the
                // three methods above stay in place.
                if (appContextReadable) Bridge.DefineClass(Api).StaticField("appContext", () => CurrentAppContext);
            }
            if (playerClass) Bridge.DefineClass(InMemoryJavaBridge.PlayerClassName).StaticField("currentActivity", () => Activity);
        }

        public int CallsOf(string member) => Bridge.Calls.Count(c => c == member);

        /// <summary>
        /// Assert.Single makes the Java call itself fail unless the query passes exactly one
        /// argument, the context. That argument is stored before the prepared value is returned.
        /// </summary>
        private object Record(object?[] arguments, object result)
        {
            Arguments.Add(Assert.Single(arguments));
            return result;
        }
    }

    private static HostHarness Android(FakeHostApp app) => new(platform: PlatformKind.Android, bridge: app.Bridge);

    [Theory]
    [InlineData(PlatformKind.DesktopPlayer)]
    [InlineData(PlatformKind.Editor)]
    public void Queries_OffAndroid_NeutralWithoutTouchingTheBridge(PlatformKind platform)
    {
        // This host app would answer locked, 73 and charging, so the neutral answers below can't
        // have come from it.
        var app = new FakeHostApp();
        using var host = new HostHarness(platform: platform, bridge: app.Bridge);

        Assert.False(AndroidWallpaperManager.IsKeyguardLocked());
        Assert.Equal(0, AndroidWallpaperManager.ReadBatteryLevel());
        Assert.False(AndroidWallpaperManager.IsBatteryCharging());
        Assert.Empty(app.Bridge.Calls);
    }

    [Theory]
    [InlineData(PlatformKind.DesktopPlayer)]
    [InlineData(PlatformKind.Android)]
    public void IsPreviewMode_EveryPlatform_FollowsLastCommandWithoutBridge(PlatformKind platform)
    {
        var app = new FakeHostApp();
        using var host = new HostHarness(platform: platform, bridge: app.Bridge);
        Assert.False(AndroidWallpaperManager.IsPreviewMode());
        host.Send("SetPreviewMode", "true");
        Assert.True(AndroidWallpaperManager.IsPreviewMode());
        host.Send("SetPreviewMode", "false");
        Assert.False(AndroidWallpaperManager.IsPreviewMode());
        // The flag lives on the C# side: even on Android neither setting nor reading it may reach
        // Java.
        Assert.Empty(app.Bridge.Calls);
    }

    [Fact]
    public void Queries_OnAndroid_AnswerTheHostsValuesWithTheAppContext()
    {
        var app = new FakeHostApp();
        using var host = Android(app);

        Assert.True(AndroidWallpaperManager.IsKeyguardLocked());
        Assert.Equal(73, AndroidWallpaperManager.ReadBatteryLevel());
        Assert.True(AndroidWallpaperManager.IsBatteryCharging());
        // Changing the values between two rounds shows that only the class and context are cached,
        // while the answers are fetched from Java again each time.
        app.Locked = false;
        app.Charging = false;
        app.Level = 5;
        Assert.False(AndroidWallpaperManager.IsKeyguardLocked());
        Assert.Equal(5, AndroidWallpaperManager.ReadBatteryLevel());
        Assert.False(AndroidWallpaperManager.IsBatteryCharging());

        // Six queries ran, so this covers six recorded arguments.
        Assert.All(app.Arguments, a => Assert.Same(app.AppContext, a));
        Assert.DoesNotContain(host.Log.Entries, e => e.Kind == LogKind.Warning);
    }

    [Fact]
    public void Queries_AfterFirst_ClassAndContextCachedSoEachCostsOneCall()
    {
        var app = new FakeHostApp();
        using var host = Android(app);
        // Warms the cache: this query looks up the class and reads the context. Clearing the calls
        // afterwards leaves only the cost of the later queries in the record.
        AndroidWallpaperManager.IsKeyguardLocked();
        app.Bridge.Calls.Clear();
        var newer = new JavaObject("android.app.Application");
        // A context swapped in after caching must go unnoticed; the last assertion still expects
        // the first one.
        app.CurrentAppContext = newer;

        for (int i = 0; i < 5; i++) AndroidWallpaperManager.IsKeyguardLocked();
        AndroidWallpaperManager.ReadBatteryLevel();

        // The full sequence is compared, so one extra ".<class>" or ".appContext" entry would fail
        // the test. Six queries must give exactly six entries.
        Assert.Equal(Enumerable.Repeat(Api + ".isKeyguardLocked", 5).Append(Api + ".readBatteryLevel"), app.Bridge.Calls);
        Assert.All(app.Arguments, a => Assert.Same(app.AppContext, a));
    }

    [Fact]
    public void Queries_HostClassMissing_NeutralNoWarningAndLookedUpAgainNextTime()
    {
        var app = new FakeHostApp(apiClass: false);
        using var host = Android(app);

        Assert.False(AndroidWallpaperManager.IsKeyguardLocked());
        Assert.Equal(0, AndroidWallpaperManager.ReadBatteryLevel());
        Assert.False(AndroidWallpaperManager.IsBatteryCharging());
        // Three queries give three lookups, which shows that a failed class lookup is not
        // remembered.
        Assert.Equal(3, app.CallsOf(Api + ".<class>"));
        // Without the API class there is no method to call, so the fallback to the player's
        // activity must not even be attempted.
        Assert.Equal(0, app.CallsOf(InMemoryJavaBridge.PlayerClassName + ".<class>"));
        Assert.DoesNotContain(host.Log.Entries, e => e.Kind == LogKind.Warning);

        // The class appears (the host app was updated): the next query finds it.
        app.Bridge.DefineClass(Api).StaticField("appContext", () => app.AppContext).StaticMethod("readBatteryLevel", _ => 40);
        Assert.Equal(40, AndroidWallpaperManager.ReadBatteryLevel());
    }

    [Fact]
    public void Queries_AppContextUnreadable_WarnOnceAndUseThePlayerActivity()
    {
        var app = new FakeHostApp(appContextReadable: false);
        using var host = Android(app);

        Assert.True(AndroidWallpaperManager.IsKeyguardLocked());
        Assert.Equal(73, AndroidWallpaperManager.ReadBatteryLevel());

        // Two queries ran but only one warning is allowed: once the fallback has produced the
        // activity, it is cached like a normal context.
        var warning = Assert.Single(host.Log.Entries, e => e.Kind == LogKind.Warning);
        Assert.Equal(Fallback, warning.Message);
        Assert.NotNull(warning.StackTrace);
        Assert.All(app.Arguments, a => Assert.Same(app.Activity, a));
        // Both looked-up class handles of the context step were released; the cached one was not.
        var classHandles = app.Bridge.Handles.OfType<JavaClass>().ToList();
        // Assert.Single fails on zero as well as on two, so it catches both a leaked handle and a
        // cached class that was released too early.
        Assert.Single(classHandles, h => !h.IsReleased);
    }

    [Fact]
    public void Queries_FallbackFails_ErrorReachesCallerAndNextQueryTriesAgain()
    {
        var app = new FakeHostApp(appContextReadable: false, playerClass: false);
        using var host = Android(app);

        Assert.Throws<JavaException>(() => AndroidWallpaperManager.IsKeyguardLocked());
        Assert.Throws<JavaException>(() => AndroidWallpaperManager.IsBatteryCharging());
        // Two failed queries log two warnings, because a fallback that throws leaves no context
        // behind and the next query goes through the whole step again.
        Assert.Equal(2, host.Log.Entries.Count(e => e.Message == Fallback));

        // Only the player class is added; appContext stays unreadable. The query can therefore
        // succeed only by retrying the fallback.
        app.Bridge.DefineClass(InMemoryJavaBridge.PlayerClassName).StaticField("currentActivity", () => app.Activity);
        Assert.True(AndroidWallpaperManager.IsKeyguardLocked());
    }

    [Fact]
    public void Queries_AppContextReadsNone_StaysUnsetAndIsReadAgain()
    {
        // The field exists but holds null, which differs from an unreadable field: the query goes
        // ahead with a null context and doesn't fall back.
        var app = new FakeHostApp { CurrentAppContext = null };
        using var host = Android(app);
        Assert.True(AndroidWallpaperManager.IsKeyguardLocked());
        Assert.True(AndroidWallpaperManager.IsKeyguardLocked());
        // Null counts as not yet cached, so two queries cost two reads.
        Assert.Equal(2, app.CallsOf(Api + ".appContext"));
        Assert.Equal(new object?[] { null, null }, app.Arguments);

        app.CurrentAppContext = app.AppContext;
        AndroidWallpaperManager.IsKeyguardLocked();
        AndroidWallpaperManager.IsKeyguardLocked();
        // The third query reads the real context and caches it, and the fourth reads nothing: 2 +
        // 1 + 0 = 3.
        Assert.Equal(3, app.CallsOf(Api + ".appContext"));
    }

    [Fact]
    public void Queries_JavaCallRaises_ErrorReachesCaller()
    {
        var app = new FakeHostApp();
        // Replaces only readBatteryLevel; the other two methods keep their answers.
        app.Bridge.DefineClass(Api).StaticMethod("readBatteryLevel", _ => throw new JavaException("java.lang.SecurityException: battery"));
        using var host = Android(app);
        var e = Assert.Throws<JavaException>(() => AndroidWallpaperManager.ReadBatteryLevel());
        Assert.Contains("SecurityException", e.Message);
        // An exception from one Java method must not spoil the cached class or context for the
        // other queries.
        Assert.True(AndroidWallpaperManager.IsKeyguardLocked());
    }

    [Fact]
    public void Queries_AndroidWithoutAnyBridge_Neutral()
    {
        // No bridge is registered with the engine here, so the platform value alone must not lead
        // a query into a Java call.
        using var host = new HostHarness(platform: PlatformKind.Android);
        Assert.False(AndroidWallpaperManager.IsKeyguardLocked());
        Assert.Equal(0, AndroidWallpaperManager.ReadBatteryLevel());
        Assert.False(AndroidWallpaperManager.IsBatteryCharging());
    }
}
