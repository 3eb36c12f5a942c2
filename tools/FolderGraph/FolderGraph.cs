/*
 * Builds a folder-level dependency graph from assembly metadata and finds the cycles in it. Read
 * first gathers the names of the given assemblies, which decide what counts as inside, then runs
 * ReadAssembly on each path. For each type, ReadAssembly points the Sink of a NameProvider at a
 * new set, lets it decode signatures and IL into that set, and sorts the result into edges or
 * OutsideUses. CyclesWithoutHub works on the finished graph.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace LiveWallpaper.Tools;

/// <summary>
/// The dependencies between the folders of the compiled assemblies, read from their metadata without
/// loading them: a type depends on every type its base type, interfaces, generic constraints,
/// attributes, fields, method signatures, locals and method bodies (the IL's type, field and method
/// tokens) name. A type's folder is its namespace: <c>LiveWallpaper.Engine</c> is Engine/Core (the hub),
/// <c>LiveWallpaper.Engine.Physics</c> Engine/Physics, <c>LiveWallpaper.Themes.*</c> Wallpaper/Themes;
/// an assembly that keeps one namespace (Engine.Desktop) is one node.
/// </summary>
public sealed class FolderGraph
{
    /// <summary>The hub every engine layer stands on: cycles through it are allowed.</summary>
    public const string Hub = "Engine/Core";

    /// <summary>
    /// Keys are directed and never join a folder to itself, because ReadAssembly drops references
    /// that stay within one folder.
    /// </summary>
    private readonly Dictionary<(string From, string To), SortedSet<string>> edges = new();

    /// <summary>Folder → folder, with the type pairs ("From.Type → To.Type") behind each edge.</summary>
    public IReadOnlyDictionary<(string From, string To), SortedSet<string>> Edges => edges;

    /// <summary>Every folder that holds a type.</summary>
    public SortedSet<string> Folders { get; } = new(StringComparer.Ordinal);

    /// <summary>Types of each assembly that name a type of the given outside namespace (e.g. "Raylib_cs").</summary>
    public Dictionary<string, SortedSet<string>> OutsideUses { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Simple names of the assemblies being read; a reference whose assembly is not in this set
    /// goes to OutsideUses and makes no edge.
    /// </summary>
    private readonly HashSet<string> ours;
    private readonly Func<string, string, string> folderOf;

    private FolderGraph(HashSet<string> ours, Func<string, string, string> folderOf)
    {
        this.ours = ours;
        this.folderOf = folderOf;
    }

    /// <summary>
    /// Reads the given assembly files (the system's own assemblies, all of them). References to types
    /// of other assemblies are kept apart in <see cref="OutsideUses"/>. <paramref name="folderOf"/> maps
    /// (assembly name, namespace) to a folder; the system's layout (<see cref="FolderOf"/>) unless given.
    /// </summary>
    public static FolderGraph Read(IEnumerable<string> assemblyPaths, Func<string, string, string>? folderOf = null)
    {
        // The sequence is walked twice, so it is turned into a list first.
        var paths = assemblyPaths.ToList();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in paths)
        {
            using var pe = new PEReader(File.OpenRead(p));
            names.Add(pe.GetMetadataReader().GetString(pe.GetMetadataReader().GetAssemblyDefinition().Name));
        }
        // The name set must be complete before any assembly is read, or a reference to one later
        // in the list would be counted as outside.
        var graph = new FolderGraph(names, folderOf ?? FolderOf);
        foreach (var p in paths) graph.ReadAssembly(p);
        return graph;
    }

    /// <summary>The folder of a namespace in an assembly of the system.</summary>
    public static string FolderOf(string assembly, string ns)
    {
        string Short(string a) => a.StartsWith("LiveWallpaper.", StringComparison.Ordinal) ? a["LiveWallpaper.".Length..] : a;
        string asm = Short(assembly);
        string? root = asm switch
        {
            "Engine" => "LiveWallpaper.Engine",
            "Wallpaper" => "LiveWallpaper",
            "App" or "livewallpaper" => "LiveWallpaper.App",
            _ => null,
        };
        // Renamed only after the switch, so that both spellings of the application assembly share
        // the App folder.
        if (asm == "livewallpaper") asm = "App";
        // Without a known root namespace the whole assembly is one node, whatever the namespace.
        if (root is null) return asm;
        if (ns == root) return asm == "Engine" ? Hub : asm;
        // The added dot stops a namespace that merely begins with the same letters from matching.
        // Only the first segment after the root is kept: in the Engine assembly,
        // LiveWallpaper.Engine.Physics.Joints leaves "Physics.Joints" and gives Engine/Physics.
        if (ns.StartsWith(root + ".", StringComparison.Ordinal))
        {
            string rest = ns[(root.Length + 1)..];
            int dot = rest.IndexOf('.');
            return asm + "/" + (dot < 0 ? rest : rest[..dot]);
        }
        // A namespace outside the assembly's root keeps its full name in parentheses, so it shows
        // up as a node of its own.
        return asm + "/(" + ns + ")";
    }

    /// <summary>
    /// The cycles between folders that do not pass through the hub: each is a strongly connected set
    /// of folders (sorted), found on the graph without the hub.
    /// </summary>
    public List<List<string>> CyclesWithoutHub()
    {
        var nodes = Folders.Where(f => f != Hub).ToList();
        var next = nodes.ToDictionary(n => n, _ => new List<string>());
        // The search looks up both ends of an edge in next, so each must be in Folders. The source
        // always is, since ReadAssembly adds a type's folder before its edges; the target is when
        // its own type has been read.
        foreach (var (from, to) in edges.Keys)
            if (from != Hub && to != Hub) next[from].Add(to);
        // A set of one folder is no cycle, since edges from a folder to itself are not recorded.
        return StronglyConnected(nodes, next).Where(c => c.Count > 1).Select(c => c.OrderBy(x => x, StringComparer.Ordinal).ToList()).ToList();
    }

    /// <summary>
    /// Returns each strongly connected set, single nodes included. For a → b → a, a gets index 0
    /// and b index 1; b sees a on the stack and lowers its low to 0, so b closes nothing, and a,
    /// whose low still equals its index, pops both as one set. Visit recurses, so its depth can
    /// reach the number of nodes.
    /// </summary>
    private static List<List<string>> StronglyConnected(List<string> nodes, Dictionary<string, List<string>> next)
    {
        // Tarjan's algorithm
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var onStack = new HashSet<string>();
        var result = new List<List<string>>();
        int counter = 0;
        void Visit(string v)
        {
            index[v] = low[v] = counter++;
            stack.Push(v);
            onStack.Add(v);
            foreach (var w in next[v])
            {
                // A visited node that has left the stack belongs to a finished set and is ignored;
                // counting it would lower low[v] wrongly and keep v from closing its own set.
                if (!index.TryGetValue(w, out int wIndex)) { Visit(w); low[v] = Math.Min(low[v], low[w]); }
                else if (onStack.Contains(w)) low[v] = Math.Min(low[v], wIndex);
            }
            if (low[v] != index[v]) return;
            var set = new List<string>();
            string x;
            // Everything above v on the stack was reached from v and leads back to it, so popping
            // down to v yields exactly its set.
            do { x = stack.Pop(); onStack.Remove(x); set.Add(x); } while (x != v);
            result.Add(set);
        }
        foreach (var n in nodes) if (!index.ContainsKey(n)) Visit(n);
        return result;
    }

    /// <summary>
    /// Adds one assembly's types to Folders, edges and OutsideUses. One provider serves the whole
    /// assembly, since handles only have meaning with the reader they came from.
    /// </summary>
    private void ReadAssembly(string path)
    {
        using var pe = new PEReader(File.OpenRead(path));
        var md = pe.GetMetadataReader();
        string assembly = md.GetString(md.GetAssemblyDefinition().Name);
        var provider = new NameProvider(md, this, assembly);
        foreach (var th in md.TypeDefinitions)
        {
            var td = md.GetTypeDefinition(th);
            var (ns, name) = provider.NameOf(th);
            if (ns.Length == 0) continue; // compiler-made types outside any namespace
            string folder = folderOf(assembly, ns);
            Folders.Add(folder);
            var refs = new HashSet<(string Assembly, string Ns, string Name)>();
            // The sink must be swapped before the first Handle call, or the names found would be
            // credited to the previous type.
            provider.Sink = refs;
            provider.Handle(td.BaseType);
            foreach (var ih in td.GetInterfaceImplementations()) provider.Handle(md.GetInterfaceImplementation(ih).Interface);
            foreach (var gp in td.GetGenericParameters()) provider.Constraints(gp);
            provider.Attributes(td.GetCustomAttributes());
            foreach (var fh in td.GetFields())
            {
                var f = md.GetFieldDefinition(fh);
                // The decoded value is dropped; decoding matters because it calls back into the
                // provider, which fills the sink.
                f.DecodeSignature(provider, null);
                provider.Attributes(f.GetCustomAttributes());
            }
            foreach (var mh in td.GetMethods()) provider.Method(pe, mh);
            // Only attributes are read here, as a property's types already came in through its
            // accessor methods.
            foreach (var ph in td.GetProperties()) provider.Attributes(md.GetPropertyDefinition(ph).GetCustomAttributes());
            foreach (var (rAsm, rNs, rName) in refs)
            {
                if (!ours.Contains(rAsm))
                {
                    // Grouped by the exact namespace of the type used, with no mapping to folders.
                    if (!OutsideUses.TryGetValue(rNs, out var users)) OutsideUses[rNs] = users = new(StringComparer.Ordinal);
                    users.Add(assembly + ": " + ns + "." + name);
                    continue;
                }
                if (rNs.Length == 0) continue;
                string to = folderOf(rAsm, rNs);
                if (to == folder) continue;
                if (!edges.TryGetValue((folder, to), out var why)) edges[(folder, to)] = why = new(StringComparer.Ordinal);
                // Both names lack their namespace, and a nested type appears under its outermost
                // type's name.
                why.Add(name + " → " + rName);
            }
        }
    }

    /// <summary>Collects the types a signature, token or attribute names into <see cref="Sink"/>.</summary>
    private sealed class NameProvider : ISignatureTypeProvider<int, object?>
    {
        /// <summary>
        /// Operand kind by opcode value, which tells Method how many bytes to step over. The keys
        /// are signed shorts, so two-byte opcodes have negative keys.
        /// </summary>
        private static readonly Dictionary<short, OperandType> Operands = typeof(OpCodes)
            .GetFields(BindingFlags.Public | BindingFlags.Static)
            .Select(f => (OpCode)f.GetValue(null)!)
            .ToDictionary(o => o.Value, o => o.OperandType);

        private readonly MetadataReader md;
        private readonly FolderGraph graph;
        private readonly string assembly;

        public HashSet<(string Assembly, string Ns, string Name)> Sink { get; set; } = new();

        public NameProvider(MetadataReader md, FolderGraph graph, string assembly)
        {
            this.md = md;
            this.graph = graph;
            this.assembly = assembly;
        }

        /// <summary>
        /// A nested type is reported as its outermost type, because metadata leaves a nested type's
        /// own namespace empty. Lambda closures and async state machines therefore count towards
        /// the class that contains them.
        /// </summary>
        public (string Ns, string Name) NameOf(TypeDefinitionHandle h)
        {
            var td = md.GetTypeDefinition(h);
            if (td.IsNested)
            {
                var (ns, outer) = NameOf(td.GetDeclaringType());
                return (ns, outer);
            }
            return (md.GetString(td.Namespace), md.GetString(td.Name));
        }

        private (string Assembly, string Ns, string Name) NameOf(TypeReferenceHandle h)
        {
            var tr = md.GetTypeReference(h);
            var scope = tr.ResolutionScope;
            // The scope of a nested type's reference is the reference to its enclosing type, so
            // this climbs to the outermost one.
            if (scope.Kind == HandleKind.TypeReference) return NameOf((TypeReferenceHandle)scope);
            string asm = scope.Kind switch
            {
                HandleKind.AssemblyReference => md.GetString(md.GetAssemblyReference((AssemblyReferenceHandle)scope).Name),
                _ => assembly,
            };
            return (asm, md.GetString(tr.Namespace), md.GetString(tr.Name));
        }

        /// <summary>
        /// Adds whatever types a handle names to Sink, recursing through members and signatures
        /// until it reaches type definitions or references. Other handle kinds are ignored.
        /// </summary>
        public void Handle(EntityHandle h)
        {
            // Nil is normal here: interfaces have no base type, and finally regions have no catch
            // type.
            if (h.IsNil) return;
            switch (h.Kind)
            {
                case HandleKind.TypeDefinition:
                    var (ns, name) = NameOf((TypeDefinitionHandle)h);
                    Sink.Add((assembly, ns, name));
                    break;
                case HandleKind.TypeReference:
                    Sink.Add(NameOf((TypeReferenceHandle)h));
                    break;
                case HandleKind.TypeSpecification:
                    // Decoding a constructed type such as List<Foo> calls back for both List and
                    // Foo.
                    md.GetTypeSpecification((TypeSpecificationHandle)h).DecodeSignature(this, null);
                    break;
                case HandleKind.MemberReference:
                    var mr = md.GetMemberReference((MemberReferenceHandle)h);
                    // A member reference yields its parent and also the types in its signature,
                    // whereas the definition cases below add only the declaring type.
                    Handle(mr.Parent);
                    if (mr.GetKind() == MemberReferenceKind.Method) mr.DecodeMethodSignature(this, null);
                    else mr.DecodeFieldSignature(this, null);
                    break;
                case HandleKind.MethodDefinition:
                    Handle(md.GetMethodDefinition((MethodDefinitionHandle)h).GetDeclaringType());
                    break;
                case HandleKind.FieldDefinition:
                    Handle(md.GetFieldDefinition((FieldDefinitionHandle)h).GetDeclaringType());
                    break;
                case HandleKind.MethodSpecification:
                    var ms = md.GetMethodSpecification((MethodSpecificationHandle)h);
                    Handle(ms.Method);
                    ms.DecodeSignature(this, null);
                    break;
                case HandleKind.StandaloneSignature:
                    var ss = md.GetStandaloneSignature((StandaloneSignatureHandle)h);
                    if (ss.GetKind() == StandaloneSignatureKind.LocalVariables) ss.DecodeLocalSignature(this, null);
                    else ss.DecodeMethodSignature(this, null);
                    break;
            }
        }

        public void Constraints(GenericParameterHandle gp)
        {
            foreach (var ch in md.GetGenericParameter(gp).GetConstraints()) Handle(md.GetGenericParameterConstraint(ch).Type);
        }

        public void Attributes(CustomAttributeHandleCollection attributes)
        {
            // Goes through the constructor to the attribute type; the argument values are not
            // decoded, so a type named only there is not recorded.
            foreach (var ah in attributes) Handle(md.GetCustomAttribute(ah).Constructor);
        }

        public void Method(PEReader pe, MethodDefinitionHandle mh)
        {
            var m = md.GetMethodDefinition(mh);
            m.DecodeSignature(this, null);
            Attributes(m.GetCustomAttributes());
            foreach (var gp in m.GetGenericParameters()) Constraints(gp);
            // Abstract and extern methods have no IL body, so their signature and attributes are
            // all there is to read.
            if (m.RelativeVirtualAddress == 0) return;
            var body = pe.GetMethodBody(m.RelativeVirtualAddress);
            if (!body.LocalSignature.IsNil) Handle(body.LocalSignature);
            foreach (var region in body.ExceptionRegions) Handle(region.CatchType);
            var il = body.GetILReader();
            // The walk has to consume each operand at its exact length, or the next byte read as
            // an opcode would be operand data.
            while (il.RemainingBytes > 0)
            {
                short code = il.ReadByte();
                // 0xFE introduces a two-byte opcode. For ldftn, FE 06 becomes 0xFE06, which as a
                // short is -506, the key used in Operands.
                if (code == 0xFE) code = unchecked((short)(0xFE00 | il.ReadByte()));
                // Opcodes without an operand match no case, so the reader simply stays at the next
                // opcode.
                switch (Operands[code])
                {
                    case OperandType.InlineMethod:
                    case OperandType.InlineField:
                    case OperandType.InlineType:
                    case OperandType.InlineTok:
                    case OperandType.InlineSig:
                        Handle(MetadataTokens.EntityHandle(il.ReadInt32()));
                        break;
                    case OperandType.InlineSwitch:
                        int n = il.ReadInt32();
                        // A switch holds a count and then that many four-byte targets: with n = 3,
                        // four bytes are read and twelve skipped.
                        il.Offset += 4 * n;
                        break;
                    case OperandType.InlineI8:
                    case OperandType.InlineR:
                        il.Offset += 8;
                        break;
                    case OperandType.InlineBrTarget:
                    case OperandType.InlineI:
                    case OperandType.InlineString:
                    case OperandType.ShortInlineR:
                        il.Offset += 4;
                        break;
                    case OperandType.InlineVar:
                        il.Offset += 2;
                        break;
                    case OperandType.ShortInlineBrTarget:
                    case OperandType.ShortInlineI:
                    case OperandType.ShortInlineVar:
                        il.Offset += 1;
                        break;
                }
            }
        }

        /// <summary>
        /// These three callbacks do the collecting. The int they return carries no information; it
        /// only satisfies the interface's type parameter.
        /// </summary>
        public int GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) { Handle(handle); return 0; }
        public int GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) { Handle(handle); return 0; }
        public int GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind) { Handle(handle); return 0; }
        public int GetPrimitiveType(PrimitiveTypeCode typeCode) => 0;
        public int GetSZArrayType(int elementType) => 0;
        public int GetArrayType(int elementType, ArrayShape shape) => 0;
        public int GetByReferenceType(int elementType) => 0;
        public int GetPointerType(int elementType) => 0;
        public int GetPinnedType(int elementType) => 0;
        /// <summary>
        /// Nothing to add here, as the decoder has already called back for the generic type and
        /// each argument; the same goes for array elements and pointer targets.
        /// </summary>
        public int GetGenericInstantiation(int genericType, ImmutableArray<int> typeArguments) => 0;
        public int GetGenericTypeParameter(object? genericContext, int index) => 0;
        public int GetGenericMethodParameter(object? genericContext, int index) => 0;
        public int GetFunctionPointerType(MethodSignature<int> signature) => 0;
        public int GetModifiedType(int modifier, int unmodifiedType, bool isRequired) => 0;
    }
}
