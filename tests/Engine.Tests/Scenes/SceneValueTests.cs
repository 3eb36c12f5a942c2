/*
 * Writes values into scene JSON, loads the scene in an engine and compares the built components
 * with what the text says. Field values go through Holder, which wraps them in a scene with one
 * object and returns its KindsHolder; the tests of materials, placement and required components
 * bring their own JSON. Loading passes through ScenePackages.LoadScene, so a value that logs
 * anything but information fails there, before the comparison. The last test loads no scene and
 * inspects the registered component types.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Scenes;

namespace Engine.Tests.Scenes;

/// <summary>Every value kind a scene file can hold, read from JSON and built into a live component.</summary>
public class SceneValueTests
{
    /// <summary>
    /// Takes the inside of the fields object, such as "Count": -42, and returns the live component.
    /// In the $$ string two braces mark the inserted value and the third on either side is JSON, so
    /// the text becomes {"Count": -42}.
    /// </summary>
    private static KindsHolder Holder(string fields, params (string, byte[])[] extra)
    {
        string json = $$"""
            {
              "objects": [
                { "id": "h", "components": [ { "type": "KindsHolder", "fields": {{{fields}}} } ] }
              ]
            }
            """;
        var (_, scene) = ScenePackages.LoadScene(json, extra);
        return ScenePackages.Find(scene, "h").GetComponent<KindsHolder>()!;
    }

    /// <summary>
    /// 9007199254740993 is 2^53 + 1, which a double cannot hold, so reading it through one would
    /// give ...992. A colour of three numbers gets alpha 1, and the last 80 in #FF000080 is
    /// hexadecimal for 128, so alpha 128 / 255. The quaternion already has length 1 (0.36 + 0.64).
    /// Expected numbers carry the field's own type, as in (byte)255, because boxed numbers of
    /// different types are not equal.
    /// </summary>
    public static TheoryData<string, string, object?> Values => new()
    {
        { "Count", "-42", -42 },
        { "Big", "9007199254740993", 9007199254740993L },
        { "Speed", "2.5", 2.5f },
        { "Speed", "3", 3f },
        { "Precise", "0.1", 0.1 },
        { "Small", "255", (byte)255 },
        { "Flag", "true", true },
        { "Text", "\"héllo \\\"x\\\"\"", "héllo \"x\"" },
        { "Text", "null", null },
        { "Axis", "\"Y\"", Axis.Y },
        { "Sides", "\"Left, Top\"", Sides.Left | Sides.Top },
        { "V2", "[1, 2]", new Vector2(1, 2) },
        { "V3", "[1, -2, 3.5]", new Vector3(1, -2, 3.5f) },
        { "V4", "[1, 2, 3, 4]", new Vector4(1, 2, 3, 4) },
        { "Turn", "[0, 0, 0.6, 0.8]", new Quaternion(0, 0, 0.6f, 0.8f) },
        { "Area", "[0, 0.5, 1, 0.25]", new RectF(0, 0.5f, 1, 0.25f) },
        { "Tint", "[1, 0.5, 0]", new Color(1, 0.5f, 0, 1) },
        { "Tint", "[0, 0, 1, 0.25]", new Color(0, 0, 1, 0.25f) },
        { "Tint", "\"#FF000080\"", new Color(1, 0, 0, 128 / 255f) },
        { "Tint", "\"#00ff00\"", new Color(0, 1, 0, 1) },
        { "Tint32", "\"#01020304\"", new Color32(1, 2, 3, 4) },
        { "Numbers", "[3, 1, 2]", new[] { 3, 1, 2 } },
        { "Numbers", "[]", Array.Empty<int>() },
        { "Names", "[\"a\", \"b\"]", new List<string> { "a", "b" } },
        { "Points", "[[1, 2, 3]]", new List<Vector3> { new(1, 2, 3) } },
        { "hidden", "7", 7 },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Field_ValueOfEachKind_ReadsBackEqual(string field, string json, object? expected)
    {
        var holder = Holder($"\"{field}\": {json}");
        // GetField without binding flags finds public fields only, so the value of hidden is read
        // back through Hidden.
        object? actual = field == "hidden" ? holder.Hidden : typeof(KindsHolder).GetField(field)!.GetValue(holder);
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void Quaternion_AsEulerDegrees_MatchesEngineEulerOrder()
    {
        // Three numbers mean Euler degrees, where four would be the quaternion itself. The three
        // angles differ, so swapped axes would show.
        var holder = Holder("\"Turn\": [30, 45, 60]");
        var expected = Angles.FromEuler(30, 45, 60);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped; for unit quaternions a result near 1 means equal rotations.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, holder.Turn)) > 0.99999f);
        var back = Angles.ToEuler(holder.Turn);
        Assert.Equal(30f, back.X, 3);
        Assert.Equal(45f, back.Y, 3);
        Assert.Equal(60f, back.Z, 3);
    }

    [Fact]
    public void DataClasses_NestedAndInArrays_AreBuiltWithDefaultsKept()
    {
        // Marker refers to h, the object that holds the field, so references must also resolve
        // inside nested data. The second Route entry has only a label.
        var holder = Holder("""
            "Point": { "Label": "start", "Position": [1, 2, 3] },
            "Route": [ { "Label": "a", "Wait": 0.5, "Marker": { "ref": "h" } }, { "Label": "b" } ],
            "Limits": { "Min": -1, "Max": 1 }
            """);
        Assert.Equal("start", holder.Point!.Label);
        Assert.Equal(new Vector3(1, 2, 3), holder.Point.Position);
        Assert.Equal(1f, holder.Point.Wait); // not in the file: the class's own default
        Assert.Equal(2, holder.Route!.Length);
        Assert.Equal(0.5f, holder.Route[0].Wait);
        Assert.Same(holder.SceneObject, holder.Route[0].Marker);
        Assert.Equal("b", holder.Route[1].Label);
        Assert.Equal(-1f, holder.Limits.Min);
        Assert.Equal(1f, holder.Limits.Max);
    }

    [Fact]
    public void Assets_TexturesMeshesFontsTextAndPrimitives_AreLoadedFromThePackage()
    {
        // The image is 8 by 4, neither square nor the helper's default size, so swapped or assumed
        // sides would show. The text file starts with a byte order mark, which must be gone from
        // Notes.Text.
        var holder = Holder("""
            "Picture": { "asset": "assets/fish.png" },
            "AnyAsset": { "asset": "assets/fish.png" },
            "Shape": { "primitive": "Quad" },
            "Font": { "asset": "assets/clock.ttf" },
            "Notes": { "asset": "assets/notes.txt" }
            """,
            ("assets/fish.png", ScenePackages.Png(8, 4)),
            ("assets/clock.ttf", ScenePackages.Font()),
            ("assets/notes.txt", ScenePackages.Text("\uFEFFtick tock")));
        Assert.Equal((8, 4), (holder.Picture!.Width, holder.Picture.Height));
        Assert.Equal("assets/fish.png", holder.Picture.SourcePath);
        Assert.Same(holder.Picture, holder.AnyAsset); // one asset per path and kind
        Assert.Equal(PrimitiveShape.Quad, holder.Shape!.Shape);
        Assert.Equal(ScenePackages.Font(), holder.Font!.Data);
        Assert.Equal("tick tock", holder.Notes!.Text);
    }

    [Fact]
    public void Material_ById_HasItsShaderPropertiesAndTextures()
    {
        // _UvOffset has two numbers and is filled up with zeros to (0.25, 0.5, 0, 0). The null for
        // _EmissionMap makes the property exist without a texture: HasProperty is true while
        // GetTexture returns null.
        string json = """
            {
              "materials": [
                { "id": "glass", "name": "Glass", "shader": "Transparent", "renderQueue": 3000,
                  "floats": { "Opacity": 0.5 }, "colors": { "_Color": "#FF0000" },
                  "vectors": { "_UvOffset": [0.25, 0.5] }, "keywords": [ "SPARKLE" ],
                  "textures": { "_MainTex": { "asset": "assets/glass.png", "offset": [0.5, 0], "scale": [2, 2] }, "_EmissionMap": null } }
              ],
              "objects": [ { "id": "h", "components": [ { "type": "KindsHolder", "fields": { "Paint": { "material": "glass" } } } ] } ]
            }
            """;
        var (_, scene) = ScenePackages.LoadScene(json, ("assets/glass.png", ScenePackages.Png()));
        var m = ScenePackages.Find(scene, "h").GetComponent<KindsHolder>()!.Paint!;
        Assert.Equal(("Glass", "Transparent", 3000), (m.Name, m.ShaderName, m.RenderQueue));
        Assert.Equal(0.5f, m.GetFloat("Opacity"));
        Assert.Equal(Color.Red, m.Color);
        Assert.Equal(new Vector4(0.25f, 0.5f, 0, 0), m.GetVector("_UvOffset"));
        Assert.True(m.IsKeywordEnabled("SPARKLE"));
        Assert.Equal("assets/glass.png", m.MainTexture!.SourcePath);
        Assert.Equal(new Vector2(0.5f, 0), m.GetTextureOffset("_MainTex"));
        Assert.Equal(new Vector2(2, 2), m.GetTextureScale("_MainTex"));
        Assert.True(m.HasProperty("_EmissionMap"));
        Assert.Null(m.GetTexture("_EmissionMap"));
    }

    [Fact]
    public void Object_PlacementTagLayerActiveAndEnabled_AreAsInTheFile()
    {
        string json = """
            {
              // comments and trailing commas are allowed
              "objects": [
                { "id": "a", "name": "Rig", "tag": "Wall", "layer": 8, "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2],
                  "components": [ { "type": "KindsHolder", "enabled": false }, ], },
                { "id": "b", "parent": "a", "active": false, "position": [0, 0, 1] },
              ],
            }
            """;
        var (_, scene) = ScenePackages.LoadScene(json);
        var a = ScenePackages.Find(scene, "Rig");
        // Find walks the tree without looking at the active state, so the inactive b is found too.
        var b = ScenePackages.Find(scene, "b");
        Assert.Equal(("Wall", 8), (a.Tag, a.Layer));
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.LocalPosition);
        Assert.Equal(90f, a.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal(new Vector3(2, 2, 2), a.Transform.LocalScale);
        Assert.False(a.GetComponent<KindsHolder>()!.Enabled);
        // The object itself is active here, so the false result comes from the component's own
        // "enabled".
        Assert.False(a.GetComponent<KindsHolder>()!.IsActiveAndEnabled);
        Assert.Same(a.Transform, b.Transform.Parent);
        Assert.False(b.ActiveSelf);
        // child at local z = 1 under a parent turned 90° about y and scaled 2: world x = 1 + 2
        Assert.Equal(3f, b.Transform.Position.X, 4);
        // b stands beside a in the "objects" list, but its parent makes it a child and not a root.
        Assert.Equal(new[] { a }, scene.Roots);
    }

    [Fact]
    public void RequiredComponent_ListedAfterItsUser_IsNotAddedTwice()
    {
        // NeedsRecorder is listed before the CallRecorder it requires. "enabled": false marks the
        // file's own entry: a single recorder that is disabled shows that the entry was applied to
        // it, neither dropped nor added as a second one.
        string json = """
            { "objects": [ { "id": "a", "components": [ { "type": "NeedsRecorder", "fields": { "Level": 2 } }, { "type": "CallRecorder", "enabled": false } ] } ] }
            """;
        var (_, scene) = ScenePackages.LoadScene(json);
        var a = ScenePackages.Find(scene, "a");
        Assert.Single(a.GetComponents<CallRecorder>());
        Assert.False(a.GetComponent<CallRecorder>()!.Enabled);
        Assert.Equal(2, a.GetComponent<NeedsRecorder>()!.Level);
    }

    [Fact]
    public void EveryEngineComponentType_HasOnlyBindableSceneFields()
    {
        // The call makes the static constructor of ScenePackages run, which registers this test
        // assembly. Without it, the types checked would depend on whether another test had run
        // first.
        ScenePackages.EnsureRegistered();
        var unbindable = ComponentTypes.All.SelectMany(SceneFileReader.UnbindableFields).ToList();
        Assert.Empty(unbindable);
    }
}
