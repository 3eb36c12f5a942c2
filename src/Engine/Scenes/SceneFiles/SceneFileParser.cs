/*
 * Turns the JSON tree of one scene file into a SceneDescription, adding a located problem to the
 * caller's list for faults it finds. Parse drives two passes: the first records ids, parents and
 * component types in outlines and material ids in a set, and the second builds materials, objects
 * and templates with that knowledge at hand. The order matters, because CheckParents needs the
 * outlines of both sections, and ParseObject takes its parent from the outline as CheckParents
 * left it. Most faults don't stop the work, so one run can report many; SceneFileReader.Read
 * throws the description away if the list has grown.
 */
using System.Numerics;
using LiveWallpaper.Engine.Assets;
using LiveWallpaper.Engine.Particles;

namespace LiveWallpaper.Engine.Scenes;

/// <summary>The work of one <see cref="SceneFileReader.Read"/>: an outline pass for ids and types, then the full pass.</summary>
internal sealed partial class SceneFileParser
{
    /// <summary>
    /// These lists are both the check and the text of its message. A new member of the format must
    /// be added here too, or CheckMembers refuses files that use it.
    /// </summary>
    private static readonly string[] rootMembers = { "objects", "templates", "materials" };
    private static readonly string[] objectMembers = { "id", "name", "tag", "layer", "active", "parent", "position", "rotation", "scale", "components" };
    private static readonly string[] componentMembers = { "type", "enabled", "fields" };

    private readonly string file;
    private readonly ThemeStorage? storage;
    private readonly List<PackageProblem> problems;
    /// <summary>
    /// Objects and templates share this one map, which makes ids unique across both sections. The
    /// first node to claim an id owns the entry.
    /// </summary>
    private readonly Dictionary<SceneObjectId, Outline> outlines = new();
    private readonly HashSet<SceneMaterialId> materialIds = new();
    private readonly List<AssetUse> assetUses = new();

    /// <summary>
    /// Use an instance for one Parse only: outlines and materialIds are never cleared, so a second
    /// run would report the ids of the first as used twice.
    /// </summary>
    public SceneFileParser(string file, ThemeStorage? storage, List<PackageProblem> problems)
    {
        this.file = file;
        this.storage = storage;
        this.problems = problems;
    }

    /// <summary>What the first pass learns of an object: where it is, its section and its component types.</summary>
    private sealed class Outline(JsonTree node, bool isTemplate)
    {
        public JsonTree Node { get; } = node;
        public bool IsTemplate { get; } = isTemplate;
        /// <summary>
        /// Holds the id as written until CheckParents, which sets it to null when the link is
        /// unknown, crosses sections or closes a cycle.
        /// </summary>
        public SceneObjectId? Parent { get; set; }
        /// <summary>
        /// Kept after Parent is cleared, and set whenever Parent is set, so CheckParents can report
        /// on it without a null check.
        /// </summary>
        public JsonTree? ParentNode { get; set; }

        /// <summary>Component types in file order; null where the type name did not resolve.</summary>
        public List<Type?> Declared { get; } = new();

        /// <summary>Declared types plus those they require: what GetComponent can find after the build.</summary>
        public List<Type> Present { get; } = new();
    }

    /// <summary>
    /// Answers null only when the root is no object or the scene is over the limit. Otherwise a
    /// description comes back even if problems were found, so a caller must also look at the
    /// problem list.
    /// </summary>
    public SceneDescription? Parse(JsonTree root)
    {
        if (!root.IsObject)
        {
            Problem(root, $"a scene file holds one JSON object, found {root.Describe()}");
            return null;
        }
        CheckMembers(root, rootMembers, "a scene file");
        var objectNodes = ArrayMember(root, "objects");
        var templateNodes = ArrayMember(root, "templates");
        var materialNodes = ArrayMember(root, "materials");

        // Counts raw array entries, malformed and duplicate ones included, before any work is done
        // on them. A scene exactly at the limit passes.
        if (objectNodes.Count + templateNodes.Count > PackageLimits.MaxObjectsPerScene)
        {
            Problem(root, $"the scene holds {PackageLimits.Count(objectNodes.Count + templateNodes.Count)} objects and templates, more than the {PackageLimits.Count(PackageLimits.MaxObjectsPerScene)} allowed");
            return null;
        }
        // Live objects go first, so when an object and a template share an id, the object keeps it
        // and the template is reported.
        foreach (var node in objectNodes) OutlineObject(node, isTemplate: false);
        foreach (var node in templateNodes) OutlineObject(node, isTemplate: true);
        CheckParents();
        foreach (var node in materialNodes) OutlineMaterial(node);

        var materials = new List<MaterialDescription>();
        foreach (var node in materialNodes)
        {
            var m = ParseMaterial(node);
            if (m != null) materials.Add(m);
        }
        var objects = ParseSection(objectNodes, isTemplate: false);
        var templates = ParseSection(templateNodes, isTemplate: true);
        return new SceneDescription(file, objects, templates, materials, assetUses);
    }

    // ---- first pass: ids, parents and component types -------------------------------------------

    private void OutlineObject(JsonTree node, bool isTemplate)
    {
        if (!node.IsObject)
        {
            Problem(node, $"expected an object description, found {node.Describe()}");
            return;
        }
        // An object without a usable id is reported here and gets no outline; ParseSection later
        // skips it without a second report.
        var idNode = node.Member("id");
        if (idNode == null)
        {
            Problem(node, "the object has no \"id\"");
            return;
        }
        if (!idNode.IsString || string.IsNullOrEmpty(idNode.Text))
        {
            Problem(idNode, "an id must be a non-empty string");
            return;
        }
        var id = new SceneObjectId(idNode.Text);
        if (outlines.TryGetValue(id, out var first))
        {
            Problem(idNode, $"id '{id}' is used twice (first at line {first.Node.Line}); ids are unique across objects and templates");
            return;
        }
        var outline = new Outline(node, isTemplate);
        // Registered before the parent and components are looked at, so faults in those don't also
        // make children of this object report an unknown parent.
        outlines[id] = outline;
        var parent = node.Member("parent");
        if (parent != null && !parent.IsNull)
        {
            if (parent.IsString && !string.IsNullOrEmpty(parent.Text)) outline.Parent = new SceneObjectId(parent.Text);
            else Problem(parent, "\"parent\" must be the id of another object, or null");
            outline.ParentNode = parent;
        }
        var components = node.Member("components");
        // A "components" value of the wrong kind is passed over quietly here, since ParseObject
        // reports it.
        if (components?.IsArray != true) return;
        foreach (var c in components.Items!)
        {
            var typeNode = c.IsObject ? c.Member("type") : null;
            Type? type = null;
            if (typeNode is { IsString: true }) type = ComponentTypes.Find(typeNode.Text!, out _);
            // Adds an entry even when the type is null, because ParseObject pairs this list with
            // the JSON array by index. For an unknown type followed by a known one the list is
            // [null, known].
            outline.Declared.Add(type);
            if (type != null) AddPresent(outline.Present, type);
        }
    }

    private static void AddPresent(List<Type> present, Type type)
    {
        // Requirements go in before the type that needs them: if A requires B and B requires C, an
        // empty list becomes C, B, A. A present type derived from the required one satisfies it,
        // so nothing is added then.
        foreach (var required in ComponentTypeInfo.For(type).Requires)
        {
            if (!present.Exists(required.IsAssignableFrom)) AddPresent(present, required);
        }
        present.Add(type);
    }

    private void CheckParents()
    {
        foreach (var (id, outline) in outlines)
        {
            // Only the Outline objects change in this loop, not the dictionary, so the enumeration
            // stays valid.
            if (outline.Parent is not { } parentId) continue;
            if (!outlines.TryGetValue(parentId, out var parent))
            {
                Problem(outline.ParentNode!, $"no object has the id '{parentId}'");
                // Clearing the link guarantees that a remaining parent id has an outline, which
                // the cycle walk below relies on when it indexes outlines directly.
                outline.Parent = null;
            }
            else if (parent.IsTemplate != outline.IsTemplate)
            {
                Problem(outline.ParentNode!, outline.IsTemplate
                    ? $"a template's parent must be a template; '{parentId}' is a live object"
                    : $"a live object's parent must be a live object; '{parentId}' is a template");
                outline.Parent = null;
            }
        }
        // A chain of parents that comes back to its start would never reach a root: report it on
        // the object where the walk returns, and cut that link so the rest can still be checked.
        foreach (var (id, outline) in outlines)
        {
            var seen = new HashSet<SceneObjectId> { id };
            for (var p = outline.Parent; p is { } pid; p = outlines[pid].Parent)
            {
                // With A under B, B under C and C under A, the walk from A meets B, C, then A, and
                // cuts A's link. The later walks from B and C then end at A, so the cycle is
                // reported once. An object that is its own parent is caught on the first step.
                if (pid == id)
                {
                    Problem(outline.ParentNode!, $"object '{id}' is its own ancestor (a parent cycle)");
                    outline.Parent = null;
                    break;
                }
                // Reached when this object hangs below a cycle without being part of it. The walk
                // must stop or it would circle forever; the report is left to a member of the
                // cycle.
                if (!seen.Add(pid)) break;
            }
        }
    }

    private void OutlineMaterial(JsonTree node)
    {
        if (!node.IsObject) return;
        var id = node.Member("id");
        // The Add at the end of the condition also does the recording, and runs only for a
        // non-empty string id. Entries without one are passed over here.
        if (id is { IsString: true } && !string.IsNullOrEmpty(id.Text) && !materialIds.Add(new SceneMaterialId(id.Text)))
        {
            Problem(id, $"material id '{id.Text}' is used twice");
        }
    }

    // ---- second pass: full objects -------------------------------------------------------------

    private List<ObjectDescription> ParseSection(List<JsonTree> nodes, bool isTemplate)
    {
        var parsed = new Dictionary<SceneObjectId, ObjectDescription>();
        var order = new List<SceneObjectId>();
        foreach (var node in nodes)
        {
            var idNode = node.IsObject ? node.Member("id") : null;
            if (idNode is not { IsString: true } || string.IsNullOrEmpty(idNode.Text)) continue;
            var id = new SceneObjectId(idNode.Text);
            // The outline remembers the node that first claimed the id, so a later duplicate,
            // already reported, is dropped here instead of replacing the first.
            if (!outlines.TryGetValue(id, out var outline) || outline.Node != node) continue;
            var description = ParseObject(node, id, outline, isTemplate);
            if (description == null) continue;
            parsed[id] = description;
            order.Add(id);
        }
        // Parents before children, else file order.
        var result = new List<ObjectDescription>(order.Count);
        var placed = new HashSet<SceneObjectId>();
        void Place(SceneObjectId id, int depth)
        {
            // The depth bound keeps the recursion finite. A chain without cycles never reaches it,
            // since n objects give depths 0 to n - 1 at most.
            if (placed.Contains(id) || !parsed.TryGetValue(id, out var d) || depth > parsed.Count) return;
            // For file order child, parent, other the result is parent, child, other. A parent
            // that was not parsed adds nothing, and the child is still placed.
            if (d.Parent is { } p) Place(p, depth + 1);
            if (placed.Add(id)) result.Add(d);
        }
        foreach (var id in order) Place(id, 0);
        return result;
    }

    private ObjectDescription? ParseObject(JsonTree node, SceneObjectId id, Outline outline, bool isTemplate)
    {
        CheckMembers(node, objectMembers, "an object");
        // The id stands in when the name is missing, null or not a string; an empty name is kept
        // as written.
        string name = OptionalString(node, "name") ?? id.Value;
        string tag = OptionalString(node, "tag") ?? SceneObject.Untagged;
        if (node.Member("tag") is { IsString: true, Text: "" } emptyTag) Problem(emptyTag, "a tag must not be empty (leave it out for \"Untagged\")");
        int layer = 0;
        if (node.Member("layer") is { } layerNode && Value(layerNode, typeof(int)) is ConstantValue { Value: int l })
        {
            // An out-of-range layer is still stored, so parsing can go on; the recorded problem is
            // what makes Read refuse the file.
            if (l is < 0 or > 31) Problem(layerNode, $"a layer is a number from 0 to 31, found {l}");
            layer = l;
        }
        bool active = OptionalBool(node, "active") ?? true;
        // A transform part that is missing or gives no constant of the right type falls back to
        // its neutral value: zero position, identity rotation, scale one. A default Quaternion
        // would be all zeros, which is no rotation.
        var position = node.Member("position") is { } pos && Value(pos, typeof(Vector3)) is ConstantValue { Value: Vector3 p } ? p : Vector3.Zero;
        var rotation = node.Member("rotation") is { } rot && Value(rot, typeof(Quaternion)) is ConstantValue { Value: Quaternion q } ? q : Quaternion.Identity;
        var scale = node.Member("scale") is { } sc && Value(sc, typeof(Vector3)) is ConstantValue { Value: Vector3 s } ? s : Vector3.One;
        var components = new List<ComponentDescription>();
        var list = node.Member("components");
        // A written null is reported as well, unlike a null "objects" or "templates" at the root,
        // which counts as empty.
        if (list != null && !list.IsArray) Problem(list, $"\"components\" must be an array, found {list.Describe()}");
        if (list?.IsArray == true)
        {
            for (int i = 0; i < list.Items!.Count; i++)
            {
                var c = ParseComponent(list.Items[i], i < outline.Declared.Count ? outline.Declared[i] : null);
                if (c != null) components.Add(c);
            }
        }
        // Takes the parent from the outline, not from the node, so links cut by CheckParents stay
        // cut.
        return new ObjectDescription(id, outline.Parent, name, tag, layer, active, position, rotation, scale, components, isTemplate);
    }

    private ComponentDescription? ParseComponent(JsonTree node, Type? type)
    {
        if (!node.IsObject)
        {
            Problem(node, $"expected a component description, found {node.Describe()}");
            return null;
        }
        CheckMembers(node, componentMembers, "a component");
        var typeNode = node.Member("type");
        if (typeNode == null)
        {
            Problem(node, "the component has no \"type\"");
            return null;
        }
        if (!typeNode.IsString || string.IsNullOrEmpty(typeNode.Text))
        {
            Problem(typeNode, "a component type must be a type name");
            return null;
        }
        if (type == null)
        {
            // The first pass kept only a null for this type, so the lookup is repeated to get its
            // reason for the message.
            ComponentTypes.Find(typeNode.Text, out var why);
            // Types are known only from registered assemblies; say so, since a tool that forgot to
            // register the system's components would otherwise refuse every scene with no clue why.
            Problem(typeNode, (why ?? $"unknown component type '{typeNode.Text}'") + (why == null || why.StartsWith("unknown", StringComparison.Ordinal) ? " (no registered assembly has a component of that name)" : string.Empty));
            return null;
        }
        bool enabled = OptionalBool(node, "enabled") ?? true;
        var fields = new List<FieldValue>();
        var fieldsNode = node.Member("fields");
        if (fieldsNode != null && !fieldsNode.IsObject) Problem(fieldsNode, $"\"fields\" must be an object of field values, found {fieldsNode.Describe()}");
        if (fieldsNode?.IsObject == true)
        {
            var info = ComponentTypeInfo.For(type);
            foreach (var (name, valueNode) in fieldsNode.Members!)
            {
                var field = info.FindSceneField(name);
                if (field == null)
                {
                    Problem(valueNode, $"{type.Name} has no scene field '{name}'" + Hint(name, info.SceneFields.Select(f => f.Name)));
                    // Skips just this field, so faults in the fields after it are still found.
                    continue;
                }
                var value = Value(valueNode, field.FieldType);
                // A value over the cap is reported and left out; a null value is left out with no
                // report from here.
                if (value != null && OverCap(type, field, value) is { } cap) Problem(valueNode, cap);
                else if (value != null) fields.Add(new FieldValue(field, value));
            }
        }
        return new ComponentDescription(type, enabled, fields, node.Path);
    }

    // ---- small helpers -------------------------------------------------------------------------

    // Counts that decide what a scene allocates while it runs.
    private static string? OverCap(Type type, System.Reflection.FieldInfo field, SceneValue value)
    {
        // Types derived from ParticleSystem are capped too. Only a constant int is compared, and a
        // count equal to the limit passes.
        if (typeof(ParticleSystem).IsAssignableFrom(type) && field.Name == nameof(ParticleSystem.MaxParticles)
            && value is ConstantValue { Value: int count } && count > PackageLimits.MaxParticles)
        {
            return $"a particle system may hold at most {PackageLimits.Count(PackageLimits.MaxParticles)} particles, found {PackageLimits.Count(count)}";
        }
        return null;
    }

    /// <summary>
    /// Adding a problem is enough to refuse the file, because Read compares the list's length
    /// before and after. Don't use this for mere warnings.
    /// </summary>
    private void Problem(JsonTree node, string message) => problems.Add(new PackageProblem(file, message, node.Path, node.Line));

    // The members each kind of reference object may hold.
    private static readonly string[] ReferenceMembers = { "ref" };
    private static readonly string[] ComponentReferenceMembers = { "ref", "component" };
    private static readonly string[] MaterialMembers = { "material" };
    private static readonly string[] PrimitiveMembers = { "primitive" };
    private static readonly string[] AssetMembers = { "asset" };

    /// <summary>
    /// The node must be an object, as Members is read without a check. Unknown members are reported
    /// but stay in the tree.
    /// </summary>
    private void CheckMembers(JsonTree node, string[] allowed, string what)
    {
        foreach (var (name, value) in node.Members!)
        {
            // The match is case-sensitive: "Layer" in an object is refused, with 'layer' offered
            // as a hint.
            if (Array.IndexOf(allowed, name) < 0) Problem(value, $"unknown member '{name}' in {what}" + Hint(name, allowed) + $" ({what} has: {string.Join(", ", allowed)})");
        }
    }

    /// <summary>
    /// Missing, null and wrong-kind members give an empty list, so callers can loop without checks.
    /// Otherwise the list is the tree's own Items, so callers must not change it.
    /// </summary>
    private List<JsonTree> ArrayMember(JsonTree node, string name)
    {
        var m = node.Member(name);
        if (m == null || m.IsNull) return new List<JsonTree>();
        if (!m.IsArray)
        {
            Problem(m, $"\"{name}\" must be an array, found {m.Describe()}");
            return new List<JsonTree>();
        }
        return m.Items!;
    }

    private List<KeyValuePair<string, JsonTree>> MapMember(JsonTree node, string name)
    {
        var m = node.Member(name);
        if (m == null || m.IsNull) return new();
        if (!m.IsObject)
        {
            Problem(m, $"\"{name}\" must be an object of property values, found {m.Describe()}");
            return new();
        }
        foreach (var (prop, v) in m.Members!)
        {
            if (prop.Length == 0) Problem(v, "a property name must not be empty");
        }
        // Entries with an empty name were reported above and are filtered out here, so callers get
        // usable names in file order, in a new list.
        return m.Members!.Where(kv => kv.Key.Length > 0).ToList();
    }

    private string? OptionalString(JsonTree node, string name)
    {
        var m = node.Member(name);
        // A null result covers missing, null and wrong-kind members alike, letting callers supply
        // a default with ??. An empty string is returned as it is.
        if (m == null || m.IsNull) return null;
        if (!m.IsString)
        {
            Problem(m, $"\"{name}\" must be a string, found {m.Describe()}");
            return null;
        }
        return m.Text;
    }

    private bool? OptionalBool(JsonTree node, string name)
    {
        var m = node.Member(name);
        if (m == null) return null;
        // A written null fails this test and is reported, unlike in OptionalString; to get the
        // default, the member must be left out.
        if (!m.IsBool)
        {
            Problem(m, $"\"{name}\" must be true or false, found {m.Describe()}");
            return null;
        }
        return m.Kind == System.Text.Json.JsonValueKind.True;
    }

    /// <summary>" (did you mean 'x'?)" when a known name differs only in case or by one character.</summary>
    private static string Hint(string name, IEnumerable<string> known)
    {
        foreach (var k in known)
        {
            // Only a difference in letter case matches, and the first match wins: "Speed" suggests
            // 'speed', while "sped" gets an empty string. The text starts with a space so it can
            // be joined straight onto a message.
            if (string.Equals(k, name, StringComparison.OrdinalIgnoreCase)) return $" (did you mean '{k}'?)";
        }
        return string.Empty;
    }
}
