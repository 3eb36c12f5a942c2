using System.Numerics;

namespace LiveWallpaper.Engine.Scenes;

/// <summary>
/// Reads and checks one scene file (JSON; comments and trailing commas allowed, unknown members
/// refused). The format is described for theme authors in docs/scene-format.md; in short:
/// <code>
/// {
///   "objects":   [ { "id": "rig", "name": "CameraRig", "tag": "Untagged", "layer": 0, "active": true,
///                    "parent": "world", "position": [0, 1, -10], "rotation": [10, 0, 0], "scale": [1, 1, 1],
///                    "components": [ { "type": "GyroscopeRotation", "enabled": true,
///                                      "fields": { "speed": 2.5, "target": { "ref": "cam" } } } ] } ],
///   "templates": [ same shape as objects; never live, copied at run time ],
///   "materials": [ { "id": "glass", "shader": "Transparent", "renderQueue": 3000,
///                    "floats": { "Opacity": 0.5 }, "colors": { "_Color": "#FFFFFF80" },
///                    "vectors": { "_UvOffset": [0, 0.5] }, "keywords": [ "SPARKLE" ],
///                    "textures": { "_MainTex": { "asset": "assets/glass.png", "offset": [0, 0], "scale": [1, 1] } } } ]
/// }
/// </code>
/// Field values by field type: numbers; true/false; strings; enums by name ("Y", or "A, B" for flags);
/// Vector2/3/4 as arrays; Quaternion as Euler degrees [x, y, z] or [x, y, z, w]; Color as [r, g, b(, a)]
/// in 0..1 or "#RRGGBB(AA)"; arrays and List&lt;T&gt; as arrays; [Serializable] data classes as objects
/// of their fields; objects, transforms and templates as {"ref": "id"}; components as {"ref": "id"}
/// (optionally "component": "TypeName"); assets as {"asset": "assets/x.png"}; meshes also as
/// {"primitive": "Cube"}; materials as {"material": "id"}; scene-wired events as arrays of listeners
/// {"target": "id", "component": "TypeName", "operation": "Name", "argument": value} (or
/// "eventArgument": true to pass the event's own argument). null sets a reference field to none.
/// <para>Every problem is collected (file, JSON path, line); a file with any problem yields no description.</para>
/// </summary>
public static class SceneFileReader
{
    /// <summary>
    /// Reads the scene file <paramref name="file"/> (its package path) from <paramref name="json"/>.
    /// Asset paths are checked against <paramref name="assets"/>; with none, only their form is checked.
    /// Answers the description, or null after adding every problem to <paramref name="problems"/>.
    /// </summary>
    public static SceneDescription? Read(string file, ReadOnlySpan<byte> json, ThemeStorage? assets, List<PackageProblem> problems)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(problems);
        int before = problems.Count;
        var root = JsonTree.Parse(json, file, problems);
        if (root == null) return null;
        var description = new SceneFileParser(file, assets, problems).Parse(root);
        return problems.Count == before ? description : null;
    }

    /// <summary>
    /// The scene fields of <paramref name="componentType"/> whose type a scene file cannot set, each
    /// with the reason; empty when every field can be set. Guard tests walk the registered component
    /// types with it, so a field type the reader cannot bind is caught before a theme needs it.
    /// </summary>
    public static IReadOnlyList<string> UnbindableFields(Type componentType)
    {
        ArgumentNullException.ThrowIfNull(componentType);
        var result = new List<string>();
        foreach (var f in ComponentTypeInfo.For(componentType).SceneFields)
        {
            string? why = SceneFileParser.UnsupportedReason(f.FieldType);
            if (why != null) result.Add($"{componentType.Name}.{f.Name}: {why}");
        }
        return result;
    }
}
