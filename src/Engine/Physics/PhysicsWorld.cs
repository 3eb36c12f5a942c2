using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using LiveWallpaper.Engine.Input;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;
using JBody = Jitter2.Dynamics.RigidBody;

namespace LiveWallpaper.Engine.Physics;

/// <summary>
/// The engine's 3D physics world (one per engine, over Jitter2): the rigid bodies, colliders and
/// joints of every loaded scene, advanced once per fixed physics step after the components'
/// physics-step callbacks, then contact and trigger notifications in a stable order. Between steps
/// it answers ray and sphere casts, moves interpolated bodies, and delivers pointer events on colliders.
/// <para>The solver runs in Jitter's deterministic mode on one thread, so the same scene fed the same
/// input gives the same result. Shapes and bodies are (re)built lazily, before a step or a query,
/// after components joined, left or changed.</para>
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly SceneEngine engine;
    private readonly World world;
    private readonly List<Collider> colliders = new();
    private readonly List<Collider> triggers = new();
    private readonly List<BodyLink> links = new();
    private readonly Dictionary<SceneObject, BodyLink> staticLinks = new();
    private readonly Dictionary<ulong, Collider> shapeOwners = new();
    private readonly List<Joint> joints = new();
    private readonly List<RigidBodyShape> shapeScratch = new();
    private readonly JointPairFilter pairFilter = new();
    private bool structureDirty;
    private bool jointsDirty;
    private int nextColliderId = 1;
    private int nextLinkOrder;
    private float lastDampingInterval;

    private PhysicsWorld(SceneEngine engine)
    {
        this.engine = engine;
        world = new World
        {
            SolveMode = SolveMode.Deterministic,
            BroadPhaseFilter = pairFilter,
        };
        world.PostSubStep += AfterSubstep;
        PointerRays = new MainCameraRays(engine);
        engine.Services.On(FrameStage.PhysicsStep, Step, StageOrder.Physics);
        engine.Services.On(FrameStage.PointerEvents, AfterSteps, StageOrder.Physics);
    }

    /// <summary>Frees the solver's native buffers; the engine does this when it ends.</summary>
    public void Dispose() => world.Dispose();

    /// <summary>True once the world was disposed with its engine.</summary>
    public bool IsDisposed => world.IsDisposed;

    /// <summary>The physics world of <paramref name="engine"/>, made on first use.</summary>
    public static PhysicsWorld Of(SceneEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        // Kept free of closures: this runs whenever a body is pushed or moved.
        return engine.Services.Get<PhysicsWorld>() ?? Create(engine);
    }

    private static PhysicsWorld Create(SceneEngine engine) => engine.Services.GetOrAdd(() => new PhysicsWorld(engine));

    /// <summary>Gravity in world units per second squared; default (0, -9.81, 0).</summary>
    public Vector3 Gravity
    {
        get => world.Gravity.ToN();
        set => world.Gravity = value.ToJ();
    }

    /// <summary>Whether ray and sphere casts hit trigger colliders when the query does not say; default true.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Whether resting bodies may fall asleep; default true.</summary>
    public bool AllowSleeping
    {
        get => world.AllowDeactivation;
        set => world.AllowDeactivation = value;
    }

    /// <summary>Solver iterations per step (velocity, relaxation); default (6, 4). More keep long joint chains stiffer.</summary>
    public (int Solver, int Relaxation) SolverIterations
    {
        get => world.SolverIterations;
        set => world.SolverIterations = value;
    }

    /// <summary>
    /// Solver passes each step is cut into, 1 to 16; default 1. Each pass solves joints and contacts
    /// over its share of the step, so fast chains of jointed bodies hold together at a small cost.
    /// </summary>
    public int Substeps
    {
        get => world.SubstepCount;
        set => world.SubstepCount = Math.Clamp(value, 1, 16);
    }

    /// <summary>After each solver pass: sums the contact impulses (when a step has several passes), holds every body with a spin limit to it.</summary>
    private void AfterSubstep(Jitter2.TimeStep timeStep)
    {
        if (timeStep.SubstepCount > 1) SumContactImpulses();
        for (int i = 0; i < links.Count; i++)
        {
            var link = links[i];
            var body = link.Body;
            if (body == null || link.Component == null || !link.IsDynamic) continue;
            float max = link.Component.MaxAngularSpeedValue;
            if (max <= 0f) continue;
            var w = body.AngularVelocity;
            float sq = w.LengthSquared();
            if (sq > max * max) body.AngularVelocity = w * (max / MathF.Sqrt(sq));
        }
    }

    /// <summary>The source of pointer rays: by default the engine's main camera; null switches pointer events on colliders off.</summary>
    public IScreenRaySource? PointerRays { get; set; }

    /// <summary>Physics steps run so far.</summary>
    public long StepCount { get; private set; }

    internal float StepInterval => engine.Clock.PhysicsStepInterval;

    internal SceneEngine Engine => engine;

    /// <summary>Colliders in the world, in the order they joined.</summary>
    public IReadOnlyList<Collider> Colliders => colliders;

    internal void Register(Collider c)
    {
        if (c.world == this) return;
        c.world = this;
        c.id = nextColliderId++;
        colliders.Add(c);
        if (c.IsTrigger) triggers.Add(c);
        structureDirty = true;
    }

    internal void Unregister(Collider c)
    {
        if (c.world != this) return;
        colliders.Remove(c);
        triggers.Remove(c);
        if (c.owner != null)
        {
            c.owner.Colliders.Remove(c);
            c.owner.ShapesDirty = true;
        }
        DropPairsOf(c);
        c.owner = null;
        c.world = null;
        structureDirty = true;
    }

    internal void OnColliderShapeChanged(Collider c)
    {
        if (c.world != this) return;
        triggers.Remove(c);
        if (c.IsTrigger) InsertById(triggers, c);
        if (c.owner != null) c.owner.ShapesDirty = true;
        DropPairsOf(c);
    }

    internal void Register(RigidBody rb)
    {
        if (rb.link != null) return;
        rb.link = new BodyLink(this, rb.SceneObject, rb, nextLinkOrder++);
        links.Add(rb.link);
        structureDirty = true;
    }

    internal void Unregister(RigidBody rb)
    {
        var link = rb.link;
        if (link == null) return;
        RemoveLink(link);
        rb.link = null;
        structureDirty = true;
    }

    internal void Register(Joint j)
    {
        if (!joints.Contains(j)) joints.Add(j);
        jointsDirty = true;
    }

    internal void Unregister(Joint j)
    {
        j.Teardown(this);
        joints.Remove(j);
    }

    internal void JointChanged() => jointsDirty = true;

    internal World JitterWorld => world;

    internal JointPairFilter PairFilter => pairFilter;

    /// <summary>Builds what joined or changed since the last step: collider homes, body shapes, joints.</summary>
    internal void EnsureBuilt()
    {
        if (structureDirty) Rehome();
        for (int i = 0; i < links.Count; i++)
        {
            if (links[i].ShapesDirty) Rebuild(links[i]);
        }
        if (jointsDirty) BuildJoints();
    }

    /// <summary>The link of a running rigid body (built), for joints.</summary>
    internal JBody? BodyOf(RigidBody? rb)
    {
        if (rb == null) return world.NullBody;
        if (rb.link == null || !rb.IsActiveAndEnabled) return null;
        if (rb.link.ShapesDirty || rb.link.Body == null) Rebuild(rb.link);
        return rb.link.Body;
    }

    private void Rehome()
    {
        structureDirty = false;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var desired = OwnerFor(c);
            if (c.owner == desired) continue;
            if (c.owner != null)
            {
                c.owner.Colliders.Remove(c);
                c.owner.ShapesDirty = true;
                DropPairsOf(c);
            }
            c.owner = desired;
            InsertById(desired.Colliders, c);
            desired.ShapesDirty = true;
        }
        // Static bodies whose colliders all left go away.
        for (int i = links.Count - 1; i >= 0; i--)
        {
            var l = links[i];
            if (l.Component == null && l.Colliders.Count == 0) RemoveLink(l);
        }
    }

    private BodyLink OwnerFor(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<RigidBody>();
            if (rb != null && rb.link != null && rb.IsActiveAndEnabled) return rb.link;
        }
        if (!staticLinks.TryGetValue(c.SceneObject, out var link))
        {
            link = new BodyLink(this, c.SceneObject, null, nextLinkOrder++);
            staticLinks[c.SceneObject] = link;
            links.Add(link);
        }
        return link;
    }

    private void RemoveLink(BodyLink link)
    {
        foreach (var c in link.Colliders)
        {
            c.owner = null;
            c.bodyShape = null;
            DropPairsOf(c);
        }
        link.Colliders.Clear();
        if (link.Body != null)
        {
            foreach (var s in link.Body.Shapes) shapeOwners.Remove(s.ShapeId);
            // Removing the body also removes its contacts and constraints: the joints on it must be rebuilt.
            for (int i = 0; i < joints.Count; i++)
            {
                if (joints[i].Uses(link.Body)) joints[i].Teardown(this);
            }
            world.Remove(link.Body);
            link.Body = null;
            jointsDirty = true;
        }
        links.Remove(link);
        if (link.Component == null) staticLinks.Remove(link.Object);
    }

    private void Rebuild(BodyLink link)
    {
        link.ShapesDirty = false;
        if (link.Body != null)
        {
            foreach (var s in link.Body.Shapes) shapeOwners.Remove(s.ShapeId);
            link.Body.ClearShapes(MassInertiaUpdateMode.Preserve);
        }
        foreach (var c in link.Colliders) c.bodyShape = null;

        bool anySolid = false;
        foreach (var c in link.Colliders) anySolid |= !c.IsTrigger;
        if (!anySolid && link.Component == null)
        {
            if (link.Body != null)
            {
                world.Remove(link.Body);
                link.Body = null;
            }
            return;
        }
        if (link.Body == null)
        {
            link.Body = world.CreateRigidBody();
            link.Body.Tag = link;
            // Pairs joined by a joint without collision are filtered through the body tags.
            jointsDirty = true;
        }

        var t = link.Object.Transform;
        Vector3 objPos = t.Position;
        Quaternion objRot = t.Rotation;
        Quaternion invRot = Quaternion.Conjugate(objRot);

        // Centre of mass of the solid colliders at uniform density, in the object's frame.
        shapeScratch.Clear();
        Vector3 comSum = Vector3.Zero;
        float massSum = 0f;
        foreach (var c in link.Colliders)
        {
            if (c.IsTrigger) continue;
            var framed = c.CreateFramedShape();
            var ct = c.Transform;
            Quaternion relRot = invRot * ct.Rotation;
            Vector3 relPos = Vector3.Transform(ct.Position - objPos, invRot);
            var placed = BodyLink.Place(framed, relPos, relRot);
            placed.CalculateMassInertia(out _, out var com, out float m);
            if (!(m > 0f) || !float.IsFinite(m)) m = 1e-6f;
            comSum += com.ToN() * m;
            massSum += m;
            shapeScratch.Add(placed);
        }
        Vector3 center = link.Component != null && massSum > 0f ? comSum / massSum : Vector3.Zero;
        link.CenterOfMass = center;

        int k = 0;
        foreach (var c in link.Colliders)
        {
            if (c.IsTrigger) continue;
            var placed = shapeScratch[k];
            var shape = center == Vector3.Zero ? placed : new TransformedShape(placed, (-center).ToJ());
            shapeScratch[k++] = shape;
            c.bodyShape = shape;
            shapeOwners[shape.ShapeId] = c;
        }
        if (shapeScratch.Count > 0) link.Body.AddShapes(shapeScratch, MassInertiaUpdateMode.Preserve);
        shapeScratch.Clear();
        link.ApplySettings();
        link.Teleport(objPos, objRot);
    }

    private void BuildJoints()
    {
        jointsDirty = false;
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            if (!j.IsBuilt && j.IsActiveAndEnabled && !j.TryBuild(this)) jointsDirty = true;
        }
    }

    private static void InsertById(List<Collider> list, Collider c)
    {
        int i = list.Count;
        while (i > 0 && list[i - 1].id > c.id) i--;
        list.Insert(i, c);
    }

    /// <summary>Rejects contacts between two bodies that a joint joins without collision.</summary>
    internal sealed class JointPairFilter : IBroadPhaseFilter
    {
        private readonly Dictionary<(ulong, ulong), int> ignored = new();

        public void Ignore(JBody a, JBody b) => ignored[Key(a, b)] = ignored.TryGetValue(Key(a, b), out int n) ? n + 1 : 1;

        public void Unignore(JBody a, JBody b)
        {
            var key = Key(a, b);
            if (!ignored.TryGetValue(key, out int n)) return;
            if (n <= 1) ignored.Remove(key);
            else ignored[key] = n - 1;
        }

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (ignored.Count == 0) return true;
            if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
            if (sa.RigidBody == null || sb.RigidBody == null) return true;
            return !ignored.ContainsKey(Key(sa.RigidBody, sb.RigidBody));
        }

        private static (ulong, ulong) Key(JBody a, JBody b) => a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);
    }
}

/// <summary>Pointer rays from the engine's main camera at the time of the press.</summary>
internal sealed class MainCameraRays : IScreenRaySource
{
    private readonly SceneEngine engine;

    public MainCameraRays(SceneEngine engine) => this.engine = engine;

    public bool TryGetRay(Vector2 screenPoint, out Ray ray)
    {
        var camera = RenderRegistry.For(engine).MainCamera;
        if (camera == null)
        {
            ray = default;
            return false;
        }
        ray = camera.ScreenPointToRay(screenPoint);
        return true;
    }
}

/// <summary>Reaches the physics world from engine code.</summary>
public static class PhysicsEngineExtensions
{
    /// <summary>The engine's physics world (made on first use).</summary>
    public static PhysicsWorld Physics(this SceneEngine engine) => PhysicsWorld.Of(engine);
}
