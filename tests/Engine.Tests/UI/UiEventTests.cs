/*
 * Drives simulated pointer and keyboard input through whole frames and checks which UI component
 * reacts and what it reports. Tests build elements with UiFixture, queue input on the runner, call
 * Step so that it is dispatched, then inspect a ClickRecorder, a Target or a list filled by a
 * listener. The fixture canvas has 0.5 pixels per unit with its origin at the screen centre, so
 * (270, 480) hits elements placed at zero. Creation order matters, since later siblings lie on
 * top.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Input;
using LiveWallpaper.Engine.Testing;
using LiveWallpaper.Engine.UI;

namespace Engine.Tests.UI;

public class UiEventTests
{
    /// <summary>
    /// Receives events through listeners that name the method to run as a string, taken with nameof
    /// so a rename stays in step. The three methods share one counter, so a test can check both how
    /// often an event fired and the last argument it carried.
    /// </summary>
    private sealed class Target : Component
    {
        public int Calls;
        /// <summary>
        /// Starts as NaN so that a value which was never delivered cannot pass for a real one such
        /// as 0.
        /// </summary>
        public float LastValue = float.NaN;
        public string? LastText;

        public void Hit() => Calls++;

        public void Take(float v) { Calls++; LastValue = v; }

        public void TakeText(string s) { Calls++; LastText = s; }
    }

    private static (FrameRunner Runner, UiCanvas Canvas) Setup()
    {
        var runner = UiFixture.Runner();
        return (runner, UiFixture.Canvas(runner));
    }

    [Fact]
    public void Click_OverlappingTargets_TopmostReceives()
    {
        var (runner, canvas) = Setup();
        var below = UiFixture.Element(canvas.SceneObject, "Below", Vector2.Zero, new Vector2(200, 200));
        below.With<UiImage>();
        var belowRec = below.With<ClickRecorder>();
        var above = UiFixture.Element(canvas.SceneObject, "Above", Vector2.Zero, new Vector2(100, 100));
        above.With<UiImage>();
        var aboveRec = above.With<ClickRecorder>();

        // The canvas centre lies inside both squares, so this click must go to the later sibling
        // alone.
        var p = UiFixture.Screen(0, 0);
        runner.Input.Click(p.X, p.Y);
        runner.Step();
        // Canvas point (80, 80) is outside the upper square, which reaches 50 from the centre, but
        // inside the lower one, which reaches 100. On screen it is (310, 520).
        var q = UiFixture.Screen(80, 80);
        runner.Input.Click(q.X, q.Y);
        runner.Step();

        Assert.Single(aboveRec.Clicks);
        Assert.Single(belowRec.Clicks);
        Assert.Equal(q, belowRec.Positions[0]);
        // A canvas drawn straight to the screen has no camera to report.
        Assert.Null(belowRec.Cameras[0]);
    }

    [Fact]
    public void Click_HigherSortOrderCanvas_WinsOverLaterCanvas()
    {
        var (runner, low) = Setup();
        var high = UiFixture.Canvas(runner, "High", sortOrder: 5);
        var a = UiFixture.Element(high.SceneObject, "A", Vector2.Zero, new Vector2(100, 100));
        a.With<UiImage>();
        var aRec = a.With<ClickRecorder>();
        // This canvas is created after the one with order 5, so a hit test that went by creation
        // order would pick the wrong element.
        var lowCanvas = UiFixture.Canvas(runner, "Low2", sortOrder: 1);
        var b = UiFixture.Element(lowCanvas.SceneObject, "B", Vector2.Zero, new Vector2(100, 100));
        b.With<UiImage>();
        var bRec = b.With<ClickRecorder>();

        runner.Input.Click(270, 480);
        runner.Step();

        Assert.Single(aRec.Clicks);
        Assert.Empty(bRec.Clicks);
    }

    [Fact]
    public void Click_GroupWithBlockingOffOrNoRaycastTarget_IsSkipped()
    {
        var (runner, canvas) = Setup();
        var below = UiFixture.Element(canvas.SceneObject, "Below", Vector2.Zero, new Vector2(200, 200));
        below.With<UiImage>();
        var belowRec = below.With<ClickRecorder>();
        var shielded = UiFixture.Element(canvas.SceneObject, "Shielded", Vector2.Zero, new Vector2(200, 200));
        // The setting sits on the parent group, yet it must take the child image out of hit
        // testing as well.
        shielded.With<CanvasGroup>().BlocksRaycasts = false;
        var child = UiFixture.Element(shielded.SceneObject, "Child", Vector2.Zero, new Vector2(200, 200));
        child.With<UiImage>();
        child.With<ClickRecorder>();
        // The label is the last sibling and covers the same area, so it would take the click if
        // text were a raycast target by default.
        var label = UiFixture.Element(canvas.SceneObject, "Label", Vector2.Zero, new Vector2(200, 200)).With<TextLabel>();
        label.Text = "over everything, but not a raycast target";

        runner.Input.Click(270, 480);
        runner.Step();

        Assert.Single(belowRec.Clicks);
    }

    [Fact]
    public void Click_PressOnOneReleaseOnAnother_NoClick()
    {
        var (runner, canvas) = Setup();
        var a = UiFixture.Element(canvas.SceneObject, "A", new Vector2(-200, 0), new Vector2(100, 100));
        a.With<UiImage>();
        var aRec = a.With<ClickRecorder>();
        var b = UiFixture.Element(canvas.SceneObject, "B", new Vector2(200, 0), new Vector2(100, 100));
        b.With<UiImage>();
        var bRec = b.With<ClickRecorder>();

        var pa = UiFixture.Screen(-200, 0);
        var pb = UiFixture.Screen(200, 0);
        // Press and release land on different elements here, which must count as a click for
        // neither.
        runner.Input.Press(pa.X, pa.Y);
        runner.Step();
        runner.Input.Move(pb.X, pb.Y);
        runner.Step();
        runner.Input.Release(pb.X, pb.Y);
        runner.Step();
        // The second press stays on A for three frames before its release. This is the one click A
        // is expected to record, which also shows that the failed gesture left no state behind and
        // that holding does not cancel a click.
        runner.Input.Press(pa.X, pa.Y);
        runner.Step(3);
        runner.Input.Release(pa.X, pa.Y);
        runner.Step();

        Assert.Single(aRec.Clicks);
        Assert.Empty(bRec.Clicks);
    }

    [Fact]
    public void Click_OnChildGraphic_BubblesToHandlerAbove()
    {
        var (runner, canvas) = Setup();
        var button = UiFixture.Element(canvas.SceneObject, "Button", Vector2.Zero, new Vector2(200, 100)).With<UiButton>();
        var target = runner.Engine.CreateObject("Target").AddComponent<Target>();
        button.OnClick.Listeners.Add(new SceneEventListener { Target = target, Operation = nameof(Target.Hit) });
        // The image is the graphic under the pointer but has no click handler, so the event has to
        // climb to the button on its parent.
        UiFixture.Element(button.SceneObject, "Background", Vector2.Zero, new Vector2(200, 100)).With<UiImage>();

        runner.Input.Click(270, 480);
        runner.Step();
        // The same click is repeated with the button disabled, so the total must stay at 1.
        button.Interactable = false;
        runner.Input.Click(270, 480);
        runner.Step();

        Assert.Equal(1, target.Calls);
    }

    [Fact]
    public void Click_CameraSpaceCanvas_ReportsPressCamera()
    {
        var runner = UiFixture.Runner();
        var camera = runner.Engine.CreateObject("Camera").AddComponent<TestCamera>();
        var canvas = runner.Engine.CreateObject("Canvas").AddComponent<UiCanvas>();
        canvas.RenderMode = CanvasMode.CameraSpace;
        canvas.WorldCamera = camera;
        var full = UiFixture.Element(canvas.SceneObject, "Full", Vector2.Zero, Vector2.Zero);
        // Anchors at opposite corners with a zero size delta make the element span the whole
        // canvas, so a point near the screen's edge still hits it.
        full.AnchorMin = Vector2.Zero;
        full.AnchorMax = Vector2.One;
        full.With<UiImage>();
        var rec = full.With<ClickRecorder>();

        runner.Input.Click(500, 20);
        runner.Step();

        Assert.Single(rec.Clicks);
        Assert.Same(camera, rec.Cameras[0]);
        // The reported camera must be usable for converting the point back. At 0.5 pixels per
        // unit, (500 - 270) × 2 = 460 and (20 - 480) × 2 = -920.
        Assert.True(full.ScreenPointToLocalPoint(new Vector2(500, 20), rec.Cameras[0], out var local));
        Assert.Equal(460f, local.X, 1);
        Assert.Equal(-920f, local.Y, 1);
    }

    [Fact]
    public void Click_HandlerThrows_LoggedAndNextFrameRuns()
    {
        var (runner, canvas) = Setup();
        var el = UiFixture.Element(canvas.SceneObject, "Bad", Vector2.Zero, new Vector2(100, 100));
        el.With<UiImage>();
        var button = el.With<UiButton>();
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));

        runner.Input.Click(270, 480);
        // An exception that escaped the handler would surface from Step and fail the test here;
        // the second frame shows that the loop carries on after the error is logged.
        runner.Step(2);

        Assert.Contains(runner.Log.Entries, e => e.Message.Contains("boom"));
    }

    [Fact]
    public void Slider_ValueFromCode_ClampedAndRaisedOnlyOnChange()
    {
        var (runner, canvas) = Setup();
        var slider = UiFixture.Element(canvas.SceneObject, "Slider", Vector2.Zero, new Vector2(200, 40)).With<UiSlider>();
        slider.MinValue = 10;
        slider.MaxValue = 20;
        var target = runner.Engine.CreateObject("Target").AddComponent<Target>();
        slider.OnValueChanged.Listeners.Add(new SceneEventListener { Target = target, Operation = nameof(Target.Take), Argument = SceneEventArgument.Dynamic });

        // 25 is clamped to 20 and raises the event. 30 clamps to the same 20, so nothing changes,
        // and NaN is ignored. 15 raises the second event.
        slider.Value = 25;
        slider.Value = 30;
        slider.Value = float.NaN;
        slider.Value = 15;
        slider.SetValueWithoutNotify(12);

        Assert.Equal(2, target.Calls);
        Assert.Equal(15f, target.LastValue);
        // The silent setter changed the value to 12, while the target still holds the 15 it was
        // last told about.
        Assert.Equal(12f, slider.Value);
    }

    [Fact]
    public void Slider_PressAndDrag_FollowsPointerAcrossRect()
    {
        var (runner, canvas) = Setup();
        var rect = UiFixture.Element(canvas.SceneObject, "Slider", Vector2.Zero, new Vector2(200, 40));
        rect.With<UiImage>();
        var slider = rect.With<UiSlider>();
        slider.MinValue = 0;
        slider.MaxValue = 100;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(v => values.Add(v));

        // The slider spans -100 to 100 in canvas units, so -50 is a quarter of the way along and
        // gives 25.
        var p = UiFixture.Screen(-50, 0);
        runner.Input.Press(p.X, p.Y);
        runner.Step();
        // The pointer is now far past the right end at 100, so the drag must continue outside the
        // rectangle and stop at the maximum. The release adds no further event.
        var q = UiFixture.Screen(300, 0);
        runner.Input.Move(q.X, q.Y);
        runner.Step();
        runner.Input.Release(q.X, q.Y);
        runner.Step();

        Assert.Equal(new[] { 25f, 100f }, values);
    }

    [Fact]
    public void InputField_TypeAndEnter_EndsEditWithText()
    {
        var (runner, canvas) = Setup();
        var rect = UiFixture.Element(canvas.SceneObject, "Field", Vector2.Zero, new Vector2(200, 40));
        rect.With<UiImage>();
        var field = rect.With<InputField>();
        field.SetTextWithoutNotify("5");
        var target = runner.Engine.CreateObject("Target").AddComponent<Target>();
        field.OnEndEdit.Listeners.Add(new SceneEventListener { Target = target, Operation = nameof(Target.TakeText), Argument = SceneEventArgument.Dynamic });

        // Click and typing are queued for the same frame, so focus must be taken before the
        // characters are handed out. "5" becomes "512", Backspace leaves "51", and "3" makes
        // "513".
        runner.Input.Click(270, 480);
        runner.Input.Type("12");
        runner.Step();
        Assert.True(field.IsFocused);
        runner.Input.TapKey(Key.Backspace);
        runner.Step();
        runner.Input.Type("3");
        // The character must be applied before Enter ends the edit in the same frame, or the event
        // would carry "51".
        runner.Input.TapKey(Key.Enter);
        runner.Step();

        Assert.False(field.IsFocused);
        Assert.Equal("513", field.Text);
        Assert.Equal(1, target.Calls);
        Assert.Equal("513", target.LastText);
    }

    [Fact]
    public void InputField_PressElsewhere_EndsEdit()
    {
        var (runner, canvas) = Setup();
        var rect = UiFixture.Element(canvas.SceneObject, "Field", Vector2.Zero, new Vector2(200, 40));
        rect.With<UiImage>();
        var field = rect.With<InputField>();
        var ended = new List<string>();
        field.OnEndEdit.AddListener(s => ended.Add(s));

        runner.Input.Click(270, 480);
        runner.Input.Type("abc");
        runner.Step();
        // The field covers 220 to 320 by 470 to 490 pixels, so (10, 10) is clear of it and takes
        // the focus away.
        runner.Input.Click(10, 10);
        runner.Step();
        // Typing after focus is lost must neither alter the text nor end the edit a second time.
        runner.Input.Type("zzz");
        runner.Step();

        Assert.Equal(new[] { "abc" }, ended);
        Assert.Equal("abc", field.Text);
    }
}
