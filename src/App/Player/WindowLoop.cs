using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Desktop;

namespace LiveWallpaper.App.Player;

/// <summary>
/// Runs a session in the desktop window: the window's input and the keys-and-mouse phone join the
/// script's input, frames run in real time until the window closes, Escape quits, the frame count
/// runs out or the screenshot is taken (when no frame count was given).
/// </summary>
public static class WindowLoop
{
    /// <summary>The frame a screenshot is taken after when neither --at-frame nor --frames says.</summary>
    public const int DefaultScreenshotFrame = 120;

    /// <summary>Runs the window; answers the frames run, or -1 when no window could be opened (reported).</summary>
    public static int Run(PlayerSession session, RunSettings settings, TextWriter errors, out bool screenshotFailed)
    {
        screenshotFailed = false;
        if (!DesktopWindow.DisplayAvailable)
        {
            errors.WriteLine("livewallpaper: there is no display to open a window on; run under xvfb-run, or use --headless --frames N");
            return -1;
        }
        var options = new DesktopPlayerOptions
        {
            Window = new DesktopWindowOptions { Title = "livewallpaper" },
            TouchSimulation = session.TouchSimulation,
        };
        using var player = new DesktopPlayer(session.Engine, options);
        DesktopPhoneDevice.Attach(session.Engine);
        session.Engine.InputDevice = new CompositeInputDevice(player.Input, session.ScriptInput);
        // Shown at first for a person at the window; a run that counts frames or takes a picture is a tool's, so it starts hidden.
        var help = new HelpOverlay(session) { Visible = settings.Frames == null && settings.ScreenshotFile == null };

        string? shot = settings.ScreenshotFile != null ? Path.GetFullPath(settings.ScreenshotFile) : null;
        int shotFrame = settings.ScreenshotFrame ?? settings.Frames ?? DefaultScreenshotFrame;
        bool shotDone = false;
        bool failed = false;
        player.ScreenshotSaved += (_, ok) =>
        {
            shotDone = true;
            failed |= !ok;
        };

        int frames = 0;
        while (true)
        {
            session.BeforeFrame();
            player.Input.TouchSimulation = session.TouchSimulation;
            if (shot != null && frames + 1 == shotFrame) player.SaveScreenshot(shot);
            if (!player.StepFrame()) break;
            frames++;
            session.AfterFrame();
            if (session.Engine.Input.IsKeyPressed(DesktopKeys.Help)) help.Visible = !help.Visible;
            if (session.QuitRequested) break;
            if (settings.Frames is { } n && frames >= n) break;
            if (settings.Frames == null && shotDone) break;
        }
        screenshotFailed = failed || (shot != null && !shotDone);
        return frames;
    }
}
