using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Compute;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Testing;
using LiveWallpaper.Simulation;

namespace Bench;

/// <summary>
/// The fluid simulation headless with its compute kernels on the processor, at the desktop window's
/// default size (540 × 960): time per kernel and per frame, and bytes allocated per frame, for the
/// sample's grids (velocity 64 high, dye 1024) and for 128/512 and 256/1024, still and while a finger
/// stirs (five splats a frame). Then the simulation step alone, single-threaded, against two anchors
/// timed in the same run: a plain C implementation of the same passes (bench/Bench/reference/fluid_ref.c,
/// built with cc -O3 -march=native when a C compiler is there) and the memory-bandwidth floor, the
/// bytes the step's passes must read and write at the speed of a copy loop.
/// Run it under <c>taskset -c 0</c> and <c>taskset -c 0-7</c> to compare one core with eight.
/// </summary>
public sealed class FluidMeasurement : IMeasurement
{
    private static readonly (int Sim, int Dye)[] Grids = { (64, 1024), (128, 512), (256, 1024) };

    private static readonly string[] StepKernels = { "Advect", "Splat", "Curl", "Vorticity", "Divergence", "Pressure", "GradientSubtract", "Clear" };

    public string Name => "fluid";

    public string Description => "time per kernel and per frame, allocations, and the step against plain C and the copy-loop floor";

    public void Run()
    {
        Console.WriteLine($"cores: {Environment.ProcessorCount}");
        var results = new List<(int Sim, int Dye, double StepMs)>();
        foreach (var (sim, dye) in Grids)
        {
            Measure(sim, dye, stir: false);
            // The comparison uses the stirred fluid (the velocity moves the gathers), without its splats.
            results.Add((sim, dye, Measure(sim, dye, stir: true)));
        }
        Console.WriteLine();
        Console.WriteLine($"simulation step on {Environment.ProcessorCount} core(s) (taskset -c 0 for one), against the C code on one thread and the floor of a one-thread copy loop:");
        double copyGBs = CopyBandwidth();
        Console.WriteLine($"  copy loop: {copyGBs:F1} GB/s");
        // What the machine itself gives from one thread to all: a copy that runs from memory and one
        // of the dye grid's size (9.4 MB, which the last-level cache holds), split over the compute
        // workers as the kernels are. Passes that stream whole grids cannot scale past these ratios.
        foreach (int mb in new[] { 128, 9 })
        {
            var (one, all) = CopyScaling(mb);
            Console.WriteLine($"  copy of {mb} MB split over the workers: 1 thread {one:F1} GB/s, {ComputeWorkers.Shared.WorkerCount + 1} threads {all:F1} GB/s, ratio {all / one:F2}");
        }
        var c = new FluidReference();
        foreach (var (sim, dye, stepMs) in results)
        {
            var (sw, sh) = (8 * (int)MathF.Round(0.5625f * sim * 0.125f, MidpointRounding.ToEven), sim);
            var (dw, dh) = (8 * (int)MathF.Round(0.5625f * dye * 0.125f, MidpointRounding.ToEven), dye);
            double floorMs = StepBytes(sw, sh, dw, dh) / (copyGBs * 1e9) * 1e3;
            double? cMs = c.Available ? c.StepMs(sw, sh, dw, dh) : null;
            string cText = cMs is double cm ? $"plain C {cm:F2} ms, C# / C = {stepMs / cm:F2}" : "plain C skipped (" + c.Reason + ")";
            Console.WriteLine($"  {sw} x {sh} / {dw} x {dh}: C# {stepMs:F2} ms (stirred, splats left out); {cText}; floor {floorMs:F2} ms, C# / floor = {stepMs / floorMs:F2}");
        }
    }

    /// <summary>
    /// The bytes one step's passes read and write at least, four floats a texel as the grids hold
    /// them: advection reads and writes each grid once (the velocity once more as the dye's velocity
    /// is read from the small grid, counted once); curl, vorticity, divergence, the pressure clear,
    /// each pressure iteration and the gradient read their inputs and write one grid.
    /// </summary>
    private static double StepBytes(int sw, int sh, int dw, int dh)
    {
        double s = sw * sh * 16.0, d = dw * dh * 16.0;
        double advect = 2 * s + s + 2 * d;
        double sim = 2 * s /*curl*/ + 3 * s /*vorticity*/ + 2 * s /*divergence*/ + 2 * s /*clear+copy*/ + 20 * 3 * s /*pressure*/ + 3 * s /*gradient*/;
        return advect + sim;
    }

    /// <summary>Bytes read and written per second by a copy of <paramref name="mb"/> MB on one thread and on all the workers (best of 30 each).</summary>
    private static (double One, double All) CopyScaling(int mb)
    {
        var copy = new RowCopy(mb << 18);
        var pool = ComputeWorkers.Shared;
        int limit = pool.ThreadLimit;
        double GBs(int threads)
        {
            pool.ThreadLimit = threads;
            long t0 = Stopwatch.GetTimestamp();
            pool.For(RowCopy.Rows, 1 << 20, copy);
            return 2.0 * (mb << 20) / Stopwatch.GetElapsedTime(t0).TotalSeconds / 1e9;
        }
        // Alternating, so that a busy moment of the machine does not fall on one side only.
        double one = 0, all = 0;
        for (int r = 0; r < 30; r++)
        {
            one = Math.Max(one, GBs(1));
            all = Math.Max(all, GBs(pool.WorkerCount + 1));
        }
        pool.ThreadLimit = limit;
        return (one, all);
    }

    /// <summary>A copy split into rows, as the pool splits a kernel's dispatch.</summary>
    private sealed class RowCopy : IRowWork
    {
        public const int Rows = 1024;
        private readonly float[] a, b;
        private readonly int perRow;

        public RowCopy(int floats)
        {
            a = new float[floats];
            b = new float[floats];
            a.AsSpan().Fill(1f);
            b.AsSpan().Fill(2f);
            perRow = floats / Rows;
        }

        void IRowWork.Rows(int from, int to) => a.AsSpan(from * perRow, (to - from) * perRow).CopyTo(b.AsSpan(from * perRow));
    }

    /// <summary>Bytes read and written per second by a copy of 128 MB, four times the last-level cache, so that it runs from memory.</summary>
    private static double CopyBandwidth()
    {
        var a = new float[32 << 20];
        var b = new float[32 << 20];
        a.AsSpan().Fill(1f);
        b.AsSpan().Fill(2f);
        double best = 0;
        for (int r = 0; r < 8; r++)
        {
            var w = Stopwatch.StartNew();
            a.AsSpan().CopyTo(b);
            w.Stop();
            double gbs = 2.0 * a.Length * 4 / w.Elapsed.TotalSeconds / 1e9;
            if (r > 1) best = Math.Max(best, gbs);
        }
        return best;
    }

    private static double Measure(int simResolution, int dyeResolution, bool stir)
    {
        const int width = 540, height = 960;
        ComponentTypes.Register(typeof(FluidsSimulator).Assembly);
        FluidKernels.Register();
        var timed = ComputeKernelSets.Create(FluidKernels.SetName)!.Select(k => (ComputeKernel)new TimedKernel(k)).ToArray();
        var shader = new ComputeShader(FluidKernels.SetName, timed);
        var runner = new FrameRunner(new EngineOptions { ScreenWidth = width, ScreenHeight = height });
        var cam = runner.Engine.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Position = new Vector3(0, 0, -10);
        var camera = cam.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5;
        runner.Engine.CreateObject("Quad");
        var sim = runner.Engine.CreateObject("FluidSimulator").AddComponent<FluidsSimulator>();
        sim.fluidCompute = shader;
        sim.displayMaterial = new Material("Fluid/Display");
        sim.simResolution = simResolution;
        sim.dyeResolution = dyeResolution;
        sim.showDebugTrace = false;
        sim.showVelocityField = false;
        runner.Step(10);
        int frame = 0;
        void Stir()
        {
            if (!stir) return;
            float a = frame * 0.15f;
            runner.Input.Move(width * (0.5f + 0.35f * MathF.Cos(a)), height * (0.5f + 0.35f * MathF.Sin(a * 0.7f)));
            frame++;
        }
        if (stir)
        {
            runner.Input.Press(width * 0.85f, height * 0.5f);
            runner.Step();
        }
        // Warm up until the runtime has finished compiling the frame's code: methods start in a quick
        // first form and are compiled again, optimised, after some thirty calls, in the background;
        // the quick form allocates where the optimised one does not (and on one core the background
        // compiler gets its turn only when the frames leave it one). So: frames, with pauses, until
        // forty frames in a row allocate nothing, or 900 frames; the count is printed.
        runner.Engine.Log.RemoveSink(runner.Log);
        runner.Log.Clear();
        var sink = new TextLogSink(TextWriter.Null);
        runner.Engine.Log.AddSink(sink);
        int warm = 0, quiet = 0;
        while (warm < 900 && quiet < 40)
        {
            Stir();
            long before = GC.GetAllocatedBytesForCurrentThread();
            runner.Step();
            quiet = GC.GetAllocatedBytesForCurrentThread() == before ? quiet + 1 : 0;
            if (++warm % 30 == 0) Thread.Sleep(100);
        }
        foreach (var k in timed) ((TimedKernel)k).Reset();
        // (The runner keeps every log entry as an object; the player writes the log as text. The text
        // sink above, to nowhere, measures as the player runs, so that the count is the frame's own.)
        const int frames = 150;
        var frameMsList = new double[frames];
        foreach (TimedKernel k in timed) k.Frames = new double[frames];
        long bytes = 0, most = 0;
        int allocating = 0;
        for (int i = 0; i < frames; i++)
        {
            foreach (TimedKernel k in timed) k.Frame = i;
            // The scripted finger is the bench's, not the frame's: its allocations are not counted.
            Stir();
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            runner.Step();
            frameMsList[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            long frameBytes = GC.GetAllocatedBytesForCurrentThread() - before;
            bytes += frameBytes;
            if (frameBytes > 0) allocating++;
            most = Math.Max(most, frameBytes);
        }
        var (sw, sh) = sim.SimSize;
        var (dw, dh) = sim.DyeSize;
        // Medians: the machine is shared, and a frame that another process interrupted says nothing about the code.
        double frameMs = Median(frameMsList);
        Console.WriteLine($"velocity {sw} x {sh}, dye {dw} x {dh}{(stir ? ", stirred" : ", still")} (after {warm} frames of warm-up): {frameMs:F2} ms per frame (median; mean {frameMsList.Average():F2}), {bytes / (double)frames:F0} bytes allocated per frame ({allocating} of {frames} frames allocated, at most {most} bytes)");
        double step = 0, post = 0, splat = 0;
        var line = new System.Text.StringBuilder("   ");
        foreach (TimedKernel k in timed)
        {
            double ms = Median(k.Frames);
            if (StepKernels.Contains(k.Name)) step += ms; else post += ms;
            if (k.Name == "Splat") splat += ms;
            if (k.Count > 0) line.Append(CultureInfo.CurrentCulture, $" {k.Name} {ms:F2}");
        }
        Console.WriteLine(line.ToString());
        Console.WriteLine($"    step {step:F2} ms, bloom and sunrays {post:F2} ms, rest of the frame {frameMs - step - post:F2} ms");
        if (simResolution == Grids[0].Sim) SameRunScaling(runner, Stir);
        return step - splat;
    }

    /// <summary>
    /// The speed-up from one thread to all in one run: blocks of ten frames on one thread and on all
    /// the workers, alternating, so that what the rest of the machine does falls on both sides alike
    /// (two runs under taskset minutes apart can meet very different neighbours).
    /// </summary>
    private static void SameRunScaling(FrameRunner runner, Action stir)
    {
        var pool = ComputeWorkers.Shared;
        if (pool.WorkerCount == 0) return;
        int limit = pool.ThreadLimit;
        const int blocks = 15, perBlock = 10;
        var one = new double[blocks * perBlock];
        var all = new double[blocks * perBlock];
        try
        {
            for (int b = 0; b < blocks; b++)
            {
                for (int side = 0; side < 2; side++)
                {
                    pool.ThreadLimit = side == 0 ? 1 : limit;
                    var times = side == 0 ? one : all;
                    for (int i = 0; i < perBlock; i++)
                    {
                        stir();
                        long t0 = Stopwatch.GetTimestamp();
                        runner.Step();
                        times[b * perBlock + i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                    }
                }
            }
        }
        finally
        {
            pool.ThreadLimit = limit;
        }
        double oneMs = Median(one), allMs = Median(all);
        Console.WriteLine($"    same run, alternating blocks of {perBlock} frames: 1 thread {oneMs:F2} ms, {limit} threads {allMs:F2} ms (medians), speed-up {oneMs / allMs:F2}");
    }

    private static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    /// <summary>A kernel that times the kernel it wraps, per frame.</summary>
    private sealed class TimedKernel : ComputeKernel
    {
        private readonly ComputeKernel inner;

        public TimedKernel(ComputeKernel inner) : base(inner.Name, inner.GroupSizeX, inner.GroupSizeY, inner.GroupSizeZ) => this.inner = inner;

        public double[] Frames { get; set; } = Array.Empty<double>();

        public int Frame { get; set; }

        public long Count { get; private set; }

        public void Reset() => Count = 0;

        public override void Run(in ComputeDispatch dispatch)
        {
            long t0 = Stopwatch.GetTimestamp();
            inner.Run(dispatch);
            if (Frame < Frames.Length) Frames[Frame] += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            Count++;
        }
    }
}
