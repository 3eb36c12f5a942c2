/*
 * Tests the animator by stepping an engine with a fixed frame time and reading back states,
 * transforms, recorded calls and log entries. Setup loads a scene with an animated root and a
 * child named Door, using the controller from Controller, Rising or the test itself. The first
 * step enters the default state at time 0 and later steps advance it, so after n steps of 0.1 s a
 * state has run (n - 1) * 0.1 s; most expected numbers follow from that. Changes to a controller
 * are made before Setup, and calls on the animator show their effect at the next step.
 */
using System.Collections;
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Animation;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Testing;

namespace Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Attached by name through a state's Behaviours list and fetched with GetBehaviour, so no test
    /// constructs it. Each entry reads like "Idle@0", state name and layer index.
    /// </summary>
    public sealed class EnterRecorder : StateBehaviour
    {
        public readonly List<string> Entered = new();

        public override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layerIndex) => Entered.Add(state.Name + "@" + layerIndex);
    }

    /// <summary>
    /// The animation events name these private methods in their Operation strings. Nothing here
    /// calls them directly, so renaming one breaks the event tests without a compile error.
    /// </summary>
    private sealed class EventReceiver : Component
    {
        public readonly List<string> Calls = new();

        private void Ping() => Calls.Add("ping");

        private void Camera(int index) => Calls.Add("camera " + index);

        /// <summary>
        /// The invariant culture keeps the text at "scale 1.5" on machines that write a decimal
        /// comma.
        /// </summary>
        private void Scale(float f) => Calls.Add("scale " + f.ToString(System.Globalization.CultureInfo.InvariantCulture));

        private IEnumerator WaitAndMark()
        {
            Calls.Add("routine start");
            // Gives up the rest of the frame, so "routine end" appears one step after "routine
            // start".
            yield return null;
            Calls.Add("routine end");
        }
    }

    private sealed class Tinted : Component
    {
        public Material Mat = new("Unlit");
        /// <summary>
        /// Starts outside the curve's range of 0 to 1, so a curve that was never applied cannot
        /// pass for one that was.
        /// </summary>
        public float Level = -1f;

        /// <summary>
        /// Private, so the curve has to reach a non-public property by name; SharedMaterial only
        /// lets the test read the result.
        /// </summary>
        private Material Shared { get; } = new("Unlit");

        public Material SharedMaterial => Shared;
    }

    private static AnimationClip Clip(string name, float length, bool loop, params AnimationCurve[] curves)
    {
        var c = new AnimationClip { Name = name, Length = length, Loop = loop };
        c.Curves.AddRange(curves);
        return c;
    }

    private static AnimationCurve Curve(string path, string property, params (float t, float[] v)[] keys)
    {
        var c = new AnimationCurve { Path = path, Property = property };
        foreach (var (t, v) in keys) c.Keys.Add(new ClipKey { Time = t, Value = v });
        return c;
    }

    /// <summary>
    /// Builds a transition with a single condition. The threshold matters for Equals; the bool and
    /// trigger conditions here leave it at 0.
    /// </summary>
    private static AnimatorTransition When(string to, string parameter, ConditionMode mode, float threshold = 0f)
    {
        var t = new AnimatorTransition { To = to };
        t.Conditions.Add(new AnimatorCondition { Parameter = parameter, Mode = mode, Threshold = threshold });
        return t;
    }

    /// <summary>Idle (looping 1 s) ⇄ Open (bool "Open"), Dance (int "index" = 1), Hit (trigger), Once (2 s, exits to Idle).</summary>
    private static AnimatorController Controller()
    {
        var ctl = new AnimatorController { Name = "test" };
        ctl.Parameters.Add(new AnimatorParameter { Name = "Open", Type = AnimatorParameterType.Bool });
        ctl.Parameters.Add(new AnimatorParameter { Name = "index", Type = AnimatorParameterType.Int });
        ctl.Parameters.Add(new AnimatorParameter { Name = "Hit", Type = AnimatorParameterType.Trigger });
        // Idle's speed is taken from this parameter, so the default of 1 is what lets the state
        // run before a test sets anything.
        ctl.Parameters.Add(new AnimatorParameter { Name = "Speed", Type = AnimatorParameterType.Float, Default = 1f });
        // Makes Door a clock: x is ten times the clip time, so at normal speed it grows by 1 per
        // 0.1 s step.
        ctl.Clips.Add(Clip("idle", 1f, true, Curve("Door", "localPosition", (0f, new[] { 0f, 0f, 0f }), (1f, new[] { 10f, 0f, 0f }))));
        ctl.Clips.Add(Clip("once", 2f, false));
        var layer = new AnimatorLayer { DefaultState = "Idle" };
        var idle = new AnimatorState { Name = "Idle", Clip = "idle", SpeedParameter = "Speed" };
        idle.Behaviours.Add(nameof(EnterRecorder));
        idle.Transitions.Add(When("Open", "Open", ConditionMode.If));
        idle.Transitions.Add(When("Dance", "index", ConditionMode.Equals, 1));
        var open = new AnimatorState { Name = "Open" };
        open.Transitions.Add(When("Idle", "Open", ConditionMode.IfNot));
        var dance = new AnimatorState { Name = "Dance" };
        dance.Transitions.Add(When("Idle", "index", ConditionMode.Equals, 0));
        var once = new AnimatorState { Name = "Once", Clip = "once" };
        // Has no condition, only an exit time counted in passes of the clip: 1 means after the
        // full 2 s.
        once.Transitions.Add(new AnimatorTransition { To = "Idle", HasExitTime = true, ExitTime = 1f });
        // Hurt has no transitions of its own, so a test leaves it by calling Play.
        layer.States.AddRange(new[] { idle, open, dance, once, new AnimatorState { Name = "Hurt" } });
        layer.AnyStateTransitions.Add(When("Hurt", "Hit", ConditionMode.If));
        ctl.Layers.Add(layer);
        return ctl;
    }

    private static (FrameRunner runner, Animator animator, SceneObject door) Setup(AnimatorController? controller = null)
    {
        // Steps of 0.1 s; a test that needs finer ones sets FrameTime afterwards.
        var r = new FrameRunner(frameTime: 0.1f);
        Animator? animator = null;
        SceneObject? door = null;
        r.Engine.Scenes.RegisterBuiltIn("S", s =>
        {
            var root = s.CreateObject("robot");
            // The child's name must match the "Door" path in the curves, which is looked up from
            // the animator's object.
            door = s.CreateObject("Door", root.Transform);
            animator = root.AddComponent<Animator>();
            animator.Controller = controller ?? Controller();
            root.AddComponent<EventReceiver>();
        });
        // Runs the builder, which fills the two captured locals; before this call both are null.
        r.Engine.Scenes.LoadNow("S");
        return (r, animator!, door!);
    }

    private static string State(Animator a) => a.GetCurrentStateInfo(0).Name;

    [Fact]
    public void FirstAdvance_EntersTheDefaultState_AndTellsItsBehaviourAndListeners()
    {
        var (r, a, _) = Setup();
        var heard = new List<string>();
        a.StateEntered += (_, info, layer) => heard.Add(info.Name + "@" + layer);
        // Creating the animator does not enter a state; that waits for the first step.
        Assert.Equal(string.Empty, State(a));
        r.Step();
        Assert.Equal("Idle", State(a));
        Assert.Equal(new[] { "Idle@0" }, a.GetBehaviour<EnterRecorder>()!.Entered);
        Assert.Equal(new[] { "Idle@0" }, heard);
    }

    [Fact]
    public void ConditionedTransitions_FollowBoolIntAndTriggerParameters()
    {
        var (r, a, _) = Setup();
        r.Step();
        a.SetBool("Open", true);
        r.Step();
        Assert.Equal("Open", State(a));
        a.SetBool("Open", false);
        r.Step();
        Assert.Equal("Idle", State(a));
        a.SetInteger("index", 1);
        r.Step();
        Assert.Equal("Dance", State(a));
        Assert.Equal(1, a.GetInteger("index"));
        a.SetInteger("index", 0);
        r.Step();
        Assert.Equal("Idle", State(a));

        // A trigger fires its any-state transition once and is consumed by it.
        a.SetTrigger("Hit");
        r.Step();
        Assert.Equal("Hurt", State(a));
        Assert.False(a.GetBool("Open"));
        a.Play("Idle");
        // Three steps rather than one: a trigger that was still set would send the layer back to
        // Hurt.
        r.Step(3);
        Assert.Equal("Idle", State(a));
    }

    [Fact]
    public void ExitTime_LeavesANonLoopingStateAfterOnePass()
    {
        var (r, a, _) = Setup();
        r.Step();
        a.PlayFromStart("Once");
        r.Step();
        Assert.Equal("Once", State(a));
        // Twenty steps after PlayFromStart the state has run 1.9 s of 2 s, hence 0.95 below. One
        // more step reaches a full pass and the exit transition fires.
        r.Step(19);
        Assert.Equal("Once", State(a));
        Assert.Equal(0.95f, a.GetCurrentStateInfo(0).NormalizedTime, 3);
        r.Step();
        Assert.Equal("Idle", State(a));
    }

    [Fact]
    public void PlayFromStart_RestartsTheRunningState_PlayWithoutTimeLetsItRunOn()
    {
        var (r, a, door) = Setup();
        var rec = () => a.GetBehaviour<EnterRecorder>()!.Entered;
        r.Step(6);
        Assert.Equal(5f, door.Transform.LocalPosition.X, 3);

        // Without a time, playing the current state is no restart: the door goes on from 5 to 6
        // and the behaviour hears no second entry.
        a.Play("Idle");
        r.Step();
        Assert.Equal(6f, door.Transform.LocalPosition.X, 3);
        Assert.Single(rec());

        // Re-enters the state, so the door returns to 0 and the entry is recorded again.
        a.PlayFromStart("Idle");
        r.Step();
        Assert.Equal(0f, door.Transform.LocalPosition.X, 3);
        Assert.Equal(2, rec().Count);

        // Starts half way through the clip. The step that enters the state shows that pose without
        // advancing first, so x is exactly 5.
        a.Play("Idle", 0, 0.5f);
        r.Step();
        Assert.Equal(5f, door.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void SpeedParameterAndAnimatorSpeed_ScaleTheState_DisablingFreezesIt()
    {
        var (r, a, door) = Setup();
        r.Step(3);
        Assert.Equal(2f, door.Transform.LocalPosition.X, 3);
        a.SetFloat("Speed", 0f);
        r.Step(5);
        Assert.Equal(2f, door.Transform.LocalPosition.X, 3);
        a.SetFloat("Speed", 2f);
        // The two speeds multiply: 2 * 0.5 = 1, so two steps move the door from 2 to 4.
        a.Speed = 0.5f;
        r.Step(2);
        Assert.Equal(4f, door.Transform.LocalPosition.X, 3);

        a.Enabled = false;
        r.Step(4);
        Assert.Equal(4f, door.Transform.LocalPosition.X, 3);
        a.Enabled = true;
        // The four disabled steps are not made up for: the state resumes where it stopped and adds
        // one normal step.
        r.Step();
        Assert.Equal(5f, door.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void LoopingClip_WrapsAround()
    {
        var (r, _, door) = Setup();
        // Thirteen advances give 1.3 s, which wraps to 0.3 s in the 1 s loop, so x is 3.
        r.Step(14);
        Assert.Equal(3f, door.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void AnimationEvents_CallPrivateOperationsWithArguments_AndStartRoutines()
    {
        var ctl = Controller();
        var idle = ctl.FindClip("idle")!;
        idle.Events.Add(new AnimationEvent { Time = 0f, Operation = "Ping" });
        idle.Events.Add(new AnimationEvent { Time = 0.25f, Operation = "Camera", Argument = AnimationEventArgument.Int, IntValue = 3 });
        idle.Events.Add(new AnimationEvent { Time = 0.5f, Operation = "Scale", Argument = AnimationEventArgument.Float, FloatValue = 1.5f });
        idle.Events.Add(new AnimationEvent { Time = 0.7f, Operation = "WaitAndMark" });
        var (r, a, _) = Setup(ctl);
        var rec = a.GetComponent<EventReceiver>()!;
        // Clip time is now 0.1 s, past the event at 0. The next checks come at 0.3 s, after the
        // one at 0.25, and at 0.7 s, after those at 0.5 and 0.7.
        r.Step(2);
        Assert.Equal(new[] { "ping" }, rec.Calls);
        r.Step(2);
        Assert.Equal(new[] { "ping", "camera 3" }, rec.Calls);
        r.Step(4);
        Assert.Equal(new[] { "ping", "camera 3", "scale 1.5", "routine start" }, rec.Calls);
        r.Step();
        Assert.Equal("routine end", rec.Calls[^1]);

        // The next pass of the loop fires the events again, the one at 0 included.
        rec.Calls.Clear();
        // Goes from 0.8 s to 1.1 s, over the loop's end but short of the second pass's event at
        // 0.25, so only "ping" is heard.
        r.Step(3);
        Assert.Equal(new[] { "ping" }, rec.Calls);
    }

    [Fact]
    public void AnimationEventWithoutReceiver_LogsAnError()
    {
        var ctl = Controller();
        ctl.FindClip("idle")!.Events.Add(new AnimationEvent { Time = 0.1f, Operation = "NoSuchThing" });
        var (r, _, _) = Setup(ctl);
        r.Step(3);
        Assert.Contains(r.Log.Entries, e => e.Kind == LogKind.Error && e.Message.Contains("'NoSuchThing'"));
    }

    [Fact]
    public void UnknownStateOrParameter_LogsAWarningAndChangesNothing()
    {
        var (r, a, _) = Setup();
        r.Step();
        a.Play("Nope");
        a.SetBool("Missing", true);
        // "Open" exists but is a bool. If the float were stored, Idle would move on to Open;
        // instead it gives the third warning, after the unknown state and the unknown parameter.
        a.SetFloat("Open", 1f);
        r.Step();
        Assert.Equal("Idle", State(a));
        Assert.Equal(3, r.Log.OfKind(LogKind.Warning).Count());
    }

    [Fact]
    public void BrokenControllerData_IsReportedAtBindAndSkipped()
    {
        var ctl = Controller();
        // Three separate faults: a transition to a state that does not exist, a state whose clip
        // is missing, and a curve for a child that is not there. Each gives one warning, not one
        // per frame, and the intact parts of the controller still run.
        ctl.Layers[0].States[0].Transitions.Add(new AnimatorTransition { To = "Nowhere" });
        ctl.Layers[0].States[1].Clip = "missing";
        ctl.Clips[0].Curves.Add(Curve("NoChild", "localScale", (0f, new[] { 1f, 1f, 1f })));
        var (r, a, door) = Setup(ctl);
        r.Step(3);
        Assert.Equal("Idle", State(a));
        Assert.Equal(2f, door.Transform.LocalPosition.X, 3);
        Assert.Equal(3, r.Log.OfKind(LogKind.Warning).Count());
    }

    [Fact]
    public void MemberAndMaterialCurves_WriteComponentValues()
    {
        var r = new FrameRunner(frameTime: 0.1f);
        var obj = r.Engine.CreateObject("lamp");
        var tinted = obj.AddComponent<Tinted>();
        var ctl = new AnimatorController();
        var level = new AnimationCurve { Component = "Tinted", Member = "Level" };
        level.Keys.Add(new ClipKey { Time = 0f, Value = new[] { 0f } });
        level.Keys.Add(new ClipKey { Time = 1f, Value = new[] { 1f } });
        var glow = new AnimationCurve { Component = "Tinted", Member = "Mat", MaterialProperty = "_EmissionColor", Interpolation = CurveInterpolation.Step };
        glow.Keys.Add(new ClipKey { Time = 0f, Value = new[] { 0f, 0f, 0f, 1f } });
        glow.Keys.Add(new ClipKey { Time = 0.5f, Value = new[] { 1f, 0.5f, 0f, 1f } });
        // A material behind a property (the way renderers hold theirs), not a field.
        var tint = new AnimationCurve { Component = "Tinted", Member = "Shared", MaterialProperty = "_Color", Interpolation = CurveInterpolation.Step };
        tint.Keys.Add(new ClipKey { Time = 0f, Value = new[] { 0.25f, 0.5f, 0.75f, 1f } });
        ctl.Clips.Add(Clip("glow", 1f, false, level, glow, tint));
        // Sets no DefaultState; the layer still starts in its only state.
        ctl.Layers.Add(new AnimatorLayer { States = { new AnimatorState { Name = "Glow", Clip = "glow" } } });
        var a = obj.AddComponent<Animator>();
        a.Controller = ctl;
        // Clip time is 0.4 s: Level is interpolated to 0.4, while the stepped glow curve holds its
        // first key until 0.5. Two more steps reach 0.6 s and the second key.
        r.Step(5);
        Assert.Equal(0.4f, tinted.Level, 3);
        Assert.Equal(new Vector4(0, 0, 0, 1), tinted.Mat.GetVector("_EmissionColor"));
        Assert.Equal(new Vector4(0.25f, 0.5f, 0.75f, 1f), tinted.SharedMaterial.GetVector("_Color"));
        r.Step(2);
        Assert.Equal(new Vector4(1, 0.5f, 0, 1), tinted.Mat.GetVector("_EmissionColor"));
    }

    [Fact]
    public void ActiveCurve_ShowsAndHidesAChild()
    {
        var ctl = Controller();
        // The animator sits on the parent, so hiding Door does not stop it. The checks are made at
        // 0.2 s, before the key that hides the door, and at 0.6 s, after it.
        ctl.Clips[0].Curves.Add(Curve("Door", "active", (0f, new[] { 1f }), (0.5f, new[] { 0f })));
        var (r, _, door) = Setup(ctl);
        r.Step(3);
        Assert.True(door.ActiveSelf);
        r.Step(4);
        Assert.False(door.ActiveSelf);
    }

    [Fact]
    public void BoneMap_AnswersMappedBonesOnly()
    {
        var (r, a, door) = Setup();
        a.BoneMap.Add(new BoneMapEntry { Bone = HumanBone.Hips, Object = door });
        // Answered before the first step, so the lookup does not depend on a state having been
        // entered.
        Assert.Same(door.Transform, a.GetBoneTransform(HumanBone.Hips));
        Assert.Null(a.GetBoneTransform(HumanBone.LeftUpperLeg));
        r.Step();
    }

    /// <summary>A "Rise" state (1 s) whose clip moves the door to (0, 2, 0) at once and turns it about y from <paramref name="fromDegrees"/> to <paramref name="toDegrees"/>.</summary>
    private static AnimatorController Rising(float blendIn, float fromDegrees, float toDegrees)
    {
        var ctl = new AnimatorController { Name = "rise" };
        ctl.Clips.Add(Clip("rise", 1f, false,
            Curve("Door", "localPosition", (0f, new[] { 0f, 2f, 0f }), (1f, new[] { 0f, 2f, 0f })),
            Curve("Door", "localEulerAngles", (0f, new[] { 0f, fromDegrees, 0f }), (1f, new[] { 0f, toDegrees, 0f }))));
        var layer = new AnimatorLayer { DefaultState = "Rest" };
        // Plays no clip, so nothing animates Door while a test turns it by hand to set the entry
        // pose.
        layer.States.Add(new AnimatorState { Name = "Rest" });
        layer.States.Add(new AnimatorState { Name = "Rise", Clip = "rise", BlendIn = blendIn });
        ctl.Layers.Add(layer);
        return ctl;
    }

    /// <summary>
    /// Angle between two rotations. Abs is there because q and -q are the same rotation, and Clamp
    /// because rounding can push the dot product above 1, where Acos gives NaN. For 90° against
    /// identity the dot is about 0.707, Acos gives 45°, and doubling gives 90°.
    /// </summary>
    private static float Degrees(Quaternion a, Quaternion b)
        => 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0f, 1f)) * Angles.RadToDeg;

    [Fact]
    public void BlendIn_RotationsStartFromTheEntryPose_PositionsFollowTheClipAtOnce()
    {
        var (r, a, door) = Setup(Rising(blendIn: 0.4f, fromDegrees: 0f, toDegrees: 0f));
        r.Step();
        Quaternion lying = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        door.Transform.LocalRotation = lying;
        a.Play("Rise", 0, 0f);

        r.Step();
        Assert.Equal(new Vector3(0, 2, 0), door.Transform.LocalPosition);
        Assert.True(Degrees(door.Transform.LocalRotation, lying) < 0.5f, "the first frame keeps the entry rotation");
        // At 0.2 s of a 0.4 s blend the door is between lying (90°) and the clip's 0°. The wide
        // range leaves the shape of the blend open; two more steps finish it.
        r.Step(2);
        float between = Degrees(door.Transform.LocalRotation, Quaternion.Identity);
        Assert.InRange(between, 10f, 80f);
        r.Step(2);
        Assert.True(Degrees(door.Transform.LocalRotation, Quaternion.Identity) < 0.5f, "after the blend the clip's rotation holds");
    }

    [Fact]
    public void BlendIn_Zero_SnapsToTheClipsFirstKey()
    {
        var (r, a, door) = Setup(Rising(blendIn: 0f, fromDegrees: 0f, toDegrees: 0f));
        r.Step();
        door.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        a.Play("Rise", 0, 0f);
        // With no blend time, the entry step alone must replace the rotation set by hand.
        r.Step();
        Assert.True(Degrees(door.Transform.LocalRotation, Quaternion.Identity) < 0.5f);
    }

    [Fact]
    public void BlendIn_ClipTurnsPastOppositeTheEntryRotation_TurnsSmoothlyWithoutAFlip()
    {
        // The entry rotation is 170° about y; the clip turns from 0° to -60°, passing -10°, right opposite the entry one:
        // picking the short way anew each frame would flip the blend to the other side there and jump.
        var (r, a, door) = Setup(Rising(blendIn: 1f, fromDegrees: 0f, toDegrees: -60f));
        // Fine steps make a jump stand out. Going from 170° down to -60° is 230° over the blend's
        // 50 frames, about 4.6° each. A flip near -10°, a sixth of the way in, would be some 60°
        // at once if the blend is linear.
        r.FrameTime = 0.02f;
        r.Step();
        door.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 170f * Angles.DegToRad);
        a.Play("Rise", 0, 0f);
        float sharpest = 0f;
        // Sixty steps bring the state to 1.18 s, past both the blend and the clip, so the final
        // check sees the clip's last rotation held.
        for (int i = 0; i < 60; i++)
        {
            Quaternion before = door.Transform.LocalRotation;
            r.Step();
            sharpest = MathF.Max(sharpest, Degrees(before, door.Transform.LocalRotation));
        }
        Assert.True(sharpest < 10f, $"the door turned {sharpest:F0}° in one frame");
        Assert.True(Degrees(door.Transform.LocalRotation, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -60f * Angles.DegToRad)) < 1f);
    }
}
