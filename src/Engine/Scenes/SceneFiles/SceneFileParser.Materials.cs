/*
 * Reads one material entry of a scene file into a MaterialDescription. ParseMaterial returns null
 * only when the node is not an object or has no usable id; past that point a refused property is
 * left out or takes a default, and the description is still returned. Values pass through the same
 * Value, FloatArray and AssetPath checks as component fields, which record the problems and the
 * asset uses.
 */
using System.Numerics;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;

namespace LiveWallpaper.Engine.Scenes;

internal sealed partial class SceneFileParser
{
    // ---- materials -----------------------------------------------------------------------------

    private static readonly string[] materialMembers = { "id", "name", "shader", "renderQueue", "floats", "colors", "vectors", "textures", "keywords" };
    private static readonly string[] textureMembers = { "asset", "offset", "scale" };

    private MaterialDescription? ParseMaterial(JsonTree node)
    {
        if (!node.IsObject)
        {
            Problem(node, $"expected a material description, found {node.Describe()}");
            return null;
        }
        CheckMembers(node, materialMembers, "a material");
        var idNode = node.Member("id");
        if (idNode is not { IsString: true } || string.IsNullOrEmpty(idNode.Text))
        {
            Problem(idNode ?? node, "a material needs an \"id\" (a non-empty string)");
            return null;
        }
        string shader = OptionalString(node, "shader") ?? "Lit";
        string name = OptionalString(node, "name") ?? idNode.Text;
        // The queue is -1 both when the member is absent and when its value was refused.
        int queue = node.Member("renderQueue") is { } rq && Value(rq, typeof(int)) is ConstantValue { Value: int q } ? q : -1;
        var floats = new List<KeyValuePair<string, float>>();
        foreach (var (prop, v) in MapMember(node, "floats"))
        {
            if (Value(v, typeof(float)) is ConstantValue { Value: float f }) floats.Add(new(prop, f));
        }
        var vectors = new List<KeyValuePair<string, Vector4>>();
        foreach (var (prop, v) in MapMember(node, "colors"))
        {
            // Colours are kept as vectors, ahead of the entries from "vectors", so a name used in
            // both maps gives two entries in that order.
            if (Value(v, typeof(Color)) is ConstantValue { Value: Color c }) vectors.Add(new(prop, c.ToVector4()));
        }
        foreach (var (prop, v) in MapMember(node, "vectors"))
        {
            var floatsOf = FloatArray(v, 2, 4, "a vector");
            if (floatsOf == null) continue;
            // Missing components become 0: [0.5, 2] is stored as (0.5, 2, 0, 0).
            vectors.Add(new(prop, new Vector4(floatsOf[0], floatsOf[1], floatsOf.Length > 2 ? floatsOf[2] : 0f, floatsOf.Length > 3 ? floatsOf[3] : 0f)));
        }
        var textures = new List<TextureSlotDescription>();
        foreach (var (prop, v) in MapMember(node, "textures"))
        {
            // Null is a deliberate "no texture" entry and is kept, unlike a property the file
            // leaves out.
            if (v.IsNull)
            {
                textures.Add(new TextureSlotDescription(prop, null, null, null));
                continue;
            }
            if (!v.IsObject)
            {
                Problem(v, "a texture property is {\"asset\": \"assets/x.png\", \"offset\": [0, 0], \"scale\": [1, 1]} or null");
                continue;
            }
            CheckMembers(v, textureMembers, "a texture property");
            AssetKey? key = null;
            if (v.Member("asset") is { } assetNode) key = AssetPath(assetNode, typeof(Texture));
            else Problem(v, "the texture property has no \"asset\" (use null for no texture)");
            Vector2? offset = v.Member("offset") is { } o && Value(o, typeof(Vector2)) is ConstantValue { Value: Vector2 ov } ? ov : null;
            Vector2? scale = v.Member("scale") is { } s && Value(s, typeof(Vector2)) is ConstantValue { Value: Vector2 sv } ? sv : null;
            // A slot whose path was refused is dropped, since a null key would read as the
            // deliberate "no texture" entry.
            if (key != null) textures.Add(new TextureSlotDescription(prop, key, offset, scale));
        }
        var keywords = new List<string>();
        if (node.Member("keywords") is { } kw)
        {
            // Value only checks the shape here; the texts are read from the nodes. A null item
            // passes that check, because null fits a string, and is caught by the empty test
            // below. "keywords": null gives a ConstantValue, so the list stays empty.
            if (Value(kw, typeof(string[])) is SequenceValue)
            {
                foreach (var item in kw.Items!)
                {
                    if (string.IsNullOrEmpty(item.Text)) Problem(item, "a keyword must be a non-empty string");
                    else keywords.Add(item.Text);
                }
            }
        }
        return new MaterialDescription(new SceneMaterialId(idNode.Text), name, shader, queue, floats, vectors, textures, keywords);
    }
}
