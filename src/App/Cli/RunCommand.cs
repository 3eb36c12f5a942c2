/*
 * Turns the options of a run into one RunSettings and hands it to PlayerRunner. Values pass three
 * stages: WholeFrames and Seconds read the numbers while parsing, a validator on the command then
 * checks ranges and combinations, and the action copies the values into the settings.
 * CommandLineApp stops at any parse error, so the action can rely on what the validator checked.
 * The help text for command lines, directives and keys is put together by ChannelHelp from the
 * tables that define them.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using LiveWallpaper.App.Player;
using LiveWallpaper.App.Scripting;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Input;
using LiveWallpaper.Engine.Platform;

namespace LiveWallpaper.App.Cli;

/// <summary><c>livewallpaper run</c>: starts "Main", sends the host commands the options stand for, then plays.</summary>
public static class RunCommand
{
    /// <param name="dateCulture">The culture whose day and month names the themes show; null: the current culture.</param>
    public static Command Build(TextWriter output, TextWriter errors, TextReader input, CultureInfo? dateCulture = null)
    {
        // The text options have no default of their own: one left out reads as null, which lets
        // the validator and the action tell it from a given value.
        var wallpaperDir = new Option<string>("--wallpaper-dir") { Description = "The host's wallpaper directory (SetWallpaperPath). Default: the sample themes folder.", HelpName = "DIR" };
        var shortname = new Option<string>("--shortname") { Description = "The theme's shortname: its package file in the wallpaper directory and its video's base name (SetWallpaperShortname). Default, when no bundle file is given either: the sample theme orbits.", HelpName = "NAME" };
        var bundleFile = new Option<string>("--bundle-file") { Description = "The fallback package file name in the wallpaper directory (SetWallpaperBundleFile).", HelpName = "FILE" };
        var videoFile = new Option<string>("--video-file") { Description = "The video file name (SetWallpaperVideoFile).", HelpName = "NAME" };
        var preview = new Option<bool>("--preview") { Description = "Run as the wallpaper picker's preview (SetPreviewMode true)." };
        var mode3D = new Option<bool>("--3d") { Description = "Switch the 3D mode on (Enable3DMode; otherwise Disable3DMode)." };
        var touchVfx = new Option<bool>("--touch-vfx") { Description = "Show the touch effects (EnableTouchVfx; otherwise DisableTouchVfx)." };
        var backgroundVfx = new Option<bool>("--background-vfx") { Description = "Show the background effects (EnableBackgroundVfx; otherwise DisableBackgroundVfx)." };
        var commands = new Option<string>("--commands") { Description = "A script to play: host command lines ('CommandName argument'), 'wait N' (frames), 'press X Y', 'move X Y', 'release X Y', 'key NAME', '#' comments.", HelpName = "FILE" };
        var headless = new Option<bool>("--headless") { Description = "Run without a window (for tests and CI); needs --frames. Prints the engine log." };
        // Nullable, so that a missing option (null) stays distinct from a typed 0, which the
        // validator refuses.
        var frames = new Option<int?>("--frames") { Description = "Frames to run, then end (a window runs until closed without it).", HelpName = "N", CustomParser = WholeFrames };
        // The default is filled in by the action, not here; otherwise the validator could not tell
        // a typed frame time from the default and would refuse every windowed run.
        var frameTime = new Option<float?>("--frame-time") { Description = "Seconds per frame of a headless run, from 0.0001 to 1 (default 1/60), with a point before the decimals (0.021).", HelpName = "S", CustomParser = Seconds };
        var screenshot = new Option<string>("--screenshot") { Description = "Save a picture of the window as PNG (needs a window; under CI use xvfb-run).", HelpName = "FILE" };
        var atFrame = new Option<int?>("--at-frame") { Description = "The frame after which --screenshot is taken (default: the last frame, or 120). The run ends after it unless --frames asks for more.", HelpName = "N", CustomParser = WholeFrames };
        var log = new Option<string>("--log") { Description = "Also write the engine log to FILE.", HelpName = "FILE" };
        var themesDir = new Option<string>("--themes-dir") { Description = "The folder of the sample theme packages (default: 'themes' next to the program).", HelpName = "DIR" };
        var touch = new Option<bool>("--touch") { Description = "Start with touch simulation on: the primary button (and the pointer directives) also make finger 0." };
        var phone = new Option<string>("--phone") { Description = "What the simulated phone reports: 'gyroscope' (and an accelerometer), 'accelerometer' (only) or 'none' (default). Left Alt with the arrow keys, Q/E (turn), Z/C (roll), 1/2/3 (shakes), R (reset) or a drag moves it; so do the script directives 'tilt', 'roll', 'turn', 'shake' and 'accel'.", HelpName = "SENSORS" };
        var android = new Option<bool>("--android") { Description = "Run as the Android platform with a simulated host app behind the Java bridge, so that themes can poll the lock screen and the host's battery: F3 locks/unlocks, F4 pauses/resumes, F5/F6 battery -/+10%, F7 charging; so do the directives 'lock', 'unlock', 'pause', 'resume', 'battery LEVEL [charging]'. Without it the host's queries answer as off Android." };
        var camera = new Option<bool>("--test-camera") { Description = "Give the simulated phone a back camera whose live picture is a generated test pattern (themes that show the device camera find none otherwise)." };
        // Plain text instead of an enum, so that the validator can word the refusal itself; the
        // action maps it to a platform.
        var editor = new Option<string>("--editor") { Description = "Run as the editor ('editor') or the Windows editor ('windows'), so that editor-only paths run: the frame-rate setting for the editor, and with 'windows' the host's debug panel (scene buttons and a simulated battery) in \"Main\".", HelpName = "KIND" };
        var noStdin = new Option<bool>("--no-stdin") { Description = "Don't read host commands from standard input (for runs in the background of a terminal)." };

        // ChannelHelp runs each time the command tree is built, even when another command such as
        // pack is the one called.
        var command = new Command("run", "Start \"Main\" and play the host service: send the host commands for the options (preview, names, the three feature flags, then LoadWallpaperFromAssetBundle), then read more command lines from standard input while running.\n" + ChannelHelp());
        // An option has to be in this list as well as declared above; one left out is not
        // recognised on the command line.
        foreach (var o in new Option[] { wallpaperDir, shortname, bundleFile, videoFile, preview, mode3D, touchVfx, backgroundVfx, commands, headless, frames, frameTime, screenshot, atFrame, log, themesDir, touch, phone, android, camera, editor, noStdin })
        {
            command.Options.Add(o);
        }

        // Problems are collected, not stopped at the first: '--headless --screenshot a.png'
        // reports both the missing --frames and the need for a window. These errors belong to the
        // command, so CommandLineApp prints them only when no option or argument has an error of
        // its own.
        command.Validators.Add(result =>
        {
            // A number that could not be read has its own error; the checks below would only guess.
            if (!TryRead(result, frames, out int? f) | !TryRead(result, frameTime, out float? t) | !TryRead(result, atFrame, out int? at)) return;
            // A null does not match 'is < 1', so a missing option passes.
            if (f is < 1) result.AddError("--frames must be 1 or more.");
            // Both bounds are allowed. Infinity gets through Seconds and is refused here by the
            // upper bound.
            if (t is { } ft && !(ft >= 0.0001f && ft <= 1f)) result.AddError("--frame-time must be from 0.0001 to 1 second.");
            if (at is < 1) result.AddError("--at-frame must be 1 or more.");
            // Compared only when both are given. Equal is fine: with --frames 120, --at-frame 120
            // is accepted and 121 is refused.
            if (at is { } a && f is { } n && a > n) result.AddError($"--at-frame {a} is after the last frame ({n}).");
            bool h = result.GetValue(headless);
            // HeadlessLoop throws when it has no number of frames; this check turns that into a
            // usage error before anything starts.
            if (h && f == null) result.AddError("--headless needs --frames N.");
            if (h && result.GetValue(screenshot) != null) result.AddError("--screenshot needs a window; leave out --headless (under CI, run it with xvfb-run).");
            string? shot = result.GetValue(screenshot);
            // Case is ignored, so 'shot.PNG' passes; a name without an extension is refused.
            if (shot != null && !string.Equals(Path.GetExtension(shot), ".png", StringComparison.OrdinalIgnoreCase)) result.AddError($"--screenshot saves PNG pictures; '{shot}' does not end in .png.");
            if (at != null && result.GetValue(screenshot) == null) result.AddError("--at-frame goes with --screenshot.");
            // A value here means the option was typed, since the default is not applied until the
            // action runs.
            if (t != null && !h) result.AddError("--frame-time applies to --headless runs; a window runs in real time.");
            string? ed = result.GetValue(editor);
            // The match is exact, so 'Windows' is refused. Keep these names in step with the
            // switch in the action, where an unlisted name would quietly become the desktop
            // player.
            if (ed != null && ed != "editor" && ed != "windows") result.AddError($"--editor takes editor or windows, not '{ed}'.");
            if (ed != null && result.GetValue(android)) result.AddError("--editor and --android name two platforms; choose one.");
            string? p = result.GetValue(phone);
            // The parsed sensors are dropped here; the action parses the same text again to get
            // them.
            if (p != null && !SimulatedPhone.TryParseSensors(p, out _)) result.AddError($"--phone takes gyroscope, accelerometer or none, not '{p}'.");
        });

        // Copies the checked values without testing them again. Most missing options go on as null
        // or false; the frame time, themes directory, phone and platform get their defaults here,
        // and --no-stdin is turned round into ReadStandardInput.
        command.SetAction(result =>
        {
            var settings = new RunSettings
            {
                WallpaperDirectory = result.GetValue(wallpaperDir),
                Shortname = result.GetValue(shortname),
                BundleFile = result.GetValue(bundleFile),
                VideoFile = result.GetValue(videoFile),
                Preview = result.GetValue(preview),
                Enable3DMode = result.GetValue(mode3D),
                TouchVfx = result.GetValue(touchVfx),
                BackgroundVfx = result.GetValue(backgroundVfx),
                CommandsFile = result.GetValue(commands),
                Headless = result.GetValue(headless),
                Frames = result.GetValue(frames),
                FrameTime = result.GetValue(frameTime) ?? RunSettings.DefaultFrameTime,
                ScreenshotFile = result.GetValue(screenshot),
                ScreenshotFrame = result.GetValue(atFrame),
                LogFile = result.GetValue(log),
                ThemesDirectory = result.GetValue(themesDir) ?? SampleThemes.DefaultDirectory,
                TouchSimulation = result.GetValue(touch),
                ReadStandardInput = !result.GetValue(noStdin),
                Phone = SimulatedPhone.TryParseSensors(result.GetValue(phone), out var sensors) ? sensors : PhoneSensors.None,
                SimulatedHost = result.GetValue(android),
                TestPatternCamera = result.GetValue(camera),
                DateCulture = dateCulture,
                Platform = result.GetValue(editor) switch
                {
                    "editor" => PlatformKind.Editor,
                    "windows" => PlatformKind.WindowsEditor,
                    _ => PlatformKind.DesktopPlayer,
                },
            };
            // The runner's result is the exit code of the command.
            return PlayerRunner.Run(settings, output, errors, input);
        });
        return command;
    }

    // Whole numbers are digits only, read the invariant way: no sign, no group separators, no decimals.
    private static int? WholeFrames(ArgumentResult result)
    {
        string token = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        // NumberStyles.None also refuses surrounding spaces, and a number above 2147483647 fails
        // as an overflow. '0' is read successfully and left to the validator's range check.
        if (int.TryParse(token, NumberStyles.None, CultureInfo.InvariantCulture, out int value)) return value;
        result.AddError($"{OptionName(result)} takes a whole number of frames, not '{token}'.");
        // This null is not taken for a missing option: with the error added, reading the option
        // throws, which TryRead turns into false.
        return null;
    }

    // Seconds are read the invariant way whatever the machine's culture: 0.021, never 0,021.
    private static float? Seconds(ArgumentResult result)
    {
        string token = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        // NumberStyles.Float takes a sign and an exponent, so '2e-2' gives 0.02 and '-1' gives -1,
        // which the validator then refuses by range. It takes no group separators, so '0,021'
        // fails instead of being read as 21. NaN is stopped here.
        if (float.TryParse(token, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) && !float.IsNaN(value)) return value;
        result.AddError($"{OptionName(result)} takes seconds as a decimal number with a point (such as 0.021), not '{token}'.");
        return null;
    }

    // Reading a value whose conversion failed throws; its error is already on the parse result.
    private static bool TryRead<T>(CommandResult result, Option<T> option, out T? value)
    {
        // Only InvalidOperationException counts as an unreadable value; any other exception passes
        // through to the caller.
        try
        {
            value = result.GetValue(option);
            return true;
        }
        catch (InvalidOperationException)
        {
            // Set only because an out parameter needs a value; the caller must go by the false, as
            // null would otherwise look like an option left out.
            value = default;
            return false;
        }
    }

    /// <summary>
    /// Lets one parser serve several options: WholeFrames names --frames or --at-frame, whichever
    /// the value was typed for.
    /// </summary>
    private static string OptionName(ArgumentResult result) => (result.Parent as OptionResult)?.Option.Name ?? "the option";

    private static string ChannelHelp()
    {
        // This table is created just to read the usage and summary texts, so a directive added to
        // the defaults shows up in the help by itself.
        var table = ScriptDirectiveTable.CreateDefault();
        // The key lines are padded into columns for the overlay; splitting on spaces and joining
        // again makes 'Esc   quit' into 'Esc quit'.
        var lines = new List<string>
        {
            "Command lines (standard input and --commands): 'CommandName argument', one per line, CommandName one of: " + string.Join(", ", HostCommandNames.All) + ".",
            "Directives: " + string.Join("; ", table.All.Select(d => $"'{d.Usage}' {d.Summary}")) + ".",
            "Keys in the window: " + string.Join("; ", DesktopKeys.HelpLines.Select(l => string.Join(' ', l.Split(' ', StringSplitOptions.RemoveEmptyEntries)))) + ".",
        };
        // One paragraph per line, placed after the line break that ends the command's own
        // description.
        return string.Join('\n', lines);
    }
}
