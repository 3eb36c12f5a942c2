namespace LiveWallpaper.App.Scripting;

/// <summary>What a script line does when its turn comes, on the engine's thread, just before a frame.</summary>
public delegate void ScriptAction(ScriptContext context);

/// <summary>One parsed script line: a host command or a directive, with where it came from.</summary>
public abstract class ScriptStep
{
    protected ScriptStep(ScriptLocation location)
    {
        Location = location;
    }

    public ScriptLocation Location { get; }

    public abstract void Apply(ScriptContext context);
}

/// <summary>A host command: sent to the object "AndroidWallpaperManager" with its one text argument.</summary>
public sealed class HostCommandStep : ScriptStep
{
    public HostCommandStep(ScriptLocation location, string name, string argument)
        : base(location)
    {
        Name = name;
        Argument = argument;
    }

    /// <summary>One of <see cref="HostCommandNames.All"/>.</summary>
    public string Name { get; }

    /// <summary>The rest of the line after the name, or empty text when there is none.</summary>
    public string Argument { get; }

    public override void Apply(ScriptContext context) => context.SendHostCommand(Name, Argument);

    public override string ToString() => Argument.Length == 0 ? Name : Name + " " + Argument;
}

/// <summary>A directive line (<c>wait</c>, <c>press</c>, <c>key</c> and the registered others).</summary>
public sealed class DirectiveStep : ScriptStep
{
    private readonly ScriptAction action;

    public DirectiveStep(ScriptLocation location, string name, string text, ScriptAction action)
        : base(location)
    {
        Name = name;
        Text = text;
        this.action = action ?? throw new ArgumentNullException(nameof(action));
    }

    public string Name { get; }

    /// <summary>The line as written (trimmed).</summary>
    public string Text { get; }

    public override void Apply(ScriptContext context) => action(context);

    public override string ToString() => Text;
}
