using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Desktop;
using LiveWallpaper.Engine.Input;
using LiveWallpaper.Engine.Testing;
using Raylib_cs;

namespace Desktop.Tests.Input;

/// <summary>The window's mouse against a script's pointer, polled in the player's order: the window's device first, then the script's.</summary>
[Collection(GlCollection.Name)]
public class DesktopInputDeviceTests
{
    private readonly GlFixture gl;

    public DesktopInputDeviceTests(GlFixture gl) => this.gl = gl;

    private sealed class Both(IInputDevice first, IInputDevice second) : IInputDevice
    {
        public void Poll(InputState input)
        {
            first.Poll(input);
            second.Poll(input);
        }
    }

    [DisplayTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void ScriptedPointer_StaysWhereTheScriptPutIt_UntilTheRealMouseMoves(bool touchSimulation)
    {
        gl.Run(() =>
        {
            var runner = new FrameRunner(new EngineOptions { ScreenWidth = 256, ScreenHeight = 256 });
            var desktop = new DesktopInputDevice { TouchSimulation = touchSimulation };
            runner.Engine.InputDevice = new Both(desktop, runner.Input);
            var input = runner.Engine.Input;

            Raylib.SetMousePosition(10, 20);
            runner.Step();
            Assert.Equal(new Vector2(10, 256 - 20), input.PointerPosition);

            runner.Input.Press(200, 100);
            runner.Step();
            Assert.Equal(new Vector2(200, 100), input.PointerPosition);
            Assert.True(input.IsButtonPressed(0));

            // Frames in which only the script holds the button: no jump back to the idle mouse, no drag.
            for (int i = 0; i < 3; i++)
            {
                runner.Step();
                Assert.Equal(new Vector2(200, 100), input.PointerPosition);
                Assert.Equal(Vector2.Zero, input.PointerDelta);
                Assert.True(input.IsButtonHeld(0));
            }
            runner.Input.Move(220, 110);
            runner.Step();
            Assert.Equal(new Vector2(220, 110), input.PointerPosition);
            runner.Input.Release(220, 110);
            runner.Step();
            Assert.True(input.IsButtonReleased(0));
            runner.Step();
            Assert.Equal(new Vector2(220, 110), input.PointerPosition);

            // The real mouse moves: from then on it has the pointer again.
            Raylib.SetMousePosition(50, 60);
            runner.Step();
            Assert.Equal(new Vector2(50, 256 - 60), input.PointerPosition);
        });
    }
}
