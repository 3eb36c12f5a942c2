/*
 * Runs scripts against a headless engine and checks in which frame each effect appears. Steps are
 * loaded into the runner, which acts before each engine step, so input set by a directive is
 * visible once that same frame has stepped. Host commands come back through the overridden Send,
 * which notes the frame count, and failing steps land in the fixture's failure list.
 */
using LiveWallpaper.App.Scripting;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Input;

namespace LiveWallpaper.App.Tests.Scripting;

public class ScriptRunnerTests : ScriptFixture
{
    /// <summary>
    /// Frame is the engine's frame count at the moment of sending, so a command sent before the
    /// first step has frame 0.
    /// </summary>
    private readonly List<(long Frame, string Name, string Argument)> sent = new();

    protected override void Send(string name, string argument)
    {
        if (name == "Fail") throw new InvalidOperationException("boom");
        sent.Add((frames.Engine.Clock.FrameCount, name, argument));
    }

    [Fact]
    public void BeforeFrame_Waits_SendCommandsAfterThatManyFrames()
    {
        // The first command goes out at frame 0 and wait 3 leads to frame 3, where two commands
        // share the frame. wait 0 costs nothing, so wait 1 puts the last command at frame 4. wait
        // 10 then ends at frame 14, within the 20 frames run.
        Load("EnableTouchVfx\nwait 3\nDisableTouchVfx\nSetWallpaperPath /a\nwait 0\nwait 1\nEnable3DMode\nwait 10\n");
        RunFrames(20);
        Assert.Equal(
            new[] { (0L, "EnableTouchVfx", ""), (3L, "DisableTouchVfx", ""), (3L, "SetWallpaperPath", "/a"), (4L, "Enable3DMode", "") },
            sent);
        Assert.True(runner.IsFinished);
    }

    [Fact]
    public void BeforeFrame_StepsAppendedWhileRunning_RunAtTheNextFrame()
    {
        // The wait is over by frame 2 and the runner idles until frame 5; late steps start from
        // there, not from where the script ended.
        Load("wait 2");
        RunFrames(5);
        Load("EnableBackgroundVfx");
        RunFrames(1);
        Assert.Equal(new[] { (5L, "EnableBackgroundVfx", "") }, sent);
    }

    [Fact]
    public void BeforeFrame_FailingStep_ReportedAndLaterStepsStillRun()
    {
        var table = ScriptDirectiveTable.CreateDefault();
        // The factory succeeds and only the returned action throws, so the failure occurs in the
        // runner and not in the parser. Load cannot be used here because it parses with the
        // default table.
        table.Register("explode", "explode", "fails", (IReadOnlyList<string> _, out string? p) => { p = null; return _ => throw new InvalidOperationException("boom"); });
        var result = new ScriptParser(table).Parse("explode\nEnableTouchVfx\n", "s");
        runner.AppendRange(result.Steps);
        RunFrames(1);
        Assert.Equal(new[] { "s:1: boom" }, failures);
        Assert.Single(sent);
    }

    [Fact]
    public void PointerDirectives_PressMoveRelease_SeenByTheEngineInTheFollowingFrames()
    {
        Load("press 100 200\nwait 1\nmove 150 250\nwait 1\nrelease 160 260\n");
        var input = frames.Engine.Input;
        // Frames are stepped one at a time because pressed, released and delta values have to be
        // read in the frame they belong to.
        runner.BeforeFrame(context);
        frames.Step();
        Assert.True(input.IsButtonPressed(0));
        Assert.Equal(new System.Numerics.Vector2(100, 200), input.PointerPosition);
        runner.BeforeFrame(context);
        frames.Step();
        Assert.True(input.IsButtonHeld(0));
        // The move from (100, 200) to (150, 250) gives a delta of (50, 50).
        Assert.Equal(new System.Numerics.Vector2(50, 50), input.PointerDelta);
        runner.BeforeFrame(context);
        frames.Step();
        Assert.True(input.IsButtonReleased(0));
        Assert.Equal(0, input.TouchCount);
    }

    [Fact]
    public void Wheel_TurnsTheWheelInTheNextFrameOnly()
    {
        Load("move 100 200\nwheel -2.5\nwait 1\nwheel 1\n");
        var input = frames.Engine.Input;
        RunFrames(1);
        Assert.Equal(-2.5f, input.ScrollDelta);
        Assert.Equal(-2.5f, input.GetAxis("Mouse ScrollWheel"));
        Assert.Equal(new System.Numerics.Vector2(100, 200), input.PointerPosition);
        RunFrames(1);
        Assert.Equal(1f, input.ScrollDelta);
        RunFrames(1);
        Assert.Equal(0f, input.ScrollDelta);
    }

    [Fact]
    public void PointerDirectives_WithTouchSimulation_AlsoDriveFingerZero()
    {
        context.TouchSimulation = true;
        Load("press 10 20\nwait 1\nmove 30 40\nwait 1\nrelease 30 40\nwait 1\n");
        var input = frames.Engine.Input;
        var phases = new List<TouchPhase>();
        for (int i = 0; i < 4; i++)
        {
            runner.BeforeFrame(context);
            frames.Step();
            // Canceled serves here as the mark for a frame without touches, which is what the
            // fourth frame, after the finger has ended, should record.
            phases.Add(input.TouchCount > 0 ? input.GetTouch(0).Phase : TouchPhase.Canceled);
        }
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Moved, TouchPhase.Ended, TouchPhase.Canceled }, phases);
    }

    [Fact]
    public void KeyDirective_TapsTheKeyForOneFrame()
    {
        Load("key Tab\n");
        runner.BeforeFrame(context);
        frames.Step();
        Assert.True(frames.Engine.Input.IsKeyPressed(Key.Tab));
        runner.BeforeFrame(context);
        frames.Step();
        Assert.False(frames.Engine.Input.IsKeyHeld(Key.Tab));
    }
}
