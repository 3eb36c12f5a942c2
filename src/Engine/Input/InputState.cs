using System.Numerics;
using System.Text;

namespace LiveWallpaper.Engine.Input;

/// <summary>
/// Input for the current frame: the primary pointer (mouse button 0, or the first touch), touches,
/// keys, named axes and the motion sensors. Positions are in pixels with the origin at the bottom
/// left. A device writes it through the feed operations; components read it.
/// </summary>
public sealed class InputState
{
    private const int ButtonCount = 3;
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private readonly bool[] held = new bool[ButtonCount];
    private readonly bool[] pressed = new bool[ButtonCount];
    private readonly bool[] released = new bool[ButtonCount];
    private readonly bool[] keysHeld = new bool[KeyCount];
    private readonly bool[] keysPressed = new bool[KeyCount];
    private readonly bool[] keysReleased = new bool[KeyCount];
    private readonly List<Touch> touches = new();
    private readonly Dictionary<string, float> axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> axisOverrides = new(StringComparer.Ordinal);
    private readonly StringBuilder typed = new();
    private Vector2 pointerPosition;
    private Vector2 lastPointerPosition;
    private bool touchesFedThisFrame;
    private bool lastTouchDown;

    /// <summary>Where the primary pointer is, in pixels from the bottom left.</summary>
    public Vector2 PointerPosition => pointerPosition;

    /// <summary>How far the pointer moved this frame, in pixels.</summary>
    public Vector2 PointerDelta { get; private set; }

    /// <summary>Vertical wheel movement this frame, in notches.</summary>
    public float ScrollDelta { get; private set; }

    public bool IsButtonHeld(int button) => (uint)button < ButtonCount && held[button];

    public bool IsButtonPressed(int button) => (uint)button < ButtonCount && pressed[button];

    public bool IsButtonReleased(int button) => (uint)button < ButtonCount && released[button];

    public int TouchCount => touches.Count;

    /// <summary>The touch in slot <paramref name="index"/>; slots are in order of contact and close up when a finger lifts.</summary>
    public Touch GetTouch(int index) => touches[index];

    public IReadOnlyList<Touch> Touches => touches;

    /// <summary>Whether the device reports touches at all (the desktop does only with touch simulation).</summary>
    public bool TouchSupported { get; set; }

    public bool IsKeyHeld(Key key) => keysHeld[(int)key];

    public bool IsKeyPressed(Key key) => keysPressed[(int)key];

    public bool IsKeyReleased(Key key) => keysReleased[(int)key];

    /// <summary>Text typed this frame (printable characters), for text fields.</summary>
    public string TypedText => typed.ToString();

    /// <summary>
    /// A named axis: "Horizontal" and "Vertical" (arrow keys or WASD, -1..1), "Mouse X" and "Mouse Y"
    /// (pointer movement this frame times <see cref="MouseAxisSensitivity"/>), or any axis a device set.
    /// Unknown names answer 0.
    /// </summary>
    public float GetAxis(string name) => axes.TryGetValue(name, out float v) ? v : 0f;

    /// <summary>Axis units per pixel of pointer movement for "Mouse X" and "Mouse Y".</summary>
    public float MouseAxisSensitivity { get; set; } = 0.1f;

    /// <summary>The motion sensors: gyroscope, accelerometer and compass.</summary>
    public SensorState Sensors { get; } = new();

    /// <summary>Device feed: starts a new frame (clears this frame's presses, releases, text and deltas).</summary>
    internal void BeginFrame()
    {
        Array.Clear(pressed);
        Array.Clear(released);
        Array.Clear(keysPressed);
        Array.Clear(keysReleased);
        typed.Clear();
        ScrollDelta = 0f;
        lastPointerPosition = pointerPosition;
        touchesFedThisFrame = false;
        axisOverrides.Clear();
        // Ended and cancelled touches live for one frame only.
        touches.RemoveAll(t => t.Phase is TouchPhase.Ended or TouchPhase.Canceled);
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            touches[i] = t with { Phase = TouchPhase.Stationary, DeltaPosition = Vector2.Zero };
        }
    }

    public void PressButton(int button)
    {
        if ((uint)button >= ButtonCount) return;
        pressed[button] = true;
        held[button] = true;
    }

    public void ReleaseButton(int button)
    {
        if ((uint)button >= ButtonCount || (!held[button] && !pressed[button])) return;
        released[button] = true;
        held[button] = false;
    }

    public void MovePointer(Vector2 position) => pointerPosition = position;

    public void Scroll(float notches) => ScrollDelta += notches;

    public void PressKey(Key key)
    {
        if (key == Key.None) return;
        keysPressed[(int)key] = true;
        keysHeld[(int)key] = true;
    }

    public void ReleaseKey(Key key)
    {
        if (key == Key.None || !keysHeld[(int)key]) return;
        keysReleased[(int)key] = true;
        keysHeld[(int)key] = false;
    }

    public void TypeText(string text) => typed.Append(text);

    /// <summary>Replaces this frame's touches. The primary pointer follows the first touch.</summary>
    public void SetTouches(IEnumerable<Touch> current)
    {
        touches.Clear();
        touches.AddRange(current);
        touchesFedThisFrame = true;
    }

    /// <summary>Sets a named axis for this frame, overriding the derived value.</summary>
    public void SetAxis(string name, float value) => axisOverrides[name] = value;

    internal void EndPoll(float unscaledFrameTime)
    {
        if (touchesFedThisFrame || touches.Count > 0) DerivePointerFromTouches();
        PointerDelta = pointerPosition - lastPointerPosition;
        axes["Horizontal"] = KeyAxis(Key.Right, Key.D) - KeyAxis(Key.Left, Key.A);
        axes["Vertical"] = KeyAxis(Key.Up, Key.W) - KeyAxis(Key.Down, Key.S);
        axes["Mouse X"] = PointerDelta.X * MouseAxisSensitivity;
        axes["Mouse Y"] = PointerDelta.Y * MouseAxisSensitivity;
        axes["Mouse ScrollWheel"] = ScrollDelta;
        foreach (var (k, v) in axisOverrides) axes[k] = v;
        Sensors.EndPoll(unscaledFrameTime);
    }

    private void DerivePointerFromTouches()
    {
        if (touches.Count == 0)
        {
            if (lastTouchDown)
            {
                ReleaseButton(0);
                lastTouchDown = false;
            }
            return;
        }
        var t = touches[0];
        pointerPosition = t.Position;
        bool down = t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled);
        if (t.Phase == TouchPhase.Began || (down && !lastTouchDown)) PressButton(0);
        if (!down && (held[0] || pressed[0])) ReleaseButton(0);
        lastTouchDown = down;
    }

    private float KeyAxis(Key a, Key b) => keysHeld[(int)a] || keysHeld[(int)b] ? 1f : 0f;
}
