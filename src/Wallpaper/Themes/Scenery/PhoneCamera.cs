using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Input;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.UI;

namespace LiveWallpaper.Themes;

/// <summary>
/// Shows the live picture of the phone's back camera as <see cref="background"/>'s texture, keeping
/// <see cref="fitter"/> at the picture's aspect ratio and undoing the picture's mirroring and rotation
/// each frame. Of several back cameras the one listed last is shown. Without a camera it logs "No
/// camera detected", without a back camera "Unable to find back camera", and leaves the image as it
/// was. The camera runs for the life of the scene and is stopped when the component ends with it.
/// </summary>
public class PhoneCamera : Component
{
    /// <summary>The picture size asked for, pixels (portrait).</summary>
    public const int RequestedWidth = 720, RequestedHeight = 1280;

    public RawImage? background;

    public AspectRatioFitter? fitter;

    private bool camAvailable;
    private LiveCameraTexture? backCam;

    public bool CameraAvailable => camAvailable;

    /// <summary>The live texture shown, or null.</summary>
    public LiveCameraTexture? BackCamera => backCam;

    protected override void OnStart()
    {
        var cameras = DeviceCameras.Of(Engine);
        var devices = cameras.Devices;
        if (devices.Count == 0)
        {
            Log.Info("No camera detected", SceneObject);
            camAvailable = false;
            return;
        }
        for (int i = 0; i < devices.Count; i++)
        {
            // The last back camera wins; earlier textures are dropped without ever being started.
            if (!devices[i].IsFrontFacing) backCam = cameras.Open(devices[i].Name, RequestedWidth, RequestedHeight);
        }
        if (backCam == null)
        {
            Log.Info("Unable to find back camera", SceneObject);
            return;
        }
        backCam.Play();
        background!.Texture = backCam;
        camAvailable = true;
    }

    protected override void OnFrame()
    {
        if (!camAvailable) return;
        fitter!.AspectRatio = (float)backCam!.Width / backCam.Height;
        var t = background!.Transform;
        t.LocalScale = new Vector3(1f, backCam.VideoVerticallyMirrored ? -1f : 1f, 1f);
        t.LocalRotation = Angles.FromEuler(0f, 0f, -backCam.VideoRotationAngle);
    }

    // The scene owns the camera: left running, it would stay on after a theme switch.
    protected override void OnDestroyed() => backCam?.Stop();
}
