/*
 * Drops the same pile of boxes and balls twice and demands exactly equal poses and collision
 * events, so anything that makes the simulation vary between runs shows up here. Run builds a new
 * fixture, draws the layout from a fixed seed and steps it; every LogAll appends to one shared
 * list, so the order of events across bodies is compared as well as their content.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Physics;

namespace Engine.Tests.Physics;

public class DeterminismTests
{
    private static (List<Vector3> Positions, List<Quaternion> Rotations, List<string> Events) Run()
    {
        var f = new PhysicsFixture();
        f.Floor();
        f.StaticBox("wall", new Vector3(4, 1, 0), new Vector3(1, 2, 8));
        var log = new List<string>();
        var bodies = new List<SceneObject>();
        var rng = new Random(7);
        for (int i = 0; i < 20; i++)
        {
            // Height grows 0.6 per body, from 1 up to 12.4 at i = 19, which is less than a body's
            // width of 1, so neighbours close in x and z start out overlapping.
            var pos = new Vector3((float)rng.NextDouble() * 4 - 2, 1 + i * 0.6f, (float)rng.NextDouble() * 4 - 2);
            var o = i % 2 == 0 ? f.Box("b" + i, pos) : f.Ball("s" + i, pos);
            o.Transform.Rotation = Angles.FromEuler((float)rng.NextDouble() * 90, (float)rng.NextDouble() * 90, 0);
            o.GetComponent<RigidBody>()!.Velocity = new Vector3(2, 0, 0);
            o.AddComponent<LogAll>().Lines = log;
            bodies.Add(o);
        }
        f.Runner.Step(250);
        return (bodies.Select(b => b.Transform.Position).ToList(), bodies.Select(b => b.Transform.Rotation).ToList(), log);
    }

    private sealed class LogAll : Component, ICollisionHandler
    {
        public List<string> Lines = null!;

        public void OnCollisionEnter(Collision c) => Lines.Add($"{Engine.Clock.FrameCount} {Name}>{c.Other.Name} {c.Impulse}");

        public void OnCollisionExit(Collision c) => Lines.Add($"{Engine.Clock.FrameCount} {Name}<{c.Other.Name}");
    }

    [Fact]
    public void SameScene_RunTwice_GivesBitwiseEqualPosesAndEvents()
    {
        var a = Run();
        var b = Run();
        Assert.Equal(a.Positions, b.Positions);
        Assert.Equal(a.Rotations, b.Rotations);
        // Two empty logs would also be equal, so this proves that contacts really happened.
        Assert.NotEmpty(a.Events);
        Assert.Equal(a.Events, b.Events);
    }
}
