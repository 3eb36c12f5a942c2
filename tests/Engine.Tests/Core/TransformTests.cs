/*
 * Checks the transform maths of the engine: Euler angles to quaternions and back, parent and child
 * placement, turning, aiming and lookup by path. Most tests build a SceneEngine, get objects from
 * NewObject, change a transform and compare world or local values through AssertClose. The
 * expected numbers rest on a left-handed world where +z is forward, +y is up and a positive yaw of
 * 90 turns +z to +x. Rotations are compared by the angle between them, since different Euler
 * triples can mean the same rotation.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Mathematics;

namespace Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Loads a scene only when none is active, so objects made by repeated calls in one test share
    /// the same scene and can be parented to each other.
    /// </summary>
    private static SceneObject NewObject(SceneEngine engine, string name = "o")
    {
        if (engine.Scenes.ActiveScene == null)
        {
            engine.Scenes.RegisterBuiltIn("T", _ => { });
            engine.Scenes.LoadNow("T");
        }
        return engine.CreateObject(name);
    }

    /// <summary>
    /// Compares by distance rather than by equality, because turning by 90 degrees in floats leaves
    /// tiny remainders such as 4e-8 where 0 is expected.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]      // a positive turn about +y turns +z towards +x
    [InlineData(90, 0, 0, 0, -1, 0)]     // a positive pitch about +x turns +z down
    [InlineData(0, 0, 90, 0, 0, 1)]      // roll leaves forward alone
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void Euler_Angles_TurnForwardInLeftHandedWorld(float x, float y, float z, float fx, float fy, float fz)
    {
        var q = Angles.FromEuler(x, y, z);
        AssertClose(new Vector3(fx, fy, fz), Vector3.Transform(Vector3.UnitZ, q));
    }

    [Fact]
    public void Euler_Order_IsZThenXThenY()
    {
        // Z first: roll 90 sends +x to +y; then X 90 sends +y to +z; then Y 90 sends +z to +x.
        var q = Angles.FromEuler(90, 90, 90);
        // One vector cannot pin a rotation: any extra twist about x would pass this check too, so
        // the whole quaternion is compared next.
        AssertClose(Vector3.UnitX, Vector3.Transform(Vector3.UnitX, q));
        // In System.Numerics the right-hand factor of a quaternion product is applied first, so
        // this reads Z, then X, then Y.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        Assert.True(Angles.Between(expected, q) < 0.01f);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(-10, -20, -30)]
    [InlineData(80, 350, 5)]
    [InlineData(0, 0, 0)]
    [InlineData(45, 400, -725)]
    public void EulerReadBack_RebuildsRotation_WithinZeroTo360(float x, float y, float z)
    {
        var q = Angles.FromEuler(x, y, z);
        var e = Angles.ToEuler(q);
        // The upper bound also rejects 360 itself, so a full turn has to come back as 0.
        foreach (var c in new[] { e.X, e.Y, e.Z }) Assert.InRange(c, 0f, 359.9999f);
        // The angles may differ from the input and still be right: a yaw of 400 has to come back
        // below 360, for instance as 40. Only the rebuilt rotation has to match.
        Assert.True(Angles.Between(q, Angles.FromEuler(e)) < 0.01f, $"read back {e}");
    }

    [Fact]
    public void EulerReadBack_StraightDown_StillRebuildsRotation()
    {
        // At a pitch of 90, yaw and roll turn about the same line, so the angles read back are not
        // unique. The test compares rotations only, with a wider tolerance than the test above.
        var q = Angles.FromEuler(90, 30, 0);
        Assert.True(Angles.Between(q, Angles.FromEuler(Angles.ToEuler(q))) < 0.05f);
    }

    [Fact]
    public void ParentChild_WorldValues_FollowParent()
    {
        var engine = new SceneEngine();
        var parent = NewObject(engine, "p");
        var child = NewObject(engine, "c");
        parent.Transform.Position = new Vector3(1, 2, 3);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        child.Transform.SetParent(parent.Transform, keepWorldPlacement: false);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // The local offset (0, 0, 1) is scaled to (0, 0, 2), turned by the yaw to (2, 0, 0) and
        // added to the parent's (1, 2, 3).
        AssertClose(new Vector3(3, 2, 3), child.Transform.Position);
        AssertClose(new Vector3(1, 0, 0), child.Transform.Forward);
        AssertClose(new Vector3(2, 2, 2), child.Transform.LossyScale);

        child.Transform.Position = new Vector3(1, 2, 5);
        // The same path backwards: the world offset from the parent is (0, 0, 2), undoing the yaw
        // gives (-2, 0, 0), and dividing by the scale of 2 gives (-1, 0, 0).
        AssertClose(new Vector3(-1, 0, 0), child.Transform.LocalPosition);
    }

    [Fact]
    public void SetParent_KeepWorldPlacement_KeepsWorldPosition()
    {
        var engine = new SceneEngine();
        var parent = NewObject(engine, "p");
        var child = NewObject(engine, "c");
        parent.Transform.Position = new Vector3(5, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 45, 0);
        child.Transform.Position = new Vector3(1, 1, 1);
        child.Transform.SetParent(parent.Transform);
        AssertClose(new Vector3(1, 1, 1), child.Transform.Position);
        Assert.Same(parent.Transform, child.Transform.Parent);
        // Roots lists objects without a parent, so the child has to leave the list when parented
        // and return when released, without moving in the world either time.
        Assert.DoesNotContain(child, engine.Scenes.ActiveScene!.Roots);
        child.Transform.SetParent(null);
        Assert.Contains(child, engine.Scenes.ActiveScene!.Roots);
        AssertClose(new Vector3(1, 1, 1), child.Transform.Position);
    }

    [Fact]
    public void SetParent_ToOwnDescendant_Throws()
    {
        var engine = new SceneEngine();
        var a = NewObject(engine, "a");
        var b = NewObject(engine, "b");
        b.Transform.SetParent(a.Transform);
        // Accepting this would close a loop, with a and b each the parent of the other, and a walk
        // up the parents would not end.
        Assert.Throws<ArgumentException>(() => a.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void Rotate_SelfAndWorld_ComposeOnOppositeSides()
    {
        var engine = new SceneEngine();
        var o = NewObject(engine);
        o.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        o.Transform.Rotate(new Vector3(90, 0, 0), Space.Self);
        // Pitching about its own right axis (world -z after the yaw) tips forward (+x) down.
        AssertClose(new Vector3(0, -1, 0), o.Transform.Forward);

        var w = NewObject(engine);
        w.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        w.Transform.Rotate(new Vector3(90, 0, 0), Space.World);
        // Pitching about world +x leaves a forward along +x where it is.
        AssertClose(new Vector3(1, 0, 0), w.Transform.Forward);
    }

    [Fact]
    public void LookAt_PointsForwardAtTarget_WithUpKeptUp()
    {
        var engine = new SceneEngine();
        var o = NewObject(engine);
        o.Transform.Position = new Vector3(0, 0, -10);
        // The target differs from the object's position only in x, so forward must become +x. With
        // up kept at +y, a left-handed world then puts right at -z.
        o.Transform.LookAt(new Vector3(10, 0, -10));
        AssertClose(Vector3.UnitX, o.Transform.Forward);
        AssertClose(Vector3.UnitY, o.Transform.Up);
        AssertClose(new Vector3(0, 0, -1), o.Transform.Right);
    }

    [Fact]
    public void RotateAround_MovesAndTurns()
    {
        var engine = new SceneEngine();
        var o = NewObject(engine);
        o.Transform.Position = new Vector3(0, 0, 1);
        o.Transform.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        // The object orbits the point and is turned by the same 90 degrees, so both its position
        // and its forward go from +z to +x.
        AssertClose(new Vector3(1, 0, 0), o.Transform.Position);
        AssertClose(new Vector3(1, 0, 0), o.Transform.Forward);
    }

    [Theory]
    [InlineData(350, 10, 2, 352)]
    [InlineData(10, 350, 2, 8)]
    [InlineData(0, 1.5f, 2, 1.5f)]     // within one step: lands exactly on the target
    [InlineData(179, -179, 5, -179)]   // across the wrap: the short way, landing on the target value
    public void MoveTowardsAngle_TakesShortArc_LandsOnTarget(float current, float target, float step, float expected)
    {
        // From 350 to 10 the short way is +20, so a step of 2 gives 352. From 10 to 350 it is -20,
        // which gives 8.
        Assert.Equal(expected, Angles.MoveTowardsAngle(current, target, step), 3);
    }

    [Fact]
    public void Find_ByPath_FindsNestedChild()
    {
        var engine = new SceneEngine();
        var a = NewObject(engine, "a");
        var b = NewObject(engine, "b");
        var c = NewObject(engine, "c");
        b.Transform.SetParent(a.Transform);
        c.Transform.SetParent(b.Transform);
        // The path is relative to the transform it is called on, so it starts at b and not at a. A
        // missing step answers null instead of throwing.
        Assert.Same(c.Transform, a.Transform.Find("b/c"));
        Assert.Null(a.Transform.Find("b/x"));
    }
}
