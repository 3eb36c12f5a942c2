using System.Buffers;
using System.Text;
using System.Text.Json;

namespace LiveWallpaper.Engine.Scenes;

/// <summary>
/// A parsed JSON value that remembers where it came from: its JSON path and its 1-based line.
/// System.Text.Json's document model drops token positions, which the scene file's problems need,
/// so scene files are read with <see cref="Utf8JsonReader"/> into this small tree instead.
/// </summary>
internal sealed class JsonTree
{
    private JsonTree(JsonValueKind kind, string path, int line)
    {
        Kind = kind;
        Path = path;
        Line = line;
    }

    public JsonValueKind Kind { get; }

    /// <summary>The JSON path, "$" for the root, as in "$.objects[1].components[0]".</summary>
    public string Path { get; }

    public int Line { get; }

    /// <summary>A string's value, or a number's literal text.</summary>
    public string? Text { get; private set; }

    /// <summary>An object's members in file order (names are unique: duplicates are problems).</summary>
    public List<KeyValuePair<string, JsonTree>>? Members { get; private set; }

    public List<JsonTree>? Items { get; private set; }

    public bool IsNull => Kind == JsonValueKind.Null;

    public bool IsNumber => Kind == JsonValueKind.Number;

    public bool IsString => Kind == JsonValueKind.String;

    public bool IsBool => Kind is JsonValueKind.True or JsonValueKind.False;

    public bool IsObject => Kind == JsonValueKind.Object;

    public bool IsArray => Kind == JsonValueKind.Array;

    /// <summary>True for a number literal without fraction or exponent.</summary>
    public bool IsWholeNumberLiteral => IsNumber && Text!.AsSpan().IndexOfAny(FractionOrExponent) < 0;

    private static readonly SearchValues<char> FractionOrExponent = SearchValues.Create(".eE");

    public JsonTree? Member(string name)
    {
        if (Members == null) return null;
        foreach (var kv in Members)
        {
            if (kv.Key == name) return kv.Value;
        }
        return null;
    }

    /// <summary>What the value is, for problems ("a string", "an array").</summary>
    public string Describe() => Kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true/false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>
    /// Parses <paramref name="json"/> (comments and trailing commas allowed). A syntax error gives a
    /// null tree and one problem with its line; duplicate member names are problems, the first one kept.
    /// </summary>
    public static JsonTree? Parse(ReadOnlySpan<byte> json, string file, List<PackageProblem> problems)
    {
        if (json.StartsWith(Encoding.UTF8.Preamble)) json = json[3..];
        var lines = new LineTable(json);
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 64 });
        try
        {
            if (!reader.Read())
            {
                problems.Add(new PackageProblem(file, "the file is empty; a scene file holds one JSON object", Line: 1));
                return null;
            }
            var root = ReadValue(ref reader, "$", lines, file, problems);
            if (reader.Read()) problems.Add(new PackageProblem(file, "more than one JSON value in the file", Line: lines.LineOf(reader.TokenStartIndex)));
            return root;
        }
        catch (JsonException e)
        {
            problems.Add(new PackageProblem(file, "not valid JSON: " + Plain(e.Message), Line: (int)(e.LineNumber ?? 0) + 1));
            return null;
        }
    }

    private static JsonTree ReadValue(ref Utf8JsonReader reader, string path, LineTable lines, string file, List<PackageProblem> problems)
    {
        int line = lines.LineOf(reader.TokenStartIndex);
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
            {
                var node = new JsonTree(JsonValueKind.Object, path, line) { Members = new() };
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    int nameLine = lines.LineOf(reader.TokenStartIndex);
                    string name = StringOf(ref reader, path, nameLine, file, problems);
                    reader.Read();
                    var value = ReadValue(ref reader, MemberPath(path, name), lines, file, problems);
                    if (node.Member(name) != null)
                    {
                        problems.Add(new PackageProblem(file, $"member '{name}' appears twice", path, nameLine));
                        continue;
                    }
                    node.Members.Add(new(name, value));
                }
                return node;
            }
            case JsonTokenType.StartArray:
            {
                var node = new JsonTree(JsonValueKind.Array, path, line) { Items = new() };
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    node.Items.Add(ReadValue(ref reader, $"{path}[{node.Items.Count}]", lines, file, problems));
                }
                return node;
            }
            case JsonTokenType.String:
                return new JsonTree(JsonValueKind.String, path, line) { Text = StringOf(ref reader, path, line, file, problems) };
            case JsonTokenType.Number:
                return new JsonTree(JsonValueKind.Number, path, line) { Text = Encoding.UTF8.GetString(reader.ValueSpan) };
            case JsonTokenType.True:
                return new JsonTree(JsonValueKind.True, path, line);
            case JsonTokenType.False:
                return new JsonTree(JsonValueKind.False, path, line);
            default:
                return new JsonTree(JsonValueKind.Null, path, line);
        }
    }

    // The reader checks UTF-8 only when a string is decoded; a bad byte inside a string is the
    // file's problem at that place, and the text goes on with replacement characters so the rest
    // of the file is still checked.
    private static string StringOf(ref Utf8JsonReader reader, string path, int line, string file, List<PackageProblem> problems)
    {
        try
        {
            return reader.GetString()!;
        }
        catch (InvalidOperationException)
        {
            problems.Add(new PackageProblem(file, "a string holds bytes that are not valid UTF-8", path, line));
            return Encoding.UTF8.GetString(reader.ValueSpan);
        }
    }

    /// <summary>"$.a" for plain names, "$['a b']" for others.</summary>
    public static string MemberPath(string parent, string name)
    {
        bool plain = name.Length > 0 && (char.IsLetter(name[0]) || name[0] == '_');
        foreach (char c in name) plain &= char.IsLetterOrDigit(c) || c == '_';
        return plain ? parent + "." + name : parent + "['" + name.Replace("'", "\\'") + "']";
    }

    // System.Text.Json appends its own "LineNumber: n | BytePositionInLine: m." to messages; the
    // problem carries the line itself.
    private static string Plain(string message)
    {
        int at = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (at > 0 ? message[..at] : message).TrimEnd('.', ' ');
    }

    /// <summary>Byte offsets of line starts, for turning a token's offset into its line.</summary>
    private sealed class LineTable
    {
        private readonly List<long> starts = new() { 0 };

        public LineTable(ReadOnlySpan<byte> json)
        {
            for (int i = 0; i < json.Length; i++)
            {
                if (json[i] == (byte)'\n') starts.Add(i + 1);
            }
        }

        public int LineOf(long offset)
        {
            int at = starts.BinarySearch(offset);
            return (at >= 0 ? at : ~at - 1) + 1;
        }
    }
}
