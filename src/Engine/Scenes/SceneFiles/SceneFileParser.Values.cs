/*
 * Converts JSON nodes into checked SceneValue objects for fields of given .NET types. Value picks
 * a converter by type, and the converters for sequences and data classes call Value again for
 * their parts, so nested data is checked down to its leaves. A null result means a problem was
 * recorded, while a JSON null that fits is a ConstantValue holding null. References are checked
 * against outlines and materialIds, so both must be filled first; AssetPath adds accepted paths to
 * assetUses. UnsupportedReason answers the same question for a type alone, without a node.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using LiveWallpaper.Engine.Assets;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;

namespace LiveWallpaper.Engine.Scenes;

internal sealed partial class SceneFileParser
{
    /// <summary>
    /// The checked value of <paramref name="node"/> for a field of <paramref name="type"/>, or null
    /// after recording why it does not fit.
    /// </summary>
    private SceneValue? Value(JsonTree node, Type type)
    {
        // Null is settled before the type tests, so the converters below need not handle it at the
        // top level. It fits any reference type, including strings, arrays, events and references,
        // and is refused for value types.
        if (node.IsNull)
        {
            if (!type.IsValueType) return new ConstantValue(null);
            Problem(node, $"null is not a {TypeName(type)}");
            return null;
        }
        if (type == typeof(string)) return node.IsString ? new ConstantValue(node.Text) : Expected(node, "a string");
        if (type == typeof(bool)) return node.IsBool ? new ConstantValue(node.Kind == System.Text.Json.JsonValueKind.True) : Expected(node, "true or false");
        if (IsWholeNumberType(type)) return WholeNumber(node, type);
        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal)) return RealNumber(node, type);
        if (type.IsEnum) return EnumValue(node, type);
        if (type == typeof(Vector2)) return FloatArray(node, 2, 2, "a Vector2") is { } v2 ? new ConstantValue(new Vector2(v2[0], v2[1])) : null;
        if (type == typeof(Vector3)) return FloatArray(node, 3, 3, "a Vector3") is { } v3 ? new ConstantValue(new Vector3(v3[0], v3[1], v3[2])) : null;
        if (type == typeof(Vector4)) return FloatArray(node, 4, 4, "a Vector4") is { } v4 ? new ConstantValue(new Vector4(v4[0], v4[1], v4[2], v4[3])) : null;
        if (type == typeof(Quaternion)) return QuaternionValue(node);
        if (type == typeof(RectF)) return FloatArray(node, 4, 4, "a rectangle [x, y, width, height]") is { } r ? new ConstantValue(new RectF(r[0], r[1], r[2], r[3])) : null;
        if (type == typeof(Color)) return ColorValue(node);
        // Going through ColorValue gives Color32 fields the same spellings as Color fields.
        if (type == typeof(Color32)) return ColorValue(node) is ConstantValue { Value: Color c } ? new ConstantValue(c.ToColor32()) : null;
        if (typeof(SceneEvent).IsAssignableFrom(type)) return EventValueOf(node, type);
        if (type == typeof(SceneObject)) return Reference(node, ReferenceKind.Object, null);
        if (type == typeof(Transform)) return Reference(node, ReferenceKind.Transform, null);
        if (typeof(Component).IsAssignableFrom(type)) return Reference(node, ReferenceKind.Component, type);
        // Materials are tested before the general asset case because they are referenced by an id
        // in the scene file, not by an asset path.
        if (type == typeof(Material)) return MaterialReference(node);
        if (typeof(Asset).IsAssignableFrom(type)) return AssetReference(node, type);
        if (type.IsArray && type.GetArrayRank() == 1) return Sequence(node, type, type.GetElementType()!);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return Sequence(node, type, type.GetGenericArguments()[0]);
        // Data classes come last, after every type that has a form of its own, so a type with a
        // converter above never reaches the field-by-field reading.
        if (IsDataType(type)) return Data(node, type);
        Problem(node, $"fields of type {TypeName(type)} cannot be set from a scene file");
        return null;
    }

    /// <summary>Whether a field of <paramref name="type"/> can be set from a scene file (for guard tests over component types).</summary>
    internal static string? UnsupportedReason(Type type, HashSet<Type>? visiting = null)
    {
        // Keep this list in step with the tests in Value: a type handled in only one of them makes
        // the answer here disagree with what the parser does.
        if (type == typeof(string) || type == typeof(bool) || IsWholeNumberType(type) || type == typeof(float) || type == typeof(double) || type == typeof(decimal)
            || type.IsEnum || type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion)
            || type == typeof(RectF) || type == typeof(Color) || type == typeof(Color32) || typeof(SceneEvent).IsAssignableFrom(type) || type == typeof(SceneObject)
            || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type) || typeof(Asset).IsAssignableFrom(type))
        {
            return null;
        }
        if (type.IsArray && type.GetArrayRank() == 1) return UnsupportedReason(type.GetElementType()!, visiting);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return UnsupportedReason(type.GetGenericArguments()[0], visiting);
        if (!IsDataType(type)) return $"fields of type {TypeName(type)} cannot be set from a scene file";
        visiting ??= new HashSet<Type>();
        // A type met before counts as supported, which ends the recursion for a class that holds a
        // list of itself. This cannot hide a failure, because the first unsupported field stops
        // the whole walk.
        if (!visiting.Add(type)) return null;
        foreach (var f in ComponentTypeInfo.DataFieldsOf(type))
        {
            var inner = UnsupportedReason(f.FieldType, visiting);
            // Each level puts its own field in front, so the text reads as a path: "Outer.a:
            // Inner.b: fields of type DateTime cannot be set from a scene file".
            if (inner != null) return $"{TypeName(type)}.{f.Name}: {inner}";
        }
        return null;
    }

    private static bool IsWholeNumberType(Type t) => t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte)
        || t == typeof(sbyte) || t == typeof(ushort) || t == typeof(uint) || t == typeof(ulong);

    /// <summary>
    /// A data type is a concrete type that carries [Serializable] itself; the attribute on a base
    /// class does not count. Value and UnsupportedReason both rely on this test, so widening it
    /// changes what scene files may set.
    /// </summary>
    private static bool IsDataType(Type type)
    {
        if (type.IsAbstract || type.IsInterface || type.IsGenericTypeDefinition || typeof(Delegate).IsAssignableFrom(type)) return false;
        if (!type.IsDefined(typeof(SerializableAttribute), false)) return false;
        // Library types (collections, strings of the framework) are serializable too, but have no
        // scene-data fields to set: only the system's own data classes count.
        if (type.Namespace != null && (type.Namespace == "System" || type.Namespace.StartsWith("System.", StringComparison.Ordinal))) return false;
        // A class needs a public parameterless constructor so that an instance can be made before
        // its fields are set; a struct can be made without one.
        return type.IsValueType || type.GetConstructor(Type.EmptyTypes) != null;
    }

    /// <summary>
    /// The result is null in every case, which lets a caller record the problem and give up in a
    /// single return expression.
    /// </summary>
    private SceneValue? Expected(JsonTree node, string what)
    {
        Problem(node, $"expected {what}, found {node.Describe()}");
        return null;
    }

    private SceneValue? WholeNumber(JsonTree node, Type type)
    {
        if (!node.IsNumber) return Expected(node, $"a whole number ({TypeName(type)})");
        // The test is on the spelling, not the value: 1.0 and 1e3 are refused although both are
        // whole.
        if (!node.IsWholeNumberLiteral)
        {
            Problem(node, $"expected a whole number ({TypeName(type)}), found {node.Text}");
            return null;
        }
        try
        {
            // A long holds the range of every type handled here except ulong, whose upper half
            // needs its own parse. ChangeType throws OverflowException when the value does not
            // fit, so 300 for a byte ends in the range problem below, as does -1 for a ulong.
            object value = type == typeof(ulong)
                ? ulong.Parse(node.Text!, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture)
                : Convert.ChangeType(long.Parse(node.Text!, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture), type, CultureInfo.InvariantCulture);
            return new ConstantValue(value);
        }
        catch (Exception e) when (e is OverflowException or FormatException)
        {
            Problem(node, $"{node.Text} is out of range for {TypeName(type)}");
            return null;
        }
    }

    private SceneValue? RealNumber(JsonTree node, Type type)
    {
        if (!node.IsNumber) return Expected(node, "a number");
        if (type == typeof(decimal))
        {
            if (decimal.TryParse(node.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var m)) return new ConstantValue(m);
            Problem(node, $"{node.Text} is out of range for decimal");
            return null;
        }
        // Parse gives infinity for a literal that is too large instead of throwing, so the range
        // is checked afterwards with IsFinite. 1e999 fails for both types; 1e300 is a valid double
        // but turns infinite when cast to float and is refused there.
        double d = double.Parse(node.Text!, NumberStyles.Float, CultureInfo.InvariantCulture);
        if (type == typeof(double))
        {
            if (double.IsFinite(d)) return new ConstantValue(d);
        }
        else if (float.IsFinite((float)d))
        {
            return new ConstantValue((float)d);
        }
        Problem(node, $"{node.Text} is out of range for {TypeName(type)}");
        return null;
    }

    /// <summary>
    /// Returns between min and max floats, or null after a problem. Callers index up to min without
    /// a check and must look at Length for anything beyond it.
    /// </summary>
    private float[]? FloatArray(JsonTree node, int min, int max, string what)
    {
        string count = min == max ? $"{min}" : $"{min} to {max}";
        if (!node.IsArray || node.Items!.Count < min || node.Items.Count > max)
        {
            Problem(node, $"expected {what}: an array of {count} numbers, found {(node.IsArray ? $"{node.Items!.Count} items" : node.Describe())}");
            return null;
        }
        var result = new float[node.Items.Count];
        for (int i = 0; i < result.Length; i++)
        {
            // RealNumber has already recorded the problem. Reading stops at the first bad number,
            // whereas Sequence goes on to report the others.
            if (RealNumber(node.Items[i], typeof(float)) is not ConstantValue { Value: float f }) return null;
            result[i] = f;
        }
        return result;
    }

    private SceneValue? QuaternionValue(JsonTree node)
    {
        var v = FloatArray(node, 3, 4, "a rotation (Euler degrees [x, y, z] or a quaternion [x, y, z, w])");
        if (v == null) return null;
        // The count decides the meaning: three numbers are Euler degrees, four are a quaternion in
        // x, y, z, w order.
        if (v.Length == 3) return new ConstantValue(Angles.FromEuler(v[0], v[1], v[2]));
        var q = new Quaternion(v[0], v[1], v[2], v[3]);
        // Normalizing divides by the length, so a quaternion of almost no length has no usable
        // direction. The limit is on the squared length, which puts it at a length of about
        // 0.000001. Other lengths are accepted and scaled: [0, 0, 0, 2] becomes [0, 0, 0, 1].
        if (q.LengthSquared() < 1e-12f)
        {
            Problem(node, "a quaternion must not be [0, 0, 0, 0]");
            return null;
        }
        return new ConstantValue(Quaternion.Normalize(q));
    }

    private SceneValue? ColorValue(JsonTree node)
    {
        if (node.IsString)
        {
            string s = node.Text!;
            // The lengths 7 and 9 include the '#'. AllowHexSpecifier admits neither signs nor
            // spaces, so each remaining character must be a hexadecimal digit.
            if (s.Length is 7 or 9 && s[0] == '#' && uint.TryParse(s.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint hex))
            {
                // Six digits carry no alpha, so the value moves up one byte and gets FF, fully
                // opaque: "#FF8000" becomes FF8000FF and splits into FF, 80, 00 and FF.
                if (s.Length == 7) hex = (hex << 8) | 0xFF;
                return new ConstantValue(new Color32((byte)(hex >> 24), (byte)(hex >> 16), (byte)(hex >> 8), (byte)hex).ToColor());
            }
            Problem(node, $"a colour string is \"#RRGGBB\" or \"#RRGGBBAA\" in hexadecimal, found \"{s}\"");
            return null;
        }
        var v = FloatArray(node, 3, 4, "a colour ([r, g, b] or [r, g, b, a] from 0 to 1, or \"#RRGGBB(AA)\")");
        if (v == null) return null;
        // An array of three numbers also means an opaque colour, with alpha 1.
        return new ConstantValue(new Color(v[0], v[1], v[2], v.Length > 3 ? v[3] : 1f));
    }

    private SceneValue? EnumValue(JsonTree node, Type type)
    {
        string names = string.Join(", ", Enum.GetNames(type));
        if (!node.IsString) return Expected(node, $"the name of a {type.Name} value ({names})");
        // A flags enum may combine names with commas, as in "A, B"; spaces around each name are
        // trimmed. Other enums accept a single name.
        var parts = node.Text!.Split(',', StringSplitOptions.TrimEntries);
        bool flags = type.IsDefined(typeof(FlagsAttribute), false);
        if (parts.Length > 1 && !flags)
        {
            Problem(node, $"{type.Name} takes one value, found \"{node.Text}\"");
            return null;
        }
        ulong bits = 0;
        foreach (var part in parts)
        {
            // Looking up the public static field makes the match exact and case-sensitive, and
            // refuses numbers written as text, which Enum.Parse would accept.
            var field = type.GetField(part, BindingFlags.Public | BindingFlags.Static);
            if (field == null)
            {
                Problem(node, $"'{part}' is not a {type.Name} value ({names})");
                return null;
            }
            // The values are joined bit by bit: names worth 1 and 4 give 5. ToObject then turns
            // the bits back into the enum whatever its underlying type is.
            bits |= Convert.ToUInt64(field.GetValue(null), CultureInfo.InvariantCulture);
        }
        return new ConstantValue(Enum.ToObject(type, bits));
    }

    /// <summary>
    /// The sequence type travels with the items, so an array and a List&lt;&gt; of the same element
    /// type share this code and stay distinguishable in the result.
    /// </summary>
    private SceneValue? Sequence(JsonTree node, Type sequenceType, Type elementType)
    {
        if (!node.IsArray) return Expected(node, $"an array of {TypeName(elementType)}");
        var items = new SceneValue[node.Items!.Count];
        bool ok = true;
        for (int i = 0; i < items.Length; i++)
        {
            // A refused item leaves a gap in the array, but the loop goes on so that later items
            // are reported too. The gap never gets out, because the array is dropped when ok is
            // false.
            var item = Value(node.Items[i], elementType);
            if (item == null) ok = false;
            else items[i] = item;
        }
        return ok ? new SequenceValue(sequenceType, elementType, items) : null;
    }

    /// <summary>
    /// Only members present in the file yield a FieldValue; a field the file leaves out adds
    /// nothing to the result. An empty object is therefore valid.
    /// </summary>
    private SceneValue? Data(JsonTree node, Type type)
    {
        if (!node.IsObject) return Expected(node, $"an object with the fields of {TypeName(type)}");
        var known = ComponentTypeInfo.DataFieldsOf(type);
        var fields = new List<FieldValue>();
        bool ok = true;
        foreach (var (name, valueNode) in node.Members!)
        {
            var field = known.FirstOrDefault(f => f.Name == name);
            if (field == null)
            {
                // An unknown name voids the whole data value, just as a refused field value does,
                // but the remaining members are still checked.
                Problem(valueNode, $"{TypeName(type)} has no field '{name}'" + Hint(name, known.Select(f => f.Name)));
                ok = false;
                continue;
            }
            var value = Value(valueNode, field.FieldType);
            if (value == null) ok = false;
            else fields.Add(new FieldValue(field, value));
        }
        return ok ? new DataValue(type, fields.ToArray()) : null;
    }

    // ---- references ----------------------------------------------------------------------------

    private ReferenceValue? Reference(JsonTree node, ReferenceKind kind, Type? fieldType)
    {
        if (!node.IsObject || node.Member("ref") == null)
        {
            string form = kind == ReferenceKind.Component ? "{\"ref\": \"objectId\"} (optionally with \"component\": \"TypeName\")" : "{\"ref\": \"objectId\"}";
            Problem(node, $"expected a reference like {form}, found {node.Describe()}");
            return null;
        }
        CheckMembers(node, kind == ReferenceKind.Component ? ComponentReferenceMembers : ReferenceMembers, "a reference");
        var idNode = node.Member("ref")!;
        if (!idNode.IsString || string.IsNullOrEmpty(idNode.Text))
        {
            Problem(idNode, "\"ref\" must be the id of an object or template");
            return null;
        }
        var id = new SceneObjectId(idNode.Text);
        if (!outlines.TryGetValue(id, out var target))
        {
            Problem(idNode, $"no object or template has the id '{id}'");
            return null;
        }
        if (kind != ReferenceKind.Component) return new ReferenceValue(id, kind, null);
        var wanted = fieldType!;
        if (node.Member("component") is { } componentNode)
        {
            var named = ComponentTypeFrom(componentNode);
            if (named == null) return null;
            // The named type may narrow the field's type but not widen it, since the component
            // found must fit in the field.
            if (!wanted.IsAssignableFrom(named))
            {
                Problem(componentNode, $"a {named.Name} cannot be stored in a field of type {wanted.Name}");
                return null;
            }
            // From here the narrower type is the one the object must hold and the one stored in
            // the reference.
            wanted = named;
        }
        // Checking the outline here reports a missing component at its place in the file. A
        // derived component satisfies a base type.
        if (!target.Present.Exists(wanted.IsAssignableFrom))
        {
            Problem(idNode, $"object '{id}' has no {wanted.Name} component");
            return null;
        }
        return new ReferenceValue(id, ReferenceKind.Component, wanted);
    }

    /// <summary>
    /// Shared by references and event listeners. Returns null after recording a problem, so callers
    /// only pass the null on.
    /// </summary>
    private Type? ComponentTypeFrom(JsonTree node)
    {
        if (!node.IsString || string.IsNullOrEmpty(node.Text))
        {
            Problem(node, "\"component\" must be a component type name");
            return null;
        }
        var type = ComponentTypes.Find(node.Text, out var why);
        if (type == null) Problem(node, why ?? $"unknown component type '{node.Text}'");
        return type;
    }

    private SceneValue? MaterialReference(JsonTree node)
    {
        if (!node.IsObject || node.Member("material") is not { } idNode)
        {
            Problem(node, $"expected a material reference like {{\"material\": \"materialId\"}}, found {node.Describe()}");
            return null;
        }
        CheckMembers(node, MaterialMembers, "a material reference");
        // IsString has to be tested first because number nodes also carry Text: without it, the
        // number 5 would match a material whose id is "5".
        if (!idNode.IsString || !materialIds.Contains(new SceneMaterialId(idNode.Text ?? string.Empty)))
        {
            Problem(idNode, idNode.IsString ? $"no material has the id '{idNode.Text}'" : "\"material\" must be a material id");
            return null;
        }
        return new MaterialValue(new SceneMaterialId(idNode.Text!));
    }

    private SceneValue? AssetReference(JsonTree node, Type type)
    {
        // True for Mesh and for any type a Mesh can be stored in, so the primitive form is
        // accepted wherever the resulting mesh would fit.
        bool mesh = type.IsAssignableFrom(typeof(Mesh));
        if (mesh && node.IsObject && node.Member("primitive") is { } shapeNode)
        {
            CheckMembers(node, PrimitiveMembers, "a primitive mesh");
            return EnumValue(shapeNode, typeof(PrimitiveShape)) is ConstantValue { Value: PrimitiveShape shape } ? new PrimitiveValue(shape) : null;
        }
        if (!node.IsObject || node.Member("asset") is not { } pathNode)
        {
            Problem(node, $"expected an asset reference like {{\"asset\": \"assets/file.ext\"}}{(mesh ? " or {\"primitive\": \"Cube\"}" : string.Empty)}, found {node.Describe()}");
            return null;
        }
        CheckMembers(node, AssetMembers, "an asset reference");
        var key = AssetPath(pathNode, type);
        return key is { } k ? new AssetValue(k) : null;
    }

    /// <summary>Checks an asset path (entry-name rules, under assets/, present, loadable as <paramref name="type"/>) and records its use.</summary>
    private AssetKey? AssetPath(JsonTree node, Type type)
    {
        if (!node.IsString)
        {
            Problem(node, $"an asset path must be a string like \"assets/file.ext\", found {node.Describe()}");
            return null;
        }
        string path = node.Text!;
        // The result is the reason the name is refused, or null when it is acceptable.
        string? bad = EntryNames.Problem(path);
        if (bad != null)
        {
            Problem(node, bad);
            return null;
        }
        if (!path.StartsWith("assets/", StringComparison.Ordinal))
        {
            Problem(node, $"asset paths start with \"assets/\", found \"{path}\"");
            return null;
        }
        // The loader depends on both the wanted type and the path, so a file that exists may still
        // be refused for this field. The loader found becomes part of the key.
        var loader = AssetLoaders.Find(type, path, out var why);
        if (loader == null)
        {
            Problem(node, why!);
            return null;
        }
        // Without a storage the presence test is skipped, and a path is accepted on its name and
        // loader alone.
        if (storage != null && !storage.Contains(path))
        {
            Problem(node, $"the package has no file '{path}'");
            return null;
        }
        var key = new AssetKey(path, loader);
        // Recorded only once all the checks have passed, with the file, JSON path and line of this
        // reference, so a later problem with the asset can point back to where it is used.
        assetUses.Add(new AssetUse(key, file, node.Path, node.Line));
        return key;
    }

    /// <summary>
    /// Builds the readable type name used in problems by recursing through elements and arguments:
    /// List&lt;int[]&gt; gives "List&lt;Int32[]&gt;".
    /// </summary>
    private static string TypeName(Type type)
    {
        if (type.IsArray) return TypeName(type.GetElementType()!) + "[]";
        if (!type.IsGenericType) return type.Name;
        // The runtime name of a generic type ends in a backtick and its argument count, as in
        // List`1; that part is cut off before the arguments are written out.
        string name = type.Name[..type.Name.IndexOf('`')];
        return name + "<" + string.Join(", ", type.GetGenericArguments().Select(TypeName)) + ">";
    }
}
