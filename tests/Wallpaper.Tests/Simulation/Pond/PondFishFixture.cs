/*
 * Builds waypoint paths and animated fish inside a frame runner, so fish behaviour can be tested
 * without loading a theme. The constructor seeds the engine's random numbers, Path creates the
 * waypoints, and Fish wires an animator, a renderer and the movement component together. Turn
 * states entered by any fish of one fixture go into the same Turns list, in the order they happen.
 */
using System.Numerics;
using System.Text;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Animation;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Testing;
using LiveWallpaper.Simulation.Pond;

namespace Wallpaper.Tests.Simulation.Pond;

/// <summary>Pond fish built in code: paths of waypoints, fish with an animator that counts turn-state entries.</summary>
internal sealed class PondFishFixture
{
    /// <summary>
    /// No transition leads into TurnRight or LeftTurn, so code has to play them directly; both
    /// return to Swim through an exit-time transition.
    /// </summary>
    public const string ControllerJson = """
        {
          "Parameters": [ { "Name": "hited", "Type": "Bool" } ],
          "Clips": [ { "Name": "swim", "Length": 1, "Loop": true, "Curves": [] },
                     { "Name": "turn", "Length": 0.5, "Loop": false, "Curves": [] } ],
          "Layers": [ { "DefaultState": "Swim",
                        "States": [ { "Name": "Swim", "Clip": "swim" },
                                    { "Name": "TurnRight", "Clip": "turn", "Transitions": [ { "To": "Swim", "HasExitTime": true, "ExitTime": 1 } ] },
                                    { "Name": "LeftTurn", "Clip": "turn", "Transitions": [ { "To": "Swim", "HasExitTime": true, "ExitTime": 1 } ] } ] } ]
        }
        """;

    public PondFishFixture(int seed = 7)
    {
        Runner = new FrameRunner();
        RandomNumbers.Of(Engine).Seed(seed);
    }

    public FrameRunner Runner { get; }

    public SceneEngine Engine => Runner.Engine;

    public List<string> Turns { get; } = new();

    /// <summary>
    /// Waypoints become children in argument order. The parent sits unrotated at the origin, so
    /// their local and world positions agree.
    /// </summary>
    public SceneObject Path(string name, params Vector3[] waypoints)
    {
        var path = Engine.CreateObject(name, Vector3.Zero, Quaternion.Identity);
        for (int i = 0; i < waypoints.Length; i++)
        {
            var w = Engine.CreateObject($"{name}_{i}", waypoints[i], Quaternion.Identity);
            w.Transform.SetParent(path.Transform);
        }
        return path;
    }

    /// <summary>A fish, inactive until <paramref name="activate"/> (so its fields can be set before creation).</summary>
    public FishMovement Fish(string name, SceneObject? path, float speed = 1f, bool activate = true)
    {
        var o = Engine.CreateObject(name, Vector3.Zero, Quaternion.Identity);
        // Deactivated before the components are added, so the fields below are in place when the
        // fish is first activated.
        o.SetActive(false);
        o.Tag = "fish";
        var animator = o.AddComponent<Animator>();
        animator.Controller = AnimationAssets.ReadController("assets/fish.controller", Encoding.UTF8.GetBytes(ControllerJson));
        // Swim is left out, so the default state and each return from a turn add nothing to the
        // list.
        animator.StateEntered += (_, info, _) => { if (info.Name != "Swim") Turns.Add(info.Name); };
        var body = o.AddComponent<MeshRenderer>();
        body.SharedMaterial = new Material("Lit");
        var fish = o.AddComponent<FishMovement>();
        fish._renderer = body;
        fish.PathtoFollow = path;
        fish.speed = speed;
        // With activate false, the caller sets further fields and then activates the object
        // itself.
        if (activate) o.SetActive(true);
        return fish;
    }
}
