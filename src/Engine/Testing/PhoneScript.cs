using System.Globalization;
using System.Numerics;
using LiveWallpaper.Engine.Input;

namespace LiveWallpaper.Engine.Testing;

/// <summary>
/// Script directives that move a <see cref="SimulatedPhone"/>, so that tests and demos of the motion
/// features are repeatable. Numbers use a point as decimal separator, whatever the culture.
/// <list type="bullet">
/// <item><c>tilt X Y [SECONDS]</c>: degrees about the phone's own x axis (top edge towards the viewer is
/// positive) and y axis, spread over SECONDS (default 0.25; 0 moves within one frame).</item>
/// <item><c>roll DEGREES [SECONDS]</c>: about the phone's own z axis (the screen's normal), counter-clockwise
/// seen from the front; the only move of an upright phone that an accelerometer sees sideways.</item>
/// <item><c>turn DEGREES [SECONDS]</c>: about the world's vertical, counter-clockwise seen from above.</item>
/// <item><c>shake small|medium|big</c>: a short sideways shake whose strength crosses the matching
/// threshold of the shake detector's defaults.</item>
/// <item><c>accel X Y Z</c>: holds the accelerometer at (X, Y, Z) g, device axes, until the next tilt,
/// turn or shake.</item>
/// </list>
/// </summary>
public static class PhoneScript
{
    /// <summary>The directive names this class parses, with their usage lines and summaries.</summary>
    public static IReadOnlyList<(string Name, string Usage, string Summary)> Directives { get; } = new[]
    {
        ("tilt", "tilt X Y [SECONDS]", "tilt the simulated phone by X degrees about its x axis and Y about its y axis"),
        ("roll", "roll DEGREES [SECONDS]", "roll the simulated phone about its screen's normal"),
        ("turn", "turn DEGREES [SECONDS]", "turn the simulated phone about the vertical"),
        ("shake", "shake small|medium|big", "shake the simulated phone"),
        ("accel", "accel X Y Z", "hold the accelerometer reading at (X, Y, Z) g until the phone moves"),
    };

    /// <summary>
    /// Parses directive <paramref name="name"/> with <paramref name="arguments"/> into what it does to a
    /// phone, or answers null with the reason (one clause) in <paramref name="problem"/>.
    /// </summary>
    public static Action<SimulatedPhone>? Parse(string name, IReadOnlyList<string> arguments, out string? problem)
    {
        problem = null;
        switch (name)
        {
            case "tilt":
                if (arguments.Count is < 2 or > 3 || !Number(arguments[0], out float x) || !Number(arguments[1], out float y)
                    || !Seconds(arguments, 2, out float tiltSeconds))
                {
                    problem = "'tilt' takes two angles in degrees and an optional duration in seconds (0 or more), as in 'tilt 20 -10 0.5'";
                    return null;
                }
                return phone => phone.Tilt(x, y, tiltSeconds);
            case "turn":
            case "roll":
                if (arguments.Count is < 1 or > 2 || !Number(arguments[0], out float degrees) || !Seconds(arguments, 1, out float turnSeconds))
                {
                    problem = $"'{name}' takes an angle in degrees and an optional duration in seconds (0 or more), as in '{name} 30 1'";
                    return null;
                }
                if (name == "roll") return phone => phone.Roll(degrees, turnSeconds);
                return phone => phone.Turn(degrees, turnSeconds);
            case "shake":
                if (arguments.Count != 1 || !TrySize(arguments[0], out var size))
                {
                    problem = "'shake' takes one size: small, medium or big";
                    return null;
                }
                return phone => phone.Shake(size);
            case "accel":
                if (arguments.Count != 3 || !Number(arguments[0], out float ax) || !Number(arguments[1], out float ay) || !Number(arguments[2], out float az))
                {
                    problem = "'accel' takes three finite numbers in g, as in 'accel 0 -1 0'";
                    return null;
                }
                var g = new Vector3(ax, ay, az);
                return phone => phone.HoldAcceleration(g);
            default:
                problem = $"'{name}' is not a phone directive";
                return null;
        }
    }

    private static bool TrySize(string text, out ShakeSize size)
    {
        size = ShakeSize.Small;
        switch (text.ToLowerInvariant())
        {
            case "small": size = ShakeSize.Small; return true;
            case "medium": size = ShakeSize.Medium; return true;
            case "big": size = ShakeSize.Big; return true;
            default: return false;
        }
    }

    private static bool Number(string text, out float value)
        => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    private static bool Seconds(IReadOnlyList<string> arguments, int index, out float seconds)
    {
        seconds = SimulatedPhone.DefaultMoveSeconds;
        if (arguments.Count <= index) return true;
        return Number(arguments[index], out seconds) && seconds >= 0f;
    }
}
