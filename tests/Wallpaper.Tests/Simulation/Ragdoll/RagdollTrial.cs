using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Animation;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Physics;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Scenes;
using LiveWallpaper.Engine.Testing;
using LiveWallpaper.Simulation;

namespace Wallpaper.Tests.Simulation.Ragdoll;

/// <summary>
/// One seeded throw or swipe at the ragdoll sample, run headless through the frame runner with
/// scripted pointer input, watched every physics step: the widest gap any joint opens, whether a
/// body leaves the box between the walls and the panes, and how long the figure takes to get up and
/// stand. Each trial has its own engine, so trials can run on parallel threads.
/// </summary>
internal sealed class RagdollTrial : IDisposable
{
    /// <summary>What one trial saw.</summary>
    internal sealed record Result(
        int Seed,
        string Action,
        float PointerSpeed,
        float MaxGapRatio,
        string WidestJoint,
        float DeepestOutside,
        string OutsideWhere,
        double SecondsToRest,
        double SecondsToGetUp,
        double SecondsToStand,
        float StandingHipsAboveFloor,
        bool BackOrBellyLanding,
        float SharpestGetUpTurnDegrees)
    {
        public bool StoodUp => SecondsToStand >= 0;

        /// <summary>The throw or swipe put the figure under physics (a swipe can pass it by).</summary>
        public bool KnockedOver => SecondsToGetUp >= 0;

        /// <summary>A body's centre went further past a wall's or a pane's inner face than a limb is thick.</summary>
        public bool LeftTheBox => DeepestOutside > 0.05f;

        public override string ToString()
            => $"seed {Seed} {Action} {PointerSpeed:F0} px/s: gap {MaxGapRatio:P0} ({WidestJoint}), outside {DeepestOutside:F2} ({OutsideWhere}), rest {SecondsToRest:F2} s, get-up {SecondsToGetUp:F2} s, stand {SecondsToStand:F2} s, hips {StandingHipsAboveFloor:F2}, sharpest turn {SharpestGetUpTurnDegrees:F0}° a frame";
    }

    /// <summary>Longest wait after the release for the figure to stand, game seconds.</summary>
    internal const double GiveUpSeconds = 20;

    private static readonly object LoadLock = new();
    private static bool registered;

    private readonly FrameRunner runner;
    private readonly Random random;
    private readonly Camera camera;
    private readonly Animator animator;
    private readonly SceneObject hips;
    private readonly RigidBody[] bodies;
    private readonly Collider[] parts;
    private readonly List<JointProbe> joints = new();
    private readonly Vector3 boxMin, boxMax;
    private readonly float floorTop;
    private float maxGapRatio;
    private string widestJoint = "-";
    /// <summary>Below this speed (units or radians per second) in every body the figure lies still: eleven such bodies sum to less than the controller's idle limit.</summary>
    private const float RestSpeed = 0.09f;

    private double lastMoving;
    private float deepestOutside;
    private string outsideWhere = "-";

    private RagdollTrial(int seed)
    {
        random = new Random(seed);
        lock (LoadLock)
        {
            if (!registered)
            {
                ComponentTypes.Register(typeof(RagdollDragController).Assembly);
                registered = true;
            }
        }
        string path = PropsSampleThemeTests.SampleFolder("ragdoll");
        runner = new FrameRunner();
        runner.Engine.Packages.Add(ZipThemePackageReader.FromStorage(ThemeStorage.FromFolder(path), path));
        if (runner.Engine.Scenes.LoadNow("Ragdoll") == null) throw new InvalidOperationException("the ragdoll scene did not load");
        camera = runner.Engine.FindObject("Main Camera")!.GetComponent<Camera>()!;
        animator = runner.Engine.FindObject("Character")!.GetComponent<Animator>()!;
        hips = runner.Engine.FindObject("Hips")!;
        bodies = hips.GetComponentsInChildren<RigidBody>().ToArray();
        parts = hips.GetComponentsInChildren<Collider>().ToArray();
        foreach (var j in hips.GetComponentsInChildren<BallSocketJoint>()) joints.Add(new JointProbe(j));

        // One step places the walls; the box is what lies between their inner faces and the panes'.
        runner.Step();
        var left = InnerFace("LeftWall");
        var right = InnerFace("RightWall");
        var top = InnerFace("TopWall");
        var bottom = InnerFace("BottomWall");
        var front = InnerFace("FrontPane");
        var back = InnerFace("BackPane");
        boxMin = new Vector3(left.Max.X, bottom.Max.Y, front.Max.Z);
        boxMax = new Vector3(right.Min.X, top.Min.Y, back.Min.Z);
        floorTop = bottom.Max.Y;
        runner.Engine.FindObject("RagdollController")!.AddComponent<StepWatch>().Trial = this;
    }

    private Bounds InnerFace(string name)
    {
        var o = runner.Engine.FindObject(name) ?? throw new InvalidOperationException(name + " is missing");
        return o.GetComponent<Collider>()!.Bounds;
    }

    /// <summary>Runs the trial of <paramref name="seed"/> to its end.</summary>
    internal static Result Run(int seed)
    {
        using var trial = new RagdollTrial(seed);
        return trial.Play(seed);
    }

    public void Dispose() => runner.Dispose();

    private Result Play(int seed)
    {
        // Half the trials act on the figure while it still lies or falls from the start, half once it stands.
        bool standing = random.NextDouble() < 0.5;
        if (standing)
        {
            if (!runner.RunUntil(() => animator.Enabled && animator.GetCurrentStateInfo(0).Name == RagdollDragController.ANIM_IDLE, 1200))
                return new Result(seed, "never stood at first", 0, maxGapRatio, widestJoint, deepestOutside, outsideWhere, -1, -1, -1, 0, false, 0);
            runner.StepSeconds(0.2 + random.NextDouble());
        }
        else
        {
            runner.StepSeconds(0.6 + random.NextDouble());
        }

        bool swipe = random.NextDouble() < 0.4;
        phase = "press";
        float speed = swipe ? Swipe() : Throw();
        string action = (swipe ? "swipe" : "throw") + (standing ? " standing" : " lying");

        // Watch from the release until the figure stands or the wait runs out.
        watching = true;
        phase = "flight";
        double released = runner.Engine.Clock.GameTime;
        lastMoving = released;
        double getUp = -1, stand = -1;
        float turn = 0f;
        bool backOrBelly = false;
        Quaternion lyingRotation = Quaternion.Identity;
        int frames = (int)Math.Ceiling(GiveUpSeconds / runner.FrameTime);
        for (int i = 0; i < frames && stand < 0; i++)
        {
            bool wasAnimated = animator.Enabled;
            Quaternion before = hips.Transform.Rotation;
            if (!wasAnimated) lyingRotation = before;
            runner.Step();
            if (!wasAnimated && animator.Enabled)
            {
                getUp = runner.Engine.Clock.GameTime - released;
                watching = false;
                backOrBelly = LiesOnBackOrBelly(lyingRotation);
            }
            // The sharpest turn of the hips in one frame of the get-up: a snap to the clip's first pose shows here.
            if (getUp >= 0) turn = MathF.Max(turn, AngleBetween(before, hips.Transform.Rotation));
            if (animator.Enabled && animator.GetCurrentStateInfo(0).Name == RagdollDragController.ANIM_IDLE) stand = runner.Engine.Clock.GameTime - released;
        }
        float hipsAbove = hips.Transform.Position.Y - floorTop;
        double rest = getUp >= 0 ? lastMoving - released : -1;
        return new Result(seed, action, speed, maxGapRatio, widestJoint, deepestOutside, outsideWhere, rest, getUp, stand, hipsAbove, backOrBelly, turn);
    }

    private bool watching = true;
    private string phase = "start";

    /// <summary>Grabs a random body part and drags it along a random path, then lets go: returns the mean pointer speed.</summary>
    private float Throw()
    {
        var part = parts[random.Next(parts.Length)];
        Vector2 start = Screen(part.Bounds.Center);
        runner.Input.Press(start.X, start.Y);
        runner.Step();
        // A quick flick (one to three frames, up to a whole screen) or a slow drag with a wiggle.
        bool flick = random.NextDouble() < 0.5;
        int steps = flick ? random.Next(1, 4) : random.Next(4, 60);
        Vector2 end = RandomScreenPoint();
        Vector2 bend = RandomScreenPoint();
        for (int i = 1; i < steps; i++)
        {
            float t = i / (float)steps;
            Vector2 p = Vector2.Lerp(Vector2.Lerp(start, bend, t), Vector2.Lerp(bend, end, t), t);
            runner.Input.Move(p.X, p.Y);
            runner.Step();
        }
        runner.Input.Release(end.X, end.Y);
        runner.Step();
        return Vector2.Distance(start, end) / (steps * runner.FrameTime);
    }

    /// <summary>Swipes from a point beside the figure across it to the other side: returns the pointer speed.</summary>
    private float Swipe()
    {
        Vector2 centre = Screen(runner.Engine.FindObject("Chest")!.Transform.Position);
        float angle = (float)(random.NextDouble() * Math.PI * 2);
        Vector2 dir = new(MathF.Cos(angle), MathF.Sin(angle));
        float reach = 150f + (float)random.NextDouble() * 150f;
        Vector2 start = centre - dir * reach, end = centre + dir * reach;
        int steps = random.Next(1, 30);
        runner.Input.Press(start.X, start.Y);
        runner.Step();
        for (int i = 1; i < steps; i++)
        {
            Vector2 p = Vector2.Lerp(start, end, i / (float)steps);
            runner.Input.Move(p.X, p.Y);
            runner.Step();
        }
        runner.Input.Release(end.X, end.Y);
        runner.Step();
        return 2f * reach / (steps * runner.FrameTime);
    }

    private Vector2 RandomScreenPoint()
    {
        var s = runner.Engine.Screen;
        return new Vector2((float)random.NextDouble() * s.Width, (float)random.NextDouble() * s.Height);
    }

    private Vector2 Screen(Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>True when the figure's chest faces mostly up or down: it lies on its back or belly, not on its side.</summary>
    private static bool LiesOnBackOrBelly(Quaternion hipsRotation)
    {
        Vector3 front = Vector3.Transform(Vector3.UnitZ, hipsRotation);
        return MathF.Abs(front.Y) > 0.7f;
    }

    private static float AngleBetween(Quaternion a, Quaternion b)
    {
        float dot = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b)));
        return 2f * MathF.Acos(Math.Clamp(dot, 0f, 1f)) * 180f / MathF.PI;
    }

    private void CheckStep()
    {
        if (!watching || animator.Enabled) return;
        foreach (var rb in bodies)
        {
            if (rb.Velocity.LengthSquared() > RestSpeed * RestSpeed || rb.AngularVelocity.LengthSquared() > RestSpeed * RestSpeed) lastMoving = runner.Engine.Clock.GameTime;
        }
        foreach (var j in joints)
        {
            float ratio = j.Gap() / j.LimbLength;
            if (ratio > maxGapRatio)
            {
                maxGapRatio = ratio;
                widestJoint = $"{j.Name} {phase} {runner.Engine.Clock.GameTime:F2}";
            }
        }
        foreach (var rb in bodies)
        {
            Vector3 p = rb.WorldCenterOfMass;
            Vector3 outside = Vector3.Max(Vector3.Max(boxMin - p, p - boxMax), Vector3.Zero);
            float depth = MathF.Max(outside.X, MathF.Max(outside.Y, outside.Z));
            if (depth > deepestOutside)
            {
                deepestOutside = depth;
                outsideWhere = $"{rb.Name} {phase} {runner.Engine.Clock.GameTime:F2}";
            }
        }
    }

    /// <summary>The two ends of one joint: its anchor on its own body and the same point as the connected body carried it at load.</summary>
    private sealed class JointProbe
    {
        private readonly Transform own, other;
        private readonly Vector3 ownAnchor, otherAnchor;

        public JointProbe(Joint joint)
        {
            own = joint.Transform;
            other = joint.ConnectedBody!.Transform;
            ownAnchor = joint.Anchor;
            otherAnchor = other.InverseTransformPoint(own.TransformPoint(joint.Anchor));
            Name = joint.SceneObject.Name;
            var collider = joint.GetComponent<Collider>()!;
            Vector3 size = collider.Bounds.Size;
            LimbLength = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        }

        public string Name { get; }

        public float LimbLength { get; }

        public float Gap() => Vector3.Distance(own.TransformPoint(ownAnchor), other.TransformPoint(otherAnchor));
    }

    /// <summary>Checks the figure once per physics step (before the step: it sees the pose the last one left).</summary>
    internal sealed class StepWatch : Component
    {
        public RagdollTrial? Trial;

        protected override void OnPhysicsStep() => Trial?.CheckStep();
    }
}
