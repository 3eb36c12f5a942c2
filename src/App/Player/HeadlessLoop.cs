namespace LiveWallpaper.App.Player;

/// <summary>Runs a session without a window: a fixed frame time, a fixed number of frames, no drawing.</summary>
public static class HeadlessLoop
{
    /// <summary>Runs until <see cref="RunSettings.Frames"/> frames have run or the engine quits; answers the frames run.</summary>
    public static int Run(PlayerSession session, RunSettings settings)
    {
        int frames = settings.Frames ?? throw new ArgumentException("A headless run needs a number of frames.", nameof(settings));
        int run = 0;
        while (run < frames && !session.QuitRequested)
        {
            session.BeforeFrame();
            session.Engine.Step(settings.FrameTime);
            run++;
            session.AfterFrame();
        }
        return run;
    }
}
