/*
 * Drives tweens frame by frame and checks the values they write, their callbacks and their
 * lifetime. Each test makes a runner with 0.1 s frames and creates tweens through Tweens(r) or the
 * Transform extensions; time then passes when Step is called, so Step(5) is half of a one-second
 * tween. Zero-length tweens, CompleteById and a kill with completion are the exceptions that write
 * within the call. By default a finished tween becomes inactive, and SetAutoKill(false) keeps it
 * for replay.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Testing;
using LiveWallpaper.Engine.Tweening;

namespace Engine.Tests.Tweening;

public class TweenTests
{
    // Tenths of a second make the expected values easy to read.
    private static FrameRunner NewRunner() => new(frameTime: 0.1f);

    /// <summary>
    /// Gives the same runner for the same engine, which is why a tween created through one call can
    /// be killed or counted through another.
    /// </summary>
    private static TweenRunner Tweens(FrameRunner r) => TweenRunner.Of(r.Engine);

    [Fact]
    public void FloatTween_DefaultEase_IsOutQuadraticAndEndsExactly()
    {
        var r = NewRunner();
        float value = -1f;
        var t = Tweens(r).Float(0f, 10f, 1f, v => value = v);
        Assert.Equal(Ease.OutQuad, t.EaseCurve);
        r.Step(5);
        // Half way, the out-quadratic curve gives 1 - 0.5^2 = 0.75, hence 7.5 of 10.
        Assert.Equal(7.5f, value, 4);
        r.Step(5);
        Assert.Equal(10f, value);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void ToTween_ReadsItsStartValueWhenItBegins_AfterTheDelay()
    {
        var r = NewRunner();
        float value = 0f;
        var t = Tweens(r).To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        // Changed after the tween was made but before its delay ended. Half way the value must be
        // 4 + 0.5 * 6 = 7; a start value read at creation would give 5.
        value = 4f;
        r.Step(5);
        Assert.Equal(4f, value);
        Assert.False(t.IsComplete);
        r.Step(5);
        Assert.Equal(7f, value, 4);
        r.Step(5);
        Assert.Equal(10f, value);
    }

    [Fact]
    public void ZeroLengthTween_WritesInsideTheCall_CallbacksInTheNextUpdate()
    {
        var r = NewRunner();
        var mat = new Material("Unlit");
        mat.SetVector("_UvOffset", new Vector4(0.5f, 0, 0, 0));
        int completed = 0;
        // The value is written before OnComplete is even attached, since that call comes later in
        // the chain. Holding callbacks back until the next update is what lets this one run at
        // all.
        var jump = Tweens(r).MaterialVector(mat, "_UvOffset", new Vector4(-0.305f, 0, 0, 0), 0f).OnComplete(() => completed++);
        Assert.Equal(-0.305f, mat.GetVector("_UvOffset").X);
        Assert.Equal(0, completed);

        // A tween made right after the jump starts from the jumped-to value.
        var forward = Tweens(r).MaterialVector(mat, "_UvOffset", new Vector4(-0.2f, 0, 0, 0), 1f).SetEase(Ease.Linear);
        r.Step();
        Assert.Equal(1, completed);
        Assert.False(jump.IsActive);
        // The way from -0.305 to -0.2 is 0.105 long, and one linear step of 0.1 s covers a tenth
        // of it.
        Assert.Equal(-0.305f + 0.0105f, mat.GetVector("_UvOffset").X, 4);
        r.Step(9);
        Assert.Equal(-0.2f, mat.GetVector("_UvOffset").X, 5);
        Assert.False(forward.IsActive);
    }

    [Fact]
    public void ZeroLengthRotationTween_SetsTheRotationAtOnce()
    {
        var r = NewRunner();
        var obj = r.Engine.CreateObject("what");
        // No Step follows, so the rotation has to be written inside this call.
        obj.Transform.TweenLocalRotation(new Vector3(0, 123f, 0), 0f);
        Assert.Equal(123f, obj.Transform.LocalEulerAngles.Y, 3);
    }

    [Fact]
    public void KillById_StopsOnlyThoseTweens_AndCountsThem()
    {
        var r = NewRunner();
        float a = 0, b = 0, c = 0;
        Tweens(r).Float(0, 1, 1f, v => a = v).SetId("tran");
        Tweens(r).Float(0, 1, 1f, v => b = v).SetId("tran");
        Tweens(r).Float(0, 1, 1f, v => c = v).SetId("other");
        r.Step(2);
        // After two steps the default curve stands at 1 - 0.8^2 = 0.36. Both "tran" tweens run
        // alike, so one saved value serves for both; a kill without completion leaves them there.
        float aBefore = a;
        Assert.Equal(2, Tweens(r).KillById("tran"));
        Assert.False(Tweens(r).IsTweeningId("tran"));
        Assert.True(Tweens(r).IsTweeningId("other"));
        r.Step(10);
        Assert.Equal(aBefore, a);
        Assert.Equal(aBefore, b);
        Assert.Equal(1f, c);
        Assert.Equal(0, Tweens(r).KillById("tran"));
    }

    [Fact]
    public void KillByTargetWithComplete_WritesTheEndAndCallsComplete()
    {
        var r = NewRunner();
        var obj = r.Engine.CreateObject("o");
        int done = 0;
        obj.Transform.TweenLocalPosition(new Vector3(4, 0, 0), 2f).OnComplete(() => done++);
        obj.Transform.TweenLocalScale(new Vector3(2, 2, 2), 2f);
        r.Step();
        // Counts both tweens of the transform, although one of them has a completion callback.
        // With complete set, the end values are written after just 0.1 s of 2 s.
        Assert.Equal(2, Tweens(r).KillByTarget(obj.Transform, complete: true));
        Assert.Equal(new Vector3(4, 0, 0), obj.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), obj.Transform.LocalScale);
        Assert.Equal(1, done);
        Assert.Equal(0, Tweens(r).ActiveCount);
    }

    [Fact]
    public void CompleteById_JumpsToTheEndAndEndsAnAutoKilledTween()
    {
        var r = NewRunner();
        float v = 0;
        // An id may be a number as well as a string. No frame has passed, so completing has to
        // work on a tween that has not yet been updated.
        var t = Tweens(r).Float(0, 5, 10f, x => v = x).SetId(7);
        Assert.Equal(1, Tweens(r).CompleteById(7));
        Assert.Equal(5f, v);
        Assert.True(t.IsComplete);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void KeptTween_PlayedForwardThenBackwardFromItsCompletion_CallsRewindAtTheStart()
    {
        // A fade in that goes straight out again: the completion callback plays the tween backwards.
        var r = NewRunner();
        float opacity = 0f;
        var log = new List<string>();
        // Declared first so that the completion callback can capture it. The callback runs in a
        // later Step, when the variable has been assigned.
        Tween? fade = null;
        fade = Tweens(r).Float(0f, 1f, 1f, v => opacity = v)
            .SetEase(Ease.OutCirc).SetAutoKill(false).SetId("tran").Pause()
            .OnComplete(() => { log.Add("complete"); fade!.PlayBackward(); })
            .OnRewind(() => log.Add("rewind"));
        r.Step(3);
        Assert.Equal(0f, opacity);

        fade.PlayForward();
        r.Step(10);
        Assert.Equal(1f, opacity);
        Assert.Equal(new[] { "complete" }, log);
        Assert.True(fade.IsActive);
        r.Step(5);
        // Going back retraces the same curve: at half way the value is about 0.866. Easing the
        // return as a new tween from 1 to 0 would give about 0.134.
        Assert.Equal(Easing.Evaluate(Ease.OutCirc, 0.5f), opacity, 4);
        r.Step(5);
        Assert.Equal(0f, opacity);
        Assert.Equal(new[] { "complete", "rewind" }, log);
        // Neither end finishes a kept tween for good: it stops playing at the start but can be
        // played again.
        Assert.True(fade.IsActive);
        Assert.False(fade.IsPlaying);

        // Played forwards during the way back, it turns round from where it stands.
        fade.PlayForward();
        // Progress goes 0.5 forward, 0.2 back and 0.1 forward, which leaves it at 0.4.
        r.Step(5);
        fade.PlayBackward();
        r.Step(2);
        fade.PlayForward();
        r.Step(1);
        Assert.Equal(Easing.Evaluate(Ease.OutCirc, 0.4f), opacity, 4);
    }

    /// <summary>
    /// A tween already at its start has no way to go back, so it neither plays nor reports a
    /// rewind.
    /// </summary>
    [Fact]
    public void PlayBackward_AtTheStart_DoesNothing()
    {
        var r = NewRunner();
        int rewinds = 0;
        var t = Tweens(r).Float(0, 1, 1f, _ => { }).SetAutoKill(false).Pause().OnRewind(() => rewinds++);
        t.PlayBackward();
        r.Step(3);
        Assert.False(t.IsPlaying);
        Assert.Equal(0, rewinds);
    }

    [Fact]
    public void NewerTweenOfTheSameValue_TakesOver()
    {
        var r = NewRunner();
        var obj = r.Engine.CreateObject("hand");
        obj.Transform.TweenLocalPosition(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);
        r.Step(5);
        // Begins at x = 5, while the first tween still has half a second to run. Ten steps later
        // the newer target must stand.
        obj.Transform.TweenLocalPosition(new Vector3(-10, 0, 0), 1f).SetEase(Ease.Linear);
        r.Step(10);
        Assert.Equal(-10f, obj.Transform.LocalPosition.X, 4);
    }

    /// <summary>
    /// Shortest from 350 to 10 is +20 degrees, so half way is 360, the same as 0. Full takes the
    /// plain difference of -340, so half way is 350 - 170 = 180. From 0 to 270 the short way is
    /// -90, so half way is -45, the same as 315.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, RotationPath.Shortest, 0.5f, 0f)]
    [InlineData(10f, 350f, RotationPath.Shortest, 0.5f, 0f)]
    [InlineData(350f, 10f, RotationPath.Full, 0.5f, 180f)]
    [InlineData(0f, 270f, RotationPath.Shortest, 0.5f, 315f)]
    public void EulerZTween_TurnsTheChosenWayAndKeepsTheOtherAngles(float startZ, float targetZ, RotationPath path, float share, float expectedZ)
    {
        var r = NewRunner();
        var obj = r.Engine.CreateObject("hand");
        obj.Transform.LocalEulerAngles = new Vector3(20f, 30f, startZ);
        obj.Transform.TweenEulerZ(targetZ, 1f, Space.Self, path).SetEase(Ease.Linear);
        r.Step((int)(share * 10));
        var e = obj.Transform.LocalEulerAngles;
        Assert.Equal(20f, e.X, 2);
        Assert.Equal(30f, e.Y, 2);
        // Angles are compared by their turn, because 359.99 and 0 are neighbours although their
        // difference as numbers is almost 360.
        Assert.True(MathF.Abs(Angles.DeltaAngle(e.Z, expectedZ)) < 0.05f, $"z = {e.Z}");
        r.Step(10);
        Assert.True(MathF.Abs(Angles.DeltaAngle(obj.Transform.LocalEulerAngles.Z, targetZ)) < 0.05f);
    }

    [Fact]
    public void EulerTweenInWorldSpace_UnderATurnedParent_SetsTheWorldAngle()
    {
        var r = NewRunner();
        var parent = r.Engine.CreateObject("dial");
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 40f);
        var hand = r.Engine.CreateObject("hand");
        // The hand takes on the parent's turn and starts at 40 degrees in the world. With no space
        // given, the tween aims at the world angle, so the local angle must end at 90 - 40 = 50.
        hand.Transform.SetParent(parent.Transform, keepWorldPlacement: false);
        hand.Transform.TweenEulerZ(90f, 0.5f);
        r.Step(6);
        Assert.Equal(90f, hand.Transform.EulerAngles.Z, 2);
        Assert.Equal(50f, hand.Transform.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void QuaternionTween_ElasticOvershoot_StillEndsOnTheTarget()
    {
        var r = NewRunner();
        var obj = r.Engine.CreateObject("needle");
        var target = Angles.FromEuler(0, 0, 120f);
        obj.Transform.TweenLocalRotation(target, 1f).SetEase(Ease.OutElastic);
        // One step more than the duration needs, so that rounding in the summed frame times cannot
        // leave the tween just short of its end.
        r.Step(11);
        Assert.True(Angles.Between(obj.Transform.LocalRotation, target) < 0.01f);
    }

    [Fact]
    public void YoyoLoops_RunThereAndBack()
    {
        var r = NewRunner();
        float v = 0;
        var t = Tweens(r).Float(0, 1, 0.5f, x => v = x).SetEase(Ease.Linear).SetLoops(2, LoopKind.Yoyo);
        r.Step(5);
        Assert.Equal(1f, v, 4);
        r.Step(3);
        // Three steps into the way back cover 0.3 of 0.5 s, so the value is 1 - 0.6 = 0.4.
        Assert.Equal(0.4f, v, 4);
        r.Step(2);
        Assert.Equal(0f, v, 4);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void RecyclableTween_ReturnsToThePoolAndIsHandedOutAgain()
    {
        var r = NewRunner();
        var obj = r.Engine.CreateObject("hand");
        var first = obj.Transform.TweenLocalRotation(new Vector3(0, 0, 30), 0.1f).SetRecyclable(true);
        r.Step(2);
        Assert.Equal(1, Tweens(r).PooledCount);
        var second = obj.Transform.TweenLocalRotation(new Vector3(0, 0, 60), 0.1f).SetRecyclable(true);
        // The same object now stands for a new tween. A reference to a recyclable tween must
        // therefore not be used after it has ended, or it would steer someone else's.
        Assert.Same(first, second);
        r.Step(2);
        Assert.Equal(60f, obj.Transform.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void TweenOfADestroyedObject_EndsQuietly()
    {
        var r = NewRunner();
        var obj = r.Engine.CreateObject("o");
        var t = obj.Transform.TweenLocalPosition(Vector3.One, 1f);
        r.Engine.Destroy(obj);
        r.Step(3);
        Assert.False(t.IsActive);
        // The log has to be read as well: an exception inside a tween callback is logged and does
        // not reach Step, so an inactive tween alone would not prove a quiet end.
        Assert.DoesNotContain(r.Log.Entries, e => e.Kind is LogKind.Error or LogKind.Exception);
    }

    [Fact]
    public void ThrowingCallback_IsLoggedAndOtherTweensGoOn()
    {
        var r = NewRunner();
        float v = 0;
        // Made before the healthy tween and throwing on update, so an exception that escaped the
        // loop could keep the second tween from reaching 1.
        Tweens(r).Float(0, 1, 1f, _ => { }).OnUpdate(() => throw new InvalidOperationException("boom"));
        Tweens(r).Float(0, 1, 1f, x => v = x);
        r.Step(10);
        Assert.Equal(1f, v);
        Assert.Contains(r.Log.Entries, e => e.Kind == LogKind.Exception);
    }

    [Fact]
    public void Make_NegativeDuration_Throws()
    {
        var r = NewRunner();
        // Thrown when the tween is made, not at the first step. Zero is a valid duration, so the
        // limit lies just below it.
        Assert.Throws<ArgumentOutOfRangeException>(() => Tweens(r).Float(0, 1, -1f, _ => { }));
    }
}
