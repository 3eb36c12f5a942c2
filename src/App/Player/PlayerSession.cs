using LiveWallpaper.App.Host;
using LiveWallpaper.App.Scripting;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Input;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Platform;
using LiveWallpaper.Engine.Testing;
using LiveWallpaper.Engine.Time;
using LiveWallpaper.Host;

namespace LiveWallpaper.App.Player;

/// <summary>
/// One run of the player, shared by the window and the headless loop: the engine with the built-in
/// scenes, the host command sender, the startup commands, the script and the standard-input channel,
/// and the desktop keys. The loop calls <see cref="BeforeFrame"/>, steps the engine, then calls
/// <see cref="AfterFrame"/>.
/// <para>Timing: frame 1 runs "Main" alone (its start step records what the loader needs). Just before
/// frame 2 the startup commands go out, then the script's lines up to its first <c>wait</c>; a
/// <c>wait N</c> lets N frames run before the next line. Standard-input lines go out just before the
/// frame that follows their arrival.</para>
/// </summary>
public sealed class PlayerSession : IDisposable
{
    private readonly RunSettings settings;
    private readonly TextWriter errors;
    private readonly ScriptParser parser;
    private readonly ScriptRunner scriptRunner;
    private readonly ScriptRunner inputRunner;
    private readonly List<ILogSink> ownedSinks = new();
    private CommandChannel? channel;
    private IReadOnlyList<ScriptStep> scriptSteps = Array.Empty<ScriptStep>();
    private bool startupSent;
    private int themeIndex;

    /// <param name="output">Where the engine log is printed (null: not printed).</param>
    /// <param name="errors">Where the player's own problems are reported; must be safe to write from the channel's thread.</param>
    /// <param name="input">Host command lines read while running (null: none).</param>
    public PlayerSession(RunSettings settings, TextWriter? output, TextWriter errors, TextReader? input)
    {
        // The asset readers' first-use cost goes to other cores while the session, the start scene and
        // the window are set up: started first, it has the whole of that time.
        AssetReadersWarmUp.Start();
        this.settings = settings ?? throw new ArgumentNullException(nameof(settings));
        this.errors = errors ?? throw new ArgumentNullException(nameof(errors));
        Output = output;
        Input = input;
        parser = new ScriptParser(ScriptDirectiveTable.CreateDefault());
        scriptRunner = new ScriptRunner(ReportStepFailure);
        inputRunner = new ScriptRunner(ReportStepFailure);
        Themes = SampleThemes.List(settings.ThemesDirectory);

        Engine = new SceneEngine(new EngineOptions { Platform = settings.Platform });
        ScriptInput = new ScriptedInputDevice();
        Engine.InputDevice = ScriptInput;
        // A headless run is a function of its command line and script: the engine's random numbers
        // start from the frame runner's seed, so two runs write the same log. A window run stays unseeded.
        if (settings.Headless) RandomNumbers.Of(Engine).Seed(FrameRunner.RandomSeed);
        SimulatedPhone.Install(Engine, settings.Phone);
        // The engine's own battery values (the machine's battery, or simulated ones) serve every run;
        // the simulated host app answers the host's Java-side queries only when asked for.
        BatteryMonitor.Install(Engine);
        if (settings.SimulatedHost) SimulatedHostApp.Install(Engine);
        if (settings.TestPatternCamera) DeviceCameras.Of(Engine).AddTestPatternCamera();
        if (settings.DateCulture != null) LocalClock.Of(Engine).Culture = settings.DateCulture;
        Context = new ScriptContext(Engine, ScriptInput, SendHostCommand) { TouchSimulation = settings.TouchSimulation };
    }

    public SceneEngine Engine { get; }

    /// <summary>The input device of the script directives; a window loop polls it after the desktop's own device.</summary>
    public ScriptedInputDevice ScriptInput { get; }

    public ScriptContext Context { get; }

    public TextWriter? Output { get; }

    public TextReader? Input { get; }

    /// <summary>The sample themes' shortnames, in the order the theme key cycles them.</summary>
    public IReadOnlyList<string> Themes { get; }

    /// <summary>Raised after each host command has been sent: the frames completed so far, the name, the argument.</summary>
    public event Action<long, string, string>? CommandSent;

    /// <summary>Whether touch simulation is on (the window's key toggles it).</summary>
    public bool TouchSimulation
    {
        get => Context.TouchSimulation;
        set => Context.TouchSimulation = value;
    }

    /// <summary>True once the player should end: the engine asked to quit.</summary>
    public bool QuitRequested => Engine.QuitRequested;

    /// <summary>
    /// Reads the script, sets the engine up and loads "Main". Answers false, having reported every
    /// problem on the error writer, when the run can't start.
    /// </summary>
    public bool Open()
    {
        if (!ReadScript()) return false;
        if (!settings.NamesTheme && Themes.Count == 0)
        {
            errors.WriteLine($"livewallpaper: no sample themes in '{settings.ThemesDirectory}'; build them with ./run.sh (or 'livewallpaper pack'), or name a theme with --wallpaper-dir and --shortname");
            return false;
        }
        if (Output != null) AddSink(new TextLogSink(Output));
        if (settings.LogFile != null)
        {
            try
            {
                var file = TextLogSink.ToFile(settings.LogFile);
                string logFile = settings.LogFile;
                file.WriteFailed += e => errors.WriteLine($"livewallpaper: writing the log file '{logFile}' failed: {e.Message}; the run goes on without it");
                AddSink(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                errors.WriteLine($"livewallpaper: can't write the log file '{settings.LogFile}': {e.Message}");
                return false;
            }
        }
        EngineSetup.Configure(Engine);
        scriptRunner.AppendRange(scriptSteps);
        if (Engine.Scenes.LoadNow(EngineSetup.StartScene) == null)
        {
            errors.WriteLine($"livewallpaper: the start scene '{EngineSetup.StartScene}' couldn't be loaded");
            return false;
        }
        if (Input != null && settings.ReadStandardInput)
        {
            channel = new CommandChannel(Input, parser, errors);
            channel.Start();
        }
        return true;
    }

    /// <summary>Sends what is due before the coming frame: the startup commands, script lines, standard-input lines.</summary>
    public void BeforeFrame()
    {
        if (!startupSent && Engine.Clock.FrameCount >= 1)
        {
            startupSent = true;
            string? first = Themes.Count > 0 ? Themes[0] : null;
            foreach (var step in StartupCommands.For(settings, settings.ThemesDirectory, first)) Apply(step);
            // The theme key goes on from the sample shown, if the options picked one of them.
            string? shortname = settings.Shortname ?? (settings.BundleFile == null ? first : null);
            bool inSamples = settings.WallpaperDirectory == null
                || string.Equals(Path.GetFullPath(settings.WallpaperDirectory).TrimEnd('/'), Path.GetFullPath(settings.ThemesDirectory).TrimEnd('/'), StringComparison.Ordinal);
            themeIndex = inSamples && shortname != null ? IndexOf(Themes, shortname) : -1;
            CurrentTheme = shortname ?? settings.BundleFile;
        }
        if (startupSent) scriptRunner.BeforeFrame(Context);
        channel?.Drain(inputRunner);
        inputRunner.BeforeFrame(Context);
    }

    /// <summary>Handles the desktop keys of the frame just run (their presses, from any device or the script).</summary>
    public void AfterFrame()
    {
        var input = Engine.Input;
        if (input.IsKeyPressed(DesktopKeys.Quit)) Engine.Quit();
        if (input.IsKeyPressed(DesktopKeys.NextTheme)) NextTheme();
        if (input.IsKeyPressed(DesktopKeys.TouchSimulation)) TouchSimulation = !TouchSimulation;
        HandleHostAppKeys(input);
    }

    private void HandleHostAppKeys(InputState input)
    {
        var host = SimulatedHostApp.Of(Engine);
        if (host != null && input.IsKeyPressed(DesktopKeys.Lock))
        {
            if (host.KeyguardLocked) host.Unlock();
            else host.Lock();
        }
        if (input.IsKeyPressed(DesktopKeys.Pause)) Engine.SetPaused(!Engine.IsPaused);
        int percent = Engine.Platform.BatteryLevel < 0 ? 0 : (int)MathF.Round(Engine.Platform.BatteryLevel * 100f);
        bool charging = Engine.Platform.BatteryStatus is BatteryStatus.Charging or BatteryStatus.Full;
        if (input.IsKeyPressed(DesktopKeys.BatteryDown)) HostAppDirectives.SetBattery(Engine, Math.Max(0, percent - 10), charging);
        if (input.IsKeyPressed(DesktopKeys.BatteryUp)) HostAppDirectives.SetBattery(Engine, Math.Min(100, percent + 10), charging);
        if (input.IsKeyPressed(DesktopKeys.Charging)) HostAppDirectives.SetBattery(Engine, percent, !charging);
    }

    /// <summary>True when the script has run all its lines and waits.</summary>
    public bool ScriptFinished => scriptRunner.IsFinished;

    /// <summary>Switches to the next sample theme, the way the host changes themes.</summary>
    public void NextTheme()
    {
        if (Themes.Count == 0) return;
        themeIndex = (themeIndex + 1) % Themes.Count;
        CurrentTheme = Themes[themeIndex];
        foreach (var step in StartupCommands.SwitchTo(settings.ThemesDirectory, Themes[themeIndex])) Apply(step);
    }

    /// <summary>The theme the options or the theme key asked for last (its shortname, or the bundle file); null before the startup commands.</summary>
    public string? CurrentTheme { get; private set; }

    private static int IndexOf(IReadOnlyList<string> names, string name)
    {
        for (int i = 0; i < names.Count; i++)
        {
            if (names[i] == name) return i;
        }
        return -1;
    }

    public void Dispose()
    {
        channel?.Dispose();
        // The host's package cache is process-wide, as on a phone, where one engine lives as long as
        // the process. A session is one engine's life: release its packages with it, so that a later
        // session in the same process (the tests) loads its own instead of finding this engine's.
        Engine.MakeCurrent();
        try
        {
            AssetBundleManager.UnloadAll(true);
        }
        catch (Exception e)
        {
            errors.WriteLine($"livewallpaper: unloading the theme packages at the end failed: {e.Message}");
        }
        try
        {
            Engine.Dispose();
        }
        catch (Exception e)
        {
            errors.WriteLine($"livewallpaper: ending the engine failed: {e.Message}");
        }
        foreach (var sink in ownedSinks)
        {
            Engine.Log.RemoveSink(sink);
            (sink as IDisposable)?.Dispose();
        }
        ownedSinks.Clear();
    }

    private bool ReadScript()
    {
        if (settings.CommandsFile == null) return true;
        string path = settings.CommandsFile;
        string? text = ReadScriptText(path, out string? why);
        if (text == null)
        {
            errors.WriteLine($"livewallpaper: can't read the script '{path}': {why}");
            return false;
        }
        var result = parser.Parse(text, path);
        if (!result.IsValid)
        {
            errors.WriteLine($"livewallpaper: the script '{path}' was refused ({result.Problems.Count} problem{(result.Problems.Count == 1 ? "" : "s")}):");
            foreach (var p in result.Problems.Take(MaxProblemsShown)) errors.WriteLine("  " + p);
            if (result.Problems.Count > MaxProblemsShown) errors.WriteLine($"  ... and {result.Problems.Count - MaxProblemsShown} more");
            return false;
        }
        scriptSteps = result.Steps;
        return true;
    }

    // A script of thousands of bad lines says so without printing every one.
    private const int MaxProblemsShown = 100;

    /// <summary>
    /// The text of a script file, or null with the reason. Only regular files of at most
    /// <see cref="ScriptParser.MaxScriptBytes"/> are read: a folder, a pipe or a device (which could
    /// block the start for good or never end) is refused by what it is, before it is opened.
    /// </summary>
    internal static string? ReadScriptText(string path, out string? why)
    {
        why = null;
        var kind = FileKinds.Of(path, out long size);
        if (kind == FileKind.Missing)
        {
            why = "there is no such file";
            return null;
        }
        if (kind != FileKind.RegularFile)
        {
            why = $"it is {FileKinds.Describe(kind)}, not a file (give a script file; lines can also come on standard input)";
            return null;
        }
        if (size > ScriptParser.MaxScriptBytes)
        {
            why = $"it is {size:N0} bytes; a script holds at most {ScriptParser.MaxScriptBytes:N0}";
            return null;
        }
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            // The file may have grown since it was measured: read no more than the cap allows.
            var bytes = new byte[ScriptParser.MaxScriptBytes + 1];
            int total = 0, n;
            while (total < bytes.Length && (n = stream.Read(bytes, total, bytes.Length - total)) > 0) total += n;
            if (total > ScriptParser.MaxScriptBytes)
            {
                why = $"it holds more than {ScriptParser.MaxScriptBytes:N0} bytes, the most a script holds";
                return null;
            }
            return new System.Text.UTF8Encoding(false).GetString(bytes, 0, total).TrimStart('\uFEFF');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            why = e.Message;
            return null;
        }
    }

    private void AddSink(ILogSink sink)
    {
        Engine.Log.AddSink(sink);
        ownedSinks.Add(sink);
    }

    private void Apply(ScriptStep step)
    {
        try
        {
            step.Apply(Context);
        }
        catch (Exception e)
        {
            ReportStepFailure(step, e);
        }
    }

    private void SendHostCommand(string name, string argument)
    {
        // Only the host's own command names reach this point (the parser refuses every other name),
        // and they go to the one host object, never to an object or operation named by the line.
        if (!HostCommandNames.IsKnown(name)) throw new ArgumentException($"'{name}' is not a host command.", nameof(name));
        EngineSetup.SendToHost(Engine, name, argument);
        CommandSent?.Invoke(Engine.Clock.FrameCount, name, argument);
    }

    private void ReportStepFailure(ScriptStep step, Exception e) =>
        errors.WriteLine($"livewallpaper: {step.Location}: '{step}' failed: {e.Message}");
}
