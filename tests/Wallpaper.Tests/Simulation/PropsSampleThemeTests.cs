/*
 * Runs the shake and flip sample themes from their source folders, feeding them phone shakes and
 * clicks frame by frame and checking where the props end up. Each test goes through Load, which
 * finds the folder, checks the package source, attaches a simulated phone and loads the scene.
 * SampleFolder and Load are internal, and the ragdoll theme tests use Load as well.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Input;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Physics;
using LiveWallpaper.Engine.Scenes;
using LiveWallpaper.Engine.Testing;
using LiveWallpaper.Input;
using LiveWallpaper.Simulation;

namespace Wallpaper.Tests.Simulation;

/// <summary>The physics sample themes under samples/: each loads as a package and works from scripted input.</summary>
public class PropsSampleThemeTests
{
    static PropsSampleThemeTests() => ComponentTypes.Register(typeof(ObjectsShaker).Assembly);

    /// <summary>
    /// Walks up from the test binaries until a folder holds the solution file. Past the drive root
    /// Parent is null, which ends the loop and leads to the exception. The sample folder itself is
    /// not checked for existence.
    /// </summary>
    internal static string SampleFolder(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "LiveWallpaper.sln"))) return Path.Combine(dir.FullName, "samples", name);
        }
        throw new DirectoryNotFoundException("samples/ not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// The phone is attached before the scene loads, so it is already there when the scene starts.
    /// A package with any finding from the source check fails here, before a frame has run.
    /// </summary>
    internal static FrameRunner Load(string folder, string scene, out SimulatedPhone phone, PhoneSensors sensors = PhoneSensors.Gyroscope)
    {
        ComponentTypes.Register(typeof(ObjectsShaker).Assembly);
        string path = SampleFolder(folder);
        Assert.Empty(PackageChecker.CheckSource(path));
        var runner = new FrameRunner();
        phone = runner.UsePhone(sensors);
        runner.Engine.Packages.Add(ZipThemePackageReader.FromStorage(ThemeStorage.FromFolder(path), path));
        Assert.NotNull(runner.Engine.Scenes.LoadNow(scene));
        return runner;
    }

    [Fact]
    public void ShakeProps_BigShake_ScattersThePropsAndTheyStayInTheBox()
    {
        var runner = Load("shake-props", "ShakeProps", out var phone, PhoneSensors.AccelerometerOnly);
        runner.Step(60);
        var props = runner.Engine.FindAllWithTag("Throwable");
        Assert.Equal(10, props.Count);
        // ToList copies the positions now; a lazy query would read them after the shake and every
        // distance would be zero.
        var before = props.Select(p => p.Transform.Position).ToList();

        phone.Shake(ShakeSize.Big);
        runner.Step(10);
        Assert.Contains("Big shake detected", runner.Log.Messages);
        Assert.True(props.Count(p => p.GetComponent<RigidBody>()!.Velocity.Length() > 1f) >= 8);
        // Allows 0.01 of rounding above a top speed of 12.
        Assert.All(props, p => Assert.True(p.GetComponent<RigidBody>()!.Velocity.Length() <= 12.01f));

        runner.Step(300);
        Assert.True(props.Select((p, i) => Vector3.Distance(p.Transform.Position, before[i])).Max() > 0.5f);
        Assert.DoesNotContain(runner.Log.Entries, e => e.Kind is LogKind.Error or LogKind.Exception);
    }

    [Fact]
    public void ShakeProps_PropThrownOutOfTheBox_ComesBackAtTheRespawnPoint()
    {
        var runner = Load("shake-props", "ShakeProps", out _, PhoneSensors.AccelerometerOnly);
        runner.Step(10);
        var die = runner.Engine.FindObject("Die0")!;
        die.Transform.Position = new Vector3(0, -40, 0);
        runner.Step();
        Assert.Contains("RespawnObject", runner.Log.Messages);
        Assert.True(Vector3.Distance(runner.Engine.FindObject("RespawnPoint")!.Transform.Position, die.Transform.Position) < 0.2f);
    }

    [Fact]
    public void FlipToy_TapsJumpItOntoTheFinish_ThenItIsBackAtTheStart()
    {
        var runner = Load("flip-toy", "FlipToy", out _);
        var toy = runner.Engine.FindObject("FlipToy")!;
        runner.Step(30);
        Vector3 start = toy.Transform.Position;
        bool reset = false;
        // Keeps the largest x seen, because once the toy is back at the start its current position
        // no longer shows that it reached the pad.
        float furthest = start.X;
        // Jump, and jump again each time it has landed, until it lands on the pad and is put back.
        for (int i = 0; i < 12 && !reset; i++)
        {
            // Each round is one click frame plus up to 90 more, so twelve rounds give up after at
            // most 1092 frames.
            runner.Input.Click(270, 480);
            runner.Step();
            for (int f = 0; f < 90 && !reset; f++)
            {
                runner.Step();
                furthest = MathF.Max(furthest, toy.Transform.Position.X);
                // Back at the start after having reached the pad (which begins at x = 3.4).
                reset = furthest > 3.4f && Vector3.Distance(toy.Transform.Position, start) < 1e-3f;
            }
        }
        Assert.True(reset, $"the toy never reached the finish; it is at {toy.Transform.Position}");
        Assert.Equal(Quaternion.Identity, toy.Transform.Rotation);
    }
}
