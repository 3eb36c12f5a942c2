using LiveWallpaper.Engine;

namespace LiveWallpaper.Host;

public partial class AndroidWallpaperManager
{
    /// <summary>The host app's Java class that answers the device queries.</summary>
    private const string AndroidApiClassName = "wallpapers.orlix.OrlixAndroidAPI";

    /// <summary>
    /// Whether the lock screen is showing, as the host app reports it. False off Android and when the
    /// host class is missing. An error of the Java call itself reaches the caller. Costs one Java call
    /// once the class handle and the context are cached.
    /// </summary>
    public static bool IsKeyguardLocked()
    {
        if (!OnAndroid()) return false;
        var apiClass = GetAndroidApiClass();
        if (apiClass == null) return false;
        var context = GetAndroidContext();
        return JavaBridge.Required(SceneEngine.Current).CallStatic<bool>(apiClass, "isKeyguardLocked", context);
    }

    /// <summary>The battery level in percent (0 to 100) as the host app reads it; 0 off Android and when the host class is missing.</summary>
    public static int ReadBatteryLevel()
    {
        if (!OnAndroid()) return 0;
        var apiClass = GetAndroidApiClass();
        if (apiClass == null) return 0;
        var context = GetAndroidContext();
        return JavaBridge.Required(SceneEngine.Current).CallStatic<int>(apiClass, "readBatteryLevel", context);
    }

    /// <summary>Whether the battery is charging, as the host app reports it; false off Android and when the host class is missing.</summary>
    public static bool IsBatteryCharging()
    {
        if (!OnAndroid()) return false;
        var apiClass = GetAndroidApiClass();
        if (apiClass == null) return false;
        var context = GetAndroidContext();
        return JavaBridge.Required(SceneEngine.Current).CallStatic<bool>(apiClass, "isBatteryCharging", context);
    }

    /// <summary>Whether the host reported that the wallpaper runs in preview (the last <c>SetPreviewMode</c>); false before any. Never touches the bridge.</summary>
    public static bool IsPreviewMode() => isPreview;

    /// <summary>Puts the class-wide state back to its start values; for tests, which run many engines in one process.</summary>
    internal static void ResetClassWideStateForTests()
    {
        isPreview = false;
        s_AndroidAPIClass = null;
        s_ActivityContext = null;
    }

    private static bool OnAndroid() => SceneEngine.CurrentOrNull?.Platform.IsAndroid == true;

    /// <summary>The cached handle of the host's API class, looked up on first use; none while the class is missing (the next query looks again).</summary>
    private static JavaClass? GetAndroidApiClass()
    {
        if (s_AndroidAPIClass != null) return s_AndroidAPIClass;
        var bridge = JavaBridge.Of(SceneEngine.Current);
        var found = bridge?.FindClass(AndroidApiClassName);
        if (found != null) s_AndroidAPIClass = found;
        return found;
    }

    /// <summary>
    /// The cached Android context: the host class's "appContext", or, when that cannot be read, the
    /// player's current activity after a warning. An error in the fallback reaches the caller. A
    /// context read as none stays unset, so the next call reads again.
    /// </summary>
    private static JavaObject? GetAndroidContext()
    {
        if (s_ActivityContext != null) return s_ActivityContext;
        var engine = SceneEngine.Current;
        var bridge = JavaBridge.Required(engine);
        try
        {
            // A handle of its own, released here; the cached class handle stays for the queries.
            using var apiClass = bridge.FindClass(AndroidApiClassName)
                ?? throw new JavaException("java.lang.ClassNotFoundException: " + AndroidApiClassName);
            s_ActivityContext = bridge.GetStaticObjectField(apiClass, "appContext");
        }
        catch (Exception)
        {
            engine.Log.Warning("OrlixWallpaperService class not found. Falling back to OrlixPlayer context.");
            using var playerClass = bridge.GetPlayerClass();
            s_ActivityContext = bridge.GetStaticObjectField(playerClass, "currentActivity");
        }
        return s_ActivityContext;
    }
}
