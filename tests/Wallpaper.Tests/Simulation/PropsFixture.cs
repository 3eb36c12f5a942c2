/*
 * Builds a frame runner and fills its engine with simple test props: tagged spheres with a rigid
 * body, and tagged boxes that only have a collider. The physics step interval stays at Step
 * whatever frame time is passed in, so only the default gives frames and steps of equal length.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Physics;
using LiveWallpaper.Engine.Testing;

namespace Wallpaper.Tests.Simulation;

/// <summary>A frame runner whose frames are one physics step each, and builders for props.</summary>
internal sealed class PropsFixture
{
    public const float Step = 0.02f;

    public PropsFixture(float frameTime = Step)
    {
        Runner = new FrameRunner(frameTime: frameTime);
        Runner.Engine.Clock.PhysicsStepInterval = Step;
    }

    public FrameRunner Runner { get; }

    public SceneEngine Engine => Runner.Engine;

    public SceneObject Ball(string name, Vector3 position, string tag = "Throwable", bool gravity = false)
    {
        var o = Engine.CreateObject(name, position, Quaternion.Identity);
        o.Tag = tag;
        o.AddComponent<SphereCollider>();
        var rb = o.AddComponent<RigidBody>();
        rb.UseGravity = gravity;
        rb.AngularDrag = 0f;
        return o;
    }

    public SceneObject Box(string name, Vector3 position, Vector3 size, string tag = "Untagged")
    {
        var o = Engine.CreateObject(name, position, Quaternion.Identity);
        o.Tag = tag;
        // No rigid body is added here, unlike in Ball, so a box has no velocity to read.
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }
}
