using System.Collections.Concurrent;
using LiveWallpaper.Engine.Desktop;

namespace Desktop.Tests;

/// <summary>A fact that is skipped, not failed, when no display is there to open a window on.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!DesktopWindow.DisplayAvailable) Skip = "No display (run under xvfb-run).";
    }
}

/// <summary>A theory that is skipped, not failed, without a display.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!DesktopWindow.DisplayAvailable) Skip = "No display (run under xvfb-run).";
    }
}

/// <summary>
/// The one hidden window of the test process and the thread that owns its GL context: raylib has a
/// single window, and GL calls must come from the thread that made it, so every GL test runs its
/// body through <see cref="Run"/>.
/// </summary>
public sealed class GlFixture : IDisposable
{
    private readonly BlockingCollection<Action> work = new();
    private readonly Thread thread;
    private DesktopWindow? window;

    /// <summary>The open test window.</summary>
    public DesktopWindow Window => window ?? throw new InvalidOperationException("No test window.");
    private Exception? openError;

    public GlFixture()
    {
        var ready = new ManualResetEventSlim();
        thread = new Thread(() =>
        {
            try
            {
                if (DesktopWindow.DisplayAvailable) window = DesktopWindow.Open(new DesktopWindowOptions { Width = 256, Height = 256, Hidden = true, Resizable = false, Title = "Desktop.Tests" });
            }
            catch (Exception e)
            {
                openError = e;
            }
            ready.Set();
            foreach (var a in work.GetConsumingEnumerable()) a();
            window?.Dispose();
        })
        { IsBackground = true, Name = "GL" };
        thread.Start();
        ready.Wait();
    }

    /// <summary>Runs <paramref name="body"/> on the GL thread and rethrows what it throws.</summary>
    public void Run(Action body)
    {
        if (openError != null) throw new InvalidOperationException("The test window could not be opened.", openError);
        Exception? error = null;
        using var done = new ManualResetEventSlim();
        work.Add(() =>
        {
            try { body(); }
            catch (Exception e) { error = e; }
            finally { done.Set(); }
        });
        done.Wait();
        if (error != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(error).Throw();
    }

    public void Dispose()
    {
        work.CompleteAdding();
        thread.Join(TimeSpan.FromSeconds(10));
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GlCollection : ICollectionFixture<GlFixture>
{
    public const string Name = "GL";
}
