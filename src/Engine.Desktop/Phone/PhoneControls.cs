using System.Numerics;
using LiveWallpaper.Engine.Input;

namespace LiveWallpaper.Engine.Desktop;

/// <summary>What the person at the desktop does to the virtual phone in one frame.</summary>
public struct PhoneControlState
{
    /// <summary>The phone modifier (Left Alt) is held: the keys and the left-button drag below go to the phone.</summary>
    public bool Modifier;

    public bool Up, Down, Left, Right;

    /// <summary>Turn keys (Q counter-clockwise, E clockwise, seen from above).</summary>
    public bool TurnLeft, TurnRight;

    /// <summary>Roll keys about the screen's normal (Z counter-clockwise, C clockwise, seen from the front).</summary>
    public bool RollLeft, RollRight;

    /// <summary>Shake keys pressed this frame (1 small, 2 medium, 3 big).</summary>
    public bool ShakeSmall, ShakeMedium, ShakeBig;

    /// <summary>Reset key (R) pressed this frame: back to upright and still.</summary>
    public bool Reset;

    /// <summary>Left button held while dragging, and the pointer's movement this frame in pixels (x right, y up).</summary>
    public bool Dragging;

    public Vector2 DragPixels;
}

/// <summary>
/// Turns the desktop's keys and mouse into motion of a <see cref="SimulatedPhone"/>. With Left Alt held:
/// the arrow keys tilt the phone (up/down about its x axis, left/right about its y axis) at
/// <see cref="TiltDegreesPerSecond"/>, Q and E turn it about the vertical, Z and C roll it about the
/// screen's normal (what an accelerometer-only phone sees sideways), 1, 2 and 3 give a small,
/// medium and big shake, R puts it back at rest, and a drag with the left button tilts it by
/// <see cref="DragDegreesPerPixel"/>. No window is needed here; <see cref="DesktopPhoneDevice"/> reads
/// the state from the window.
/// </summary>
public sealed class PhoneControls
{
    public const float TiltDegreesPerSecond = 60f;

    public const float DragDegreesPerPixel = 0.25f;

    public PhoneControls(SimulatedPhone phone)
    {
        Phone = phone ?? throw new ArgumentNullException(nameof(phone));
    }

    public SimulatedPhone Phone { get; }

    /// <summary>Applies one frame of controls; call it before the phone is polled.</summary>
    public void Apply(in PhoneControlState s)
    {
        if (!s.Modifier)
        {
            Phone.SetHeldRates(0f, 0f, 0f);
            return;
        }
        if (s.Reset) Phone.Reset();
        float aboutX = Axis(s.Up, s.Down) * TiltDegreesPerSecond;
        float aboutY = Axis(s.Right, s.Left) * TiltDegreesPerSecond;
        float turn = Axis(s.TurnLeft, s.TurnRight) * TiltDegreesPerSecond;
        float roll = Axis(s.RollLeft, s.RollRight) * TiltDegreesPerSecond;
        Phone.SetHeldRates(aboutX, aboutY, turn, roll);
        // Dragging up tips the top edge away (negative about x); dragging right turns the right edge away.
        if (s.Dragging && s.DragPixels != Vector2.Zero)
            Phone.Tilt(-s.DragPixels.Y * DragDegreesPerPixel, s.DragPixels.X * DragDegreesPerPixel, 0f);
        if (s.ShakeBig) Phone.Shake(ShakeSize.Big);
        else if (s.ShakeMedium) Phone.Shake(ShakeSize.Medium);
        else if (s.ShakeSmall) Phone.Shake(ShakeSize.Small);
    }

    private static float Axis(bool positive, bool negative) => (positive ? 1f : 0f) - (negative ? 1f : 0f);
}
