using LiveWallpaper.App.Scripting;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Testing;

namespace LiveWallpaper.App.Tests.Scripting;

/// <summary>
/// A headless engine with a script runner in front of its frames: scripts are parsed with the default
/// directive table, appended to the runner, and each frame runs the runner before the engine steps.
/// Step failures are collected as "location: message"; host commands go to <see cref="Send"/>.
/// </summary>
public abstract class ScriptFixture : IDisposable
{
    protected readonly FrameRunner frames = new();
    protected readonly List<string> failures = new();
    protected readonly ScriptContext context;
    protected readonly ScriptRunner runner;

    public void Dispose()
    {
        frames.Dispose();
        GC.SuppressFinalize(this);
    }

    protected ScriptFixture()
    {
        context = new ScriptContext(frames.Engine, frames.Input, (n, a) => Send(n, a));
        runner = new ScriptRunner((step, e) => failures.Add($"{step.Location}: {e.Message}"));
    }

    /// <summary>Receives the host commands the script sends; ignores them unless a test class overrides it.</summary>
    protected virtual void Send(string name, string argument)
    {
    }

    /// <summary>Parses <paramref name="text"/> with the default directive table.</summary>
    protected static ScriptParseResult Parse(string text) => new ScriptParser(ScriptDirectiveTable.CreateDefault()).Parse(text, "s");

    /// <summary>Parses <paramref name="script"/> (which must be valid) and appends its steps to the runner.</summary>
    protected void Load(string script)
    {
        var result = Parse(script);
        Assert.True(result.IsValid, string.Join("\n", result.Problems));
        runner.AppendRange(result.Steps);
    }

    /// <summary>Runs <paramref name="n"/> frames, the runner before each engine step.</summary>
    protected void RunFrames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            runner.BeforeFrame(context);
            frames.Step();
        }
    }

    /// <summary><see cref="Load"/> then <see cref="RunFrames"/>.</summary>
    protected void Run(string script, int framesToRun)
    {
        Load(script);
        RunFrames(framesToRun);
    }
}
