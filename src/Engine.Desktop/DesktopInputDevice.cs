using System.Numerics;
using System.Text;
using Raylib_cs;

namespace LiveWallpaper.Engine.Desktop;

/// <summary>
/// The desktop's input: the mouse is the primary pointer (buttons 0 left, 1 right, 2 middle; position
/// in pixels from the bottom left of the window), the keyboard feeds keys and typed text, the wheel
/// feeds scrolling. With <see cref="TouchSimulation"/> the left button becomes touch 0 instead (and the
/// pointer follows it), for components that read only touches.
/// </summary>
public sealed class DesktopInputDevice : IInputDevice
{
    private static readonly MouseButton[] Buttons = { MouseButton.Left, MouseButton.Right, MouseButton.Middle };
    private readonly List<Touch> touches = new(1);
    private readonly StringBuilder typed = new();
    private bool touchDown;
    private Vector2 lastTouchPosition;

    /// <summary>Treat the left mouse button as finger 0.</summary>
    public bool TouchSimulation { get; set; }

    public void Poll(InputState input)
    {
        int height = Raylib.GetScreenHeight();
        Vector2 m = Raylib.GetMousePosition();
        var pointer = new Vector2(m.X, height - m.Y);
        input.TouchSupported = TouchSimulation;

        if (TouchSimulation) PollTouch(input, pointer);
        else
        {
            input.MovePointer(pointer);
            for (int i = 0; i < Buttons.Length; i++)
            {
                if (Raylib.IsMouseButtonPressed(Buttons[i])) input.PressButton(i);
                if (Raylib.IsMouseButtonReleased(Buttons[i])) input.ReleaseButton(i);
            }
        }
        for (int i = 1; i < Buttons.Length && TouchSimulation; i++)
        {
            if (Raylib.IsMouseButtonPressed(Buttons[i])) input.PressButton(i);
            if (Raylib.IsMouseButtonReleased(Buttons[i])) input.ReleaseButton(i);
        }

        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) input.Scroll(wheel);

        var keys = KeyMap.Pairs;
        for (int i = 0; i < keys.Length; i++)
        {
            if (Raylib.IsKeyPressed(keys[i].Native)) input.PressKey(keys[i].Key);
            if (Raylib.IsKeyReleased(keys[i].Native)) input.ReleaseKey(keys[i].Key);
        }

        int c = Raylib.GetCharPressed();
        if (c == 0) return;
        typed.Clear();
        while (c != 0)
        {
            if (c >= 32) typed.Append(char.ConvertFromUtf32(c));
            c = Raylib.GetCharPressed();
        }
        if (typed.Length > 0) input.TypeText(typed.ToString());
    }

    private void PollTouch(InputState input, Vector2 pointer)
    {
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        touches.Clear();
        if (pressed && !touchDown)
        {
            touchDown = true;
            touches.Add(new Touch(0, pointer, Vector2.Zero, TouchPhase.Began));
        }
        else if (touchDown && (released || !Raylib.IsMouseButtonDown(MouseButton.Left)))
        {
            touchDown = false;
            touches.Add(new Touch(0, pointer, pointer - lastTouchPosition, TouchPhase.Ended));
        }
        else if (touchDown)
        {
            Vector2 delta = pointer - lastTouchPosition;
            touches.Add(new Touch(0, pointer, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
        }
        lastTouchPosition = pointer;
        if (touches.Count > 0) input.SetTouches(touches);
        else input.MovePointer(pointer);
    }
}
