namespace LiveWallpaper.App.Scripting;

/// <summary>
/// Turns a directive's arguments (the words after its name) into the action it performs, or answers
/// null with the problem in <paramref name="problem"/> (one clause, no location: the parser adds it).
/// </summary>
public delegate ScriptAction? DirectiveParser(IReadOnlyList<string> arguments, out string? problem);

/// <summary>A directive: its name (lower case by convention, so it never clashes with a host command), a usage line and its parser.</summary>
public sealed record ScriptDirective(string Name, string Usage, string Summary, DirectiveParser Parse);

/// <summary>
/// The directives a script (and standard input) understands, by name. The player builds the table
/// with <see cref="CreateDefault"/>; a piece that adds directives (sensors, lock state, battery)
/// registers them there, so the parser, the help text and the error hints all pick them up.
/// </summary>
public sealed class ScriptDirectiveTable
{
    private readonly Dictionary<string, ScriptDirective> byName = new(StringComparer.Ordinal);
    private readonly List<ScriptDirective> ordered = new();

    /// <summary>The table with every directive the player knows.</summary>
    public static ScriptDirectiveTable CreateDefault()
    {
        var table = new ScriptDirectiveTable();
        BuiltInDirectives.RegisterAll(table);
        PhoneDirectives.RegisterAll(table);
        HostAppDirectives.RegisterAll(table);
        CompassDirectives.RegisterAll(table);
        return table;
    }

    /// <summary>The directives in registration order.</summary>
    public IReadOnlyList<ScriptDirective> All => ordered;

    /// <summary>Adds a directive; a name that is already taken, or that a host command uses, is refused.</summary>
    public void Register(ScriptDirective directive)
    {
        ArgumentNullException.ThrowIfNull(directive);
        if (string.IsNullOrEmpty(directive.Name) || !ScriptParser.IsWord(directive.Name))
        {
            throw new ArgumentException($"A directive name is letters and digits; '{directive.Name}' is not.", nameof(directive));
        }
        if (HostCommandNames.IsKnown(directive.Name))
        {
            throw new ArgumentException($"'{directive.Name}' is a host command and can't be a directive.", nameof(directive));
        }
        if (!byName.TryAdd(directive.Name, directive))
        {
            throw new ArgumentException($"The directive '{directive.Name}' is registered already.", nameof(directive));
        }
        ordered.Add(directive);
    }

    public void Register(string name, string usage, string summary, DirectiveParser parse) => Register(new ScriptDirective(name, usage, summary, parse));

    public ScriptDirective? Find(string name) => byName.TryGetValue(name, out var d) ? d : null;
}
