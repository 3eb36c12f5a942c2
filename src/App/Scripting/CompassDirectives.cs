using System.Globalization;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Input;
using LiveWallpaper.Engine.Mathematics;

namespace LiveWallpaper.App.Scripting;

/// <summary>
/// The simulated phone's compass: <c>heading DEGREES [SECONDS]</c> turns the phone about the vertical,
/// the shorter way, until its compass reads DEGREES (clockwise from north) over SECONDS (default 0.25;
/// 0 within one frame); <c>compass on|off</c> gives the phone a compass or takes it away, so the
/// widgets' missing-compass behaviour can be seen.
/// </summary>
public static class CompassDirectives
{
    public static void RegisterAll(ScriptDirectiveTable table)
    {
        table.Register("heading", "heading DEGREES [SECONDS]", "turn the simulated phone until its compass reads DEGREES", ParseHeading);
        table.Register("compass", "compass on|off", "give the simulated phone a compass or take it away", ParseCompass);
    }

    private static ScriptAction? ParseHeading(IReadOnlyList<string> args, out string? problem)
    {
        problem = null;
        float seconds = SimulatedPhone.DefaultMoveSeconds;
        if (args.Count is < 1 or > 2 || !Number(args[0], out float degrees) || (args.Count == 2 && !(Number(args[1], out seconds) && seconds >= 0f)))
        {
            problem = "'heading' takes a heading in degrees and an optional duration in seconds (0 or more), as in 'heading 90 1'";
            return null;
        }
        return ctx =>
        {
            var phone = ctx.Engine.Services.Get<SimulatedPhone>()
                ?? throw new InvalidOperationException("'heading' needs the simulated phone, and this run has none.");
            // A counter-clockwise turn (seen from above) lowers the heading.
            float now = DeviceCompass.HeadingOf(phone.Attitude);
            phone.Turn(-Angles.DeltaAngle(now, degrees), seconds);
        };
    }

    private static ScriptAction? ParseCompass(IReadOnlyList<string> args, out string? problem)
    {
        problem = null;
        if (args.Count != 1 || args[0] is not ("on" or "off"))
        {
            problem = "'compass' takes 'on' or 'off'";
            return null;
        }
        bool on = args[0] == "on";
        return ctx => DeviceCompass.Of(ctx.Engine).Present = on;
    }

    private static bool Number(string text, out float value)
        => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
}
