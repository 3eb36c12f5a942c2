using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.UI;

namespace LiveWallpaper.Host;

/// <summary>
/// The test component of the scene "TestExoPlayer": makes a 720 × 1280 texture, shows it in
/// <see cref="rawImage"/> and, on Android, hands the texture's number to the host app's video player
/// object, which then draws into it. It logs nothing of its own; its errors reach the engine's log.
/// </summary>
public class ExoPlayer : Component
{
    private const string AndroidApiClassName = "wallpapers.orlix.OrlixAndroidAPI";
    private const string ExoPlayerClassName = "wallpapers.orlix.OrlixAndroidExoPlayer";
    private const int TextureWidth = 720;
    private const int TextureHeight = 1280;

    /// <summary>Shows the texture the host's player draws into.</summary>
    public RawImage? rawImage;

    private JavaObject? currentContext;
    private JavaObject? nativeExoPlayer;
    private Texture? texture2D;

    protected override void OnStart()
    {
        CreateTexture();
        if (Engine.Platform.IsAndroid) InitAndroidExoPlayer();
    }

    /// <summary>The texture is this component's own: it ends with it.</summary>
    protected override void OnDestroyed() => texture2D?.Destroy();

    private void CreateTexture()
    {
        // 32 bits per pixel, one level (no mipmaps), point sampling: the player writes whole frames.
        texture2D = new Texture(TextureWidth, TextureHeight) { Name = "ExoPlayerTexture", Filter = TextureFilter.Point };
        texture2D.Apply();
        if (rawImage != null) rawImage.Texture = texture2D;
    }

    private void InitAndroidExoPlayer()
    {
        var bridge = JavaBridge.Required(Engine);
        JavaClass? apiClass = null;
        JavaObject? context = null;
        try
        {
            apiClass = bridge.FindClass(AndroidApiClassName)
                ?? throw new JavaException("java.lang.ClassNotFoundException: " + AndroidApiClassName);
            context = bridge.GetStaticObjectField(apiClass, "appContext");
            currentContext = context;
            nativeExoPlayer = bridge.NewObject(ExoPlayerClassName, currentContext);
            if (nativeExoPlayer != null)
            {
                using var playerClass = bridge.GetObjectClass(nativeExoPlayer);
                var setTexture = bridge.GetMethodId(playerClass, "setOrlixTextureId", "(I)V");
                // The renderer's number for the texture (the GL texture name), as the player's 32-bit int.
                bridge.CallVoidMethod(nativeExoPlayer, setTexture, texture2D!.NativeHandle);
            }
        }
        finally
        {
            apiClass?.Dispose();
            context?.Dispose();
        }
    }
}
