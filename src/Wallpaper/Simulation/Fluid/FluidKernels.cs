using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Compute;

namespace LiveWallpaper.Simulation;

/// <summary>
/// The fluid theme's compute shader: the thirteen kernels of the kernel set "FluidSimulation", run on
/// the processor by rows. Each one writes one texel per thread of its "_Resolution" grid from what it
/// reads (stable fluids: semi-Lagrangian advection, Gaussian splats, vorticity confinement, Jacobi
/// pressure, gradient subtraction; soft-knee bloom and radial sunrays). Texture coordinates run 0..1
/// from the bottom left; velocities are in texels of the velocity grid per second.
/// </summary>
/// <remarks>
/// The kernels are written for speed on the processor (docs/fluid-kernels.md says why each one is
/// built the way it is): a texel's four channels are one 128-bit vector; sampling positions that
/// repeat along a row or a column are worked out once per dispatch into tables; taps that land on
/// texel centres read the texel instead of going through a bilinear sampler; separable weights (the
/// splat's Gaussian) are products of per-row and per-column factors; a splat touches only its
/// footprint and hands its source's memory on instead of copying the rest of the grid. The results
/// agree with a texel-by-texel form of the same formulas to a few float rounding steps.
/// </remarks>
public static class FluidKernels
{
    public const string SetName = "FluidSimulation";

    /// <summary>The kernel names, in index order.</summary>
    public static readonly string[] Names =
    {
        "Advect", "Splat", "Curl", "Vorticity", "Divergence", "Pressure", "GradientSubtract", "Clear",
        "BloomPrefilter", "BloomBlurHorizontal", "BloomBlurVertical", "SunraysMask", "Sunrays",
    };

    /// <summary>Registers the set once per process.</summary>
    public static void Register()
    {
        if (ComputeKernelSets.IsRegistered(SetName)) return;
        ComputeKernelSets.Register(SetName, static () => new ComputeKernel[]
        {
            new Advect(), new Splat(), new Curl(), new Vorticity(), new Divergence(), new Pressure(), new GradientSubtract(), new Clear(),
            new BloomPrefilter(), new BloomBlur("BloomBlurHorizontal", horizontal: true), new BloomBlur("BloomBlurVertical", horizontal: false),
            new SunraysMask(), new Sunrays(),
        });
    }

    // ---- shared helpers -------------------------------------------------------------------------

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ref float At(float[] a) => ref MemoryMarshal.GetArrayDataReference(a);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> Load(ref float data, int index) => Vector128.LoadUnsafe(ref data, (nuint)index);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Store(Vector128<float> value, ref float data, int index) => value.StoreUnsafe(ref data, (nuint)index);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> Lerp(Vector128<float> a, Vector128<float> b, float t) => Vector128.FusedMultiplyAdd(b - a, Vector128.Create(t), a);

    /// <summary>
    /// Where a bilinear sample at coordinate <paramref name="c"/> (0..1 across <paramref name="size"/>
    /// texels) reads: the lower texel, the upper one and the weight of the upper one, with clamped
    /// edges (a NaN coordinate reads the first texel), as the texture sampler does.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Tap(float c, int size, out int upper, out float weight)
    {
        float p = c * size - 0.5f;
        if (!(p > 0f)) p = 0f;
        float max = size - 1;
        if (p > max) p = max;
        int lower = (int)p;
        weight = p - lower;
        upper = lower + 1 < size ? lower + 1 : lower;
        return lower;
    }

    /// <summary>Bilinear sample of all four channels at (u, v) of <paramref name="t"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> Sample(ref float data, int width, int height, float u, float v)
    {
        int x0 = Tap(u, width, out int x1, out float fx);
        int y0 = Tap(v, height, out int y1, out float fy);
        int r0 = y0 * width, r1 = y1 * width;
        var top = Lerp(Load(ref data, (r0 + x0) * 4), Load(ref data, (r0 + x1) * 4), fx);
        var bottom = Lerp(Load(ref data, (r1 + x0) * 4), Load(ref data, (r1 + x1) * 4), fx);
        return Lerp(top, bottom, fy);
    }

    /// <summary>Lane numbers 0 to 7, for the coordinates of eight texels of a row.</summary>
    private static readonly Vector256<int> Lanes = Vector256.Create(0, 1, 2, 3, 4, 5, 6, 7);

    /// <summary>
    /// Eight bilinear samples' taps at once, as <see cref="Tap"/> works them out one by one: for
    /// each lane the offsets (in floats) of its lower-left texel and of the texel above it, the step
    /// to the texel on the right (4, or 0 at the right edge) and the two weights.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Taps8(Vector256<float> u, Vector256<float> v, int width, int height, ref Taps8Block taps) => Taps8(u, v, width, height, ref taps, out _, out _);

    /// <summary><see cref="Taps8"/>, answering the weights as vectors too.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Taps8(Vector256<float> u, Vector256<float> v, int width, int height, ref Taps8Block taps, out Vector256<float> wx, out Vector256<float> wy)
    {
        Axis8(u, width, out var x0, out var x1, out wx);
        Axis8(v, height, out var y0, out var y1, out wy);
        var rowFloats = Vector256.Create(width * 4);
        var four = Vector256.Create(4);
        (y0 * rowFloats + x0 * four).StoreUnsafe(ref taps.Lower[0]);
        (y1 * rowFloats + x0 * four).StoreUnsafe(ref taps.Upper[0]);
        ((x1 - x0) * four).StoreUnsafe(ref taps.Step[0]);
        wx.StoreUnsafe(ref taps.WeightX[0]);
        wy.StoreUnsafe(ref taps.WeightY[0]);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Axis8(Vector256<float> c, int size, out Vector256<int> lower, out Vector256<int> upper, out Vector256<float> weight)
    {
        var p = c * Vector256.Create((float)size) - Vector256.Create(0.5f);
        // Not above 0 (NaN included) reads the first texel.
        p = Vector256.ConditionalSelect(Vector256.GreaterThan(p, Vector256<float>.Zero), p, Vector256<float>.Zero);
        // p is a number in 0 .. size - 1 here, so the platform's own minimum and truncation give
        // what the portable (NaN- and overflow-checking) forms give, in one instruction each.
        p = Vector256.MinNative(p, Vector256.Create((float)(size - 1)));
        lower = Vector256.ConvertToInt32Native(p);
        weight = p - Vector256.ConvertToSingle(lower);
        var next = lower + Vector256<int>.One;
        upper = Vector256.ConditionalSelect(Vector256.LessThan(next, Vector256.Create(size)), next, lower);
    }

    /// <summary>The bilinear blend of lane <paramref name="lane"/> of <paramref name="taps"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> Blend(ref float data, ref Taps8Block taps, int lane)
    {
        int a = taps.Lower[lane], c = taps.Upper[lane], step = taps.Step[lane];
        float wx = taps.WeightX[lane];
        var top = Lerp(Load(ref data, a), Load(ref data, a + step), wx);
        var bottom = Lerp(Load(ref data, c), Load(ref data, c + step), wx);
        return Lerp(top, bottom, taps.WeightY[lane]);
    }

    /// <summary>
    /// Whether the pair blends (<see cref="Corners8"/>, <see cref="Blend2"/>) can run: they need the
    /// processor's 256-bit lane permute and fused multiply-add. Elsewhere, and on grids narrower or
    /// lower than two texels, the kernels blend one lane at a time with <see cref="Blend"/>.
    /// </summary>
    private static bool PairBlends => Avx2.IsSupported && Fma.IsSupported;

    /// <summary>
    /// Eight bilinear samples' lower-left corners (in floats from the grid's start) and weights, for
    /// <see cref="Blend2"/>. A sample at or past the last column (row) reads the last two columns
    /// (rows) with the weight 1 on the last instead of the last one twice, so every sample blends
    /// four texels at fixed distances from its corner; that gives the texture sampler's value to a
    /// rounding step. The grid must be at least two texels wide and high.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Corners8(Vector256<float> u, Vector256<float> v, int width, int height, ref Lane8<long> corners, out Vector256<float> wx, out Vector256<float> wy)
    {
        Edge8(u, width, out var x0, out wx);
        Edge8(v, height, out var y0, out wy);
        var offset = y0 * Vector256.Create(width * 4) + (x0 << 2);
        var (low, high) = Vector256.Widen(offset);
        low.StoreUnsafe(ref corners[0]);
        high.StoreUnsafe(ref corners[4]);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Edge8(Vector256<float> c, int size, out Vector256<int> lower, out Vector256<float> weight)
    {
        var p = c * Vector256.Create((float)size) - Vector256.Create(0.5f);
        // Not above 0 (NaN included) reads the first texel. From here p is a number in 0 .. size - 1,
        // so the platform's own minimum and truncation give what the portable forms give.
        p = Vector256.ConditionalSelect(Vector256.GreaterThan(p, Vector256<float>.Zero), p, Vector256<float>.Zero);
        p = Vector256.MinNative(p, Vector256.Create((float)(size - 1)));
        lower = Vector256.Min(Vector256.ConvertToInt32Native(p), Vector256.Create(size - 2));
        weight = p - Vector256.ConvertToSingle(lower);
    }

    /// <summary>
    /// The bilinear blends of two samples as one 256-bit vector (the first in the lower half): the
    /// samples' lower-left corners <paramref name="a0"/> and <paramref name="a1"/> (from
    /// <see cref="Corners8"/>) in the rows starting at <paramref name="below"/>, the row above at
    /// <paramref name="above"/>, and the two samples' weights spread over the vectors' halves.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> Blend2(ref float below, ref float above, long a0, long a1, Vector256<float> wx, Vector256<float> wy)
    {
        var leftBelow = Vector256.Create(Vector128.LoadUnsafe(ref below, (nuint)a0), Vector128.LoadUnsafe(ref below, (nuint)a1));
        var rightBelow = Vector256.Create(Vector128.LoadUnsafe(ref below, (nuint)(a0 + 4)), Vector128.LoadUnsafe(ref below, (nuint)(a1 + 4)));
        var leftAbove = Vector256.Create(Vector128.LoadUnsafe(ref above, (nuint)a0), Vector128.LoadUnsafe(ref above, (nuint)a1));
        var rightAbove = Vector256.Create(Vector128.LoadUnsafe(ref above, (nuint)(a0 + 4)), Vector128.LoadUnsafe(ref above, (nuint)(a1 + 4)));
        var bottom = Vector256.FusedMultiplyAdd(rightBelow - leftBelow, wx, leftBelow);
        var top = Vector256.FusedMultiplyAdd(rightAbove - leftAbove, wx, leftAbove);
        return Vector256.FusedMultiplyAdd(top - bottom, wy, bottom);
    }

    /// <summary>The taps of eight samples (<see cref="Taps8"/>), kept on the stack.</summary>
    private struct Taps8Block
    {
        public Lane8<int> Lower, Upper, Step;
        public Lane8<float> WeightX, WeightY;
    }

    [InlineArray(8)]
    private struct Lane8<T>
    {
        private T element;
    }

    /// <summary>The sampling table of one axis: for each of <paramref name="count"/> output texels, the taps at its centre plus <paramref name="offset"/>.</summary>
    private static void FillTaps(ref AxisTaps taps, int count, float inverseCount, float offset, int size)
    {
        if (taps.Lower.Length < count)
        {
            taps.Lower = new int[count];
            taps.Upper = new int[count];
            taps.Weight = new float[count];
        }
        for (int i = 0; i < count; i++)
        {
            taps.Lower[i] = Tap((i + 0.5f) * inverseCount + offset, size, out taps.Upper[i], out taps.Weight[i]);
        }
    }

    /// <summary>Per-texel sampling positions along one axis, computed once per dispatch.</summary>
    private struct AxisTaps
    {
        public int[] Lower;
        public int[] Upper;
        public float[] Weight;

        public static AxisTaps Empty => new() { Lower = Array.Empty<int>(), Upper = Array.Empty<int>(), Weight = Array.Empty<float>() };
    }

    /// <summary>Scratch memory of the calling thread, at least <paramref name="length"/> floats; grows once and is kept.</summary>
    private static float[] Scratch(int length)
    {
        var s = scratch;
        if (s == null || s.Length < length) scratch = s = new float[Math.Max(length, 256)];
        return s;
    }

    [ThreadStatic] private static float[]? scratch;

    /// <summary>A kernel that writes one texel per thread over the rows of its "_Resolution" grid.</summary>
    private abstract class GridKernel : ComputeKernel, IRowWork
    {
        protected int W, H;
        protected float InvW, InvH;

        protected GridKernel(string name) : base(name) { }

        public sealed override void Run(in ComputeDispatch d)
        {
            var (rx, ry) = d.Ints("_Resolution");
            W = Math.Min(rx, d.ThreadsX);
            H = Math.Min(ry, d.ThreadsY);
            if (W <= 0 || H <= 0) return;
            InvW = 1f / rx;
            InvH = 1f / ry;
            if (!Bind(d)) return;
            Execute();
        }

        /// <summary>Takes the textures and parameters of the dispatch; false skips it.</summary>
        protected abstract bool Bind(in ComputeDispatch d);

        /// <summary>Runs the rows, split over the workers; a kernel may prepare tables first or run fewer rows.</summary>
        protected virtual void Execute() => ComputeWorkers.Shared.For(H, W * Cost, this);

        /// <summary>
        /// A texel's work in units of a plain texel (a few loads and a store): the pool gives a
        /// dispatch threads by texels times this, so a small grid of costly texels is still shared out.
        /// </summary>
        protected virtual int Cost => 1;

        public abstract void Rows(int from, int to);

        /// <summary>Checks that the written texture covers the grid, so no thread writes outside it.</summary>
        protected bool Covers(FloatTextureData output)
        {
            W = Math.Min(W, output.Width);
            H = Math.Min(H, output.Height);
            return W > 0 && H > 0;
        }
    }

    // ---- simulation -----------------------------------------------------------------------------

    /// <summary>
    /// Semi-Lagrangian advection. The velocity is sampled at the output texel's centre, which has the
    /// same velocity-grid columns in every row: those come from a table, and each row first blends
    /// its two velocity rows into one (a row of the small grid, in the thread's scratch memory), so
    /// a texel's velocity is one linear blend. The source is then sampled bilinearly at the traced-back point.
    /// </summary>
    private sealed class Advect : GridKernel
    {
        private FloatTextureData src = null!, vel = null!, dst = null!;
        private float dt, decay, stepU, stepV;
        private AxisTaps velColumns = AxisTaps.Empty;

        public Advect() : base("Advect") { }

        protected override bool Bind(in ComputeDispatch d)
        {
            src = d.Texture("_SourceTextureRead");
            vel = d.Texture("_VelocityTextureForAdvectionRead");
            dst = d.Texture("_OutputTextureWrite");
            dt = d.Float("_TimeStep");
            var vt = d.Vector("_VelocityTexelSize");
            stepU = dt * vt.X;
            stepV = dt * vt.Y;
            // Dissipation as a rate per second: x / (1 + d·dt) each step.
            decay = 1f / (1f + d.Float("_Dissipation") * dt);
            return Covers(dst);
        }

        protected override void Execute()
        {
            FillTaps(ref velColumns, W, InvW, 0f, vel.Width);
            // Runs of output columns between the same two velocity columns: along a run the velocity is
            // one linear blend, so a row's velocities come out eight at a time.
            if (runStart.Length < W + 1)
            {
                runStart = new int[W + 1];
                columnU = new float[W];
            }
            runs = 0;
            for (int x = 0; x < W; x++)
            {
                columnU[x] = (x + 0.5f) * InvW;
                if (x == 0 || velColumns.Lower[x] != velColumns.Lower[x - 1] || velColumns.Upper[x] != velColumns.Upper[x - 1]) runStart[runs++] = x;
            }
            runStart[runs] = W;
            ComputeWorkers.Shared.For(H, W, this);
        }

        private int[] runStart = Array.Empty<int>();
        private float[] columnU = Array.Empty<float>();
        private int runs;

        // Rows are traced in bands and blended in blocks of columns: a stirred velocity moves the
        // traced-back points of one row up and down across many source rows, and a block of a band
        // reads a compact patch of the source where a whole row would read a little of many rows
        // (and miss the caches and the address translation buffers for each).
        private const int Band = 8, Block = 64;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override void Rows(int from, int to)
        {
            int left = 0, right = W;
            int vw = vel.Width, sw = src.Width, sh = src.Height, ow = dst.Width;
            ref float s = ref At(src.Data);
            ref float o = ref At(dst.Data);
            // Scratch: the row of the velocity grid, then the traced-back u and v of every output column, per row of a band.
            int stride = 2 * W + 16;
            var scratchRow = Scratch(vw * 2 + Band * stride);
            ref float r = ref At(scratchRow);
            ref float band = ref Unsafe.Add(ref r, vw * 2);
            var dec = Vector128.Create(decay);
            var dec8 = Vector256.Create(decay);
            var taps = default(Taps8Block);
            var corners = default(Lane8<long>);
            bool pairs = PairBlends && sw >= 2 && sh >= 2;
            ref float sAbove = ref Unsafe.Add(ref s, pairs ? sw * 4 : 0);
            // Lane selectors that spread the weights of lanes (0, 1), (2, 3), (4, 5) and (6, 7) over the two halves of a vector.
            var pair0 = Vector256.Create(0, 0, 0, 0, 1, 1, 1, 1);
            var pair1 = Vector256.Create(2, 2, 2, 2, 3, 3, 3, 3);
            var pair2 = Vector256.Create(4, 4, 4, 4, 5, 5, 5, 5);
            var pair3 = Vector256.Create(6, 6, 6, 6, 7, 7, 7, 7);
            // Columns blended eight at a time; the rest one by one.
            int wide = pairs ? left + (right - left) / 8 * 8 : left;
            for (int yb = from; yb < to; yb += Band)
            {
                int n = Math.Min(Band, to - yb);
                for (int i = 0; i < n; i++) Trace(yb + i, ref r, ref Unsafe.Add(ref band, i * stride), ref Unsafe.Add(ref band, i * stride + W + 8));
                for (int cb = left; cb < wide; cb += Block)
                {
                    int ce = Math.Min(cb + Block, wide);
                    for (int i = 0; i < n; i++)
                    {
                        ref float su = ref Unsafe.Add(ref band, i * stride);
                        ref float sv = ref Unsafe.Add(ref su, W + 8);
                        int outRow = (yb + i) * ow * 4;
                        for (int c = cb; c < ce; c += 8)
                        {
                            Corners8(Vector256.LoadUnsafe(ref su, (nuint)c), Vector256.LoadUnsafe(ref sv, (nuint)c), sw, sh, ref corners, out var wx, out var wy);
                            int at = outRow + c * 4;
                            (Blend2(ref s, ref sAbove, corners[0], corners[1], Avx2.PermuteVar8x32(wx, pair0), Avx2.PermuteVar8x32(wy, pair0)) * dec8).StoreUnsafe(ref o, (nuint)at);
                            (Blend2(ref s, ref sAbove, corners[2], corners[3], Avx2.PermuteVar8x32(wx, pair1), Avx2.PermuteVar8x32(wy, pair1)) * dec8).StoreUnsafe(ref o, (nuint)(at + 8));
                            (Blend2(ref s, ref sAbove, corners[4], corners[5], Avx2.PermuteVar8x32(wx, pair2), Avx2.PermuteVar8x32(wy, pair2)) * dec8).StoreUnsafe(ref o, (nuint)(at + 16));
                            (Blend2(ref s, ref sAbove, corners[6], corners[7], Avx2.PermuteVar8x32(wx, pair3), Avx2.PermuteVar8x32(wy, pair3)) * dec8).StoreUnsafe(ref o, (nuint)(at + 24));
                        }
                    }
                }
                for (int i = 0; i < n; i++)
                {
                    ref float su = ref Unsafe.Add(ref band, i * stride);
                    ref float sv = ref Unsafe.Add(ref su, W + 8);
                    int outRow = (yb + i) * ow * 4;
                    int c = wide;
                    for (; c + 8 <= right; c += 8)
                    {
                        Taps8(Vector256.LoadUnsafe(ref su, (nuint)c), Vector256.LoadUnsafe(ref sv, (nuint)c), sw, sh, ref taps);
                        for (int l = 0; l < 8; l++) Store(Blend(ref s, ref taps, l) * dec, ref o, outRow + (c + l) * 4);
                    }
                    for (; c < right; c++)
                    {
                        Store(Sample(ref s, sw, sh, Unsafe.Add(ref su, c), Unsafe.Add(ref sv, c)) * dec, ref o, outRow + c * 4);
                    }
                }
            }
        }

        /// <summary>
        /// The traced-back u and v of every output column of row <paramref name="y"/>: the row's
        /// velocity-grid row blended once into <paramref name="r"/>, then along each run of columns
        /// between the same two velocity columns one linear blend, eight columns at a time.
        /// </summary>
        [MethodImpl(MethodImplOptions.NoInlining | MethodImplOptions.AggressiveOptimization)]
        private void Trace(int y, ref float r, ref float su, ref float sv)
        {
            int left = 0, right = W, vw = vel.Width, vh = vel.Height;
            ref float velData = ref At(vel.Data);
            ref float weight = ref At(velColumns.Weight);
            ref float cu0 = ref At(columnU);
            var stepU8 = Vector256.Create(stepU);
            var stepV8 = Vector256.Create(stepV);
            float v = (y + 0.5f) * InvH;
            int y0 = Tap(v, vh, out int y1, out float ty);
            int r0 = y0 * vw * 4, r1 = y1 * vw * 4;
            for (int j = 0; j < vw; j++)
            {
                float ax = Unsafe.Add(ref velData, r0 + j * 4), ay = Unsafe.Add(ref velData, r0 + j * 4 + 1);
                float bx = Unsafe.Add(ref velData, r1 + j * 4), by = Unsafe.Add(ref velData, r1 + j * 4 + 1);
                Unsafe.Add(ref r, j * 2) = ax + (bx - ax) * ty;
                Unsafe.Add(ref r, j * 2 + 1) = ay + (by - ay) * ty;
            }
            var v8 = Vector256.Create(v);
            for (int k = 0; k < runs; k++)
            {
                int first = Math.Max(left, runStart[k]), end = Math.Min(right, runStart[k + 1]);
                if (first >= end) continue;
                int j0 = velColumns.Lower[first] * 2, j1 = velColumns.Upper[first] * 2;
                float ax = Unsafe.Add(ref r, j0), ay = Unsafe.Add(ref r, j0 + 1);
                float dx = Unsafe.Add(ref r, j1) - ax, dy = Unsafe.Add(ref r, j1 + 1) - ay;
                int x = first;
                if (end - first >= 8)
                {
                    var ax8 = Vector256.Create(ax);
                    var ay8 = Vector256.Create(ay);
                    var dx8 = Vector256.Create(dx);
                    var dy8 = Vector256.Create(dy);
                    for (; x + 8 <= end; x += 8)
                    {
                        var w8 = Vector256.LoadUnsafe(ref weight, (nuint)x);
                        var velX = ax8 + dx8 * w8;
                        var velY = ay8 + dy8 * w8;
                        (Vector256.LoadUnsafe(ref cu0, (nuint)x) - velX * stepU8).StoreUnsafe(ref su, (nuint)x);
                        (v8 - velY * stepV8).StoreUnsafe(ref sv, (nuint)x);
                    }
                }
                for (; x < end; x++)
                {
                    float w = Unsafe.Add(ref weight, x);
                    Unsafe.Add(ref su, x) = Unsafe.Add(ref cu0, x) - (ax + dx * w) * stepU;
                    Unsafe.Add(ref sv, x) = v - (ay + dy * w) * stepV;
                }
            }
        }
    }

    /// <summary>
    /// A Gaussian splat added to the source. Only the box where the Gaussian is above about 1e-7 is
    /// computed, with the Gaussian as the product of a column factor and a row factor. When the source
    /// and the output are two textures of one size and the dispatch covers them whole, the splat is
    /// added in the source's memory and the two textures exchange their memory: the output then holds
    /// the source with the splat, and the source the output's old texels (a grid's read side becomes
    /// its write side right after, so nothing reads them), and no texel outside the box is copied.
    /// </summary>
    private sealed class Splat : GridKernel
    {
        // exp(-16) ≈ 1e-7: beyond that the splat adds nothing visible, so only a box around the point is computed.
        private const float Reach = 16f;
        private FloatTextureData src = null!, dst = null!, target = null!;
        private Vector2 point;
        private float radius, aspect;
        private Vector4 color;
        private int x0, x1, y0, y1;
        private float[] columnFactor = Array.Empty<float>();
        private bool resample;

        public Splat() : base("Splat") { }

        protected override bool Bind(in ComputeDispatch d)
        {
            src = d.Texture("_SourceTextureRead");
            dst = d.Texture("_OutputTextureWrite");
            var p = d.Vector("_SplatPoint");
            point = new Vector2(p.X, p.Y);
            radius = d.Float("_SplatRadius");
            aspect = d.Float("_AspectRatio");
            color = d.Vector("_SplatColor") * d.Float("_SplatIntensity");
            return Covers(dst);
        }

        protected override void Execute()
        {
            bool sameSize = src.Width == dst.Width && src.Height == dst.Height;
            if (!sameSize)
            {
                // A source of another size is resampled over the whole grid.
                resample = true;
                x0 = 0; x1 = W; y0 = 0; y1 = H;
                ComputeWorkers.Shared.For(H, W, this);
                return;
            }
            Box();
            bool whole = W == dst.Width && H == dst.Height;
            if (ReferenceEquals(src, dst) || whole)
            {
                resample = false;
                target = src;
                Factors();
            }
            else
            {
                // Part of the output only, at its own resolution: the source's rows there, then the box resampled.
                for (int y = 0; y < H; y++) Array.Copy(src.Data, y * src.Width * 4, dst.Data, y * dst.Width * 4, dst.Width * 4);
                resample = true;
                target = dst;
            }
            if (y1 > y0) ComputeWorkers.Shared.For(y1 - y0, x1 - x0, this);
            if (target == src && !ReferenceEquals(src, dst)) FloatTextureData.Exchange(src, dst);
        }

        private void Box()
        {
            if (!(radius > 0f) || !(aspect > 0f))
            {
                x0 = x1 = y0 = y1 = 0;
                return;
            }
            float reach = MathF.Sqrt(Reach * radius);
            float reachU = reach / aspect;
            x0 = Math.Clamp((int)MathF.Floor((point.X - reachU) * W), 0, W);
            x1 = Math.Clamp((int)MathF.Ceiling((point.X + reachU) * W) + 1, 0, W);
            y0 = Math.Clamp((int)MathF.Floor((point.Y - reach) * H), 0, H);
            y1 = Math.Clamp((int)MathF.Ceiling((point.Y + reach) * H) + 1, 0, H);
        }

        private void Factors()
        {
            if (columnFactor.Length < W) columnFactor = new float[W];
            for (int x = x0; x < x1; x++)
            {
                float dx = ((x + 0.5f) * InvW - point.X) * aspect;
                columnFactor[x] = MathF.Exp(-(dx * dx) / radius);
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override void Rows(int from, int to)
        {
            if (resample)
            {
                ResampledRows(from, to);
                return;
            }
            ref float t = ref At(target.Data);
            int tw = target.Width;
            var c = color.AsVector128();
            for (int y = y0 + from; y < y0 + to; y++)
            {
                float dy = (y + 0.5f) * InvH - point.Y;
                var rowColor = c * MathF.Exp(-(dy * dy) / radius);
                int row = y * tw * 4;
                for (int x = x0; x < x1; x++)
                {
                    int i = row + x * 4;
                    Store(Load(ref t, i) + rowColor * columnFactor[x], ref t, i);
                }
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void ResampledRows(int from, int to)
        {
            ref float s = ref At(src.Data);
            ref float o = ref At(dst.Data);
            int ow = dst.Width;
            var c = color.AsVector128();
            for (int y = y0 + from; y < y0 + to; y++)
            {
                float v = (y + 0.5f) * InvH;
                float dy = v - point.Y;
                for (int x = x0; x < x1; x++)
                {
                    float u = (x + 0.5f) * InvW;
                    float dx = (u - point.X) * aspect;
                    float g = radius > 0f ? MathF.Exp(-(dx * dx + dy * dy) / radius) : 0f;
                    Store(Sample(ref s, src.Width, src.Height, u, v) + c * g, ref o, (y * ow + x) * 4);
                }
            }
        }
    }

    /// <summary>The clamped neighbours of column <paramref name="x"/> in a grid <paramref name="width"/> wide.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Neighbours(int x, int width, out int left, out int centre, out int right)
    {
        centre = x < width ? x : width - 1;
        left = x - 1 < 0 ? 0 : x - 1 >= width ? width - 1 : x - 1;
        right = x + 1 >= width ? width - 1 : x + 1;
    }

    /// <summary>Row offsets (in floats) of row <paramref name="y"/> and its clamped neighbours below and above.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void RowsAround(int y, FloatTextureData t, out int below, out int centre, out int above)
    {
        int h = t.Height, w4 = t.Width * 4;
        int c = y < h ? y : h - 1;
        centre = c * w4;
        below = (y - 1 < 0 ? 0 : y - 1 >= h ? h - 1 : y - 1) * w4;
        above = (y + 1 >= h ? h - 1 : y + 1) * w4;
    }

    private sealed class Curl : GridKernel
    {
        private FloatTextureData vel = null!, dst = null!;

        public Curl() : base("Curl") { }

        protected override bool Bind(in ComputeDispatch d)
        {
            vel = d.Texture("_VelocityTextureRead");
            dst = d.Texture("_CurlTextureWrite");
            return Covers(dst);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override void Rows(int from, int to)
        {
            ref float v = ref At(vel.Data);
            ref float o = ref At(dst.Data);
            int vw = vel.Width;
            for (int y = from; y < to; y++)
            {
                RowsAround(y, vel, out int rb, out int rc, out int rt);
                int outRow = y * dst.Width * 4;
                for (int x = 0; x < W; x++)
                {
                    Neighbours(x, vw, out int xl, out int xc, out int xr);
                    float l = Unsafe.Add(ref v, rc + xl * 4 + 1), r = Unsafe.Add(ref v, rc + xr * 4 + 1);
                    float t = Unsafe.Add(ref v, rt + xc * 4), b = Unsafe.Add(ref v, rb + xc * 4);
                    Store(Vector128.Create(0.5f * (r - l - t + b), 0f, 0f, 1f), ref o, outRow + x * 4);
                }
            }
        }
    }

    private sealed class Vorticity : GridKernel
    {
        private FloatTextureData vel = null!, curl = null!, dst = null!;
        private float strength, dt;

        public Vorticity() : base("Vorticity") { }

        protected override bool Bind(in ComputeDispatch d)
        {
            vel = d.Texture("_VelocityTextureRead");
            curl = d.Texture("_CurlTextureRead");
            dst = d.Texture("_VelocityTextureWrite");
            strength = d.Float("_CurlStrength");
            dt = d.Float("_TimeStep");
            return Covers(dst);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override void Rows(int from, int to)
        {
            ref float c = ref At(curl.Data);
            ref float v = ref At(vel.Data);
            ref float o = ref At(dst.Data);
            int cw = curl.Width, vw = vel.Width, vh = vel.Height;
            var lo = Vector128.Create(-1000f, -1000f, float.NegativeInfinity, float.NegativeInfinity);
            var hi = Vector128.Create(1000f, 1000f, float.PositiveInfinity, float.PositiveInfinity);
            for (int y = from; y < to; y++)
            {
                RowsAround(y, curl, out int rb, out int rc, out int rt);
                int vr = (y < vh ? y : vh - 1) * vw * 4;
                int outRow = y * dst.Width * 4;
                for (int x = 0; x < W; x++)
                {
                    Neighbours(x, cw, out int xl, out int xc, out int xr);
                    float l = Unsafe.Add(ref c, rc + xl * 4), r = Unsafe.Add(ref c, rc + xr * 4);
                    float t = Unsafe.Add(ref c, rt + xc * 4), b = Unsafe.Add(ref c, rb + xc * 4);
                    float here = Unsafe.Add(ref c, rc + xc * 4);
                    float fx = 0.5f * (MathF.Abs(t) - MathF.Abs(b));
                    float fy = 0.5f * (MathF.Abs(r) - MathF.Abs(l));
                    float len = MathF.Sqrt(fx * fx + fy * fy) + 0.0001f;
                    fx = fx / len * here * strength;
                    fy = -fy / len * here * strength;
                    var s = Load(ref v, vr + (x < vw ? x : vw - 1) * 4);
                    var result = Vector128.Min(Vector128.Max(s + Vector128.Create(fx * dt, fy * dt, 0f, 0f), lo), hi);
                    Store(result, ref o, outRow + x * 4);
                }
            }
        }
    }

    private sealed class Divergence : GridKernel
    {
        private FloatTextureData vel = null!, dst = null!;

        public Divergence() : base("Divergence") { }

        protected override bool Bind(in ComputeDispatch d)
        {
            vel = d.Texture("_VelocityTextureRead");
            dst = d.Texture("_DivergenceTextureWrite");
            return Covers(dst);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override void Rows(int from, int to)
        {
            ref float v = ref At(vel.Data);
            ref float o = ref At(dst.Data);
            int vw = vel.Width, vh = vel.Height;
            for (int y = from; y < to; y++)
            {
                RowsAround(y, vel, out int rb, out int rc, out int rt);
                int outRow = y * dst.Width * 4;
                for (int x = 0; x < W; x++)
                {
                    Neighbours(x, vw, out int xl, out int xc, out int xr);
                    int ci = rc + xc * 4;
                    // Walls: the velocity across an edge is the mirror of the cell's own.
                    float l = x - 1 < 0 ? -Unsafe.Add(ref v, ci) : Unsafe.Add(ref v, rc + xl * 4);
                    float r = x + 1 >= vw ? -Unsafe.Add(ref v, ci) : Unsafe.Add(ref v, rc + xr * 4);
                    float b = y - 1 < 0 ? -Unsafe.Add(ref v, ci + 1) : Unsafe.Add(ref v, rb + xc * 4 + 1);
                    float t = y + 1 >= vh ? -Unsafe.Add(ref v, ci + 1) : Unsafe.Add(ref v, rt + xc * 4 + 1);
                    Store(Vector128.Create(0.5f * (r - l + t - b), 0f, 0f, 1f), ref o, outRow + x * 4);
                }
            }
        }
    }

    /// <summary>One Jacobi iteration: the edge columns with clamped neighbours, the rest straight from the row offsets.</summary>
    private sealed class Pressure : GridKernel
    {
        private FloatTextureData p = null!, div = null!, dst = null!;

        public Pressure() : base("Pressure") { }

        protected override bool Bind(in ComputeDispatch d)
        {
            p = d.Texture("_PressureTextureRead");
            div = d.Texture("_DivergenceTextureRead");
            dst = d.Texture("_PressureTextureWrite");
            return Covers(dst);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override void Rows(int from, int to)
        {
            ref float pd = ref At(p.Data);
            ref float dd = ref At(div.Data);
            ref float o = ref At(dst.Data);
            int pw = p.Width, dw = div.Width, dh = div.Height;
            // Columns 1 .. inner - 1 have both neighbours inside the pressure grid and a divergence texel of their own.
            int inner = Math.Min(W, Math.Min(pw - 1, dw));
            for (int y = from; y < to; y++)
            {
                RowsAround(y, p, out int rb, out int rc, out int rt);
                int dr = (y < dh ? y : dh - 1) * dw * 4;
                int outRow = y * dst.Width * 4;
                for (int x = 0; x < W; x++)
                {
                    if (x == 1 && inner > 1)
                    {
                        for (; x < inner; x++)
                        {
                            int i = x * 4;
                            float sum = Unsafe.Add(ref pd, rc + i - 4) + Unsafe.Add(ref pd, rc + i + 4) + Unsafe.Add(ref pd, rb + i) + Unsafe.Add(ref pd, rt + i);
                            Store(Vector128.Create((sum - Unsafe.Add(ref dd, dr + i)) * 0.25f, 0f, 0f, 1f), ref o, outRow + i);
                        }
                        if (x >= W) break;
                    }
                    Neighbours(x, pw, out int xl, out int xc, out int xr);
                    float s = Unsafe.Add(ref pd, rc + xl * 4) + Unsafe.Add(ref pd, rc + xr * 4) + Unsafe.Add(ref pd, rb + xc * 4) + Unsafe.Add(ref pd, rt + xc * 4);
                    float dv = Unsafe.Add(ref dd, dr + (x < dw ? x : dw - 1) * 4);
                    Store(Vector128.Create((s - dv) * 0.25f, 0f, 0f, 1f), ref o, outRow + x * 4);
                }
            }
        }
    }

    private sealed class GradientSubtract : GridKernel
    {
        private FloatTextureData vel = null!, p = null!, dst = null!;
        private float weight;

        public GradientSubtract() : base("GradientSubtract") { }

        protected override bool Bind(in ComputeDispatch d)
        {
            vel = d.Texture("_VelocityTextureRead");
            p = d.Texture("_PressureTextureRead");
            dst = d.Texture("_VelocityTextureWrite");
            weight = d.Float("_PressureWeight");
            return Covers(dst);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override void Rows(int from, int to)
        {
            ref float v = ref At(vel.Data);
            ref float pd = ref At(p.Data);
            ref float o = ref At(dst.Data);
            int pw = p.Width, vw = vel.Width, vh = vel.Height;
            for (int y = from; y < to; y++)
            {
                RowsAround(y, p, out int rb, out int rc, out int rt);
                int vr = (y < vh ? y : vh - 1) * vw * 4;
                int outRow = y * dst.Width * 4;
                for (int x = 0; x < W; x++)
                {
                    Neighbours(x, pw, out int xl, out int xc, out int xr);
                    float l = Unsafe.Add(ref pd, rc + xl * 4), r = Unsafe.Add(ref pd, rc + xr * 4);
                    float b = Unsafe.Add(ref pd, rb + xc * 4), t = Unsafe.Add(ref pd, rt + xc * 4);
                    var s = Load(ref v, vr + (x < vw ? x : vw - 1) * 4);
                    Store(s - Vector128.Create(weight * (r - l), weight * (t - b), 0f, 0f), ref o, outRow + x * 4);
                }
            }
        }
    }

    private sealed class Clear : GridKernel
    {
        private FloatTextureData dst = null!;
        private Vector4 value;

        public Clear() : base("Clear") { }

        protected override bool Bind(in ComputeDispatch d)
        {
            // The source is the written texture itself; a fill never needs to read it.
            dst = d.Texture("_OutputTextureWrite");
            value = d.Bool("_UseClearColor") ? d.Vector("_ClearColorValue") : new Vector4(d.Float("_ClearValue"));
            return Covers(dst);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override void Rows(int from, int to)
        {
            var texels = MemoryMarshal.Cast<float, Vector4>(dst.Data.AsSpan());
            for (int y = from; y < to; y++) texels.Slice(y * dst.Width, W).Fill(value);
        }
    }

    // ---- bloom and sunrays ----------------------------------------------------------------------

    /// <summary>
    /// Four bilinear taps of the dye around each bloom texel, then the soft-knee threshold. The taps'
    /// columns and weights are the same in every row: they come from two tables per dispatch.
    /// </summary>
    private sealed class BloomPrefilter : GridKernel
    {
        private FloatTextureData src = null!, dst = null!;
        private float threshold, step;
        private Vector4 curve;
        private Vector2 texel;
        private AxisTaps left = AxisTaps.Empty, right = AxisTaps.Empty;

        public BloomPrefilter() : base("BloomPrefilter") { }

        protected override bool Bind(in ComputeDispatch d)
        {
            src = d.Texture("_InputTextureRead");
            dst = d.Texture("_BloomOutputWrite");
            threshold = d.Float("_BloomThreshold");
            curve = d.Vector("_BloomCurve");
            step = d.Float("_BloomBlurStep");
            var t = d.Vector("_TexelSize");
            texel = new Vector2(t.X, t.Y);
            return Covers(dst);
        }

        protected override void Execute()
        {
            float ox = texel.X * step * 0.5f;
            FillTaps(ref left, W, InvW, -ox, src.Width);
            FillTaps(ref right, W, InvW, ox, src.Width);
            // Sixteen taps of the dye per texel (four where they land on centres), so several plain texels' work a texel.
            // With the dye a whole multiple of the bloom size and a step of one texel, every tap lands
            // on a texel centre (all weights 0): rows whose taps do so average four texels.
            onCentres = true;
            for (int x = 0; x < W && onCentres; x++) onCentres = left.Weight[x] == 0f && right.Weight[x] == 0f;
            ComputeWorkers.Shared.For(H, W * 8, this);
        }

        private bool onCentres;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override void Rows(int from, int to)
        {
            ref float s = ref At(src.Data);
            ref float o = ref At(dst.Data);
            int sw = src.Width, sh = src.Height;
            float oy = texel.Y * step * 0.5f;
            var quarter = Vector128.Create(0.25f);
            for (int y = from; y < to; y++)
            {
                float v = (y + 0.5f) * InvH;
                int b0 = Tap(v - oy, sh, out int b1, out float bw);
                int t0 = Tap(v + oy, sh, out int t1, out float tw);
                int rb0 = b0 * sw * 4, rb1 = b1 * sw * 4, rt0 = t0 * sw * 4, rt1 = t1 * sw * 4;
                int outRow = y * dst.Width * 4;
                if (onCentres && bw == 0f && tw == 0f)
                {
                    CentredRow(ref s, ref o, rb0, rt0, outRow, quarter);
                    continue;
                }
                for (int x = 0; x < W; x++)
                {
                    int l0 = left.Lower[x] * 4, l1 = left.Upper[x] * 4, r0 = right.Lower[x] * 4, r1 = right.Upper[x] * 4;
                    float lw = left.Weight[x], rw = right.Weight[x];
                    var lb = Lerp(Lerp(Load(ref s, rb0 + l0), Load(ref s, rb0 + l1), lw), Lerp(Load(ref s, rb1 + l0), Load(ref s, rb1 + l1), lw), bw);
                    var rbv = Lerp(Lerp(Load(ref s, rb0 + r0), Load(ref s, rb0 + r1), rw), Lerp(Load(ref s, rb1 + r0), Load(ref s, rb1 + r1), rw), bw);
                    var lt = Lerp(Lerp(Load(ref s, rt0 + l0), Load(ref s, rt0 + l1), lw), Lerp(Load(ref s, rt1 + l0), Load(ref s, rt1 + l1), lw), tw);
                    var rtv = Lerp(Lerp(Load(ref s, rt0 + r0), Load(ref s, rt0 + r1), rw), Lerp(Load(ref s, rt1 + r0), Load(ref s, rt1 + r1), rw), tw);
                    Store(Knee((lb + rbv + lt + rtv) * quarter), ref o, outRow + x * 4);
                }
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void CentredRow(ref float s, ref float o, int bottom, int top, int outRow, Vector128<float> quarter)
        {
            int[] l = left.Lower, r = right.Lower;
            for (int x = 0; x < W; x++)
            {
                int l0 = l[x] * 4, r0 = r[x] * 4;
                var c = (Load(ref s, bottom + l0) + Load(ref s, bottom + r0) + Load(ref s, top + l0) + Load(ref s, top + r0)) * quarter;
                Store(Knee(c), ref o, outRow + x * 4);
            }
        }

        /// <summary>The soft-knee threshold applied to a filtered colour; alpha becomes 1.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private Vector128<float> Knee(Vector128<float> c)
        {
            float br = MathF.Max(c.GetElement(0), MathF.Max(c.GetElement(1), c.GetElement(2)));
            float rq = Math.Clamp(br - curve.X, 0f, curve.Y);
            rq = curve.Z * rq * rq;
            float scale = br > 1e-6f ? MathF.Max(rq, br - threshold) / br : 0f;
            return (c * scale).WithElement(3, 1f);
        }
    }

    /// <summary>
    /// Five taps, one texel apart, along x or y. When the input has the output's size the taps land
    /// on texel centres, so they read texels (clamped at the edges) instead of sampling; the vertical
    /// pass then blends five whole rows, eight floats at a time. Inputs of another size are sampled.
    /// </summary>
    private sealed class BloomBlur : GridKernel
    {
        private const float W0 = 0.0625f, W1 = 0.25f, W2 = 0.375f;
        private readonly bool horizontal;
        private FloatTextureData src = null!, dst = null!;
        private Vector2 texel;

        public BloomBlur(string name, bool horizontal) : base(name) => this.horizontal = horizontal;

        // Five taps a texel.
        protected override int Cost => 2;

        protected override bool Bind(in ComputeDispatch d)
        {
            src = d.Texture("_InputTextureRead");
            dst = d.Texture("_BloomOutputWrite");
            var t = d.Vector("_BloomTexelSize");
            texel = horizontal ? new Vector2(t.X, 0f) : new Vector2(0f, t.Y);
            return Covers(dst);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override void Rows(int from, int to)
        {
            // Taps on texel centres need the input's size and a step of one input texel.
            bool centred = src.Width == dst.Width && src.Height == dst.Height
                && (horizontal ? texel.X == 1f / src.Width : texel.Y == 1f / src.Height);
            if (!centred) SampledRows(from, to);
            else if (horizontal) HorizontalRows(from, to);
            else VerticalRows(from, to);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void HorizontalRows(int from, int to)
        {
            ref float s = ref At(src.Data);
            ref float o = ref At(dst.Data);
            int sw = src.Width, last = sw - 1;
            var w0 = Vector128.Create(W0);
            var w1 = Vector128.Create(W1);
            var w2 = Vector128.Create(W2);
            var v0 = Vector256.Create(W0);
            var v1 = Vector256.Create(W1);
            var v2 = Vector256.Create(W2);
            for (int y = from; y < to; y++)
            {
                int row = y * sw * 4, outRow = y * dst.Width * 4;
                // Texels 2 .. last - 2 have all their taps inside the row: two texels (eight floats) at a
                // time, each float the same five products summed in the same order as one texel at a time.
                int x = 2;
                for (; x + 2 <= W && x + 3 <= last; x += 2)
                {
                    int i = row + x * 4;
                    var c = Vector256.LoadUnsafe(ref s, (nuint)(i - 8)) * v0;
                    c += Vector256.LoadUnsafe(ref s, (nuint)(i - 4)) * v1;
                    c += Vector256.LoadUnsafe(ref s, (nuint)i) * v2;
                    c += Vector256.LoadUnsafe(ref s, (nuint)(i + 4)) * v1;
                    c += Vector256.LoadUnsafe(ref s, (nuint)(i + 8)) * v0;
                    c.StoreUnsafe(ref o, (nuint)(outRow + x * 4));
                }
                int done = x;
                for (x = 0; x < W; x++)
                {
                    if (x == 2) x = done;
                    if (x >= W) break;
                    Vector128<float> c;
                    if (x >= 2 && x + 2 <= last)
                    {
                        int i = row + x * 4;
                        c = Load(ref s, i - 8) * w0;
                        c += Load(ref s, i - 4) * w1;
                        c += Load(ref s, i) * w2;
                        c += Load(ref s, i + 4) * w1;
                        c += Load(ref s, i + 8) * w0;
                    }
                    else
                    {
                        c = Load(ref s, row + Math.Clamp(x - 2, 0, last) * 4) * w0;
                        c += Load(ref s, row + Math.Clamp(x - 1, 0, last) * 4) * w1;
                        c += Load(ref s, row + Math.Clamp(x, 0, last) * 4) * w2;
                        c += Load(ref s, row + Math.Clamp(x + 1, 0, last) * 4) * w1;
                        c += Load(ref s, row + Math.Clamp(x + 2, 0, last) * 4) * w0;
                    }
                    Store(c, ref o, outRow + x * 4);
                }
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void VerticalRows(int from, int to)
        {
            ref float s = ref At(src.Data);
            ref float o = ref At(dst.Data);
            int w4 = src.Width * 4, last = src.Height - 1, n = W * 4;
            var w0 = Vector256.Create(W0);
            var w1 = Vector256.Create(W1);
            var w2 = Vector256.Create(W2);
            for (int y = from; y < to; y++)
            {
                int r0 = Math.Clamp(y - 2, 0, last) * w4, r1 = Math.Clamp(y - 1, 0, last) * w4, r2 = Math.Clamp(y, 0, last) * w4;
                int r3 = Math.Clamp(y + 1, 0, last) * w4, r4 = Math.Clamp(y + 2, 0, last) * w4;
                int outRow = y * dst.Width * 4;
                int i = 0;
                for (; i + 8 <= n; i += 8)
                {
                    var c = Vector256.LoadUnsafe(ref s, (nuint)(r0 + i)) * w0;
                    c += Vector256.LoadUnsafe(ref s, (nuint)(r1 + i)) * w1;
                    c += Vector256.LoadUnsafe(ref s, (nuint)(r2 + i)) * w2;
                    c += Vector256.LoadUnsafe(ref s, (nuint)(r3 + i)) * w1;
                    c += Vector256.LoadUnsafe(ref s, (nuint)(r4 + i)) * w0;
                    c.StoreUnsafe(ref o, (nuint)(outRow + i));
                }
                for (; i < n; i += 4)
                {
                    var c = Load(ref s, r0 + i) * Vector128.Create(W0);
                    c += Load(ref s, r1 + i) * Vector128.Create(W1);
                    c += Load(ref s, r2 + i) * Vector128.Create(W2);
                    c += Load(ref s, r3 + i) * Vector128.Create(W1);
                    c += Load(ref s, r4 + i) * Vector128.Create(W0);
                    Store(c, ref o, outRow + i);
                }
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void SampledRows(int from, int to)
        {
            ref float s = ref At(src.Data);
            ref float o = ref At(dst.Data);
            Span<float> weights = stackalloc float[] { W0, W1, W2, W1, W0 };
            for (int y = from; y < to; y++)
            {
                float v = (y + 0.5f) * InvH;
                for (int x = 0; x < W; x++)
                {
                    float u = (x + 0.5f) * InvW;
                    var c = Vector128<float>.Zero;
                    for (int k = 0; k < 5; k++)
                    {
                        float off = k - 2;
                        c += Sample(ref s, src.Width, src.Height, u + texel.X * off, v + texel.Y * off) * weights[k];
                    }
                    Store(c, ref o, (y * dst.Width + x) * 4);
                }
            }
        }
    }

    private sealed class SunraysMask : GridKernel
    {
        private FloatTextureData dye = null!, dst = null!;
        private AxisTaps columns = AxisTaps.Empty;

        public SunraysMask() : base("SunraysMask") { }

        protected override bool Bind(in ComputeDispatch d)
        {
            dye = d.Texture("_DyeTextureForSunraysRead");
            dst = d.Texture("_SunraysMaskWrite");
            return Covers(dst);
        }

        protected override void Execute()
        {
            FillTaps(ref columns, W, InvW, 0f, dye.Width);
            // Four taps of the dye and the brightness per texel: several plain texels' work.
            ComputeWorkers.Shared.For(H, W * 8, this);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override void Rows(int from, int to)
        {
            ref float s = ref At(dye.Data);
            ref float o = ref At(dst.Data);
            int sw = dye.Width;
            var one = Vector128.Create(1f);
            for (int y = from; y < to; y++)
            {
                int y0 = Tap((y + 0.5f) * InvH, dye.Height, out int y1, out float ty);
                int r0 = y0 * sw * 4, r1 = y1 * sw * 4;
                int outRow = y * dst.Width * 4;
                for (int x = 0; x < W; x++)
                {
                    int c0 = columns.Lower[x] * 4, c1 = columns.Upper[x] * 4;
                    float tx = columns.Weight[x];
                    var c = Lerp(Lerp(Load(ref s, r0 + c0), Load(ref s, r0 + c1), tx), Lerp(Load(ref s, r1 + c0), Load(ref s, r1 + c1), tx), ty);
                    float br = MathF.Max(c.GetElement(0), MathF.Max(c.GetElement(1), c.GetElement(2)));
                    // Bright dye lets light through: the mask is the dye's colour, scaled up to 1 at brightness 0.05.
                    float open = Math.Clamp(br * 20f, 0f, 1f);
                    float k = open / MathF.Max(br, 1e-4f);
                    Store(Vector128.Min(c * k, one).WithElement(3, open), ref o, outRow + x * 4);
                }
            }
        }
    }

    /// <summary>
    /// Rays of light: marched once per mask texel towards the centre (sixteen taps of the mask, with
    /// decay), then spread over the dye grid by bilinear blending of the mask-sized result, whose
    /// columns come from a table and whose two rows are blended once per output row.
    /// </summary>
    private sealed class Sunrays : GridKernel
    {
        private const int Taps = 16;
        private const float Density = 0.3f, Decay = 0.95f, Exposure = 0.35f;
        private FloatTextureData mask = null!, dst = null!;
        private float weight;
        private float[] rays = Array.Empty<float>();
        private AxisTaps columns = AxisTaps.Empty;
        private readonly RaysAtMask atMask;

        public Sunrays() : base("Sunrays") => atMask = new RaysAtMask(this);

        protected override bool Bind(in ComputeDispatch d)
        {
            mask = d.Texture("_SunraysMaskTextureRead");
            d.Texture("_DyeTextureForSunraysRead");
            dst = d.Texture("_SunraysOutputWrite");
            weight = d.Float("_SunraysWeight");
            return Covers(dst);
        }

        // The rays change slowly across the picture: they are marched once per mask texel and the
        // output texels read them bilinearly, which costs a sixteenth of marching at the dye size.
        protected override void Execute()
        {
            int n = mask.Width * mask.Height * 4;
            if (rays.Length != n) rays = new float[n];
            ComputeWorkers.Shared.For(mask.Height, mask.Width * Taps, atMask);
            FillTaps(ref columns, W, InvW, 0f, mask.Width);
            // The columns' offsets in floats and their weights four times over, one texel's worth
            // each, so that two output texels blend as one 256-bit vector.
            if (spreadWeights.Length < W * 4)
            {
                spreadWeights = new float[W * 4];
                spreadLower = new int[W];
                spreadUpper = new int[W];
            }
            for (int x = 0; x < W; x++)
            {
                spreadLower[x] = columns.Lower[x] * 4;
                spreadUpper[x] = columns.Upper[x] * 4;
                spreadWeights.AsSpan(x * 4, 4).Fill(columns.Weight[x]);
            }
            ComputeWorkers.Shared.For(H, W, this);
        }

        private float[] spreadWeights = Array.Empty<float>();
        private int[] spreadLower = Array.Empty<int>(), spreadUpper = Array.Empty<int>();

        private sealed class RaysAtMask : IRowWork
        {
            private readonly Sunrays k;

            public RaysAtMask(Sunrays kernel) => k = kernel;

            [MethodImpl(MethodImplOptions.AggressiveOptimization)]
            public void Rows(int from, int to)
            {
                var m = k.mask;
                ref float md = ref At(m.Data);
                ref float r = ref At(k.rays);
                int mw = m.Width, mh = m.Height;
                var scale = Vector128.Create(k.weight * Exposure / Taps);
                var taps = default(Taps8Block);
                var sums = default(Lane8<Vector128<float>>);
                const float Step = Density / Taps;
                var corners = default(Lane8<long>);
                bool pairs = PairBlends && mw >= 2 && mh >= 2;
                ref float above = ref Unsafe.Add(ref md, pairs ? mw * 4 : 0);
                var scale8 = Vector256.Create(k.weight * Exposure / Taps);
                var one = Vector256.Create(1f);
                var pair0 = Vector256.Create(0, 0, 0, 0, 1, 1, 1, 1);
                var pair1 = Vector256.Create(2, 2, 2, 2, 3, 3, 3, 3);
                var pair2 = Vector256.Create(4, 4, 4, 4, 5, 5, 5, 5);
                var pair3 = Vector256.Create(6, 6, 6, 6, 7, 7, 7, 7);
                for (int y = from; y < to; y++)
                {
                    float v = (y + 0.5f) / mh;
                    int x = 0;
                    // Eight texels of the row march together: their taps are worked out as vectors, their sums kept per lane.
                    if (pairs)
                    {
                        for (; x + 8 <= mw; x += 8)
                        {
                            var u8 = (Vector256.ConvertToSingle(Vector256.Create(x) + Lanes) + Vector256.Create(0.5f)) / Vector256.Create((float)mw);
                            var du = (u8 - Vector256.Create(0.5f)) * Vector256.Create(Step);
                            var cu8 = u8;
                            float dv = (v - 0.5f) * Step, cv = v, fall = 1f;
                            Vector256<float> s0 = default, s1 = default, s2 = default, s3 = default;
                            for (int t = 0; t < Taps; t++)
                            {
                                cu8 -= du;
                                cv -= dv;
                                Corners8(cu8, Vector256.Create(cv), mw, mh, ref corners, out var wx, out var wy);
                                var f = Vector256.Create(fall);
                                s0 += Blend2(ref md, ref above, corners[0], corners[1], Avx2.PermuteVar8x32(wx, pair0), Avx2.PermuteVar8x32(wy, pair0)) * f;
                                s1 += Blend2(ref md, ref above, corners[2], corners[3], Avx2.PermuteVar8x32(wx, pair1), Avx2.PermuteVar8x32(wy, pair1)) * f;
                                s2 += Blend2(ref md, ref above, corners[4], corners[5], Avx2.PermuteVar8x32(wx, pair2), Avx2.PermuteVar8x32(wy, pair2)) * f;
                                s3 += Blend2(ref md, ref above, corners[6], corners[7], Avx2.PermuteVar8x32(wx, pair3), Avx2.PermuteVar8x32(wy, pair3)) * f;
                                fall *= Decay;
                            }
                            int at = (y * mw + x) * 4;
                            // Alpha (elements 3 and 7) becomes 1.
                            Avx.Blend(s0 * scale8, one, 0b1000_1000).StoreUnsafe(ref r, (nuint)at);
                            Avx.Blend(s1 * scale8, one, 0b1000_1000).StoreUnsafe(ref r, (nuint)(at + 8));
                            Avx.Blend(s2 * scale8, one, 0b1000_1000).StoreUnsafe(ref r, (nuint)(at + 16));
                            Avx.Blend(s3 * scale8, one, 0b1000_1000).StoreUnsafe(ref r, (nuint)(at + 24));
                        }
                    }
                    for (; x + 8 <= mw; x += 8)
                    {
                        var u8 = (Vector256.ConvertToSingle(Vector256.Create(x) + Lanes) + Vector256.Create(0.5f)) / Vector256.Create((float)mw);
                        var du = (u8 - Vector256.Create(0.5f)) * Vector256.Create(Step);
                        var cu8 = u8;
                        float dv = (v - 0.5f) * Step, cv = v, fall = 1f;
                        for (int l = 0; l < 8; l++) sums[l] = Vector128<float>.Zero;
                        for (int t = 0; t < Taps; t++)
                        {
                            cu8 -= du;
                            cv -= dv;
                            Taps8(cu8, Vector256.Create(cv), mw, mh, ref taps);
                            for (int l = 0; l < 8; l++) sums[l] += Blend(ref md, ref taps, l) * fall;
                            fall *= Decay;
                        }
                        for (int l = 0; l < 8; l++) Store((sums[l] * scale).WithElement(3, 1f), ref r, (y * mw + x + l) * 4);
                    }
                    for (; x < mw; x++)
                    {
                        float u = (x + 0.5f) / mw;
                        // March from the texel towards the centre; light that the mask lets through adds up with decay.
                        float du = (u - 0.5f) * Step, dv = (v - 0.5f) * Step;
                        float cu = u, cv = v, fall = 1f;
                        var sum = Vector128<float>.Zero;
                        for (int t = 0; t < Taps; t++)
                        {
                            cu -= du;
                            cv -= dv;
                            sum += Sample(ref md, mw, mh, cu, cv) * fall;
                            fall *= Decay;
                        }
                        Store((sum * scale).WithElement(3, 1f), ref r, (y * mw + x) * 4);
                    }
                }
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override void Rows(int from, int to)
        {
            ref float o = ref At(dst.Data);
            ref float r = ref At(rays);
            int mw = mask.Width, mh = mask.Height;
            var row = Scratch(mw * 4);
            ref float blended = ref At(row);
            int[] cl = columns.Lower, cu = columns.Upper;
            float[] cw = columns.Weight;
            for (int y = from; y < to; y++)
            {
                int y0 = Tap((y + 0.5f) * InvH, mh, out int y1, out float ty);
                int r0 = y0 * mw * 4, r1 = y1 * mw * 4;
                // The two rows' blend, float by float (a lerp per channel either way), eight at a time.
                int n = mw * 4, j = 0;
                var ty8 = Vector256.Create(ty);
                for (; j + 8 <= n; j += 8)
                {
                    var a = Vector256.LoadUnsafe(ref r, (nuint)(r0 + j));
                    Vector256.FusedMultiplyAdd(Vector256.LoadUnsafe(ref r, (nuint)(r1 + j)) - a, ty8, a).StoreUnsafe(ref blended, (nuint)j);
                }
                for (; j < n; j += 4) Store(Lerp(Load(ref r, r0 + j), Load(ref r, r1 + j), ty), ref blended, j);
                int outRow = y * dst.Width * 4;
                int x = 0;
                ref int lower = ref MemoryMarshal.GetArrayDataReference(spreadLower);
                ref int upper = ref MemoryMarshal.GetArrayDataReference(spreadUpper);
                ref float weights = ref At(spreadWeights);
                // Two texels at a time: the same lerps, with each texel's weight in its half of the vector.
                for (; x + 2 <= W; x += 2)
                {
                    var a = Vector256.Create(Load(ref blended, Unsafe.Add(ref lower, x)), Load(ref blended, Unsafe.Add(ref lower, x + 1)));
                    var b = Vector256.Create(Load(ref blended, Unsafe.Add(ref upper, x)), Load(ref blended, Unsafe.Add(ref upper, x + 1)));
                    Vector256.FusedMultiplyAdd(b - a, Vector256.LoadUnsafe(ref weights, (nuint)(x * 4)), a).StoreUnsafe(ref o, (nuint)(outRow + x * 4));
                }
                for (; x < W; x++)
                {
                    var c = Lerp(Load(ref blended, cl[x] * 4), Load(ref blended, cu[x] * 4), cw[x]);
                    Store(c, ref o, outRow + x * 4);
                }
            }
        }
    }
}
