/*
 * Computes the fluid's passes one texel at a time on flat float arrays that hold four values per
 * texel, row after row. Register hands a factory to the kernel registry; after that a dispatch
 * enters GridKernel.Run, which sizes the grid, lets the kernel take its inputs in Bind, runs
 * Prepare and then splits the rows over the shared workers. Bind leaves textures and parameters in
 * fields that the workers read while Rows runs, so a kernel object can serve only one dispatch at
 * a time. Sunrays adds a parallel pass of its own in Prepare, which must be complete before its
 * rows start.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Compute;
using LiveWallpaper.Simulation;

namespace Wallpaper.Tests.Simulation.Fluid;

/// <summary>
/// The plain form of the fluid's kernels, kept as the oracle that the fast kernels of
/// <see cref="LiveWallpaper.Simulation.FluidKernels"/> are compared with: every texel computed on its
/// own through the clamping bilinear sampler, four channels everywhere, in the order of operations
/// written out below. Registered as the kernel set "FluidSimulationReference".
/// The thirteen kernels, run on the processor by rows. Each one writes one texel per thread of its "_Resolution" grid from what it
/// reads (stable fluids: semi-Lagrangian advection, Gaussian splats, vorticity confinement, Jacobi
/// pressure, gradient subtraction; soft-knee bloom and radial sunrays). Texture coordinates run 0..1
/// from the bottom left; velocities are in texels of the velocity grid per second.
/// </summary>
public static class ReferenceFluidKernels
{
    public const string SetName = "FluidSimulationReference";

    /// <summary>The kernel names, in index order.</summary>
    public static readonly string[] Names =
    {
        "Advect", "Splat", "Curl", "Vorticity", "Divergence", "Pressure", "GradientSubtract", "Clear",
        "BloomPrefilter", "BloomBlurHorizontal", "BloomBlurVertical", "SunraysMask", "Sunrays",
    };

    /// <summary>Registers the set once per process.</summary>
    public static void Register()
    {
        // Lets several tests call Register in any order; later calls return without a second
        // registration.
        if (ComputeKernelSets.IsRegistered(SetName)) return;
        // The factory builds new kernels on each call, so two sets do not share the fields that
        // Bind fills. The array must keep the order of Names, since that is the index order.
        ComputeKernelSets.Register(SetName, static () => new ComputeKernel[]
        {
            new Advect(), new Splat(), new Curl(), new Vorticity(), new Divergence(), new Pressure(), new GradientSubtract(), new Clear(),
            new BloomPrefilter(), new BloomBlur("BloomBlurHorizontal", horizontal: true), new BloomBlur("BloomBlurVertical", horizontal: false),
            new SunraysMask(), new Sunrays(),
        });
    }

    /// <summary>A kernel that writes one texel per thread over the rows of its "_Resolution" grid.</summary>
    private abstract class GridKernel : ComputeKernel, IRowWork
    {
        /// <summary>
        /// The part of the grid that is really computed: the smallest of "_Resolution", the thread
        /// count and the size of the output. Covers may still shrink it during Bind.
        /// </summary>
        protected int W, H;
        /// <summary>
        /// Taken from the full "_Resolution" and not from W and H, so a shortened grid keeps its
        /// coordinates instead of stretching the picture. With a resolution of 64 and W = 32, the
        /// last texel has u = 31.5 / 64 = 0.49.
        /// </summary>
        protected float InvW, InvH;

        protected GridKernel(string name) : base(name) { }

        /// <summary>
        /// Sealed so that the order stays fixed for all the kernels: size, Bind, Prepare, rows.
        /// Prepare and Rows depend on the fields that Bind sets and on the W and H that Covers has
        /// cut down.
        /// </summary>
        public sealed override void Run(in ComputeDispatch d)
        {
            var (rx, ry) = d.Ints("_Resolution");
            W = Math.Min(rx, d.ThreadsX);
            H = Math.Min(ry, d.ThreadsY);
            // Ends an empty dispatch before the divisions below; past this line rx and ry are at
            // least 1.
            if (W <= 0 || H <= 0) return;
            InvW = 1f / rx;
            InvH = 1f / ry;
            if (!Bind(d)) return;
            Prepare();
            // Splits H rows among the workers. The second argument is the amount of work in one
            // row: W texels here, and mask width times taps in the Sunrays preparation.
            ComputeWorkers.Shared.For(H, W, this);
        }

        /// <summary>Takes the textures and parameters of the dispatch; false skips it.</summary>
        protected abstract bool Bind(in ComputeDispatch d);

        /// <summary>Whole-grid work before the rows (optional).</summary>
        protected virtual void Prepare() { }

        /// <summary>
        /// Computes the rows from "from" up to but not including "to". Ranges may run at the same
        /// time on different threads, so an implementation writes only texels of its own rows and
        /// treats the kernel's fields as read-only.
        /// </summary>
        public abstract void Rows(int from, int to);

        /// <summary>Checks that the written texture covers the grid, so no thread writes outside it.</summary>
        protected bool Covers(FloatTextureData output)
        {
            // An output smaller than the grid cuts the work down and does not reject it; false
            // comes back only when nothing is left to write.
            W = Math.Min(W, output.Width);
            H = Math.Min(H, output.Height);
            return W > 0 && H > 0;
        }
    }

    /// <summary>
    /// Moves a texture along the velocity field by looking backwards: each output texel asks where
    /// its content was one time step ago and samples the source there. Since it reads from the past
    /// and doesn't push values forward, no output texel is left without a value.
    /// </summary>
    private sealed class Advect : GridKernel
    {
        private FloatTextureData src = null!, vel = null!, dst = null!;
        private float dt, decay;
        /// <summary>
        /// Turns texels per second into texture coordinates per second. With a texel size of 1/64,
        /// a velocity of 100 and a step of 0.016, the look-back distance is 1.6 texels, or 0.025.
        /// </summary>
        private Vector2 velTexel;

        public Advect() : base("Advect") { }

        protected override bool Bind(in ComputeDispatch d)
        {
            src = d.Texture("_SourceTextureRead");
            vel = d.Texture("_VelocityTextureForAdvectionRead");
            dst = d.Texture("_OutputTextureWrite");
            dt = d.Float("_TimeStep");
            var vt = d.Vector("_VelocityTexelSize");
            velTexel = new Vector2(vt.X, vt.Y);
            // Dissipation as a rate per second: x / (1 + d·dt) each step.
            decay = 1f / (1f + d.Float("_Dissipation") * dt);
            return Covers(dst);
        }

        public override void Rows(int from, int to)
        {
            var o = dst.Data;
            // The row stride is the width of the texture, which may be larger than W.
            int ow = dst.Width;
            for (int y = from; y < to; y++)
            {
                // The half addresses the centre of the texel, where the sampler has no need to
                // blend in neighbours on a grid of the same size.
                float v = (y + 0.5f) * InvH;
                for (int x = 0; x < W; x++)
                {
                    float u = (x + 0.5f) * InvW;
                    // Read through normalised coordinates because the moved texture can have
                    // another size than the velocity grid, as the dye does.
                    Vector2 vv = vel.Sample2(u, v);
                    Vector4 c = src.Sample(u - dt * vv.X * velTexel.X, v - dt * vv.Y * velTexel.Y) * decay;
                    int i = (y * ow + x) * 4;
                    o[i] = c.X; o[i + 1] = c.Y; o[i + 2] = c.Z; o[i + 3] = c.W;
                }
            }
        }
    }

    /// <summary>
    /// Adds a Gaussian spot of colour or velocity to the source. Prepare finds the box of texels
    /// that the spot can reach; Rows copies the source outside it and evaluates the exponential
    /// only inside.
    /// </summary>
    private sealed class Splat : GridKernel
    {
        // exp(-16) ≈ 1e-7: beyond that the splat adds nothing visible, so only a box around the point is computed.
        private const float Reach = 16f;
        private FloatTextureData src = null!, dst = null!;
        private Vector2 point;
        private float radius, aspect;
        private Vector4 color;
        /// <summary>
        /// The box in texels, with x0 and y0 included and x1 and y1 excluded.
        /// </summary>
        private int x0, x1, y0, y1;
        private bool sameSize;

        public Splat() : base("Splat") { }

        protected override bool Bind(in ComputeDispatch d)
        {
            src = d.Texture("_SourceTextureRead");
            dst = d.Texture("_OutputTextureWrite");
            var p = d.Vector("_SplatPoint");
            point = new Vector2(p.X, p.Y);
            radius = d.Float("_SplatRadius");
            aspect = d.Float("_AspectRatio");
            // The intensity scales all four components, so alpha receives its share of the spot
            // too.
            color = d.Vector("_SplatColor") * d.Float("_SplatIntensity");
            return Covers(dst);
        }

        protected override void Prepare()
        {
            // Outside the splat's box the output is the source: those texels are copied row by row.
            sameSize = src.Width == dst.Width && src.Height == dst.Height;
            // Sources of another size can't be copied texel by texel, so the box becomes the whole
            // grid and every texel is resampled.
            if (!ReferenceEquals(src, dst) && !sameSize) { x0 = 0; x1 = W; y0 = 0; y1 = H; return; }
            // Written as negated comparisons so that NaN is caught along with zero and negative
            // values. The empty box makes the output equal to the source.
            if (!(radius > 0f) || !(aspect > 0f))
            {
                x0 = x1 = y0 = y1 = 0;
                return;
            }
            // Solves d² / radius = 16 for d. A radius of 0.0025 gives sqrt(0.04) = 0.2 of the
            // height; with an aspect of 0.5 that is 0.4 of the width.
            float reach = MathF.Sqrt(Reach * radius);
            float reachU = reach / aspect;
            // Continuing that example with point.X = 0.5 and W = 64: the left edge 0.1 × 64 = 6.4
            // goes down to 6, and the right edge 0.9 × 64 = 57.6 goes up to 58, plus 1, so x runs
            // from 6 to 58. The clamp keeps a point near or beyond the border from producing
            // indices outside the grid.
            x0 = Math.Clamp((int)MathF.Floor((point.X - reachU) * W), 0, W);
            x1 = Math.Clamp((int)MathF.Ceiling((point.X + reachU) * W) + 1, 0, W);
            y0 = Math.Clamp((int)MathF.Floor((point.Y - reach) * H), 0, H);
            y1 = Math.Clamp((int)MathF.Ceiling((point.Y + reach) * H) + 1, 0, H);
        }

        public override void Rows(int from, int to)
        {
            var o = dst.Data;
            int ow = dst.Width;
            // When source and output are the same texture, the texels outside the box already hold
            // the right values and no copy is needed.
            if (sameSize && !ReferenceEquals(src, dst))
            {
                for (int y = from; y < to; y++)
                {
                    if (y >= y0 && y < y1)
                    {
                        // Copies the parts left and right of the box. x1 is at most W, and W at
                        // most the output's width, so the second length can't become negative.
                        Array.Copy(src.Data, y * ow * 4, o, y * ow * 4, x0 * 4);
                        Array.Copy(src.Data, (y * ow + x1) * 4, o, (y * ow + x1) * 4, (ow - x1) * 4);
                    }
                    else
                    {
                        Array.Copy(src.Data, y * ow * 4, o, y * ow * 4, ow * 4);
                    }
                }
            }
            // Intersects the box with this worker's rows; if they don't overlap, ye is not above
            // ys and the loop is skipped.
            int ys = Math.Max(from, y0), ye = Math.Min(to, y1);
            for (int y = ys; y < ye; y++)
            {
                float v = (y + 0.5f) * InvH;
                float dy = v - point.Y;
                for (int x = x0; x < x1; x++)
                {
                    float u = (x + 0.5f) * InvW;
                    // Horizontal distance is scaled by the aspect so that it is measured in screen
                    // heights like dy, which keeps the spot round on a screen that isn't square.
                    float dx = (u - point.X) * aspect;
                    // The check matters on the resampling path, which leaves Prepare before the
                    // radius is tested; dividing by a zero radius could give NaN at the centre.
                    float g = radius > 0f ? MathF.Exp(-(dx * dx + dy * dy) / radius) : 0f;
                    Vector4 c = src.Sample(u, v) + color * g;
                    int i = (y * ow + x) * 4;
                    o[i] = c.X; o[i + 1] = c.Y; o[i + 2] = c.Z; o[i + 3] = c.W;
                }
            }
        }
    }

    /// <summary>Nearest-texel reads of a same-size grid with clamped edges.</summary>
    private static int Idx(FloatTextureData t, int x, int y)
    {
        // A neighbour outside the grid becomes the border texel: x = -1 reads column 0 and x =
        // Width reads Width - 1. The result is the index of the texel's first float, so callers
        // add 1 to reach the Y component.
        x = x < 0 ? 0 : x >= t.Width ? t.Width - 1 : x;
        y = y < 0 ? 0 : y >= t.Height ? t.Height - 1 : y;
        return (y * t.Width + x) * 4;
    }

    /// <summary>
    /// Measures how strongly the flow turns at each cell, as the change of Y velocity along x minus
    /// the change of X velocity along y. Vorticity reads the result from the first channel.
    /// </summary>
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

        public override void Rows(int from, int to)
        {
            var v = vel.Data;
            var o = dst.Data;
            for (int y = from; y < to; y++)
            {
                for (int x = 0; x < W; x++)
                {
                    // Left and right take the Y component (+ 1), top and bottom the X component.
                    // Mixing them up would measure divergence instead of rotation.
                    float l = v[Idx(vel, x - 1, y) + 1], r = v[Idx(vel, x + 1, y) + 1];
                    float t = v[Idx(vel, x, y + 1)], b = v[Idx(vel, x, y - 1)];
                    int i = (y * dst.Width + x) * 4;
                    // For a flow turning as a solid body, with vx = -y and vy = x, r - l is 2 and
                    // t - b is -2, so the curl is 0.5 × (2 + 2) = 2: positive for a
                    // counter-clockwise turn.
                    o[i] = 0.5f * (r - l - t + b); o[i + 1] = 0f; o[i + 2] = 0f; o[i + 3] = 1f;
                }
            }
        }
    }

    /// <summary>
    /// Gives back small swirls that the coarse grid smears out, by pushing the velocity around
    /// places where the curl is strong. It needs the curl of the same velocity field, so Curl has
    /// to run before it.
    /// </summary>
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

        public override void Rows(int from, int to)
        {
            var c = curl.Data;
            var v = vel.Data;
            var o = dst.Data;
            for (int y = from; y < to; y++)
            {
                for (int x = 0; x < W; x++)
                {
                    float l = c[Idx(curl, x - 1, y)], r = c[Idx(curl, x + 1, y)];
                    float t = c[Idx(curl, x, y + 1)], b = c[Idx(curl, x, y - 1)];
                    float here = c[Idx(curl, x, y)];
                    // Half the differences of the absolute curl, with the axes exchanged: fx holds
                    // the change along y and fy the change along x. Together with the minus sign
                    // below, this turns the force by a right angle to the gradient.
                    float fx = 0.5f * (MathF.Abs(t) - MathF.Abs(b));
                    float fy = 0.5f * (MathF.Abs(r) - MathF.Abs(l));
                    // The small addend avoids 0 / 0 where the curl is uniform; the force there is
                    // simply 0.
                    float len = MathF.Sqrt(fx * fx + fy * fy) + 0.0001f;
                    fx = fx / len * here * strength;
                    // With |r| - |l| = 2, |t| = |b|, a curl of 1 and a strength of 30, fy goes
                    // from 1 to about -30; a step of 0.016 then changes the Y velocity by about
                    // -0.48. A curl of the opposite sign reverses the push.
                    fy = -fy / len * here * strength;
                    int si = Idx(vel, x, y);
                    int i = (y * dst.Width + x) * 4;
                    // The limit of 1000 keeps a strong curl setting from letting the velocity grow
                    // from step to step without bound.
                    o[i] = Math.Clamp(v[si] + fx * dt, -1000f, 1000f);
                    o[i + 1] = Math.Clamp(v[si + 1] + fy * dt, -1000f, 1000f);
                    o[i + 2] = v[si + 2];
                    o[i + 3] = v[si + 3];
                }
            }
        }
    }

    /// <summary>
    /// Measures how much more flow leaves a cell than enters it. The Pressure passes take this
    /// field as their right-hand side, so it must be computed before they start.
    /// </summary>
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

        public override void Rows(int from, int to)
        {
            var v = vel.Data;
            var o = dst.Data;
            int vw = vel.Width, vh = vel.Height;
            for (int y = from; y < to; y++)
            {
                for (int x = 0; x < W; x++)
                {
                    // The cell's own velocity, which stands in with its sign reversed for a
                    // neighbour beyond the wall.
                    int ci = Idx(vel, x, y);
                    // Walls: the velocity across an edge is the mirror of the cell's own.
                    float l = x - 1 < 0 ? -v[ci] : v[Idx(vel, x - 1, y)];
                    float r = x + 1 >= vw ? -v[ci] : v[Idx(vel, x + 1, y)];
                    float b = y - 1 < 0 ? -v[ci + 1] : v[Idx(vel, x, y - 1) + 1];
                    float t = y + 1 >= vh ? -v[ci + 1] : v[Idx(vel, x, y + 1) + 1];
                    int i = (y * dst.Width + x) * 4;
                    // In a left-border cell with an X velocity of 3 and the same to its right, l
                    // is -3 and r is 3. If t equals b, the divergence is 0.5 × 6 = 3: fluid leaves
                    // the wall and nothing replaces it.
                    o[i] = 0.5f * (r - l + t - b); o[i + 1] = 0f; o[i + 2] = 0f; o[i + 3] = 1f;
                }
            }
        }
    }

    /// <summary>
    /// Performs a single Jacobi step, so the caller repeats the dispatch and feeds the last result
    /// back as input. Input and output need to be different textures: written in place, a cell
    /// would mix old and new neighbours, and the result would depend on how the rows were split.
    /// </summary>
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

        public override void Rows(int from, int to)
        {
            var pd = p.Data;
            var dd = div.Data;
            var o = dst.Data;
            for (int y = from; y < to; y++)
            {
                for (int x = 0; x < W; x++)
                {
                    // At a border Idx returns the cell itself, so the pressure outside equals the
                    // pressure inside and no gradient arises across the wall.
                    float sum = pd[Idx(p, x - 1, y)] + pd[Idx(p, x + 1, y)] + pd[Idx(p, x, y - 1)] + pd[Idx(p, x, y + 1)];
                    int i = (y * dst.Width + x) * 4;
                    // Four neighbours of 1 and a divergence of 2 give (4 - 2) × 0.25 = 0.5.
                    o[i] = (sum - dd[Idx(div, x, y)]) * 0.25f; o[i + 1] = 0f; o[i + 2] = 0f; o[i + 3] = 1f;
                }
            }
        }
    }

    /// <summary>
    /// Takes the pressure gradient out of the velocity, which removes most of the divergence once
    /// the pressure has been iterated far enough.
    /// </summary>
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
            // Multiplies the plain difference between two cells that lie two apart, so 0.5
            // corresponds to the central difference that Divergence uses.
            weight = d.Float("_PressureWeight");
            return Covers(dst);
        }

        public override void Rows(int from, int to)
        {
            var v = vel.Data;
            var pd = p.Data;
            var o = dst.Data;
            for (int y = from; y < to; y++)
            {
                for (int x = 0; x < W; x++)
                {
                    float l = pd[Idx(p, x - 1, y)], r = pd[Idx(p, x + 1, y)];
                    float b = pd[Idx(p, x, y - 1)], t = pd[Idx(p, x, y + 1)];
                    int si = Idx(vel, x, y);
                    int i = (y * dst.Width + x) * 4;
                    // With a velocity of 4, pressures of 1 on the left and 3 on the right and a
                    // weight of 0.5, the result is 4 - 0.5 × 2 = 3: flow towards higher pressure
                    // is slowed.
                    o[i] = v[si] - weight * (r - l);
                    o[i + 1] = v[si + 1] - weight * (t - b);
                    o[i + 2] = v[si + 2];
                    o[i + 3] = v[si + 3];
                }
            }
        }
    }

    /// <summary>
    /// Fills the grid with one value, either a colour or a single number.
    /// </summary>
    private sealed class Clear : GridKernel
    {
        private FloatTextureData dst = null!;
        private Vector4 value;

        public Clear() : base("Clear") { }

        protected override bool Bind(in ComputeDispatch d)
        {
            // The source is the written texture itself; a fill never needs to read it.
            dst = d.Texture("_OutputTextureWrite");
            // Without the colour switch the number goes into all four channels, alpha included.
            value = d.Bool("_UseClearColor") ? d.Vector("_ClearColorValue") : new Vector4(d.Float("_ClearValue"));
            return Covers(dst);
        }

        public override void Rows(int from, int to)
        {
            var o = dst.Data;
            for (int y = from; y < to; y++)
            {
                int row = y * dst.Width;
                for (int x = 0; x < W; x++)
                {
                    int i = (row + x) * 4;
                    o[i] = value.X; o[i + 1] = value.Y; o[i + 2] = value.Z; o[i + 3] = value.W;
                }
            }
        }
    }

    /// <summary>
    /// Keeps the bright parts of the dye for the bloom and fades them in softly around the
    /// threshold instead of cutting them off.
    /// </summary>
    private sealed class BloomPrefilter : GridKernel
    {
        private FloatTextureData src = null!, dst = null!;
        private float threshold, step;
        private Vector4 curve;
        private Vector2 texel;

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

        public override void Rows(int from, int to)
        {
            var o = dst.Data;
            // The taps sit half a step from the centre on each axis, so a "_BloomBlurStep" of 1
            // spreads them one source texel apart, if "_TexelSize" is that of the source.
            float ox = texel.X * step * 0.5f, oy = texel.Y * step * 0.5f;
            for (int y = from; y < to; y++)
            {
                float v = (y + 0.5f) * InvH;
                for (int x = 0; x < W; x++)
                {
                    float u = (x + 0.5f) * InvW;
                    // Four taps around the texel: a box filter of the larger dye grid.
                    Vector4 c = (src.Sample(u - ox, v - oy) + src.Sample(u + ox, v - oy) + src.Sample(u - ox, v + oy) + src.Sample(u + ox, v + oy)) * 0.25f;
                    // Brightness is the strongest channel, so a pure blue passes the threshold as
                    // easily as a white of the same strength.
                    float br = MathF.Max(c.X, MathF.Max(c.Y, c.Z));
                    // curve.X is where the soft knee begins, curve.Y its width and curve.Z the
                    // factor of the square. curve.Y must not be negative, because Math.Clamp
                    // throws when the lower limit exceeds the upper.
                    float rq = Math.Clamp(br - curve.X, 0f, curve.Y);
                    rq = curve.Z * rq * rq;
                    // For the curve (0.3, 0.6, 0.8333), a threshold of 0.6 and a brightness of
                    // 0.6, rq is 0.8333 × 0.09 = 0.075 and br - threshold is 0, so the colour is
                    // scaled by 0.075 / 0.6 = 0.125. Scaling all the channels alike keeps the hue,
                    // and the check on br avoids dividing by zero for black.
                    float scale = br > 1e-6f ? MathF.Max(rq, br - threshold) / br : 0f;
                    int i = (y * dst.Width + x) * 4;
                    o[i] = c.X * scale; o[i + 1] = c.Y * scale; o[i + 2] = c.Z * scale; o[i + 3] = 1f;
                }
            }
        }
    }

    /// <summary>
    /// Blurs along one axis with five taps. A horizontal and a vertical pass together equal a 5 × 5
    /// kernel at 10 samples per texel instead of 25.
    /// </summary>
    private sealed class BloomBlur : GridKernel
    {
        /// <summary>
        /// The binomial row 1, 4, 6, 4, 1 divided by 16. The weights add up to 1, so the blur
        /// doesn't change the overall brightness.
        /// </summary>
        private static readonly float[] Weights = { 0.0625f, 0.25f, 0.375f, 0.25f, 0.0625f };
        private readonly bool horizontal;
        private FloatTextureData src = null!, dst = null!;
        private Vector2 texel;

        public BloomBlur(string name, bool horizontal) : base(name) => this.horizontal = horizontal;

        protected override bool Bind(in ComputeDispatch d)
        {
            src = d.Texture("_InputTextureRead");
            dst = d.Texture("_BloomOutputWrite");
            var t = d.Vector("_BloomTexelSize");
            // The unused axis is set to zero, so one loop serves both directions.
            texel = horizontal ? new Vector2(t.X, 0f) : new Vector2(0f, t.Y);
            return Covers(dst);
        }

        public override void Rows(int from, int to)
        {
            var o = dst.Data;
            for (int y = from; y < to; y++)
            {
                float v = (y + 0.5f) * InvH;
                for (int x = 0; x < W; x++)
                {
                    float u = (x + 0.5f) * InvW;
                    Vector4 c = Vector4.Zero;
                    for (int k = 0; k < Weights.Length; k++)
                    {
                        // Runs from -2 to 2, which puts the middle weight on the texel itself.
                        float off = k - 2;
                        c += src.Sample(u + texel.X * off, v + texel.Y * off) * Weights[k];
                    }
                    int i = (y * dst.Width + x) * 4;
                    o[i] = c.X; o[i + 1] = c.Y; o[i + 2] = c.Z; o[i + 3] = c.W;
                }
            }
        }
    }

    /// <summary>
    /// Prepares the picture that the Sunrays kernel marches through, so it has to be dispatched
    /// before that kernel.
    /// </summary>
    private sealed class SunraysMask : GridKernel
    {
        private FloatTextureData dye = null!, dst = null!;

        public SunraysMask() : base("SunraysMask") { }

        protected override bool Bind(in ComputeDispatch d)
        {
            dye = d.Texture("_DyeTextureForSunraysRead");
            dst = d.Texture("_SunraysMaskWrite");
            return Covers(dst);
        }

        public override void Rows(int from, int to)
        {
            var o = dst.Data;
            for (int y = from; y < to; y++)
            {
                float v = (y + 0.5f) * InvH;
                for (int x = 0; x < W; x++)
                {
                    float u = (x + 0.5f) * InvW;
                    Vector4 c = dye.Sample(u, v);
                    float br = MathF.Max(c.X, MathF.Max(c.Y, c.Z));
                    // Bright dye lets light through: the mask is the dye's colour, scaled up to 1 at brightness 0.05.
                    float k = Math.Clamp(br * 20f, 0f, 1f) / MathF.Max(br, 1e-4f);
                    int i = (y * dst.Width + x) * 4;
                    // Dye (0.02, 0.01, 0) has brightness 0.02 and becomes (0.4, 0.2, 0) with alpha
                    // 0.4. Dye (2, 1, 0) is divided by its brightness and becomes (1, 0.5, 0) with
                    // alpha 1, so very bright dye can't add more light than this.
                    o[i] = MathF.Min(c.X * k, 1f); o[i + 1] = MathF.Min(c.Y * k, 1f); o[i + 2] = MathF.Min(c.Z * k, 1f); o[i + 3] = Math.Clamp(br * 20f, 0f, 1f);
                }
            }
        }
    }

    /// <summary>
    /// Builds light streaks in two stages: RaysAtMask marches through the mask into the rays array
    /// at mask resolution, then Rows enlarges that array to the output size.
    /// </summary>
    private sealed class Sunrays : GridKernel
    {
        private const int Taps = 16;
        /// <summary>
        /// Density is the part of the way to the centre that a march covers, Decay the factor by
        /// which each further tap counts less, and Exposure a fixed scale on the sum.
        /// </summary>
        private const float Density = 0.3f, Decay = 0.95f, Exposure = 0.35f;
        private FloatTextureData mask = null!, dst = null!;
        private float weight;
        /// <summary>
        /// Red, green and blue for each mask texel, without alpha. The array is kept between
        /// dispatches and replaced only when the mask changes size.
        /// </summary>
        private float[] rays = Array.Empty<float>();
        /// <summary>
        /// A separate work object, because this kernel's own Rows already serves the output grid.
        /// </summary>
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
        protected override void Prepare()
        {
            int n = mask.Width * mask.Height * 3;
            if (rays.Length != n) rays = new float[n];
            // Rows reads neighbouring entries of the array at will, so the whole march has to be
            // finished when this call returns.
            ComputeWorkers.Shared.For(mask.Height, mask.Width * Taps, atMask);
        }

        private sealed class RaysAtMask : IRowWork
        {
            private readonly Sunrays k;

            public RaysAtMask(Sunrays kernel) => k = kernel;

            public void Rows(int from, int to)
            {
                var m = k.mask;
                for (int y = from; y < to; y++)
                {
                    // Divides by the mask's own size; InvW and InvH belong to the output grid and
                    // would give wrong positions here.
                    float v = (y + 0.5f) / m.Height;
                    for (int x = 0; x < m.Width; x++)
                    {
                        float u = (x + 0.5f) / m.Width;
                        // March from the texel towards the centre; light that the mask lets through adds up with decay.
                        float du = (u - 0.5f) * (Density / Taps), dv = (v - 0.5f) * (Density / Taps);
                        // For u = 0.9 the step is 0.4 × 0.3 / 16 = 0.0075, so sixteen steps end at
                        // 0.78, which is 30 percent of the way to 0.5. At the centre the step is 0
                        // and the taps fall on one spot.
                        float cu = u, cv = v, fall = 1f;
                        Vector4 sum = Vector4.Zero;
                        for (int t = 0; t < Taps; t++)
                        {
                            // Stepping comes before sampling, so the first tap already lies one
                            // step away from the texel and still counts with the full weight of 1.
                            cu -= du;
                            cv -= dv;
                            sum += m.Sample(cu, cv) * fall;
                            fall *= Decay;
                        }
                        // Dividing by Taps makes the brightness largely independent of their
                        // number. For a mask of 1 everywhere and a weight of 1, the falls add up
                        // to about 11.2, and 11.2 × 0.35 / 16 gives about 0.245.
                        sum *= k.weight * Exposure / Taps;
                        int i = (y * m.Width + x) * 3;
                        k.rays[i] = sum.X; k.rays[i + 1] = sum.Y; k.rays[i + 2] = sum.Z;
                    }
                }
            }
        }

        public override void Rows(int from, int to)
        {
            var o = dst.Data;
            int mw = mask.Width, mh = mask.Height;
            for (int y = from; y < to; y++)
            {
                // Converts the output row into mask rows; the -0.5 moves from texel edges to texel
                // centres. With 16 output rows and 4 mask rows, row 3 lands at 3.5 / 4 - 0.5 =
                // 0.375, while row 0 would land at -0.375 and is clamped to 0.
                float fy = Math.Clamp((y + 0.5f) * InvH * mh - 0.5f, 0f, mh - 1);
                // In the last mask row y1 falls back to y0, so the blend stays inside the array.
                int y0 = (int)fy, y1 = Math.Min(y0 + 1, mh - 1);
                float ty = fy - y0;
                for (int x = 0; x < W; x++)
                {
                    float fx = Math.Clamp((x + 0.5f) * InvW * mw - 0.5f, 0f, mw - 1);
                    int x0 = (int)fx, x1 = Math.Min(x0 + 1, mw - 1);
                    float tx = fx - x0;
                    // Starts of the four surrounding mask texels at three floats each: a and b in
                    // row y0, c and e in row y1.
                    int a = (y0 * mw + x0) * 3, b = (y0 * mw + x1) * 3, c = (y1 * mw + x0) * 3, e = (y1 * mw + x1) * 3;
                    int i = (y * dst.Width + x) * 4;
                    for (int ch = 0; ch < 3; ch++)
                    {
                        // "top" belongs to row y0, the one with the smaller v, which lies lower in
                        // the picture because v runs upwards.
                        float top = rays[a + ch] + (rays[b + ch] - rays[a + ch]) * tx;
                        float bottom = rays[c + ch] + (rays[e + ch] - rays[c + ch]) * tx;
                        o[i + ch] = top + (bottom - top) * ty;
                    }
                    o[i + 3] = 1f;
                }
            }
        }
    }
}
