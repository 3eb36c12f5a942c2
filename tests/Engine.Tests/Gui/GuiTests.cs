/*
 * Drives the immediate-mode interface without a window. Setup makes a 540 by 960 runner with one
 * GuiProbe, whose Draw delegate holds the interface code of the test. Tests queue input, call Step
 * so that the input is handled and Draw runs, then read captured variables or the DrawList of the
 * engine's ImmediateContext. Input queued after a Step has no effect until the next one, so the
 * order of input calls and steps is part of what each test checks.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Gui;
using LiveWallpaper.Engine.Input;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Testing;
using LiveWallpaper.Engine.UI;

namespace Engine.Tests.Immediate;

using Immediate = LiveWallpaper.Engine.Gui.Immediate;

/// <summary>Runs a test's immediate-mode code in its OnImmediateGui.</summary>
internal sealed class GuiProbe : Component
{
    /// <summary>
    /// Null until a test assigns it, and until then the callback draws nothing.
    /// </summary>
    [NotSceneData] public Action? Draw;

    protected internal override void OnImmediateGui() => Draw?.Invoke();
}

public class GuiTests
{
    /// <summary>
    /// Serves both as the screen size and for turning y round: the interface counts y down from the
    /// top, while the input counts it up from the bottom. Interface y 40 is input y 920.
    /// </summary>
    private const int ScreenHeight = 960;

    /// <summary>
    /// Returns without stepping, so Draw first runs in the test's own first Step.
    /// </summary>
    private static (FrameRunner Runner, GuiProbe Probe) Setup(Action draw)
    {
        var runner = new FrameRunner(new EngineOptions { ScreenWidth = 540, ScreenHeight = ScreenHeight });
        var probe = runner.Engine.CreateObject("Probe").AddComponent<GuiProbe>();
        probe.Draw = draw;
        return (runner, probe);
    }

    /// <summary>Clicks at interface coordinates (pixels from the top left).</summary>
    private static void ClickAt(FrameRunner runner, float x, float y) => runner.Input.Click(x, ScreenHeight - y);

    private static ImmediateContext Context(FrameRunner runner) => ImmediateContext.For(runner.Engine);

    [Fact]
    public void Button_PressAndReleaseOnIt_AnswersPressedOnce()
    {
        int pressed = 0;
        var (runner, _) = Setup(() => { if (Immediate.Button(new RectF(10, 70, 100, 60), "Loading")) pressed++; });
        runner.Step();

        // Interface y 100 lies inside the button, which spans 70 to 130. The two further steps
        // without input would raise the count if a press were reported more than once.
        ClickAt(runner, 50, 100);
        runner.Step(3);
        // Interface y 10 is above the button. If y were not turned round properly, one of the two
        // clicks would give a wrong count.
        ClickAt(runner, 50, 10);
        runner.Step();

        Assert.Equal(1, pressed);
    }

    [Fact]
    public void Button_PressOnItReleaseOutside_NotPressed()
    {
        int pressed = 0;
        var (runner, _) = Setup(() => { if (Immediate.Button(new RectF(10, 10, 100, 60), "Main")) pressed++; });
        runner.Step();

        runner.Input.Press(50, ScreenHeight - 40);
        runner.Step();
        // The press landed on the button at (50, 40), but the release at (300, 300) is outside it,
        // which cancels the press.
        runner.Input.Release(300, ScreenHeight - 300);
        runner.Step();

        Assert.Equal(0, pressed);
    }

    [Fact]
    public void Button_OverlappingButtons_FirstDrawnTakesPress()
    {
        var hits = new List<string>();
        var (runner, _) = Setup(() =>
        {
            if (Immediate.Button(new RectF(0, 0, 100, 100), "a")) hits.Add("a");
            if (Immediate.Button(new RectF(50, 50, 100, 100), "b")) hits.Add("b");
        });

        // (75, 75) lies in the square from 50 to 100 that both buttons cover. The button called
        // first claims the press, so call order decides and not what is painted on top.
        ClickAt(runner, 75, 75);
        runner.Step();

        Assert.Equal(new[] { "a" }, hits);
    }

    [Fact]
    public void LayoutButtons_VerticalGroupWithSpace_StackBelowTheSpace()
    {
        var names = new[] { "Low", "Medium", "High" };
        string? chosen = null;
        ImmediateStyle? btn = null;
        var (runner, _) = Setup(() =>
        {
            // Made on the first pass and reused after it. Being a copy, it takes the larger font
            // without changing the skin's own button style.
            btn ??= new ImmediateStyle(Immediate.Skin.Button) { FontSize = 45 };
            ImmediateLayout.BeginVertical();
            ImmediateLayout.Space(200);
            foreach (var n in names)
            {
                if (ImmediateLayout.Button(n, btn, ImmediateLayout.Size(300, 150))) chosen = n;
            }
            ImmediateLayout.Label("Current: x", ImmediateLayout.Size(400, 100));
            ImmediateLayout.EndVertical();
        });
        runner.Step();

        // The buttons come first among the fills, in call order, so fills[0] is "Low" and fills[1]
        // is "Medium".
        var fills = Context(runner).DrawList.Where(c => c.Kind == ImmediateDrawKind.Fill).Select(c => c.Rect).ToList();
        var margin = Immediate.Skin.Button.Margin;
        Assert.Equal(new RectF(margin.Left, 200 + margin.Top, 300, 150), fills[0]);
        // The first button takes its height of 150 plus its whole vertical margin, and then the
        // second adds its own top margin. Neighbouring margins add up and are not merged into one.
        Assert.Equal(200 + 150 + margin.Vertical + margin.Top, fills[1].Y);
        // The label is left out because it is drawn without the 45-point style.
        Assert.All(Context(runner).DrawList.Where(c => c.Kind == ImmediateDrawKind.Text && c.Text != "Current: x"), c => Assert.Equal(45f, c.FontSize));

        // The click point comes from the recorded rectangle, so the test still holds if the skin's
        // margins change.
        ClickAt(runner, fills[1].X + 10, fills[1].Y + 10);
        runner.Step();
        Assert.Equal("Medium", chosen);
    }

    [Fact]
    public void StyleCopy_ChangingCopy_LeavesSkinUntouched()
    {
        var skin = new ImmediateSkin();
        var copy = new ImmediateStyle(skin.Label) { FontSize = 45, Bold = true };
        // Padding and Normal are reached through the copy, so these two writes would show up in
        // the skin if the constructor shared the nested objects instead of copying them.
        copy.Padding.Left = 99;
        copy.Normal.TextColor = Color.Red;

        Assert.Equal(0f, skin.Label.FontSize);
        Assert.NotEqual(99f, skin.Label.Padding.Left);
        Assert.Equal(Color.White, skin.Label.Normal.TextColor);
        Assert.True(copy.Bold);
        Assert.Throws<ArgumentException>(() => skin.GetStyle("no such style"));
        // Style names are matched without regard to case, while an unknown name throws.
        Assert.Same(skin.Button, skin.GetStyle("BUTTON"));
    }

    [Fact]
    public void TextField_FocusedByPress_TakesTypedTextAndSetsChanged()
    {
        string text = "30";
        var changedPasses = new List<bool>();
        var (runner, _) = Setup(() =>
        {
            // The field answers the edited text, and it has to be stored and passed back in on the
            // next pass or the edit is lost.
            text = Immediate.TextField(new RectF(10, 180, 120, 50), text);
            changedPasses.Add(Immediate.Changed);
        });
        runner.Step();

        ClickAt(runner, 20, 200);
        runner.Step();
        runner.Input.TapKey(Key.Backspace);
        runner.Step();
        runner.Input.TapKey(Key.Backspace);
        runner.Step();
        runner.Input.Type("-2.5");
        runner.Step();
        runner.Step();

        Assert.Equal("-2.5", text);
        // One entry per step: the idle pass and the focusing click change nothing, then "30"
        // becomes "3", then an empty string, then "-2.5", and the last idle pass shows that
        // Changed does not stick.
        Assert.Equal(new[] { false, false, true, true, true, false }, changedPasses);
    }

    [Fact]
    public void TextField_PressElsewhereOrEnter_StopsTakingText()
    {
        string a = "", b = "";
        var (runner, _) = Setup(() =>
        {
            a = Immediate.TextField(new RectF(10, 10, 120, 50), a);
            b = Immediate.TextField(new RectF(10, 100, 120, 50), b);
        });
        ClickAt(runner, 20, 20);
        runner.Input.Type("x");
        runner.Step();
        ClickAt(runner, 400, 400);
        // Typed in the same step as the press elsewhere, this still reaches the first field, as
        // the expected "xy" shows. The "z" comes one step later and is dropped.
        runner.Input.Type("y");
        runner.Step();
        runner.Input.Type("z");
        runner.Step();
        ClickAt(runner, 20, 110);
        runner.Input.Type("1");
        // Enter works the same way: the "1" queued in its step is kept, and the "2" in the next
        // step finds no focused field.
        runner.Input.TapKey(Key.Enter);
        runner.Step();
        runner.Input.Type("2");
        runner.Step();

        Assert.Equal("xy", a);
        Assert.Equal("1", b);
    }

    [Fact]
    public void Toggle_Click_FlipsValue()
    {
        bool on = false;
        // The toggle holds no value of its own: it answers the new one, which is stored in the
        // captured variable and passed back in on the next pass.
        var (runner, _) = Setup(() => on = Immediate.Toggle(new RectF(0, 0, 200, 30), on, "Bloom Effect"));
        ClickAt(runner, 10, 10);
        runner.Step();
        Assert.True(on);
        ClickAt(runner, 10, 10);
        runner.Step();
        Assert.False(on);
    }

    [Fact]
    public void Slider_NotMoved_AnswersValueOutsideRangeUntouched_ThenClampsOnceMoved()
    {
        float splatForce = 6000f;
        var (runner, _) = Setup(() => splatForce = Immediate.HorizontalSlider(new RectF(100, 100, 212, 20), splatForce, 1f, 20f));
        runner.Step(3);
        // 6000 is far outside 1 to 20, yet merely drawing the slider must not pull it into range,
        // or showing a settings page would alter the settings.
        Assert.Equal(6000f, splatForce);

        // Six pixels at each end do not count, which leaves 200 of the 212 as travel. The click is
        // 100 pixels into that, so the value is 1 + 19 * 0.5 = 10.5.
        ClickAt(runner, 100 + 6 + 100, 110);
        runner.Step();

        Assert.Equal(1f + 19f * 0.5f, splatForce, 3);
        runner.Input.Press(110, ScreenHeight - 110);
        runner.Step();
        // The drag goes on far beyond the slider's right end, and the value stops at the maximum
        // of 20.
        runner.Input.Move(1000, ScreenHeight - 110);
        runner.Step();
        Assert.Equal(20f, splatForce);
    }

    [Fact]
    public void Depth_GreaterDepth_DrawsBehind()
    {
        var runner = new FrameRunner(new EngineOptions { ScreenWidth = 540, ScreenHeight = ScreenHeight });
        var front = runner.Engine.CreateObject("Front").AddComponent<GuiProbe>();
        front.Draw = () => { Immediate.Depth = 0; Immediate.Box(new RectF(0, 0, 10, 10), "front"); };
        var back = runner.Engine.CreateObject("Back").AddComponent<GuiProbe>();
        // The box keeps the depth in force when it was drawn, although the callback ends with
        // Depth back at 0.
        back.Draw = () => { Immediate.Depth = 2; Immediate.Box(new RectF(0, 0, 10, 10), "back"); Immediate.Depth = 0; };

        runner.Step();

        var texts = Context(runner).DrawList.Where(c => c.Kind == ImmediateDrawKind.Text).Select(c => c.Text).ToList();
        // The list runs from back to front. "Front" was created first, so creation order alone
        // would give the opposite result.
        Assert.Equal(new[] { "back", "front" }, texts);
    }

    [Fact]
    public void ScrollView_Wheel_ScrollsWithinContent()
    {
        Vector2 scroll = Vector2.Zero;
        var (runner, _) = Setup(() =>
        {
            ImmediateLayout.BeginArea(new RectF(0, 0, 300, 200));
            scroll = ImmediateLayout.BeginScrollView(scroll);
            for (int i = 0; i < 20; i++) ImmediateLayout.Label("row", ImmediateLayout.Height(30));
            ImmediateLayout.EndScrollView();
            ImmediateLayout.EndArea();
        });
        runner.Step();

        // The pointer is moved over the view before the wheel turns. Two notches give 80, so one
        // notch is 40 pixels, and a negative wheel value scrolls down.
        runner.Input.Enqueue(s => { s.MovePointer(new Vector2(50, ScreenHeight - 50)); s.Scroll(-2); });
        runner.Step();
        Assert.Equal(80f, scroll.Y);
        runner.Input.Enqueue(s => s.Scroll(-100));
        runner.Step();

        float content = 20 * (30 + Immediate.Skin.Label.Margin.Vertical);
        // A hundred notches would be 4000 pixels, so the offset stops where the last row meets the
        // bottom of the view: the content height less the 200 visible.
        Assert.Equal(content - 200, scroll.Y, 3);
        var rows = Context(runner).DrawList.Where(c => c.Kind == ImmediateDrawKind.Text).ToList();
        // The clip ends 12 pixels short of the area's right edge, so rows cannot draw over that
        // strip.
        Assert.All(rows, r => Assert.Equal(new RectF(0, 0, 300 - 12, 200), r.Clip));
    }

    [Fact]
    public void ScrollView_InAWindowLargerThanTheScreen_EndsAtTheScreenEdge_AndItsBarReachesTheLastRow()
    {
        Vector2 scroll = Vector2.Zero;
        int lastPressed = 0;
        // The window would reach x 820 and y 1540, far beyond the 540 by 960 screen, so the scroll
        // view has to be cut to the visible part for its end to be reachable.
        var (runner, _) = Setup(() => Immediate.Window(0, new RectF(20, 40, 800, 1500), _ =>
        {
            scroll = ImmediateLayout.BeginScrollView(scroll);
            for (int i = 0; i < 30; i++) ImmediateLayout.Label("row " + i, ImmediateLayout.Height(40));
            if (ImmediateLayout.Button("Last", ImmediateLayout.Height(50))) lastPressed++;
            ImmediateLayout.EndScrollView();
        }, "Big"));
        runner.Step(2);

        // The bar is drawn inside the 540 x 960 screen, at its right edge.
        var fills = Context(runner).DrawList.Where(c => c.Kind == ImmediateDrawKind.Fill).ToList();
        // The bar is picked out by its shape, tall and at most 16 wide. Single makes the test fail
        // if no fill or more than one fits.
        var bar = fills.Single(c => c.Rect.Height > 600 && c.Rect.Width <= 16);
        Assert.Equal(540f, bar.Rect.XMax, 3);
        Assert.Equal((float)ScreenHeight, bar.Rect.YMax, 3);

        // A finger drags the bar to the bottom (no wheel on a phone): the last row shows whole and answers.
        runner.Input.Press(bar.Rect.X + 4, ScreenHeight - (bar.Rect.Y + 10));
        runner.Step();
        // Input y 1 is interface y 959, the very bottom. Press, move and release each get a step,
        // so the drag is seen as separate stages.
        runner.Input.Move(bar.Rect.X + 4, 1);
        runner.Step();
        runner.Input.Release(bar.Rect.X + 4, 1);
        runner.Step();
        var last = Context(runner).DrawList.Single(c => c.Kind == ImmediateDrawKind.Text && c.Text == "Last");
        // The row must end inside both the screen and its clip, since a row cut off by the clip
        // would still be in the draw list.
        Assert.True(last.Rect.YMax <= ScreenHeight && last.Rect.YMax <= last.Clip.YMax, $"last row at {last.Rect}, clip {last.Clip}");
        ClickAt(runner, last.Rect.X + 10, last.Rect.Y + (last.Rect.Height / 2));
        runner.Step();
        Assert.Equal(1, lastPressed);
    }

    [Fact]
    public void Window_ContentLaidOutInsideItsPadding()
    {
        ImmediateStyle? style = null;
        var (runner, _) = Setup(() =>
        {
            // The expected rectangle below shows the order of the offsets: left, right, top,
            // bottom. The 35 is the room at the top.
            style ??= new ImmediateStyle(Immediate.Skin.Window) { Padding = new ImmediateOffsets(10, 10, 35, 10) };
            Immediate.Window(0, new RectF(20, 40, 400, 500), _ => ImmediateLayout.Button("Apply Changes", ImmediateLayout.Height(50)), "Fluid Simulator Settings", style);
        });
        runner.Step();

        // The first fill belongs to the window itself, so the button is the second.
        var button = Context(runner).DrawList.Where(c => c.Kind == ImmediateDrawKind.Fill).Skip(1).First();
        var m = Immediate.Skin.Button.Margin;
        // The left edge is 20 + 10 and the top 40 + 35, each plus the button's margin. The width
        // is 400 less both side paddings and the margins, so the button fills the content width.
        Assert.Equal(new RectF(20 + 10 + m.Left, 40 + 35 + m.Top, 400 - 20 - m.Horizontal, 50), button.Rect);
    }

    [Fact]
    public void UnbalancedGroups_WarnOnceAndNextPassStartsClean()
    {
        int pressed = 0;
        var (runner, _) = Setup(() =>
        {
            // Both groups are left open on purpose, in each of the four passes.
            ImmediateLayout.BeginVertical();
            Immediate.BeginGroup(new RectF(100, 100, 50, 50));
            if (Immediate.Button(new RectF(0, 0, 50, 50), "x")) pressed++;
        });
        runner.Step(3);
        // The group puts the button at 100 to 150. If the open group carried over into the next
        // pass, its offset would grow and this click would miss.
        ClickAt(runner, 110, 110);
        runner.Step();

        // Four unbalanced passes must leave a single log entry, or a faulty interface would flood
        // the log on each frame.
        Assert.Single(runner.Log.Entries, e => e.Message.Contains("still open"));
        Assert.Equal(1, pressed);
    }
}
