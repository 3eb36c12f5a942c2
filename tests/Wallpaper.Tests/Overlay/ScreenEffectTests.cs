/*
 * Drives ScreenEffect with simulated clicks and checks the flash it places and fades. A Rig builds
 * an engine scene of camera, canvas, click surface and flash for each test, then runs one frame so
 * that the effect has started before the test acts. Tests then send input through the rig's
 * runner, advance simulated time and read the flash position, the CanvasGroup and IsFading. The
 * rig owns the runner and disposes it, so each test holds its rig in a using declaration and
 * shares no state with the others.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Testing;
using LiveWallpaper.Engine.UI;
using LiveWallpaper.Input;

namespace Wallpaper.Tests.Overlay;

public class ScreenEffectTests
{
    private sealed class Rig : IDisposable
    {
        public readonly FrameRunner Runner = new(new EngineOptions { ScreenWidth = 540, ScreenHeight = 960 });
        public readonly ScreenEffect Effect;
        public readonly UiRect Flash;
        public readonly CanvasGroup Group;
        public readonly Camera Camera;

        public void Dispose() => Runner.Dispose();

        /// <summary>A full-screen click surface carrying the effect, with the flash as its child; camera-space or screen-space.</summary>
        public Rig(bool cameraSpace)
        {
            var e = Runner.Engine;
            var cam = e.CreateObject("Main Camera");
            cam.Transform.Position = new Vector3(0f, 1f, -3f);
            Camera = cam.AddComponent<Camera>();
            var canvas = e.CreateObject("Canvas").AddComponent<UiCanvas>();
            if (cameraSpace)
            {
                // The canvas stands 8 units in front of the camera, so positions on it are world
                // units and not pixels. A test has to project them before comparing them with a
                // click.
                canvas.RenderMode = CanvasMode.CameraSpace;
                canvas.WorldCameraComponent = Camera;
                canvas.PlaneDistance = 8f;
            }
            var surface = e.CreateObject("Surface");
            surface.Transform.SetParent(canvas.Transform, keepWorldPlacement: false);
            var surfaceRect = surface.AddComponent<UiRect>();
            // Anchors at opposite corners with a zero size delta stretch the surface over the
            // whole canvas, so a click anywhere on the screen lands on it.
            surfaceRect.AnchorMin = Vector2.Zero;
            surfaceRect.AnchorMax = Vector2.One;
            surfaceRect.SizeDelta = Vector2.Zero;
            surface.AddComponent<UiImage>().Color = new Color(0f, 0f, 0f, 0f);
            Effect = surface.AddComponent<ScreenEffect>();
            var flash = e.CreateObject("Flash");
            flash.Transform.SetParent(surface.Transform, keepWorldPlacement: false);
            Flash = flash.AddComponent<UiRect>();
            Flash.SizeDelta = new Vector2(200f, 200f);
            flash.AddComponent<UiImage>();
            Group = flash.AddComponent<CanvasGroup>();
            // Both references are set before the first step, because the start-up behaviour that
            // hides the flash runs within that step.
            Effect.rectTransform = Flash;
            Effect.canvasGroup = Group;
            Runner.Step();
        }

        /// <summary>
        /// Press and release each get a frame of their own, so the engine sees the button go down
        /// and come up. The cycle is therefore already running when this returns, and times in the
        /// tests count from about here.
        /// </summary>
        public void Click(float x, float y)
        {
            Runner.Input.Press(x, y);
            Runner.Step();
            Runner.Input.Release(x, y);
            Runner.Step();
        }
    }

    [Fact]
    public void Start_FlashIsHiddenAndTakesNoHits()
    {
        using var rig = new Rig(cameraSpace: false);
        Assert.Equal(0f, rig.Group.Alpha);
        Assert.False(rig.Group.BlocksRaycasts);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Click_MovesTheFlashUnderThePointer(bool cameraSpace)
    {
        using var rig = new Rig(cameraSpace);
        rig.Click(100f, 200f);
        Vector3 world = rig.Flash.Position;
        // On the screen-space canvas, world units are pixels already, so the position is compared
        // as it is.
        Vector3 screen = cameraSpace ? rig.Camera.WorldToScreenPoint(world) : world;
        Assert.Equal(100f, screen.X, 2);
        Assert.Equal(200f, screen.Y, 2);
        Assert.Equal(0f, rig.Flash.LocalPosition.Z);
        Assert.True(rig.Effect.IsFading);
    }

    [Fact]
    public void Click_RunsTheFadeCycle_TakingHitsOnlyWhileFadedIn()
    {
        using var rig = new Rig(cameraSpace: false);
        rig.Click(300f, 300f);
        // Times add up from the click. At 0.3 s the flash is partly faded in, at 0.55 s it is
        // full, at 1.15 s it is invisible but the cycle still counts as running, and at 1.25 s the
        // cycle is over.
        rig.Runner.StepSeconds(0.3);
        Assert.InRange(rig.Group.Alpha, 0.5f, 0.8f);
        Assert.False(rig.Group.BlocksRaycasts);
        rig.Runner.StepSeconds(0.25);
        Assert.Equal(1f, rig.Group.Alpha);
        Assert.True(rig.Group.BlocksRaycasts);
        rig.Runner.StepSeconds(0.6);
        Assert.Equal(0f, rig.Group.Alpha);
        Assert.False(rig.Group.BlocksRaycasts);
        Assert.True(rig.Effect.IsFading);
        rig.Runner.StepSeconds(0.1);
        Assert.False(rig.Effect.IsFading);
    }

    [Fact]
    public void SecondClickWithinTheCycle_ChangesNothing_TheNextOneAfterItMovesTheFlash()
    {
        using var rig = new Rig(cameraSpace: false);
        rig.Click(100f, 100f);
        Vector3 first = rig.Flash.Position;
        rig.Runner.StepSeconds(0.5);
        rig.Click(400f, 800f);
        Assert.Equal(first, rig.Flash.Position);
        // With the 0.5 s before and the frames of the ignored click this passes 1.3 s, beyond the
        // end of the first cycle.
        rig.Runner.StepSeconds(0.8);
        rig.Click(400f, 800f);
        Assert.Equal(new Vector3(400f, 800f, 0f), rig.Flash.Position);
    }

    [Fact]
    public void HiddenDuringACycle_ComesBackHiddenAndTakesTheNextClick()
    {
        using var rig = new Rig(cameraSpace: false);
        rig.Click(100f, 100f);
        rig.Runner.StepSeconds(0.3);
        rig.Effect.SceneObject.SetActive(false);
        rig.Runner.Step();
        rig.Effect.SceneObject.SetActive(true);
        // No frame runs between the reactivation and these checks, so the reset has to come from
        // the hiding or showing itself and not from a later update.
        Assert.Equal(0f, rig.Group.Alpha);
        Assert.False(rig.Group.BlocksRaycasts);
        // Only about 0.3 s of the first cycle has passed, so this click moves the flash only if
        // hiding the object also ended that cycle.
        rig.Click(400f, 800f);
        Assert.Equal(new Vector3(400f, 800f, 0f), rig.Flash.Position);
        Assert.DoesNotContain(rig.Runner.Log.Entries, e => e.Kind is LogKind.Error or LogKind.Exception);
    }
}
