/*
 * Checks TouchEffect, which lights cells of a 5 by 5 grid near a touch or a held pointer. Each
 * test builds its own OverlayFixture, feeds input through the runner, steps frames and reads which
 * cells are active with Lit and how opaque they are with Alpha. Two timings shape the step counts:
 * input is sampled every 7 or 8 frames, and a lit cell stays active for 1.2 s. Ten frames are thus
 * enough for a sample to land while its cell is still showing.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.UI;

namespace Wallpaper.Tests.Overlay;

public class TouchEffectTests
{
    [Fact]
    public void Start_LaysTwentyFiveHiddenCellsInGridOrderOnTheCanvas()
    {
        using var f = new OverlayFixture();
        Assert.Equal(25, f.Cells.Count);
        for (int i = 0; i < 25; i++)
        {
            var rect = f.Cells[i].GetComponent<UiRect>()!;
            Assert.Same(f.Canvas.Rect, rect.ParentRect);
            // Indices run left to right and then down, 200 units per column and 340 per row. Cell
            // 7 is column 2 of row 1, at (0, 340), and cell 12 is the middle one at (0, 0).
            Assert.Equal(new Vector2(-400f + 200f * (i % 5), 680f - 340f * (i / 5)), rect.AnchoredPosition);
            Assert.False(f.Cells[i].ActiveSelf);
        }
        Assert.DoesNotContain(f.Runner.Log.Entries, e => e.Kind is LogKind.Error or LogKind.Exception);
    }

    [Fact]
    public void Start_ActiveTemplate_EveryCellRunsOneCycleAndHides()
    {
        using var f = new OverlayFixture(templateActive: true);
        Assert.Equal(25, f.Lit().Length);
        // 0.55 s falls in the short hold between the end of the fade in at 0.5 s and the start of
        // the fade out at 0.6 s. The next wait reaches 1.25 s, past the end of the cycle.
        f.Runner.StepSeconds(0.55);
        Assert.All(Enumerable.Range(0, 25), i => Assert.Equal(1f, f.Alpha(i)));
        f.Runner.StepSeconds(0.7);
        Assert.Empty(f.Lit());
    }

    /// <summary>
    /// Points are in canvas units from the centre. (190, -330) is nearest to column 3 (200) and row
    /// 3 (-340), which gives 3 * 5 + 3 = 18. (-300, 510) is equally far from cells 0, 1, 5 and 6,
    /// and 0 wins.
    /// </summary>
    [Theory]
    // The canvas centre is the centre cell.
    [InlineData(0f, 0f, 12, true)]
    [InlineData(-400f, 680f, 0, true)]
    [InlineData(400f, -680f, 24, true)]
    [InlineData(190f, -330f, 18, true)]
    // Off the grid: the nearest corner cell.
    [InlineData(-540f, -960f, 20, true)]
    // Equally near to two or four cells: the earlier in the list, so the upper row, then the left column.
    // Ties need exact distances, so these go through a screen-space canvas (whole half-pixel units).
    [InlineData(100f, 0f, 12, false)]
    [InlineData(0f, 170f, 7, false)]
    [InlineData(-300f, 510f, 0, false)]
    [InlineData(0f, 0f, 12, false)]
    public void Touch_LightsTheNearestCell(float x, float y, int expected, bool cameraSpace)
    {
        using var f = cameraSpace ? new OverlayFixture() : new OverlayFixture(mode: CanvasMode.ScreenSpace, canvasCamera: false);
        var p = OverlayFixture.Pixel(x, y);
        f.Runner.Input.TouchDown(p.X, p.Y);
        f.Runner.Step(10);
        Assert.Equal(new[] { expected }, f.Lit());
    }

    [Fact]
    public void Pointer_HeldWithoutTouches_LightsTheCellUnderIt_AndAPointerNotHeldLightsNothing()
    {
        using var f = new OverlayFixture();
        var p = OverlayFixture.Pixel(-400f, -340f);
        f.Runner.Input.Move(p.X, p.Y);
        // Twenty frames cover at least two samples, so an empty result means that hovering was
        // sampled and ignored, not that no sample was due.
        f.Runner.Step(20);
        Assert.Empty(f.Lit());
        f.Runner.Input.Press(p.X, p.Y);
        f.Runner.Step(10);
        Assert.Equal(new[] { 15 }, f.Lit());
    }

    [Fact]
    public void Samples_AreSevenOrEightFramesApartAtSixtyFramesPerSecond()
    {
        using var f = new OverlayFixture();
        int finger = f.Runner.Input.TouchDown(0, 0);
        var sampleFrames = new List<int>();
        int lit = 0;
        for (int frame = 0; frame < 60; frame++)
        {
            // A new cell each frame, so each sample lights a cell of its own.
            var p = OverlayFixture.Pixel(-400f + 200f * (frame % 5), 680f - 340f * (frame / 5 % 5));
            f.Runner.Input.TouchMove(finger, p.X, p.Y);
            f.Runner.Step();
            // Cells stay lit for about 72 frames, longer than this 60-frame loop, so none goes out
            // and a rise in the count marks a sample.
            int now = f.Lit().Length;
            if (now > lit) sampleFrames.Add(frame);
            lit = now;
        }
        // Sixty frames at 7 or 8 frames apart hold about eight samples, and the range allows one
        // more or less.
        Assert.InRange(sampleFrames.Count, 7, 9);
        for (int i = 1; i < sampleFrames.Count; i++) Assert.InRange(sampleFrames[i] - sampleFrames[i - 1], 7, 8);
    }

    [Fact]
    public void Cell_Cycle_FadesInHoldsFadesOutAndHidesAtOnePointTwoSeconds()
    {
        using var f = new OverlayFixture();
        var p = OverlayFixture.Pixel(0f, 0f);
        int finger = f.Runner.Input.TouchDown(p.X, p.Y);
        f.Runner.RunUntil(() => f.Cells[12].ActiveSelf, 20);
        // The finger lifts as soon as the cell shows, so that no later sample can light it again
        // and hide the end of the cycle.
        f.Runner.Input.TouchUp(finger);
        double lit = f.Runner.Engine.Clock.GameTime;
        var alphas = new List<(double T, float A)>();
        // The condition doubles as a probe that records time and alpha on each check. An alpha of
        // -1 marks the hidden cell, which is the last entry.
        f.Runner.RunUntil(() =>
        {
            alphas.Add((f.Runner.Engine.Clock.GameTime - lit, f.Cells[12].ActiveSelf ? f.Alpha(12) : -1f));
            return !f.Cells[12].ActiveSelf;
        }, 200);
        Assert.Equal(0f, alphas[0].A);
        foreach (var (t, a) in alphas)
        {
            if (a < 0f) continue;
            // The expected curve rises over 0.5 s, holds to 0.6 s, falls until 1.1 s and stays at
            // zero until the cell hides. At 0.25 s and again at 0.85 s it is 0.5.
            float expected = t < 0.5 ? (float)(t / 0.5) : t <= 0.6 ? 1f : t < 1.1 ? 1f - (float)((t - 0.6) / 0.5) : 0f;
            // One frame changes alpha by about 0.033 (1/60 s over 0.5 s), so the margin tolerates
            // a lag of one frame but not of two.
            Assert.True(MathF.Abs(a - expected) < 0.04f, $"alpha {a} at {t:0.000} s, expected {expected}");
        }
        Assert.InRange(alphas[^1].T, 1.19, 1.22);
    }

    [Fact]
    public void Finger_HeldStillOnACell_MakesItBlink()
    {
        using var f = new OverlayFixture();
        var p = OverlayFixture.Pixel(200f, 340f);
        f.Runner.Input.TouchDown(p.X, p.Y);
        var shown = new List<bool>();
        for (int i = 0; i < 200; i++)
        {
            f.Runner.Step();
            shown.Add(f.Cells[8].ActiveSelf);
        }
        int firstOn = shown.IndexOf(true);
        // The search starts at firstOn, which skips the hidden frames before the first sample.
        int firstOff = shown.IndexOf(false, firstOn);
        int secondOn = shown.IndexOf(true, firstOff);
        // Shown for 1.2 s (72 frames), then lit again by one of the next samples.
        Assert.InRange(firstOff - firstOn, 71, 73);
        Assert.InRange(secondOn - firstOff, 1, 8);
        // Cell 8 may be on or off at the last frame of its blinking, so it is counted either way
        // and the check is that no other cell is lit.
        Assert.Equal(new[] { 8 }, Enumerable.Range(0, 25).Where(i => f.Cells[i].ActiveSelf || i == 8).ToArray());
    }

    [Fact]
    public void TouchRootHidden_TheEffectDoesNotRun()
    {
        using var f = new OverlayFixture();
        f.TouchRoot.SetActive(false);
        var p = OverlayFixture.Pixel(0f, 0f);
        f.Runner.Input.TouchDown(p.X, p.Y);
        f.Runner.Step(30);
        Assert.Empty(f.Lit());
        f.TouchRoot.SetActive(true);
        // The finger is still down from before, so showing the root is enough to light its cell
        // without a new touch.
        f.Runner.Step(10);
        Assert.Equal(new[] { 12 }, f.Lit());
    }

    [Fact]
    public void PointTheCanvasCannotSee_CountsAsItsCentre()
    {
        // A screen-space canvas lies in the plane z = 0; its world camera at z = 10 looks away from it, so
        // the conversion through that camera fails and every touch lights the centre cell.
        using var f = new OverlayFixture(mode: CanvasMode.ScreenSpace, cameraPosition: new Vector3(0f, 0f, 10f));
        f.Runner.Input.TouchDown(20f, 900f);
        f.Runner.Step(10);
        Assert.Equal(new[] { 12 }, f.Lit());
    }

    [Fact]
    public void CellWithoutCanvasGroup_LogsTheErrorWhenShownAndStaysShown()
    {
        using var f = new OverlayFixture(withCanvasGroup: false);
        var p = OverlayFixture.Pixel(0f, 0f);
        int finger = f.Runner.Input.TouchDown(p.X, p.Y);
        f.Runner.Step(10);
        f.Runner.Input.TouchUp(finger);
        // Two seconds is well past the 1.2 s cycle, so a cell still lit here was never hidden by
        // it.
        f.Runner.StepSeconds(2);
        Assert.Equal(new[] { 12 }, f.Lit());
        var entry = Assert.Single(f.Runner.Log.Entries, e => e.Kind == LogKind.Exception);
        Assert.Contains("CanvasGroup", entry.Message, StringComparison.Ordinal);
    }
}
