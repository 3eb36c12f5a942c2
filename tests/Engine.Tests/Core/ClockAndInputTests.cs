/*
 * Steps an engine with an empty scene frame by frame and checks its clock, its physics steps and
 * its input state. The runner advances 0.1 s of unscaled time a frame, and the expected times
 * follow from that. Input is queued on runner.Input and shows in Engine.Input only after the next
 * Step, so each test queues first, then steps, then reads.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Input;

namespace Engine.Tests.Core;

public class ClockAndInputTests
{
    private sealed class PhysicsCounter : Component
    {
        public int Steps;
        public float SeenFrameTime;
        protected internal override void OnPhysicsStep()
        {
            Steps++;
            // Read inside the physics step, where the clock's frame time stands for the step
            // interval and not for the length of the frame.
            SeenFrameTime = Clock.FrameTime;
        }
    }

    [Fact]
    public void Clock_ScaledAndUnscaled_GameTimeAsDouble()
    {
        var runner = TestScenes.WithEmptyScene();
        runner.Engine.Clock.TimeScale = 0.5f;
        runner.Step(4);
        var c = runner.Engine.Clock;
        // Half speed turns the 0.1 s frame into 0.05 s. Over four frames that is 0.2 s of game
        // time against 0.4 s unscaled.
        Assert.Equal(0.05f, c.FrameTime, 5);
        Assert.Equal(0.1f, c.UnscaledFrameTime, 5);
        Assert.Equal(0.2, c.GameTime, 5);
        Assert.Equal(0.4, c.UnscaledGameTime, 5);
        Assert.Equal(4, c.FrameCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => c.TimeScale = -1);
    }

    [Fact]
    public void PhysicsSteps_FollowScaledTime_FrameTimeIsStepInterval()
    {
        var runner = TestScenes.WithEmptyScene();
        runner.Engine.Clock.PhysicsStepInterval = 0.02f;
        var counter = runner.Engine.CreateObject("p").AddComponent<PhysicsCounter>();
        runner.Step(10); // one second at 0.1 s per frame
        // One second holds 50 steps of 0.02 s, but rounding in the summed times can leave the last
        // one for the next frame, so 49 passes too.
        Assert.InRange(counter.Steps, 49, 50);
        Assert.Equal(0.02f, counter.SeenFrameTime, 5);
        runner.Engine.Clock.TimeScale = 0;
        int before = counter.Steps;
        // At time scale 0 no game time passes, so no physics step falls due in these frames.
        runner.Step(5);
        Assert.Equal(before, counter.Steps);
    }

    [Fact]
    public void Pointer_PressAndReleaseInOneFrame_BothFlagsSet_HeldClears()
    {
        var runner = TestScenes.WithEmptyScene();
        runner.Input.Click(10, 20);
        runner.Step();
        var input = runner.Engine.Input;
        // Press and release last for one frame each, so a click that begins and ends between two
        // steps is still seen, though the button never counts as held.
        Assert.True(input.IsButtonPressed(0));
        Assert.True(input.IsButtonReleased(0));
        Assert.False(input.IsButtonHeld(0));
        Assert.Equal(new Vector2(10, 20), input.PointerPosition);
        runner.Step();
        Assert.False(input.IsButtonPressed(0));
        Assert.False(input.IsButtonReleased(0));
    }

    [Fact]
    public void Pointer_FollowsFirstTouch_TouchesCloseUp()
    {
        var runner = TestScenes.WithEmptyScene();
        int a = runner.Input.TouchDown(5, 5);
        int b = runner.Input.TouchDown(50, 50);
        runner.Step();
        var input = runner.Engine.Input;
        Assert.Equal(2, input.TouchCount);
        Assert.True(input.IsButtonPressed(0));
        Assert.Equal(new Vector2(5, 5), input.PointerPosition);
        runner.Input.TouchUp(a);
        runner.Step();
        // A lifted touch stays in the list for one more frame with the phase Ended. Only then is
        // it removed, and the second finger moves up to index 0.
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);
        runner.Step();
        Assert.Equal(1, input.TouchCount);
        Assert.Equal(b, input.GetTouch(0).FingerId);
    }

    [Fact]
    public void Axes_FromKeysAndPointerMovement()
    {
        var runner = TestScenes.WithEmptyScene();
        // Puts the pointer at a known place first, so that the next frame measures its movement
        // from there.
        runner.Input.Move(0, 0);
        runner.Step();
        runner.Input.PressKey(Key.Right);
        runner.Input.Move(30, -10);
        runner.Step();
        var input = runner.Engine.Input;
        Assert.Equal(1f, input.GetAxis("Horizontal"));
        Assert.Equal(0f, input.GetAxis("Vertical"));
        // The pointer axes give a tenth of the movement: 30 becomes 3 and -10 becomes -1.
        Assert.Equal(3f, input.GetAxis("Mouse X"), 4);
        Assert.Equal(-1f, input.GetAxis("Mouse Y"), 4);
        // An unknown axis name reads as 0 and does not throw.
        Assert.Equal(0f, input.GetAxis("Unknown"));
    }
}
