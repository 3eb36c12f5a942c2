/*
 * Opens one session, drives it through the headless or window loop, and turns the outcome into an
 * exit code: 0 after a completed run, 1 when the session or window can't open or the screenshot
 * fails.
 */
using System.Globalization;
using LiveWallpaper.Engine;

namespace LiveWallpaper.App.Player;

/// <summary>Runs a <see cref="PlayerSession"/> in a window or headless, and reports how the run went.</summary>
public static class PlayerRunner
{
    public static int Run(RunSettings settings, TextWriter output, TextWriter errors, TextReader input)
    {
        using var session = new PlayerSession(settings, output, errors, input);
        var counter = new LogCounter();
        // Added before Open, so entries logged while the start scene loads are counted too.
        session.Engine.Log.AddSink(counter);
        if (!session.Open()) return 1;
        int frames;
        if (settings.Headless)
        {
            frames = HeadlessLoop.Run(session, settings);
        }
        else
        {
            frames = WindowLoop.Run(session, settings, errors, out bool screenshotFailed);
            // A negative count means no window opened; WindowLoop has already reported why.
            if (frames < 0) return 1;
            if (screenshotFailed)
            {
                errors.WriteLine($"livewallpaper: the screenshot '{settings.ScreenshotFile}' was not written");
                return 1;
            }
        }
        double seconds = session.Engine.Clock.GameTime;
        errors.WriteLine(string.Create(CultureInfo.InvariantCulture, $"livewallpaper: ran {frames} frame{(frames == 1 ? "" : "s")} ({seconds:0.###} s of game time); the log has {counter}"));
        return 0;
    }
}
