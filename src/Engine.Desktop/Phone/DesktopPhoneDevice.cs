using LiveWallpaper.Engine.Input;
using Raylib_cs;

namespace LiveWallpaper.Engine.Desktop;

/// <summary>
/// The desktop's sensor device: the engine's <see cref="SimulatedPhone"/>, moved by the person at the
/// window (see <see cref="PhoneControls"/>) as well as by script directives. <see cref="Attach"/> it after
/// the window exists; it reads raylib's keyboard and mouse state when polled.
/// <para>While the modifier is held, <see cref="CapturesPointer"/> is true: a pointer device that honours
/// it keeps the drag from reaching the scene as a touch.</para>
/// </summary>
public sealed class DesktopPhoneDevice : ISensorDevice
{
    public DesktopPhoneDevice(SimulatedPhone phone)
    {
        Phone = phone ?? throw new ArgumentNullException(nameof(phone));
        Controls = new PhoneControls(phone);
    }

    public SimulatedPhone Phone { get; }

    public PhoneControls Controls { get; }

    /// <summary>True while the phone modifier (Left Alt) is held.</summary>
    public static bool CapturesPointer => Raylib.IsWindowReady() && Raylib.IsKeyDown(KeyboardKey.LeftAlt);

    /// <summary>
    /// Puts the keys and mouse in charge of <paramref name="engine"/>'s simulated phone (installing one that
    /// reports no sensors when there is none yet) and answers the device.
    /// </summary>
    public static DesktopPhoneDevice Attach(SceneEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var phone = engine.Services.Get<SimulatedPhone>() ?? SimulatedPhone.Install(engine, PhoneSensors.None);
        var device = new DesktopPhoneDevice(phone);
        engine.Input.Sensors.Device = device;
        return device;
    }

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
            RollLeft = Raylib.IsKeyDown(KeyboardKey.Z),
            RollRight = Raylib.IsKeyDown(KeyboardKey.C),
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
