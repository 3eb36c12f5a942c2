/*
 * Tests how a CharacterController is stopped by static colliders and how pointer input becomes
 * press, drag and release calls on components. The controller test calls Move directly and reads
 * the result at once, without stepping frames. The pointer tests queue input on the runner and
 * step a frame to have it delivered, with recorder components noting what they receive. Two of
 * them replace the world's ray source with a fixed mapping, and the last relies on the main
 * camera.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Physics;
using LiveWallpaper.Engine.Rendering;

namespace Engine.Tests.Physics;

public class CharacterAndPointerTests
{
    [Fact]
    public void CharacterController_MoveIntoWallAndDown_StopsAtWallAndLandsGrounded()
    {
        var f = new PhysicsFixture();
        f.Floor();
        f.StaticBox("wall", new Vector3(3, 1, 0), new Vector3(1, 4, 4));
        var o = f.Engine.CreateObject("player", new Vector3(0, 1.5f, 0), Quaternion.Identity);
        var cc = o.AddComponent<CharacterController>();

        var flags = cc.Move(new Vector3(5, 0, 0));
        Assert.Equal(CollisionFlags.Sides, flags);
        Assert.InRange(o.Transform.Position.X, 1.9f, 2.01f); // wall face at 2.5, radius 0.5
        // At height 1.5 the capsule's bottom is still 0.5 above the floor.
        Assert.False(cc.IsGrounded);

        // Asks for more than the gap, so the floor must cut the fall short at a height of about 1.
        flags = cc.Move(new Vector3(0, -3, 0));
        Assert.True(cc.IsGrounded);
        Assert.InRange(o.Transform.Position.Y, 0.99f, 1.02f); // capsule bottom on the floor, less the skin
        // Sliding along the floor is not blocked by the floor.
        cc.Move(new Vector3(0, -0.1f, -2));
        Assert.InRange(o.Transform.Position.Z, -2.01f, -1.99f);
    }

    /// <summary>
    /// Makes hits predictable without a camera: pixel (100, 100) becomes world (1, 1), and (500,
    /// 100) becomes (5, 1), the centres of the two boxes used below.
    /// </summary>
    private sealed class StraightDown : IScreenRaySource
    {
        // Screen pixels map to world x/y; rays go along +z from z = -10.
        public bool TryGetRay(Vector2 p, out Ray ray)
        {
            ray = new Ray(new Vector3(p.X / 100f, p.Y / 100f, -10f), Vector3.UnitZ);
            return true;
        }
    }

    /// <summary>
    /// Stores the frame number with each event, so a test checks the timing as well as the order.
    /// </summary>
    private sealed class PointerRecorder : Component, IColliderPressHandler, IColliderDragHandler, IColliderReleaseHandler
    {
        public readonly List<string> Events = new();

        public void OnColliderPress() => Events.Add("press " + Engine.Clock.FrameCount);

        public void OnColliderDrag() => Events.Add("drag " + Engine.Clock.FrameCount);

        public void OnColliderRelease() => Events.Add("release " + Engine.Clock.FrameCount);
    }

    [Fact]
    public void PointerEvents_PressOnColliderDragOffItRelease_AllGoToThePressedObject()
    {
        var f = new PhysicsFixture();
        f.World.PointerRays = new StraightDown();
        var target = f.StaticBox("target", new Vector3(1, 1, 0), Vector3.One);
        var rec = target.AddComponent<PointerRecorder>();
        var other = f.StaticBox("other", new Vector3(5, 1, 0), Vector3.One).AddComponent<PointerRecorder>();

        f.Runner.Input.Press(100, 100);   // frame 1: on the target
        f.Runner.Step();
        f.Runner.Input.Move(500, 100);    // frame 2: over the other object, still held
        f.Runner.Step();
        f.Runner.Step();                  // frame 3
        f.Runner.Input.Release(500, 100); // frame 4
        f.Runner.Step();
        // Maps to world (9, 9), away from both boxes, so the press must leave no collider held.
        f.Runner.Input.Press(900, 900);   // frame 5: on nothing
        f.Runner.Step();

        Assert.Equal(new[] { "press 1", "drag 2", "drag 3", "release 4" }, rec.Events);
        // The pointer was over this box during the drag and the release, yet the object that took
        // the press keeps them all.
        Assert.Empty(other.Events);
        Assert.Null(f.World.PressedCollider);
    }

    /// <summary>
    /// Puts the press callback and the per-frame update into one list so that their order within a
    /// frame can be compared.
    /// </summary>
    private sealed class FrameOrder : Component, IColliderPressHandler
    {
        public readonly List<string> Calls = new();

        public void OnColliderPress() => Calls.Add("press");

        protected internal override void OnFrame()
        {
            // Without this test the idle frame before the click would add an entry too.
            if (Input.IsButtonPressed(0)) Calls.Add("frame");
        }
    }

    [Fact]
    public void PointerEvents_PressFrame_ArriveBeforePerFrameUpdates()
    {
        var f = new PhysicsFixture();
        f.World.PointerRays = new StraightDown();
        var rec = f.StaticBox("target", new Vector3(1, 1, 0), Vector3.One).AddComponent<FrameOrder>();
        f.Runner.Step();
        f.Runner.Input.Click(100, 100);
        f.Runner.Step();
        Assert.Equal(new[] { "press", "frame" }, rec.Calls);
    }

    [Fact]
    public void PointerEvents_DefaultSource_HitTestsFromTheMainCamera()
    {
        var f = new PhysicsFixture();
        var camObj = f.Engine.CreateObject("Main Camera", new Vector3(0, 0, -10), Quaternion.Identity);
        camObj.AddComponent<Camera>().IsMain = true;
        // PointerRays is left alone here, so the ray has to come from the camera marked as main.
        var rec = f.StaticBox("target", Vector3.Zero, Vector3.One).AddComponent<PointerRecorder>();
        // An idle frame comes first, which is why the press is recorded in frame 2.
        f.Runner.Step();
        // The screen centre looks straight down the camera's +z at the box.
        f.Runner.Input.Press(f.Engine.Screen.Width / 2f, f.Engine.Screen.Height / 2f);
        f.Runner.Step();
        Assert.Equal(new[] { "press 2" }, rec.Events);
    }
}
