using System.Numerics;
using System.Text;
using LiveWallpaper.Engine.Input;
using Raylib_cs;

namespace LiveWallpaper.Engine.Desktop;

/// <summary>
/// The desktop's input: the mouse is the primary pointer (buttons 0 left, 1 right, 2 middle; position
/// in pixels from the bottom left of the window), the keyboard feeds keys and typed text, the wheel
/// feeds scrolling. With <see cref="TouchSimulation"/> the left button becomes touch 0 instead (and the
/// pointer follows it), for components that read only touches.
/// <para>The pointer follows the real mouse only when the mouse moves: a pointer placed by another
/// device polled after this one (a script's <c>press 400 700</c>) stays where it was put until the
/// mouse itself moves, so a script touches the same places in a window as without one.</para>
/// </summary>
public sealed class DesktopInputDevice : IInputDevice
{
    private static readonly MouseButton[] Buttons = { MouseButton.Left, MouseButton.Right, MouseButton.Middle };
    private readonly List<Touch> touches = new(1);
    private readonly StringBuilder typed = new();
    private bool touchDown;
    private Vector2 lastTouchPosition;
    private Vector2 lastMouse;
    private bool mouseSeen;

    /// <summary>Treat the left mouse button as finger 0.</summary>
    public bool TouchSimulation { get; set; }

    public void Poll(InputState input)
    {
        int height = Raylib.GetScreenHeight();
        Vector2 m = Raylib.GetMousePosition();
        var pointer = new Vector2(m.X, height - m.Y);
        // Compared in window pixels, so a resize (which moves the bottom-left origin) is no mouse move.
        bool mouseMoved = !mouseSeen || m != lastMouse;
        mouseSeen = true;
        lastMouse = m;
        input.TouchSupported = TouchSimulation;

        if (TouchSimulation) PollTouch(input, pointer, mouseMoved);
        else
        {
            // A click of the real mouse lands where the mouse is, even when a script moved the pointer away.
            if (mouseMoved || AnyButtonPressed()) input.MovePointer(pointer);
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

    private static bool AnyButtonPressed()
    {
        for (int i = 0; i < Buttons.Length; i++)
        {
            if (Raylib.IsMouseButtonPressed(Buttons[i])) return true;
        }
        return false;
    }

    private void PollTouch(InputState input, Vector2 pointer, bool mouseMoved)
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
        else if (mouseMoved) input.MovePointer(pointer);
    }
}
