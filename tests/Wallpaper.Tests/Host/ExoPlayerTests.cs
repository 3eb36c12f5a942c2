/*
 * Runs the video player test scene through the host command runExoPlayerTest and checks what it
 * shows and what it asks of Java. Off Android the scene must get by with its own texture; on
 * Android it reads the app context, constructs the host's player with it and passes on the
 * texture's native handle. The tests define the Java classes on an in-memory bridge before they
 * create the harness, then step frames and check the calls and which handles were released.
 */
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Platform;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.UI;
using LiveWallpaper.Host;
using LiveWallpaper.Simulation.Pond;

namespace Wallpaper.Tests.Host;

public class ExoPlayerTests
{
    private const string Api = "wallpapers.orlix.OrlixAndroidAPI";
    private const string Player = "wallpapers.orlix.OrlixAndroidExoPlayer";

    /// <summary>
    /// Null both when no RawImage exists yet and when the image has no texture, so callers check
    /// for null first.
    /// </summary>
    private static Texture? ShownTexture(HostHarness host) => host.Engine.FindFirst<RawImage>()?.Texture;

    [Fact]
    public void TestScene_OffAndroid_ShowsItsOwnTextureAndCallsNoJava()
    {
        var bridge = new InMemoryJavaBridge();
        using var host = new HostHarness(bridge: bridge);
        host.Send("runExoPlayerTest", "");
        // Two frames are needed: the requested scene replaces the old one at the end of the first,
        // and its components get their first full frame in the second.
        host.Runner.Step(2);

        var texture = ShownTexture(host);
        Assert.NotNull(texture);
        Assert.Equal((720, 1280), (texture!.Width, texture.Height));
        Assert.Equal(TextureFilter.Point, texture.Filter);
        Assert.True(texture.Version > 0);
        Assert.Empty(bridge.Calls);
        Assert.DoesNotContain(host.Log.Entries, e => e.Kind is LogKind.Error or LogKind.Exception);

        // The texture belongs to the component and ends with its scene.
        host.Send("OpenLoadingScreen", "");
        host.Runner.Step();
        Assert.True(texture.IsGone);
    }

    [Fact]
    public void TestScene_OnAndroid_HandsTextureNumberToHostPlayerAndReleasesClassAndContext()
    {
        var bridge = new InMemoryJavaBridge();
        var context = new JavaObject("android.app.Application");
        object?[]? constructorArguments = null;
        (JavaObject Target, object? Number)? textureCall = null;
        bridge.DefineClass(Api).StaticField("appContext", () => context);
        bridge.DefineClass(Player)
            .Constructs(a => { constructorArguments = a; return new JavaObject(Player); })
            .InstanceMethod("setOrlixTextureId", "(I)V", (target, a) => textureCall = (target, Assert.Single(a)));
        using var host = new HostHarness(platform: PlatformKind.Android, bridge: bridge);

        host.Send("runExoPlayerTest", "");
        host.Runner.Step(2);

        Assert.Same(context, Assert.Single(constructorArguments!));
        Assert.NotNull(textureCall);
        // The number given to Java must be the handle of the very texture on screen, or the player
        // would draw where nobody sees it.
        Assert.Equal(ShownTexture(host)!.NativeHandle, textureCall!.Value.Number);
        // Ownership differs by object: the player has to outlive the setup, while the context and
        // the class handles are needed only during it and are released.
        Assert.False(textureCall.Value.Target.IsReleased);
        Assert.True(context.IsReleased);
        Assert.All(bridge.Handles.OfType<JavaClass>(), h => Assert.True(h.IsReleased));
    }

    [Fact]
    public void TestScene_OnAndroidHostPlayerFails_ErrorLoggedAndHandlesReleased()
    {
        var bridge = new InMemoryJavaBridge();
        var context = new JavaObject("android.app.Application");
        bridge.DefineClass(Api).StaticField("appContext", () => context);
        // Throwing from the constructor comes after the class and context were obtained, so this
        // is the path on which their handles could leak.
        bridge.DefineClass(Player).Constructs(_ => throw new JavaException("java.lang.RuntimeException: no decoder"));
        using var host = new HostHarness(platform: PlatformKind.Android, bridge: bridge);

        host.Send("runExoPlayerTest", "");
        host.Runner.Step(2);

        var entry = Assert.Single(host.Log.Entries, e => e.Kind == LogKind.Exception);
        Assert.IsType<JavaException>(entry.Exception);
        Assert.True(context.IsReleased);
        Assert.All(bridge.Handles.OfType<JavaClass>(), h => Assert.True(h.IsReleased));
        // A failed player doesn't take the picture away; the texture is still assigned to the
        // image.
        Assert.NotNull(ShownTexture(host));
    }

    [Fact]
    public void TestScene_OnAndroidPlayerNotCreated_NoTextureCall()
    {
        var bridge = new InMemoryJavaBridge();
        bridge.DefineClass(Api).StaticField("appContext", () => new JavaObject("android.app.Application"));
        bool called = false;
        // A null from the constructor is treated as no player rather than as an error: the texture
        // call is skipped and nothing is logged as a failure.
        bridge.DefineClass(Player).Constructs(_ => null).InstanceMethod("setOrlixTextureId", "(I)V", (_, _) => called = true);
        using var host = new HostHarness(platform: PlatformKind.Android, bridge: bridge);

        host.Send("runExoPlayerTest", "");
        host.Runner.Step(2);

        Assert.False(called);
        Assert.DoesNotContain(host.Log.Entries, e => e.Kind is LogKind.Error or LogKind.Exception);
    }
}
