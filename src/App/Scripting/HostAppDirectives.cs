using System.Globalization;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Platform;
using LiveWallpaper.Host;

namespace LiveWallpaper.App.Scripting;

/// <summary>
/// The simulated host app's directives: <c>lock</c> and <c>unlock</c> (the lock screen; they need
/// <c>--android</c>, which puts the simulated host behind the Java bridge), <c>pause</c> and
/// <c>resume</c> (the app's pause notifications) and <c>battery LEVEL [charging]</c> (the battery the
/// host and the engine report, in percent).
/// </summary>
public static class HostAppDirectives
{
    public static void RegisterAll(ScriptDirectiveTable table)
    {
        table.Register("lock", "lock", "lock the phone: the app pauses and resumes with the lock screen showing (needs --android)", NoArguments("lock", ctx => Host(ctx, "lock").Lock()));
        table.Register("unlock", "unlock", "unlock the phone: the lock screen goes away (needs --android)", NoArguments("unlock", ctx => Host(ctx, "unlock").Unlock()));
        table.Register("pause", "pause", "pause the app (the screen goes off)", NoArguments("pause", ctx => ctx.Engine.SetPaused(true)));
        table.Register("resume", "resume", "resume the app", NoArguments("resume", ctx => ctx.Engine.SetPaused(false)));
        table.Register("battery", "battery LEVEL [charging]", "set the battery to LEVEL percent (0..100), charging or not", ParseBattery);
    }

    /// <summary>Sets the battery the run reports: through the simulated host when there is one, else the engine's own values.</summary>
    public static void SetBattery(SceneEngine engine, int percent, bool charging)
    {
        var host = SimulatedHostApp.Of(engine);
        if (host != null) host.SetBattery(percent, charging);
        else BatteryMonitor.Install(engine).SetSimulated(Math.Clamp(percent, 0, 100) / 100f, charging);
    }

    private static SimulatedHostApp Host(ScriptContext ctx, string name) =>
        SimulatedHostApp.Of(ctx.Engine) ?? throw new InvalidOperationException($"'{name}' needs the simulated host app: run with --android.");

    private static DirectiveParser NoArguments(string name, ScriptAction action) => (IReadOnlyList<string> args, out string? problem) =>
    {
        problem = args.Count == 0 ? null : $"'{name}' takes no arguments";
        return problem == null ? action : null;
    };

    private static ScriptAction? ParseBattery(IReadOnlyList<string> args, out string? problem)
    {
        problem = null;
        if (args.Count is < 1 or > 2 || (args.Count == 2 && args[1] != "charging"))
        {
            problem = "'battery' takes a level in percent and optionally the word 'charging', as in 'battery 35 charging'";
            return null;
        }
        if (!int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int percent) || percent > 100)
        {
            problem = $"'battery' needs a whole number from 0 to 100, not '{args[0]}'";
            return null;
        }
        bool charging = args.Count == 2;
        return ctx => SetBattery(ctx.Engine, percent, charging);
    }
}
