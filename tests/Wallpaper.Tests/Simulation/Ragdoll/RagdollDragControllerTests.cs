using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Animation;
using LiveWallpaper.Engine.Physics;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Testing;
using LiveWallpaper.Simulation;
using LiveWallpaper.Simulation.Pond;

namespace Wallpaper.Tests.Simulation.Ragdoll;

/// <summary>
/// The drag controller's own rules, on a small figure built in code: free boxes in empty space (no world
/// gravity acts on them, but the world's gravity still counts for the hit's weight term), a camera on -z,
/// and frames of 1/64 s with one physics step each, so every time and speed is exact.
/// </summary>
public class RagdollDragControllerTests
{
    private const float Dt = 1f / 64f;
    private const int PartLayer = 8;

    private sealed class Rig : IDisposable
    {
        public readonly FrameRunner Runner = new(frameTime: Dt);
        public readonly Camera Camera;
        public readonly SceneObject Root;
        public readonly SceneObject Character;
        public readonly Animator Animator;
        public readonly SceneObject Handle;
        public readonly SceneObject Trail;
        public readonly SceneObject Area;
        public readonly SceneObject Hips, LegL, LegR;
        public readonly RagdollDragController Controller;

        public void Dispose() => Runner.Dispose();

        public Rig(Vector3 areaCenter = default, float areaSize = 1e-4f)
        {
            var e = Runner.Engine;
            e.Clock.PhysicsStepInterval = Dt;
            e.Physics().Gravity = new Vector3(0f, -10f, 0f);
            e.Physics().AllowSleeping = false;

            Camera = e.CreateObject("Camera", new Vector3(0f, 0f, -10f), Quaternion.Identity).AddComponent<Camera>();
            Camera.FieldOfView = 60f;

            Root = e.CreateObject("Ragdoll");

            Character = e.CreateObject("Character");
            Animator = Character.AddComponent<Animator>();
            Animator.Controller = MakeController();
            Hips = Bone("HipsBone", new Vector3(0f, 0f, 0f));
            LegL = Bone("LegL", new Vector3(0.1f, -0.1f, 0f));
            LegR = Bone("LegR", new Vector3(-0.1f, -0.1f, 0f));
            Animator.BoneMap.Add(new BoneMapEntry { Bone = HumanBone.Hips, Object = Hips });
            Animator.BoneMap.Add(new BoneMapEntry { Bone = HumanBone.LeftUpperLeg, Object = LegL });
            Animator.BoneMap.Add(new BoneMapEntry { Bone = HumanBone.RightUpperLeg, Object = LegR });

            // The handle sits on the drag area: with the area a speck, the handle cannot move, so a drag
            // pulls nothing and the body's velocity after the release is the throw alone.
            Handle = e.CreateObject("DragHandle", areaCenter, Quaternion.Identity);
            var hb = Handle.AddComponent<RigidBody>();
            hb.IsKinematic = true;
            hb.UseGravity = false;
            Handle.AddComponent<SpringJoint>();
            Handle.SetActive(false);

            Trail = e.CreateObject("SwipeTrail", new Vector3(0f, 0f, -0.5f), Quaternion.Identity);

            Area = e.CreateObject("DragArea", areaCenter, Quaternion.Identity);
            Area.AddComponent<BoxCollider>().Size = new Vector3(areaSize, areaSize, areaSize);

            Controller = e.CreateObject("Controller").AddComponent<RagdollDragController>();
            Controller.sceneCamera = Camera;
            Controller.layerMask = 1 << PartLayer;
            Controller.ragdoll = Root;
            Controller.dragHandle = Handle;
            Controller.swipeTrail = Trail;
            Controller.mouseCollider = Area.GetComponent<Collider>();
            Controller.animator = Animator;
        }

        private SceneObject Bone(string name, Vector3 at)
        {
            var o = Runner.Engine.CreateObject(name, at, Quaternion.Identity);
            o.Transform.SetParent(Character.Transform);
            return o;
        }

        /// <summary>A free box body under the ragdoll root: no world gravity on it, no drag.</summary>
        public RigidBody Part(string name, Vector3 at, float size = 1f, float mass = 1f)
        {
            var o = Runner.Engine.CreateObject(name, at, Quaternion.Identity);
            o.Layer = PartLayer;
            o.Transform.SetParent(Root.Transform);
            o.AddComponent<BoxCollider>().Size = new Vector3(size, size, size);
            var rb = o.AddComponent<RigidBody>();
            rb.Mass = mass;
            rb.UseGravity = false;
            rb.AngularDrag = 0f;
            return rb;
        }

        /// <summary>The pixel at which <paramref name="world"/> (on the z = 0 plane) is seen.</summary>
        public Vector2 Px(Vector3 world)
        {
            var p = Camera.WorldToScreenPoint(world);
            return new Vector2(p.X, p.Y);
        }

        public Vector2 Px(float x, float y) => Px(new Vector3(x, y, 0f));

        public void Step(int frames = 1) => Runner.Step(frames);

        public void Press(Vector2 p) { Runner.Input.Press(p.X, p.Y); Step(); }

        public void Move(Vector2 p) { Runner.Input.Move(p.X, p.Y); Step(); }

        public void Release(Vector2 p) { Runner.Input.Release(p.X, p.Y); Step(); }

        public void Click(Vector2 p) { Runner.Input.Click(p.X, p.Y); Step(); }

        public double Time => Runner.Engine.Clock.GameTime;
    }

    private static AnimatorController MakeController()
    {
        var c = new AnimatorController();
        foreach (var name in new[] { "getUpBack", "getUpBelly", "idle" }) c.Clips.Add(new AnimationClip { Name = name, Length = 1f });
        var layer = new AnimatorLayer { DefaultState = RagdollDragController.ANIM_IDLE };
        layer.States.Add(new AnimatorState { Name = RagdollDragController.ANIM_GET_UP_BACK, Clip = "getUpBack" });
        layer.States.Add(new AnimatorState { Name = RagdollDragController.ANIM_GET_UP_BELLY, Clip = "getUpBelly" });
        layer.States.Add(new AnimatorState { Name = RagdollDragController.ANIM_IDLE, Clip = "idle", Behaviours = { nameof(RagdollAnimatorSMB) } });
        c.Layers.Add(layer);
        return c;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    // ---- throw -------------------------------------------------------------------------------

    [Theory]
    // pixels moved right in one frame of 1/64 s, body mass, expected speed after the throw (impulse / mass)
    [InlineData(100f, 100f, 19.2f)]     // 6400 px/s × 0.3 = 1920
    [InlineData(625f, 1000f, 8f)]       // 40,000 px/s × 0.3 = 12,000: cut to 8000
    public void RagdollDragController_Throw_IsDragSpeedTimesFactorCutTo8000(float pixels, float mass, float speed)
    {
        using var rig = new Rig();
        var part = rig.Part("Part", Vector3.Zero, mass: mass);
        rig.Step();
        Vector2 at = rig.Px(0f, 0f);
        rig.Press(at);
        Assert.True(rig.Handle.ActiveSelf);
        rig.Release(at + new Vector2(pixels, 0f));
        Assert.False(rig.Handle.ActiveSelf);
        rig.Step();
        AssertNear(new Vector3(speed, 0f, 0f), part.Velocity, 0.01f);
    }

    [Fact]
    public void RagdollDragController_DragBackToTheStart_ThrowsNothing()
    {
        using var rig = new Rig();
        var part = rig.Part("Part", Vector3.Zero);
        rig.Step();
        Vector2 at = rig.Px(0f, 0f);
        rig.Press(at);
        for (int i = 1; i <= 10; i++) rig.Move(at + new Vector2(40f * i, 0f));
        rig.Release(at);
        rig.Step(2);
        // What is left is the spring's pull across the speck of a drag area; a throw would be 19 and more.
        AssertNear(Vector3.Zero, part.Velocity, 1e-3f);
    }

    [Fact]
    public void RagdollDragController_PressAndReleaseInOneFrame_GrabsReleasesAndThrowsNothing()
    {
        using var rig = new Rig();
        var part = rig.Part("Part", Vector3.Zero, mass: 100f);
        rig.Step();
        Vector2 at = rig.Px(0f, 0f);
        // A real throw first, so a speed from it is left over: 64 px/s × 0.3 / 100 = 0.192.
        rig.Press(at);
        rig.Release(at + new Vector2(1f, 0f));
        rig.Step();
        Vector3 before = part.Velocity;
        AssertNear(new Vector3(0.192f, 0f, 0f), before, 1e-3f);
        // The click grabs (the physics bodies take over) and lets go in the same frame: zero time, zero
        // direction, so the left-over speed throws nothing.
        rig.Animator.Enabled = true;
        rig.Click(rig.Px(part.Transform.Position));
        Assert.False(rig.Animator.Enabled);
        Assert.False(rig.Handle.ActiveSelf);
        rig.Step();
        AssertNear(before, part.Velocity, 1e-3f);
    }

    // ---- hit ---------------------------------------------------------------------------------

    [Fact]
    public void RagdollDragController_SwipeDown_HitsAlongTheSwipePlusTwiceTheWeightUp()
    {
        using var rig = new Rig();
        var a = rig.Part("A", Vector3.Zero, mass: 2f);
        rig.Part("B", new Vector3(0f, -3f, 0f), mass: 3f);
        rig.Controller.hitForceFactor = 0.01f;
        rig.Step();
        // From 200 px above the part (out of reach) onto it in one frame: 12,800 px/s × 0.01 = 128 down;
        // the weight 5 × -10 gives 100 up: (0, -28) on a 2 kg part.
        Vector2 on = rig.Px(0f, 0f);
        rig.Press(on + new Vector2(0f, 200f));
        AssertNear(Vector3.Zero, a.Velocity, 1e-4f);
        Assert.True(rig.Trail.ActiveSelf);
        rig.Move(on);
        rig.Step();
        AssertNear(new Vector3(0f, -14f, 0f), a.Velocity, 0.01f);
        // The trail stays until the release.
        Assert.True(rig.Trail.ActiveSelf);
        rig.Release(on);
        Assert.False(rig.Trail.ActiveSelf);
    }

    [Fact]
    public void RagdollDragController_PressBesideAPartInReach_HitsAtOnceWithTheWeightAloneCutTo8000()
    {
        using var rig = new Rig();
        // Total weight 1000 × -10: the kick asks for 20,000 up and gets 8000.
        var a = rig.Part("A", Vector3.Zero, size: 1f, mass: 500f);
        rig.Part("B", new Vector3(0f, -3f, 0f), mass: 500f);
        rig.Step();
        // 0.6 right of the box's centre: 0.1 beside its face, outside the press ray's reach.
        rig.Press(rig.Px(0.6f, 0f));
        Assert.False(rig.Handle.ActiveSelf);
        rig.Step();
        AssertNear(new Vector3(0f, 16f, 0f), a.Velocity, 0.01f);
    }

    [Theory]
    [InlineData(0.69f, true)]   // 0.19² ≈ 0.036 beside the face... well within reach
    [InlineData(1.19f, true)]   // 0.69² ≈ 0.476
    [InlineData(1.22f, false)]  // 0.72² ≈ 0.518
    public void RagdollDragController_Swipe_HitsOnlyWithinASquaredDistanceOfHalf(float x, bool hit)
    {
        using var rig = new Rig();
        var a = rig.Part("A", Vector3.Zero, size: 1f);
        rig.Step();
        rig.Press(rig.Px(x, 0f));
        rig.Step();
        Assert.Equal(hit, a.Velocity.Y > 1f);
        // No hit leaves the swipe going: the trail still shows.
        Assert.True(rig.Trail.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RagdollDragController_TwoPartsAtTheSameDistance_TheEarlierColliderIsHit(bool rightFirst)
    {
        using var rig = new Rig();
        // Two boxes that both hold the pointer (squared distance 0 to each); no press grabs (empty mask).
        RigidBody left, right;
        if (rightFirst)
        {
            right = rig.Part("Right", new Vector3(0.2f, 0f, 0f));
            left = rig.Part("Left", new Vector3(-0.2f, 0f, 0f));
        }
        else
        {
            left = rig.Part("Left", new Vector3(-0.2f, 0f, 0f));
            right = rig.Part("Right", new Vector3(0.2f, 0f, 0f));
        }
        rig.Controller.layerMask = 0;
        rig.Step();
        rig.Press(rig.Px(0f, 0f));
        rig.Step();
        var hit = rightFirst ? right : left;
        var other = rightFirst ? left : right;
        Assert.True(hit.Velocity.Y > 1f, $"the earlier part was not hit: {hit.Velocity}");
        AssertNear(Vector3.Zero, other.Velocity, 1e-3f);
    }

    [Theory]
    [InlineData("disabled collider", true)]     // candidates are every collider, enabled or not
    [InlineData("hidden at start", false)]      // objects hidden at start are left out for good
    public void RagdollDragController_HitCandidates_AreTheCollidersOfShownObjectsAtStart(string kind, bool hit)
    {
        using var rig = new Rig();
        var a = rig.Part("A", Vector3.Zero);
        rig.Controller.layerMask = 0;
        if (kind == "disabled collider") a.GetComponent<Collider>()!.Enabled = false;
        else a.SceneObject.SetActive(false);
        rig.Step();
        a.SceneObject.SetActive(true);
        rig.Step();
        rig.Press(rig.Px(0f, 0f));
        rig.Step();
        Assert.Equal(hit, a.Velocity.Y > 1f);
    }

    [Fact]
    public void RagdollDragController_OneSwipeAcrossTwoParts_HitsOnlyTheFirst()
    {
        using var rig = new Rig();
        var a = rig.Part("A", new Vector3(-1.5f, 0f, 0f), mass: 2f);
        var b = rig.Part("B", new Vector3(1.5f, 0f, 0f), mass: 2f);
        rig.Controller.hitForceFactor = 0.001f;
        rig.Step();
        Vector2 from = rig.Px(-3f, 0f), to = rig.Px(3f, 0f);
        rig.Press(from);
        for (int i = 1; i <= 12; i++) rig.Move(Vector2.Lerp(from, to, i / 12f));
        rig.Release(to);
        rig.Step();
        Assert.True(a.Velocity.X > 0f && a.Velocity.Y > 0f, $"the first part was not hit along the swipe: {a.Velocity}");
        Assert.Equal(0f, b.Velocity.Length(), 3);
    }

    [Fact]
    public void RagdollDragController_HitOnTheAnimatedFigure_HandsItToPhysicsAtTheStep()
    {
        using var rig = new Rig();
        var a = rig.Part("A", Vector3.Zero);
        a.IsKinematic = true;
        rig.Step();
        rig.Animator.Enabled = true;
        rig.Press(rig.Px(0f, 0f) + new Vector2(0f, 200f));
        rig.Move(rig.Px(0f, 0f));
        // The hit is found in this frame's update and applied at the next step.
        Assert.True(rig.Animator.Enabled);
        Assert.True(a.IsKinematic);
        rig.Step();
        Assert.False(rig.Animator.Enabled);
        Assert.False(a.IsKinematic);
        Assert.True(a.Velocity.Y < 0f, $"not hit down along the swipe: {a.Velocity}");
    }

    // ---- idle and get-up ----------------------------------------------------------------------

    [Fact]
    public void RagdollDragController_LyingStill_GetsUpOnlyStrictlyAfterTheWait()
    {
        using var rig = new Rig();
        rig.Part("A", Vector3.Zero);
        rig.Controller.secondsBeforeIdle = 1f;
        rig.Step();
        // The wait began in the first frame; frame times are exact, so one frame lands on the end time.
        double end = rig.Time + 1.0;
        while (rig.Time < end) rig.Step();
        Assert.Equal(end, rig.Time);
        Assert.False(rig.Animator.Enabled);
        rig.Step();
        Assert.True(rig.Animator.Enabled);
    }

    [Theory]
    // angular velocities of two parts (rad/s about z); the figure gets up when the sum's squared length is below 1
    [InlineData(1f, 0f, false)]
    [InlineData(0.6f, 0.5f, false)]
    [InlineData(0.99f, 0f, true)]
    [InlineData(3f, -3f, true)]       // opposite spins cancel
    public void RagdollDragController_Spinning_GetsUpOnlyWhenTheSummedSpinIsBelowOne(float wa, float wb, bool getsUp)
    {
        using var rig = new Rig();
        var a = rig.Part("A", new Vector3(-2f, 0f, 0f));
        var b = rig.Part("B", new Vector3(2f, 0f, 0f));
        rig.Step();
        a.AngularVelocity = new Vector3(0f, 0f, wa);
        b.AngularVelocity = new Vector3(0f, 0f, wb);
        rig.Runner.StepSeconds(3);
        Assert.Equal(getsUp, rig.Animator.Enabled);
    }

    [Fact]
    public void RagdollDragController_Moving_NeverGetsUp()
    {
        using var rig = new Rig();
        var a = rig.Part("A", Vector3.Zero);
        rig.Step();
        a.Velocity = new Vector3(0f, 1f, 0f);
        rig.Runner.StepSeconds(3);
        Assert.False(rig.Animator.Enabled);
    }

    [Theory]
    // left and right upper leg relative to the hips; the figure lies on its back when the right leg,
    // turned with the shortest rotation that brings the left onto +x, has a negative z
    [InlineData(1f, 0f, 0f, 0f, 0f, -1f, "GetUpBack")]
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f, "GetUpBelly")]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, "GetUpBack")]       // left along +z: a quarter turn about y
    [InlineData(0f, 0f, 1f, -1f, 0f, 0f, "GetUpBelly")]
    [InlineData(-1f, 0.5f, 1f, 1f, -2f, 1f, "GetUpBack")]   // a turn of 135° about y; heights don't count
    [InlineData(-1f, 0.5f, 1f, -1f, -2f, -1f, "GetUpBelly")]
    public void RagdollDragController_GetUp_ChoosesBackOrBellyFromTheLegs(float lx, float ly, float lz, float rx, float ry, float rz, string state)
    {
        using var rig = new Rig();
        var a = rig.Part("A", Vector3.Zero);
        rig.Hips.Transform.Position = new Vector3(0.3f, 0.2f, 0.1f);
        rig.LegL.Transform.Position = rig.Hips.Transform.Position + new Vector3(lx, ly, lz);
        rig.LegR.Transform.Position = rig.Hips.Transform.Position + new Vector3(rx, ry, rz);
        rig.Controller.secondsBeforeIdle = 0.5f;
        rig.Step();
        Assert.False(rig.Animator.Enabled);
        Assert.True(rig.Runner.RunUntil(() => rig.Animator.Enabled, 120));
        rig.Step();
        Assert.Equal(state, rig.Animator.GetCurrentStateInfo(0).Name);
        Assert.True(a.IsKinematic);
    }

    [Theory]
    // ragdoll root when the figure gets up; the animator object starts at the origin and sat 2 left, 1 below the root
    [InlineData(5f, 1f, 3f, 0f)]
    [InlineData(0f, 0f, 0f, 0f)]      // the zero position means "nothing pending": the animator stays
    public void RagdollDragController_GetUp_MovesTheAnimatorToWhereTheBodyLies(float rootX, float rootY, float expectX, float expectY)
    {
        using var rig = new Rig();
        rig.Part("A", Vector3.Zero);
        rig.Root.Transform.Position = new Vector3(2f, 1f, 0f);
        rig.Controller.secondsBeforeIdle = 0.5f;
        rig.Step();
        rig.Root.Transform.Position = new Vector3(rootX, rootY, 0f);
        Assert.True(rig.Runner.RunUntil(() => rig.Animator.Enabled, 120));
        AssertNear(new Vector3(expectX, expectY, 0f), rig.Character.Transform.Position, 1e-4f);
    }

    // ---- drag --------------------------------------------------------------------------------

    [Fact]
    public void RagdollDragController_Drag_ConfinesTheHandleToTheDragArea()
    {
        using var rig = new Rig(areaCenter: Vector3.Zero, areaSize: 2f);
        rig.Part("A", Vector3.Zero);
        rig.Step();
        Assert.False(rig.Area.ActiveSelf);
        Assert.False(rig.Trail.ActiveSelf);
        rig.Press(rig.Px(0f, 0f));
        Assert.True(rig.Handle.ActiveSelf);
        Assert.Same(rig.Root.Transform.Find("A")!.SceneObject.GetComponent<RigidBody>(), rig.Handle.GetComponent<Joint>()!.ConnectedBody);
        rig.Move(rig.Px(3f, -0.5f));
        AssertNear(new Vector3(1f, -0.5f, 0f), rig.Controller.DebugMouseWorldPos with { Z = 0f }, 1e-3f);
        rig.Step();
        AssertNear(new Vector3(1f, -0.5f, 0f), rig.Handle.Transform.Position, 1e-3f);
    }
}
