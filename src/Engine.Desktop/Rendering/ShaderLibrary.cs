using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Rendering;

namespace LiveWallpaper.Engine.Desktop;

/// <summary>
/// Compiled shaders by name: the built-ins ("Lit", "Unlit", "Transparent", "Additive",
/// "Sprites/Default") and whatever the engine's <see cref="ShaderCatalog"/> adds. A shader is compiled
/// at first use, plain and instanced, and freed after a scene switch if the next frame does not use
/// it (<see cref="ReleaseUnused"/>). An unknown name or a shader that fails to compile is reported
/// once and drawn with "Lit". A fragment stage with parts behind "#ifdef NAME" for the names of
/// <see cref="ShaderParts"/> is compiled again with those names defined, at the first draw that needs
/// them (<see cref="Variant"/>): a software GL pays for a texture read, and for every input it
/// interpolates, even where the code around them switches them off, and runs a loop of a known
/// length faster than one that counts to a uniform.
/// </summary>
internal sealed class ShaderLibrary : IDisposable
{
    internal sealed class Entry
    {
        public GpuShader Plain = null!;
        public GpuShader? Instanced;

        /// <summary>Looked up since the last <see cref="BeginUseWatch"/>.</summary>
        public bool Used;

        // What the copies are compiled from; null for a fragment stage without guarded parts.
        internal string? VertexSource, FragmentSource;
        // The parts its fragment stage has guards for.
        internal ShaderParts Parts;

        // The copies by the parts compiled in; index 0 is the entry itself.
        internal Entry?[]? Variants;
    }

    private static readonly (ShaderParts Part, string Name)[] Guards =
    {
        (ShaderParts.Shadowed, "SHADOWED"),
        (ShaderParts.Emissive, "EMISSIVE"),
        (ShaderParts.Fogged, "FOGGED"),
        (ShaderParts.OneLight, "ONE_LIGHT"),
    };

    private readonly Dictionary<string, Entry> compiled = new(StringComparer.Ordinal);
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private readonly ShaderCatalog catalog;
    private readonly EngineLog log;
    private int catalogVersion;

    public ShaderLibrary(ShaderCatalog catalog, EngineLog log)
    {
        this.catalog = catalog;
        this.log = log;
        catalogVersion = catalog.Version;
        Lit = Get("Lit");
        Depth = Compile("Depth", BuiltInShaders.Vertex, BuiltInShaders.DepthFragment, ShaderBlend.Opaque, false)!;
    }

    public Entry Lit { get; }

    /// <summary>The depth-only shader of the shadow pass.</summary>
    public Entry Depth { get; }

    /// <summary>Names compiled and held (a name drawn with "Lit" in its place included).</summary>
    public int Count => compiled.Count;

    public Entry Get(string name)
    {
        if (catalog.Version != catalogVersion)
        {
            // A definition was added or replaced: drop what came from the catalog so it compiles anew.
            catalogVersion = catalog.Version;
            List<string>? stale = null;
            foreach (var kv in compiled)
            {
                if (catalog.TryGet(kv.Key, out _)) (stale ??= new()).Add(kv.Key);
            }
            if (stale != null)
            {
                foreach (var s in stale)
                {
                    Dispose(compiled[s]);
                    compiled.Remove(s);
                }
            }
        }
        if (compiled.TryGetValue(name, out var entry))
        {
            entry.Used = true;
            return entry;
        }
        entry = Build(name);
        if (entry == null)
        {
            entry = Lit;
            if (reported.Add(name)) log.Warning($"Renderer: shader '{name}' is unknown or failed to compile; drawing with Lit instead.");
        }
        compiled[name] = entry;
        entry.Used = true;
        return entry;
    }

    /// <summary>Starts noting which shaders are looked up, for <see cref="ReleaseUnused"/>.</summary>
    public void BeginUseWatch()
    {
        foreach (var e in compiled.Values) e.Used = false;
    }

    /// <summary>
    /// Frees every compiled shader not looked up since <see cref="BeginUseWatch"/> but "Lit" and the
    /// depth shader; one that is named again compiles anew. After a scene switch this gives back the
    /// programs of an unloaded theme, which a software GL holds megabytes for (its compiled pixel
    /// stages), instead of keeping every theme's shaders for the life of the process. A name that
    /// failed to compile keeps its stand-in, so it is not compiled and reported again. Returns how
    /// many were freed.
    /// </summary>
    public int ReleaseUnused()
    {
        List<string>? unused = null;
        foreach (var kv in compiled)
        {
            if (!kv.Value.Used && kv.Value != Lit) (unused ??= new()).Add(kv.Key);
        }
        if (unused == null) return 0;
        foreach (var name in unused)
        {
            Dispose(compiled[name]);
            compiled.Remove(name);
        }
        return unused.Count;
    }

    /// <summary>
    /// The copy of <paramref name="entry"/> to draw with: compiled with those of <paramref name="parts"/>
    /// its fragment stage has guards for; the entry itself when it has none of them. A copy that
    /// fails to compile is reported once and the entry is drawn without the parts.
    /// </summary>
    public Entry Variant(Entry entry, ShaderParts parts)
    {
        int index = (int)(parts & entry.Parts);
        if (index == 0 || entry.FragmentSource == null) return entry;
        var variants = entry.Variants ??= new Entry?[(int)ShaderParts.All + 1];
        if (variants[index] is { } made) return made;
        string defines = "";
        foreach (var (part, name) in Guards)
        {
            if ((index & (int)part) != 0) defines += "#define " + name + "\n";
        }
        var built = Compile(entry.Plain.Name, entry.VertexSource!, entry.FragmentSource, entry.Plain.Blend, entry.Plain.DoubleSided, defines);
        if (built == null) log.Warning($"Renderer: shader '{entry.Plain.Name}' does not compile with {(ShaderParts)index}; drawing it without.");
        variants[index] = built ?? entry;
        return variants[index]!;
    }

    /// <summary>
    /// Drops each shader's notes of the materials it last set up. The notes only save re-sending uniforms
    /// when one material draws several times in a row, but they are strong references: a material of an
    /// unloaded theme (scene materials are not destroyed with their package) would keep the whole
    /// package alive, with its textures, compute data and scenes. Call once per frame; the cost is at
    /// most one more uniform upload per shader per frame, and it allocates nothing.
    /// </summary>
    public void ForgetLastMaterials()
    {
        Forget(Depth);
        foreach (var e in compiled.Values) Forget(e);
    }

    private static void Forget(Entry e)
    {
        e.Plain.ForgetMaterials();
        e.Instanced?.ForgetMaterials();
        if (e.Variants == null) return;
        for (int i = 1; i < e.Variants.Length; i++)
        {
            if (e.Variants[i] is { } v && v != e) Forget(v);
        }
    }

    public void Dispose()
    {
        var seen = new HashSet<GpuShader>();
        foreach (var e in compiled.Values) DisposeOnce(e, seen);
        Dispose(Depth);
        compiled.Clear();
    }

    private static void DisposeOnce(Entry e, HashSet<GpuShader> seen)
    {
        if (seen.Add(e.Plain)) e.Plain.Dispose();
        if (e.Instanced != null && seen.Add(e.Instanced)) e.Instanced.Dispose();
        if (e.Variants == null) return;
        for (int i = 1; i < e.Variants.Length; i++)
        {
            if (e.Variants[i] is { } v && v != e) DisposeOnce(v, seen);
        }
    }

    private Entry? Build(string name)
    {
        if (catalog.TryGet(name, out var def))
        {
            string vertex = string.IsNullOrEmpty(def.VertexSource) ? BuiltInShaders.Vertex : def.VertexSource;
            return Compile(name, vertex, def.FragmentSource, def.Blend, def.DoubleSided);
        }
        return name switch
        {
            "Lit" or "Standard" or "Diffuse" => Compile(name, BuiltInShaders.Vertex, BuiltInShaders.LitFragment, ShaderBlend.Opaque, false),
            "Unlit" => Compile(name, BuiltInShaders.Vertex, BuiltInShaders.UnlitFragment, ShaderBlend.Opaque, false),
            "Transparent" => Compile(name, BuiltInShaders.Vertex, BuiltInShaders.UnlitFragment, ShaderBlend.Alpha, false),
            "Additive" => Compile(name, BuiltInShaders.Vertex, BuiltInShaders.UnlitFragment, ShaderBlend.Additive, true),
            "Sprites/Default" => Compile(name, BuiltInShaders.Vertex, BuiltInShaders.UnlitFragment, ShaderBlend.Alpha, true),
            _ => null,
        };
    }

    private Entry? Compile(string name, string vs, string fs, ShaderBlend blend, bool doubleSided, string defines = "")
    {
        var plain = new GpuShader(name, vs, fs, blend, doubleSided, instanced: false, defines);
        if (!plain.IsValid)
        {
            plain.Dispose();
            log.Error($"Renderer: shader '{name}' failed to compile or link.");
            reported.Add(name);
            return null;
        }
        GpuShader? instanced = null;
        if (vs.Contains("INSTANCED", StringComparison.Ordinal))
        {
            instanced = new GpuShader(name, vs, fs, blend, doubleSided, instanced: true, defines);
            if (!instanced.IsValid)
            {
                instanced.Dispose();
                instanced = null;
            }
        }
        var entry = new Entry { Plain = plain, Instanced = instanced };
        if (defines.Length == 0)
        {
            foreach (var (part, guard) in Guards)
            {
                if (fs.Contains("#ifdef " + guard, StringComparison.Ordinal)) entry.Parts |= part;
            }
            if (entry.Parts != ShaderParts.None)
            {
                entry.VertexSource = vs;
                entry.FragmentSource = fs;
            }
        }
        return entry;
    }

    private void Dispose(Entry e)
    {
        if (e == Lit) return;
        DisposeOnce(e, new HashSet<GpuShader>());
    }
}

/// <summary>Parts of a fragment stage that are compiled in only where a draw needs them (each behind "#ifdef" and its name).</summary>
[Flags]
internal enum ShaderParts
{
    None = 0,

    /// <summary>"SHADOWED": the shadow lookup, for an object that receives the frame's shadows.</summary>
    Shadowed = 1,

    /// <summary>"EMISSIVE": the emission map, for a material whose emission colour adds light.</summary>
    Emissive = 2,

    /// <summary>"FOGGED": the fog, while the scene has fog.</summary>
    Fogged = 4,

    /// <summary>"ONE_LIGHT": the lights' loop for exactly one light, while the pass has one.</summary>
    OneLight = 8,

    All = Shadowed | Emissive | Fogged | OneLight,
}
