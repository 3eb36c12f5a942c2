using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Testing;
using LiveWallpaper.Engine.UI;
using LiveWallpaper.Input;

namespace Wallpaper.Tests.Overlay;

/// <summary>
/// A theme scene for the overlay effects on a 540 × 960 screen: the main camera at the origin looking
/// along +z (field of view 60), a camera-space canvas 10 units in front of it with the 1080 × 1920
/// reference (so a canvas unit is half a pixel and the canvas centre is pixel (270, 480)), a touch-effect
/// root holding <see cref="TouchEffect"/> and its cell template (inactive unless asked).
/// </summary>
internal sealed class OverlayFixture : IDisposable
{
    public readonly FrameRunner Runner = new(new EngineOptions { ScreenWidth = 540, ScreenHeight = 960 });
    public Camera Camera = null!;
    public UiCanvas Canvas = null!;
    public SceneObject TouchRoot = null!;
    public SceneObject Template = null!;
    public TouchEffect Effect = null!;

    public void Dispose() => Runner.Dispose();

    public OverlayFixture(bool templateActive = false, bool withCanvasGroup = true, CanvasMode mode = CanvasMode.CameraSpace, Vector3? cameraPosition = null, bool canvasCamera = true)
    {
        Runner.Engine.Scenes.RegisterBuiltIn("Overlay", scene =>
        {
            var cam = scene.CreateObject("Main Camera");
            cam.Tag = Camera.MainCameraTag;
            cam.Transform.Position = cameraPosition ?? Vector3.Zero;
            Camera = cam.AddComponent<Camera>();

            var canvasObject = scene.CreateObject("Canvas");
            Canvas = canvasObject.AddComponent<UiCanvas>();
            Canvas.RenderMode = mode;
            if (canvasCamera) Canvas.WorldCameraComponent = Camera;
            Canvas.PlaneDistance = 10f;

            Template = scene.CreateTemplate("Cell");
            Template.SetActive(templateActive);
            Template.AddComponent<UiRect>().SizeDelta = new Vector2(180f, 300f);
            Template.AddComponent<UiImage>();
            if (withCanvasGroup) Template.AddComponent<CanvasGroup>();
            Template.AddComponent<OverlayEffect>();

            TouchRoot = scene.CreateObject("TouchVFX");
            Effect = scene.CreateObject("TouchEffect", TouchRoot.Transform).AddComponent<TouchEffect>();
            Effect.OverlayImgTemplate = Template;
            Effect.canvas = Canvas;
        });
        Runner.Engine.Scenes.LoadNow("Overlay");
        Runner.Step();
    }

    /// <summary>The pixel (from the bottom left) that shows canvas point (x, y).</summary>
    public static Vector2 Pixel(float x, float y) => new(270f + x * 0.5f, 480f + y * 0.5f);

    public List<SceneObject> Cells => Effect.uiObjects;

    /// <summary>Indexes of the cells that are shown.</summary>
    public int[] Lit() => Enumerable.Range(0, Cells.Count).Where(i => Cells[i].ActiveSelf).ToArray();

    /// <summary>The alpha of cell <paramref name="i"/>'s canvas group.</summary>
    public float Alpha(int i) => Cells[i].GetComponent<CanvasGroup>()!.Alpha;
}
