/*
 * Drives a MouseDragging component on a box with scripted pointer events and checks the box
 * position, the drag flag and the log. Each test builds a Scene, whose constructor steps one frame
 * before any input. Press, MoveTo and Release each send one pointer event and step one frame, so
 * assertions see the state after the component has reacted. Press and MoveTo take world points and
 * project them through the scene's camera, so a test can compare pointer and box in the same world
 * coordinates.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Physics;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Scenes;
using LiveWallpaper.Engine.Testing;
using LiveWallpaper.Simulation.Pond;

namespace Wallpaper.Tests.Simulation.Pond;

/// <summary>Dragging an object with the primary pointer, through scripted presses, moves and releases.</summary>
public class MouseDraggingTests
{
    /// <summary>A camera at (0, 0, −10) looking along +z, so depth 10 is the plane z = 0; a unit box with the dragger.</summary>
    private sealed class Scene
    {
        public Scene(Vector3 at, float? threshold = null)
        {
            Runner = new FrameRunner();
            var cam = Runner.Engine.CreateObject("Main Camera", new Vector3(0, 0, -10), Quaternion.Identity);
            cam.Tag = Camera.MainCameraTag;
            cam.AddComponent<Camera>();
            Box = Runner.Engine.CreateObject("Box", at, Quaternion.Identity);
            Box.AddComponent<BoxCollider>();
            Drag = Box.AddComponent<MouseDragging>();
            // Set before the first step; null keeps the component's own default threshold.
            if (threshold is float t) Drag.dragThreshold = t;
            Runner.Step();
        }

        public FrameRunner Runner { get; }

        public SceneObject Box { get; }

        public MouseDragging Drag { get; }

        public Vector2 ScreenOf(Vector3 world)
        {
            var s = RenderRegistry.For(Runner.Engine).MainCamera!.WorldToScreenPoint(world);
            return new Vector2(s.X, s.Y);
        }

        public void Press(Vector3 world)
        {
            var p = ScreenOf(world);
            Runner.Input.Press(p.X, p.Y);
            Runner.Step();
        }

        public void MoveTo(Vector3 world)
        {
            var p = ScreenOf(world);
            Runner.Input.Move(p.X, p.Y);
            Runner.Step();
        }

        public void Release()
        {
            // Releasing at the current pointer position keeps the release from adding a movement
            // of its own.
            var p = Runner.Engine.Input.PointerPosition;
            Runner.Input.Release(p.X, p.Y);
            Runner.Step();
        }

        public int Count(string message) => Runner.Log.Messages.Count(m => m == message);
    }

    /// <summary>
    /// The tolerance of 0.001 absorbs the rounding of the trip from world to screen and back.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, was {actual}");

    [Fact]
    public void MouseDragging_PressBesideTheObject_CentresItOnThePointerAndKeepsItsDepth()
    {
        var s = new Scene(new Vector3(1, 1, 3));
        s.Press(new Vector3(-2, 0, 0));
        // The box is 13 units from the camera, yet it takes x and y from the pointer's point at
        // depth 10. Following the ray to the box's own depth would give x = -2 * 13 / 10 = -2.6.
        Near(new Vector3(-2, 0, 3), s.Box.Transform.Position);
        Assert.False(s.Drag.isDragging);
        Near(new Vector3(-2, 0, 3), s.Drag.originalPosition);
        // Only x and y must vanish once the box is centred on the pointer; the z part is left out
        // of the check.
        Near(Vector3.Zero, s.Drag.offset with { Z = 0 });

        s.MoveTo(new Vector3(-1, 0.5f, 0));
        Near(new Vector3(-1, 0.5f, 3), s.Box.Transform.Position);
        Assert.True(s.Drag.isDragging);
        Assert.Contains("Started Dragging", s.Runner.Log.Messages);

        // The release logs and leaves the flag set; the next press clears it.
        s.Release();
        Assert.Equal(1, s.Count("Stopped Dragging"));
        Assert.True(s.Drag.isDragging);
        s.MoveTo(new Vector3(4, 4, 0));
        // The box stays put although isDragging is still true, so that flag alone does not make it
        // follow the pointer.
        Near(new Vector3(-1, 0.5f, 3), s.Box.Transform.Position);
        s.Press(new Vector3(4, 4, 0));
        Assert.False(s.Drag.isDragging);
        s.Release();
        // A press and release without a move between them logs no second stop, so the count stays
        // at 1.
        Assert.Equal(1, s.Count("Stopped Dragging"));
    }

    [Fact]
    public void MouseDragging_PressOnTheObject_KeepsTheGrabPoint()
    {
        var s = new Scene(new Vector3(1, 1, 0));
        // The grab point lies (0.3, 0.2) off the centre, inside the unit box's half width of 0.5.
        // That offset must survive the move: (2.3, 0.2) - (0.3, 0.2) = (2, 0).
        s.Press(new Vector3(1.3f, 1.2f, 0));
        Near(new Vector3(1, 1, 0), s.Box.Transform.Position);
        Assert.False(s.Drag.isDragging);
        Assert.DoesNotContain("Started Dragging", s.Runner.Log.Messages);

        s.MoveTo(new Vector3(2.3f, 0.2f, 0));
        Near(new Vector3(2, 0, 0), s.Box.Transform.Position);
        Assert.True(s.Drag.isDragging);
        Assert.Equal(1, s.Count("Started Dragging"));

        s.Release();
        Assert.Contains("Stopped Dragging", s.Runner.Log.Messages);
        s.MoveTo(new Vector3(-3, -3, 0));
        Near(new Vector3(2, 0, 0), s.Box.Transform.Position);
        Assert.DoesNotContain(s.Runner.Log.Entries, e => e.Kind is LogKind.Error or LogKind.Exception);
    }

    [Fact]
    public void MouseDragging_MoveOfExactlyTheThreshold_DoesNotStartADrag()
    {
        // Measure how far one scripted move takes the box, then use that distance as the threshold.
        static Scene Run(float? threshold)
        {
            var s = new Scene(new Vector3(1, 1, 0), threshold);
            s.Press(new Vector3(1, 1, 0));
            s.MoveTo(new Vector3(1.25f, 1, 0));
            return s;
        }

        var probe = Run(null);
        // The nominal move is 0.25, but projection rounding shifts it slightly, so the real
        // distance is measured. A repeat of the same script must give the same value for the exact
        // comparison below to hold.
        float moved = Vector3.Distance(probe.Drag.originalPosition, probe.Box.Transform.Position);
        Assert.InRange(moved, 0.2f, 0.3f);

        var exact = Run(moved);
        Assert.False(exact.Drag.isDragging);
        Assert.DoesNotContain("Started Dragging", exact.Runner.Log.Messages);
        // A threshold 0.1% below the measured distance is enough to start the drag, which pins the
        // comparison as strictly greater.
        var under = Run(moved * 0.999f);
        Assert.True(under.Drag.isDragging);
    }
}
