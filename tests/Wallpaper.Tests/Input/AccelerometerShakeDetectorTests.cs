/*
 * Feeds acceleration readings to the shake detector frame by frame and checks which event it
 * raises. The detector moves a running average 1/60 of the way to each reading, takes the squared
 * distance between the two in x and z, and compares it with the big, medium and small thresholds.
 * A hit raises one event and starts a cooldown in which it neither detects nor averages. Fixture
 * builds the scene and wires the events to a counter, so tests set a reading, step, and compare
 * calls and log lines.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Input;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Scenes;
using LiveWallpaper.Engine.Testing;
using LiveWallpaper.Input;

namespace Wallpaper.Tests.Input;

public class AccelerometerShakeDetectorTests
{
    /// <summary>
    /// Logged when a cooldown ends; the tests take its presence or absence as the sign of whether
    /// the detector is still blind.
    /// </summary>
    private const string Reset = "Shake cooldown reset. Ready to shake!";

    /// <summary>Counts the three events, the way the physics props' handlers are named.</summary>
    private sealed class ShakeCounter : Component
    {
        public readonly List<string> Calls = new();

        public void DoSmallShake() => Calls.Add("small");

        public void DoMediumShake() => Calls.Add("medium");

        public void DoBigShake() => Calls.Add("big");
    }

    /// <summary>
    /// Runs a detector with an accelerometer and no gyroscope, past its first frame, so that each
    /// test begins with a settled average and no calls.
    /// </summary>
    private sealed class Fixture
    {
        public Fixture(Action<AccelerometerShakeDetector>? configure = null, Vector3? rest = null)
        {
            ShakeCounter? counter = null;
            Scene = new MotionScene<AccelerometerShakeDetector>(d =>
            {
                // Comes before the wiring, so a test can set an event to null and have Wire skip
                // it.
                configure?.Invoke(d);
                counter = d.SceneObject.AddComponent<ShakeCounter>();
                Wire(d.OnSmallShakeDetected, counter, "DoSmallShake");
                Wire(d.OnMediumShakeDetected, counter, "DoMediumShake");
                Wire(d.OnBigShakeDetected, counter, "DoBigShake");
            }).WithSensors(false, true);
            Counter = counter!;
            // Must precede the first step, or the average would begin at another reading and the
            // first deviation would be wrong.
            Scene.Input.SetAcceleration(rest ?? Vector3.Zero);
            Scene.Step(); // start: the average begins at the resting reading
        }

        public MotionScene<AccelerometerShakeDetector> Scene { get; }

        public ShakeCounter Counter { get; }

        public AccelerometerShakeDetector Detector => Scene.Component;

        public CapturingLogSink Log => Scene.Runner.Log;

        /// <summary>
        /// The reading stays set after the call, so a later Scene.Step continues with it.
        /// </summary>
        public void Reading(float x, float y, float z, int frames = 1)
        {
            Scene.Input.SetAcceleration(new Vector3(x, y, z));
            Scene.Step(frames);
        }

        /// <summary>
        /// The listener finds its method by name, so the strings passed above must match
        /// ShakeCounter's method names.
        /// </summary>
        private static void Wire(SceneEvent? e, Component target, string operation)
            => e?.Listeners.Add(new SceneEventListener { Target = target, Operation = operation });
    }

    /// <summary>The deviation the detector computes for a first sample after a still start at <paramref name="rest"/>.</summary>
    private static float FirstDeviation(Vector3 rest, Vector3 sample)
    {
        Vector3 avg = new(rest.X, 0, rest.Z);
        Vector3 s = new(sample.X, 0, sample.Z);
        // The average moves before the comparison, so a first change c counts as (c x 59/60)
        // squared: 0.9 gives 0.885 squared, about 0.783. The operations must follow the
        // detector's, since a test uses the result as an exact threshold.
        avg = Vector3.Lerp(avg, s, 1f / 60f);
        return (s - avg).LengthSquared();
    }

    [Theory]
    [InlineData("big")]
    [InlineData("medium")]
    [InlineData("small")]
    public void Deviation_ExactlyAtThreshold_Counts(string kind)
    {
        float d = FirstDeviation(Vector3.Zero, new Vector3(0.9f, 0, 0));
        var f = new Fixture(det =>
        {
            det.bigShakeThreshold = kind == "big" ? d : 100f;
            det.medShakeThreshold = kind == "medium" ? d : 100f;
            det.smallShakeThreshold = kind == "small" ? d : 100f;
        });
        f.Reading(0.9f, 0, 0);
        Assert.Equal(new[] { kind }, f.Counter.Calls);

        // Just below the threshold nothing fires.
        var below = new Fixture(det =>
        {
            det.bigShakeThreshold = det.medShakeThreshold = 100f;
            // The next float above d, the smallest threshold that this reading fails to reach.
            det.smallShakeThreshold = MathF.BitIncrement(d);
        });
        below.Reading(0.9f, 0, 0);
        Assert.Empty(below.Counter.Calls);
    }

    [Fact]
    public void BigShake_RaisesOnlyBig_ThenBlindForItsCooldown_AverageKept()
    {
        var f = new Fixture();
        // Solves (a x 59/60) squared = 1.5, which gives a of about 1.2455.
        float a = MathF.Sqrt(1.5f) * 60f / 59f; // first-frame deviation 1.5
        f.Reading(a, 0, 0);
        Assert.Equal(new[] { "big" }, f.Counter.Calls);
        Assert.Equal(new[] { "Big shake detected" }, f.Log.Messages);

        // Held there, the detector stays blind for 0.8 s (about 48 frames), logs the reset, and fires in the next frame.
        int framesToReset = 0;
        while (!f.Log.Contains(Reset))
        {
            f.Scene.Step();
            framesToReset++;
            Assert.True(framesToReset < 60, "the cooldown never ended");
        }
        // 0.8 s at 60 frames per second is 48 frames; one more is allowed for rounding in the
        // summed frame times.
        Assert.InRange(framesToReset, 48, 49);
        Assert.Single(f.Counter.Calls);
        f.Scene.Step();
        // The average was not updated during the cooldown, so the held reading still deviates by about 1.45.
        Assert.Equal(new[] { "big", "big" }, f.Counter.Calls);
    }

    /// <summary>
    /// Zero switches the big check off instead of matching everything. The reading's deviation,
    /// 1.475 squared or about 2.18, would otherwise be big.
    /// </summary>
    [Fact]
    public void BigThresholdZero_StrongShakeCountsAsMedium()
    {
        var f = new Fixture(d => d.bigShakeThreshold = 0f);
        f.Reading(1.5f, 0, 0);
        Assert.Equal(new[] { "medium" }, f.Counter.Calls);
        Assert.Contains("Medium shake detected", f.Log.Messages);
    }

    [Theory]
    [InlineData(0.2f, 12)]
    [InlineData(0.4f, 24)]
    public void Cooldown_OfTheKindFound_BlocksThatLong(float cooldown, int frames)
    {
        var f = new Fixture(d => d.smallShakeCooldown = cooldown);
        f.Reading(0.65f, 0, 0); // about 0.41: small
        Assert.Equal(new[] { "small" }, f.Counter.Calls);
        // 0.2 s is 12 frames, so after 11 the detector must still be blind. The two further frames
        // below reach the end with one to spare for rounding. At rest the deviation is near zero,
        // so no new shake interferes.
        f.Reading(0f, 0, 0, frames - 1);
        Assert.DoesNotContain(Reset, f.Log.Messages);
        f.Reading(0f, 0, 0, 2);
        Assert.Contains(Reset, f.Log.Messages);
    }

    [Fact]
    public void Tilt_SuddenChangeOfXAlone_IsASmallShake_YAloneNever()
    {
        var f = new Fixture();
        // If y counted, this change would give 2.95 squared, about 8.7, and a big shake.
        f.Reading(0f, 3f, 0f, 10); // along the phone's y axis only
        Assert.Empty(f.Counter.Calls);
        f.Reading(0.65f, 3f, 0f);
        Assert.Equal(new[] { "small" }, f.Counter.Calls);
    }

    [Fact]
    public void HeldTilt_AverageAbsorbsTheChangeOneSixtiethPerFrame()
    {
        // A change of 0.6 in z (first deviation 0.348, below the threshold), held for 60 frames:
        // 1 - (59/60)^60, about 64%, is absorbed, so 0.6 x (59/60)^k is left after frame k.
        var f = new Fixture(d => d.smallShakeThreshold = 0.35f);
        f.Reading(0f, 0f, 0.6f, 60);
        Assert.Empty(f.Counter.Calls);
        // Thresholds just above and just below what is left show how far the average came.
        float left61 = 0.6f * MathF.Pow(59f / 60f, 61);
        // Frame 61 leaves about 0.2152, squared 0.0463; a threshold 1% above must stay silent.
        // Frame 62 leaves about 0.2116, squared 0.0448, and a threshold 1% below must fire.
        // Together they pin the averaging rate.
        f.Detector.smallShakeThreshold = left61 * left61 * 1.01f;
        f.Reading(0f, 0f, 0.6f);
        Assert.Empty(f.Counter.Calls);
        float left62 = 0.6f * MathF.Pow(59f / 60f, 62);
        f.Detector.smallShakeThreshold = left62 * left62 * 0.99f;
        f.Reading(0f, 0f, 0.6f);
        Assert.Equal(new[] { "small" }, f.Counter.Calls);
    }

    [Fact]
    public void TimeScaleZero_KeepsTheDetectorBlind()
    {
        var f = new Fixture();
        f.Reading(1.5f, 0, 0);
        // The cooldown counts game time, which now stands still: 200 frames, over 3 s of real
        // time, do not end it, and a second strong reading goes unnoticed.
        f.Scene.Runner.Engine.Clock.TimeScale = 0f;
        f.Reading(0f, 0, 0, 200);
        Assert.DoesNotContain(Reset, f.Log.Messages);
        f.Reading(1.5f, 0, 0, 10);
        Assert.Single(f.Counter.Calls);
    }

    [Fact]
    public void MissingEvent_StillStartsTheCooldown_WithoutLogLine()
    {
        // With no event there is neither a call nor a "detected" line, yet the reset line within
        // 60 frames proves that the cooldown ran.
        var f = new Fixture(d => d.OnBigShakeDetected = null);
        f.Reading(1.5f, 0, 0);
        Assert.Empty(f.Counter.Calls);
        Assert.Empty(f.Log.Messages);
        f.Reading(0f, 0, 0, 60);
        Assert.Contains(Reset, f.Log.Messages);
    }

    [Theory]
    [InlineData(ShakeSize.Small, "small", "Small shake detected")]
    [InlineData(ShakeSize.Medium, "medium", "Medium shake detected")]
    [InlineData(ShakeSize.Big, "big", "Big shake detected")]
    public void SimulatedPhoneShake_CrossesTheMatchingDefaultThreshold(ShakeSize size, string kind, string line)
    {
        var f = new Fixture();
        var phone = f.Scene.Runner.UsePhone(PhoneSensors.AccelerometerOnly);
        f.Scene.Step(120); // the average settles on the upright phone's reading
        Assert.Empty(f.Counter.Calls);
        phone.Shake(size);
        // One second has room for the shake and the end of its cooldown. The exact lists below
        // also rule out a smaller kind firing first and a second detection after the reset.
        f.Scene.Step(60);
        Assert.Equal(new[] { kind }, f.Counter.Calls);
        Assert.Equal(new[] { line, Reset }, f.Log.Messages);
    }
}
