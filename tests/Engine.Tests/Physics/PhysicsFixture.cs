/*
 * Sets up scenes for the physics tests and supplies two components that watch a run from inside.
 * The constructor gives the runner's frames and the engine's physics interval the same length, so
 * Runner.Step(n) advances n physics steps until a test changes either one. Tests create objects
 * with the builder methods, may add a ContactRecorder or StepAction to what these return, and then
 * step the runner.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Physics;
using LiveWallpaper.Engine.Testing;

namespace Engine.Tests.Physics;

/// <summary>Builds small physics scenes on a frame runner whose frames are exactly one physics step.</summary>
internal sealed class PhysicsFixture
{
    /// <summary>
    /// Seconds per step, so Step(100) on the runner covers 2 s.
    /// </summary>
    public const float Step = 0.02f;

    public PhysicsFixture()
    {
        Runner = new FrameRunner(frameTime: Step);
        Runner.Engine.Clock.PhysicsStepInterval = Step;
    }

    public FrameRunner Runner { get; }

    public SceneEngine Engine => Runner.Engine;

    public PhysicsWorld World => Engine.Physics();

    public SceneObject Floor(float top = 0f, float size = 20f)
    {
        // The slab is 1 thick, so its centre lies half a unit below the wanted surface: top 0 puts
        // it at -0.5. It gets no RigidBody and stays put.
        var o = Engine.CreateObject("Floor", new Vector3(0, top - 0.5f, 0), Quaternion.Identity);
        o.AddComponent<BoxCollider>().Size = new Vector3(size, 1f, size);
        return o;
    }

    public SceneObject Box(string name, Vector3 position, float mass = 1f, bool gravity = true, Vector3? size = null)
    {
        var o = Engine.CreateObject(name, position, Quaternion.Identity);
        // Vector3.One can't be a default parameter value, so null stands for the unit cube.
        o.AddComponent<BoxCollider>().Size = size ?? Vector3.One;
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = mass;
        rb.UseGravity = gravity;
        // With no angular drag, spins can be checked against plain formulas. Ball leaves the
        // engine's default in place, so a test that needs none there has to clear it.
        rb.AngularDrag = 0f;
        return o;
    }

    public SceneObject Ball(string name, Vector3 position, float radius = 0.5f, bool gravity = true)
    {
        var o = Engine.CreateObject(name, position, Quaternion.Identity);
        o.AddComponent<SphereCollider>().Radius = radius;
        var rb = o.AddComponent<RigidBody>();
        rb.UseGravity = gravity;
        return o;
    }

    public SceneObject StaticBox(string name, Vector3 position, Vector3 size, bool trigger = false, int layer = 0)
    {
        var o = Engine.CreateObject(name, position, Quaternion.Identity);
        o.Layer = layer;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return o;
    }
}

/// <summary>Records every contact and trigger notification its object gets, as text.</summary>
internal sealed class ContactRecorder : Component, ICollisionHandler, ITriggerHandler
{
    public readonly List<string> Events = new();
    /// <summary>
    /// Impulses and point counts get one entry per enter event, but EnterPoints gets one per
    /// contact point, so its indexes don't match the other two once a contact has several points.
    /// Events mixes all kinds of notification, so its indexes match only while nothing but enters
    /// has come in.
    /// </summary>
    public readonly List<Vector3> EnterImpulses = new();
    public readonly List<int> EnterPointCounts = new();
    public readonly List<Vector3> EnterPoints = new();
    /// <summary>
    /// Off by default, so that Events holds just the starts and ends of contacts.
    /// </summary>
    public bool RecordStay;

    public void OnCollisionEnter(Collision c)
    {
        Events.Add("enter " + c.Other.Name);
        EnterImpulses.Add(c.Impulse);
        EnterPointCounts.Add(c.ContactCount);
        foreach (var p in c.Contacts) EnterPoints.Add(p.Point);
    }

    public void OnCollisionStay(Collision c)
    {
        if (RecordStay) Events.Add("stay " + c.Other.Name);
    }

    public void OnCollisionExit(Collision c) => Events.Add("exit " + c.Other.Name);

    public void OnTriggerEnter(Collider other) => Events.Add("trigger enter " + other.Name);

    public void OnTriggerExit(Collider other) => Events.Add("trigger exit " + other.Name);
}

/// <summary>Calls an action in each physics step.</summary>
internal sealed class StepAction : Component
{
    /// <summary>
    /// Runs once per physics step, not per frame, and gets this component as its argument; null
    /// does nothing.
    /// </summary>
    [NotSceneData] public Action<StepAction>? Action;

    protected internal override void OnPhysicsStep() => Action?.Invoke(this);
}
