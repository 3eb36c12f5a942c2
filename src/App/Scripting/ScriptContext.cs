using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Testing;

namespace LiveWallpaper.App.Scripting;

/// <summary>Sends one host command: the operation <paramref name="name"/> of "AndroidWallpaperManager" with <paramref name="argument"/>.</summary>
public delegate void HostCommandSender(string name, string argument);

/// <summary>
/// What a script step may act on: the engine, the scripted input device (queued input is seen in the
/// next frame), the host command sender, and the player's desktop switches. Directives that later
/// pieces add (sensors, lock state, battery) reach their subsystems through <see cref="Engine"/>'s services.
/// </summary>
public sealed class ScriptContext
{
    private readonly HostCommandSender sendHostCommand;

    public ScriptContext(SceneEngine engine, ScriptedInputDevice input, HostCommandSender sendHostCommand)
    {
        Engine = engine ?? throw new ArgumentNullException(nameof(engine));
        Input = input ?? throw new ArgumentNullException(nameof(input));
        this.sendHostCommand = sendHostCommand ?? throw new ArgumentNullException(nameof(sendHostCommand));
    }

    public SceneEngine Engine { get; }

    /// <summary>Input queued here is reported at the start of the next frame.</summary>
    public ScriptedInputDevice Input { get; }

    /// <summary>
    /// When on, the pointer directives also move finger 0 (as the desktop's touch simulation does with
    /// the left mouse button); when off they drive the mouse pointer only.
    /// </summary>
    public bool TouchSimulation { get; set; }

    /// <summary>The finger that the pointer directives hold down while touch simulation is on, or -1.</summary>
    internal int SimulatedFinger { get; set; } = -1;

    /// <summary>Frames the current script must wait before its next step; set by <c>wait</c>.</summary>
    internal int RequestedWait { get; private set; }

    /// <summary>Makes the script that runs this step wait <paramref name="frames"/> frames before its next step.</summary>
    public void Wait(int frames)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        RequestedWait = frames;
    }

    internal void ClearWait() => RequestedWait = 0;

    public void SendHostCommand(string name, string argument) => sendHostCommand(name, argument);
}
