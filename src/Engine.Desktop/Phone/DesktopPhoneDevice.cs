using Raylib_cs;

namespace LiveWallpaper.Engine.Desktop;

/// <summary>
/// The desktop's sensor device: a <see cref="SimulatedPhone"/> moved by the person at the window (see
/// <see cref="PhoneControls"/>) and by script directives. Install it as the engine's sensor device
/// after the window exists; it reads raylib's keyboard and mouse state when polled.
/// <para>While the modifier is held, <see cref="CapturesPointer"/> is true: a pointer device that honours
/// it keeps the drag from reaching the scene as a touch.</para>
/// </summary>
public sealed class DesktopPhoneDevice : ISensorDevice
{
    public DesktopPhoneDevice(PhoneSensors sensors)
    {
        Phone = new SimulatedPhone(sensors);
        Controls = new PhoneControls(Phone);
    }

    public SimulatedPhone Phone { get; }

    public PhoneControls Controls { get; }

    /// <summary>True while the phone modifier (Left Alt) is held.</summary>
    public bool CapturesPointer => Raylib.IsWindowReady() && Raylib.IsKeyDown(KeyboardKey.LeftAlt);

    public void Poll(SensorState sensors, float unscaledFrameTime)
    {
        if (Raylib.IsWindowReady()) Controls.Apply(ReadControls());
        Phone.Poll(sensors, unscaledFrameTime);
    }

    private static PhoneControlState ReadControls()
    {
        var delta = Raylib.GetMouseDelta();
        return new PhoneControlState
        {
            Modifier = Raylib.IsKeyDown(KeyboardKey.LeftAlt),
            Up = Raylib.IsKeyDown(KeyboardKey.Up),
            Down = Raylib.IsKeyDown(KeyboardKey.Down),
            Left = Raylib.IsKeyDown(KeyboardKey.Left),
            Right = Raylib.IsKeyDown(KeyboardKey.Right),
            TurnLeft = Raylib.IsKeyDown(KeyboardKey.Q),
            TurnRight = Raylib.IsKeyDown(KeyboardKey.E),
            ShakeSmall = Raylib.IsKeyPressed(KeyboardKey.One),
            ShakeMedium = Raylib.IsKeyPressed(KeyboardKey.Two),
            ShakeBig = Raylib.IsKeyPressed(KeyboardKey.Three),
            Reset = Raylib.IsKeyPressed(KeyboardKey.R),
            Dragging = Raylib.IsMouseButtonDown(MouseButton.Left),
            // raylib's y grows downwards; the phone controls take y up.
            DragPixels = new System.Numerics.Vector2(delta.X, -delta.Y),
        };
    }
}
