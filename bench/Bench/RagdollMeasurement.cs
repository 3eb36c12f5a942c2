/*
 * Times a ragdoll being thrown about by scripted pointer input and prints the mean cost of a frame
 * under two physics setups. Run calls Measure once for each setup, then compares the two figures.
 * Each call builds its own FrameRunner and loads the scene again, so the plain settings do not
 * carry over into the tuned pass.
 */
using System.Diagnostics;
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Physics;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Scenes;
using LiveWallpaper.Engine.Testing;
using LiveWallpaper.Simulation;

namespace Bench;

/// <summary>
/// What holding the ragdoll together costs: time per 60 fps frame of the ragdoll sample while it is
/// thrown every few seconds, as tuned (eight solver passes per step, continuous collision), against
/// the same scene and throws on plain settings (one pass, six iterations, no continuous collision).
/// </summary>
public sealed class RagdollMeasurement : IMeasurement
{
    public string Name => "ragdoll";

    public string Description => "ms per frame of the thrown ragdoll sample, as tuned against one plain solver pass";

    public void Run()
    {
        ComponentTypes.Register(typeof(RagdollDragController).Assembly);
        double plain = Measure(tuned: false);
        double tuned = Measure(tuned: true);
        // The share is of a 16.67 ms frame, so 1.667 ms prints as about 10%.
        Console.WriteLine($"ragdoll thrown every 3 s: {tuned:F3} ms per frame as tuned, {plain:F3} ms on plain settings: {tuned / plain:F2}× ({tuned / (1000.0 / 60.0):P1} of a 60 fps frame)");
    }

    private static double Measure(bool tuned)
    {
        var runner = new FrameRunner(frameTime: 1f / 60f);
        string path = BenchArgs.SampleFolder("ragdoll");
        runner.Engine.Packages.Add(ZipThemePackageReader.FromStorage(ThemeStorage.FromFolder(path), path));
        runner.Engine.Scenes.LoadNow("Ragdoll");
        var hips = runner.Engine.FindObject("Hips")!;
        // Only the plain pass overrides anything; the tuned one keeps the settings in force after
        // loading.
        if (!tuned)
        {
            runner.Engine.Physics().Substeps = 1;
            runner.Engine.Physics().SolverIterations = (6, 4);
            foreach (var rb in hips.GetComponentsInChildren<RigidBody>()) rb.ContinuousCollision = false;
        }
        var camera = runner.Engine.FindObject("Main Camera")!.GetComponent<Camera>()!;
        var chest = runner.Engine.FindObject("Chest")!;
        // Two simulated seconds run untimed, keeping the first frames after loading out of the
        // figure.
        runner.Step(120);
        const int throws = 10, framesPerThrow = 180;
        var watch = new Stopwatch();
        for (int i = 0; i < throws; i++)
        {
            // Projected anew for each throw because the chest has moved, and while the watch is
            // stopped.
            Vector3 at = camera.WorldToScreenPoint(chest.Transform.Position);
            // Start resumes without resetting, so the throws add up.
            watch.Start();
            runner.Input.Press(at.X, at.Y);
            runner.Step();
            // Even throws go towards +x and odd ones towards -x; the step between inputs gives
            // each its own frame.
            runner.Input.Move(at.X + (i % 2 == 0 ? 150 : -150), at.Y + 300);
            runner.Step();
            runner.Input.Release(at.X + (i % 2 == 0 ? 250 : -250), at.Y + 400);
            // Two frames are already spent, so 178 more make the 180 that the divisor counts.
            runner.Step(framesPerThrow - 2);
            watch.Stop();
        }
        return watch.Elapsed.TotalMilliseconds / (throws * framesPerThrow);
    }
}
