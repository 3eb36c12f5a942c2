/*
 * Checks the ripple simulation that RippleEffect runs over three float textures, using the CPU
 * version of its passes. A Pond builds the water object and, on request, registers RecordingPasses
 * before the first step so that the order, targets and inputs of the passes can be read from a
 * log. The first frame clears the three textures and runs one simulation step; later frames run
 * one step each. A step injects the makers, propagates the wave and copies the result, after which
 * the textures swap roles. Other tests write into the makers' texels and compare the resulting
 * field.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Testing;
using LiveWallpaper.Simulation.Pond;

namespace Wallpaper.Tests.Simulation.Pond;

public class RippleEffectTests
{
    /// <summary>
    /// Odd, so there is a true centre texel at index 16 with 16 texels on either side, which the
    /// symmetry checks rely on.
    /// </summary>
    private const int Size = 33;

    /// <summary>Records every pass, then runs it on the CPU twin.</summary>
    private sealed class RecordingPasses : IRipplePasses
    {
        public readonly RippleCpuPasses Cpu = new();
        public readonly List<(string Kind, RenderTexture Target, Material? Material, Texture? Current, Texture? Other)> Log = new();

        public void Draw(RenderTexture target, Material material)
        {
            // The injection material carries _ObjectsRT and the propagation material _PrevRT, so
            // one log column serves both. A clear has neither and logs null.
            Texture? other = material.GetTexture("_ObjectsRT") ?? material.GetTexture("_PrevRT");
            Log.Add(("draw", target, material, material.GetTexture("_CurrentRT"), other));
            Cpu.Draw(target, material);
        }

        public void Copy(RenderTexture source, RenderTexture target)
        {
            // A copy has no material; its source goes into the Current column.
            Log.Add(("copy", target, null, source, null));
            Cpu.Copy(source, target);
        }
    }

    private sealed class Pond
    {
        public Pond(bool record = true, RenderTexture? objects = null)
        {
            Runner = new FrameRunner();
            // The service has to be registered before the first step, when the effect starts and
            // picks its passes. Without it the effect uses its own RipplePasses.
            if (record) Runner.Engine.Services.Set<IRipplePasses>(Passes);
            var surface = Runner.Engine.CreateObject("Water", Vector3.Zero, Quaternion.Identity);
            surface.AddComponent<MeshRenderer>().SharedMaterial = new Material(PondShaders.SurfaceName);
            Effect = surface.AddComponent<RippleEffect>();
            Effect.TextureSize = Size;
            Effect.RippleShader = PondShaders.PropagateName;
            Effect.AddShader = PondShaders.AddName;
            Objects = objects ?? new RenderTexture(Size, Size, RenderTextureFormat.Argb32, false);
            Effect.ObjectsRT = Objects;
            Renderer = surface.GetComponent<MeshRenderer>()!;
        }

        public FrameRunner Runner { get; }

        public RecordingPasses Passes { get; } = new();

        public RippleEffect Effect { get; }

        public RenderTexture Objects { get; }

        public MeshRenderer Renderer { get; }

        /// <summary>
        /// Finds the CPU passes that hold the texels, whether the effect made its own or uses the
        /// recorder.
        /// </summary>
        public RippleCpuPasses Cpu => Effect.Passes is RipplePasses own ? own.Cpu : Passes.Cpu;

        public RenderTexture Shown => (RenderTexture)Renderer.SharedMaterial!.GetTexture("_RippleTex")!;

        /// <summary>
        /// Returns the live texel array, not a snapshot: tests write to the makers' array and the
        /// next step sees the change.
        /// </summary>
        public float[] Field(RenderTexture t) => Cpu.Texels(t);
    }

    [Fact]
    public void Start_MakesThreeCalmSingleFloatFieldsAndBindsTheFirstCurrent()
    {
        var pond = new Pond();
        pond.Runner.Step();

        var e = pond.Effect;
        var textures = new[] { e.CurrRT!, e.PreviousTexture!, e.ScratchTexture! };
        // Three different instances are needed, because a step reads some of the fields while it
        // writes another.
        Assert.Equal(3, textures.Distinct().Count());
        Assert.All(textures, t =>
        {
            Assert.Equal((Size, Size, RenderTextureFormat.RFloat, false), (t.Width, t.Height, t.Format, t.HasDepth));
            Assert.All(pond.Field(t), v => Assert.Equal(0f, v));
        });
        // The surface's own instance got the binding; the first three passes cleared the fields.
        Assert.Contains(pond.Shown, textures);
        Assert.Equal(PondShaders.ClearName, pond.Passes.Log[0].Material!.ShaderName);
        Assert.Equal(new[] { 0, 1, 2 }.Select(i => pond.Passes.Log[i].Target), pond.Passes.Log.Take(3).Select(p => p.Target));
        Assert.Same(pond.Shown, pond.Passes.Log[0].Target);
        Assert.DoesNotContain(pond.Runner.Log.Entries, x => x.Kind is LogKind.Error or LogKind.Exception);
    }

    [Fact]
    public void EachFrame_InjectPropagateCopy_RolesComeBackAfterThreeFrames()
    {
        var pond = new Pond();
        pond.Runner.Step();
        var log = pond.Passes.Log;
        // The clears run in the order current, previous, scratch, which gives the textures the
        // names used below.
        RenderTexture a = log[0].Target, b = log[1].Target, c = log[2].Target;
        Assert.Same(a, pond.Shown);
        // Each entry is (current, previous, scratch). After a step the old previous becomes
        // current, the old scratch becomes previous and the old current becomes scratch.
        var expected = new[] { (a, b, c), (b, c, a), (c, a, b) };

        // Frame 1 ran the first step at start; frames 2.. run one step each.
        int frames = 1;
        // Seven rounds go through the cycle of three more than twice.
        for (int k = 0; k < 7; k++)
        {
            // Three clears come first, then three passes per step: frame 1 starts at log index 3,
            // frame 2 at 6.
            int stepStart = 3 + ((frames - 1) * 3);
            var (cur, prev, tmp) = expected[(frames - 1) % 3];
            // Injection: current + makers into scratch; propagation into the old current; copy into previous.
            Assert.Equal(("draw", tmp, PondShaders.AddName, cur, (Texture)pond.Objects), (log[stepStart].Kind, log[stepStart].Target, log[stepStart].Material!.ShaderName, log[stepStart].Current, log[stepStart].Other));
            Assert.Equal(("draw", cur, PondShaders.PropagateName, tmp, (Texture)prev), (log[stepStart + 1].Kind, log[stepStart + 1].Target, log[stepStart + 1].Material!.ShaderName, log[stepStart + 1].Current, log[stepStart + 1].Other));
            // The copy puts the new field into the old previous texture, which is the next current
            // one. Without it the next step would start from an outdated field.
            Assert.Equal(("copy", prev, cur), (log[stepStart + 2].Kind, log[stepStart + 2].Target, log[stepStart + 2].Current));
            Assert.Equal(3 + (frames * 3), log.Count);

            var (nc, np, nt) = expected[frames % 3];
            Assert.Equal((nc, np, nt), (pond.Effect.CurrRT, pond.Effect.PreviousTexture, pond.Effect.ScratchTexture));
            // The material stays bound to the first texture while the roles move on around it.
            Assert.Same(a, pond.Shown);
            pond.Runner.Step();
            frames++;
        }
    }

    [Fact]
    public void EmptyMakers_FieldStaysCalm()
    {
        var pond = new Pond(record: false);
        pond.Runner.Step(20);
        // The first frame runs 3 clears and 3 step passes, the other 19 frames 3 each: 3 + 20 * 3
        // = 63 passes, and 63 / 3 = 21.
        Assert.Equal(21, pond.Cpu.PassCount / 3);
        Assert.All(new[] { pond.Effect.CurrRT!, pond.Effect.PreviousTexture!, pond.Effect.ScratchTexture! }, t => Assert.All(pond.Field(t), v => Assert.Equal(0f, v)));
    }

    [Fact]
    public void OneTouch_SpreadsAsARoundDampedRingMatchingTheWaveStep()
    {
        var pond = new Pond(record: false);
        pond.Runner.Step();
        int mid = Size / 2;
        float[] makers = pond.Cpu.Texels(pond.Objects);
        // A single full-strength texel at row 16, column 16, which is index 16 * 33 + 16 = 544.
        makers[(mid * Size) + mid] = 1f;
        pond.Runner.Step();
        // The makers were present for one step, so the field gets a single impulse and then runs
        // freely.
        Array.Clear(makers);

        // The reference: the same wave step by hand.
        var refCur = new float[Size * Size];
        var refPrev = new float[Size * Size];
        // The reference starts from the state just after injection, current 1 at the centre and
        // previous all zero, so one Advance matches the frame already run.
        refCur[(mid * Size) + mid] = 1f;
        var refNext = new float[Size * Size];
        Advance();
        float peak = 0f;
        for (int frame = 2; frame < 14; frame++)
        {
            float[] current = pond.Field(pond.Effect.CurrRT!);
            // Compared before both sides advance, so each round checks the same frame number on
            // both.
            Assert.Equal(refCur, current, new FloatTolerance(1e-5f));
            // Round: mirror images about both axes and the diagonal match.
            for (int d = 1; d < mid; d++)
            {
                float right = current[(mid * Size) + mid + d];
                Assert.Equal(right, current[(mid * Size) + mid - d], 5);
                Assert.Equal(right, current[((mid + d) * Size) + mid], 5);
                Assert.Equal(right, current[((mid - d) * Size) + mid], 5);
            }
            Assert.DoesNotContain(current, float.IsNaN);
            if (frame == 5) peak = current.Max(MathF.Abs);
            pond.Runner.Step();
            Advance();
        }
        Assert.True(peak > 0f);
        Assert.True(pond.Field(pond.Effect.CurrRT!).Max(MathF.Abs) < 1f);
        // The ring has reached 6 to 9 texels out along the axis.
        var last = pond.Field(pond.Effect.CurrRT!);
        // Range(6, 4) yields the distances 6, 7, 8 and 9.
        Assert.True(Enumerable.Range(6, 4).Max(d => MathF.Abs(last[(mid * Size) + mid + d])) > 1e-4f);

        void Advance()
        {
            RippleCpuPasses.Propagate(new RippleCpuPasses.Field(refCur, Size, Size), new RippleCpuPasses.Field(refPrev, Size, Size), refNext, Size, Size, PondShaders.DefaultDamping);
            // The order matters: the current field must be saved as previous before the new one
            // overwrites it.
            Array.Copy(refCur, refPrev, refCur.Length);
            Array.Copy(refNext, refCur, refCur.Length);
        }
    }

    [Fact]
    public void ShownTexture_HoldsNewThenInjectedThenNewField()
    {
        var pond = new Pond(record: false);
        pond.Runner.Step();
        var shown = pond.Shown;
        float[] makers = pond.Cpu.Texels(pond.Objects);
        // The makers stay at 0.25 for all the frames, so injection changes the field each time and
        // an injected field differs from a propagated one.
        for (int i = 0; i < makers.Length; i++) makers[i] = 0.25f;
        // Frame 1 (start): shown = A holds the new field. Now three more frames.
        var kinds = new List<string>();
        for (int f = 0; f < 3; f++)
        {
            pond.Runner.Step();
            var e = pond.Effect;
            float[] s = pond.Field(shown);
            // As previous, the texture holds the injected field; as current, the copy of the new
            // one. As scratch its role does not tell, so its texels are compared with the current
            // field.
            if (ReferenceEquals(shown, e.PreviousTexture)) kinds.Add("injected");
            else if (ReferenceEquals(shown, e.CurrRT)) kinds.Add("new");
            else kinds.Add(s.SequenceEqual(pond.Field(e.CurrRT!)) ? "new" : "scratch");
        }
        // The bound texture goes through the roles previous, current and scratch. In the scratch
        // role it still holds the field just propagated into it, hence the second "new".
        Assert.Equal(new[] { "injected", "new", "new" }, kinds);
    }

    [Fact]
    public void Destroyed_ReleasesItsTexturesAndMaterials()
    {
        var pond = new Pond();
        pond.Runner.Step();
        var textures = new[] { pond.Effect.CurrRT!, pond.Effect.PreviousTexture!, pond.Effect.ScratchTexture! };
        // Skips the three clears and takes the injection and propagation materials of the first
        // step.
        var mats = pond.Passes.Log.Skip(3).Take(2).Select(p => p.Material!).ToArray();
        pond.Runner.Engine.Destroy(pond.Effect.SceneObject);
        // The textures and materials are checked after one more frame, which lets the destruction
        // take effect.
        pond.Runner.Step();
        Assert.All(textures, t => Assert.True(t.IsGone));
        Assert.All(mats, m => Assert.True(m.IsGone));
        // The makers' texture was handed in from outside, so the effect must not release it.
        Assert.False(pond.Objects.IsGone);
        int passes = pond.Passes.Log.Count;
        pond.Runner.Step(3);
        Assert.Equal(passes, pond.Passes.Log.Count);
    }

    private sealed class FloatTolerance(float eps) : IEqualityComparer<float>
    {
        /// <summary>
        /// The bound is inclusive, and a NaN on either side compares as unequal.
        /// </summary>
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= eps;

        public int GetHashCode(float obj) => 0;
    }
}
