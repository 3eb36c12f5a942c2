using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Input;
using LiveWallpaper.Engine.Testing;

namespace LiveWallpaper.App.Scripting;

/// <summary>
/// The simulated phone's directives (<c>tilt</c>, <c>turn</c>, <c>shake</c>, <c>accel</c>; see
/// <see cref="PhoneScript"/>). They act on the engine's <see cref="SimulatedPhone"/>, which the player
/// installs with the sensors that <c>--phone</c> chose.
/// </summary>
public static class PhoneDirectives
{
    public static void RegisterAll(ScriptDirectiveTable table)
    {
        foreach (var (name, usage, summary) in PhoneScript.Directives)
        {
            table.Register(name, usage, summary, (IReadOnlyList<string> args, out string? problem) =>
            {
                var move = PhoneScript.Parse(name, args, out problem);
                if (move == null) return null;
                return ctx =>
                {
                    var phone = ctx.Engine.Services.Get<SimulatedPhone>()
                        ?? throw new InvalidOperationException($"'{name}' needs the simulated phone, and this run has none.");
                    move(phone);
                };
            });
        }
    }
}
