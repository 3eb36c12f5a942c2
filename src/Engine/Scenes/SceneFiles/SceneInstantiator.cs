using LiveWallpaper.Engine.Assets;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Rendering;

namespace LiveWallpaper.Engine.Scenes;

/// <summary>What one scene load resolves references against: its objects, its materials, the package's assets.</summary>
internal sealed class SceneBuildContext
{
    public SceneBuildContext(IReadOnlyDictionary<AssetKey, Asset> assets, Func<PrimitiveShape, Mesh> primitive)
    {
        Assets = assets;
        Primitive = primitive;
    }

    public Dictionary<SceneObjectId, SceneObject> Objects { get; } = new();

    public Dictionary<SceneMaterialId, Material> Materials { get; } = new();

    public IReadOnlyDictionary<AssetKey, Asset> Assets { get; }

    public Func<PrimitiveShape, Mesh> Primitive { get; }
}

/// <summary>
/// Builds a scene from its checked description: materials, then every object and template with
/// its placement (parents first), then the components in file order with their enabled flags, then
/// the fields, so that a reference can point at anything in the scene. The engine runs the creation
/// and enable steps after the whole build (<see cref="SceneEngine"/> holds them back while a
/// scene builds). A component whose constructor or field fails is logged and the build goes on.
/// </summary>
public static class SceneInstantiator
{
    /// <summary>
    /// Builds <paramref name="description"/> into <paramref name="scene"/> and answers the materials it
    /// made (fresh for every load). <paramref name="assets"/> holds the package's loaded assets.
    /// </summary>
    public static IReadOnlyList<Material> Build(SceneDescription description, Scene scene, IReadOnlyDictionary<AssetKey, Asset> assets, Func<PrimitiveShape, Mesh>? primitive = null)
    {
        ArgumentNullException.ThrowIfNull(description);
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(assets);
        var context = new SceneBuildContext(assets, primitive ?? Mesh.Primitive);
        var materials = MakeMaterials(description, context);
        var built = new List<(ObjectDescription Description, SceneObject Object)>();
        foreach (var d in description.Objects) built.Add((d, MakeObject(d, scene, context)));
        foreach (var d in description.Templates) built.Add((d, MakeObject(d, scene, context)));
        var components = new List<(ComponentDescription Description, Component Component)>();
        foreach (var (d, obj) in built) AddComponents(d, obj, components, scene.Engine.Log);
        foreach (var (d, c) in components)
        {
            foreach (var f in d.Fields)
            {
                try
                {
                    f.Field.SetValue(c, f.Value.Create(context));
                }
                catch (Exception e)
                {
                    scene.Engine.Log.Error($"SceneInstantiator - {description.Path} {d.JsonPath}: field '{f.Field.Name}' of {d.Type.Name} on '{c.SceneObject.Name}' couldn't be set: {e.Message}", c.SceneObject);
                }
            }
        }
        return materials;
    }

    /// <summary>The materials of <paramref name="description"/> alone, as a build makes them (the asset readers' warm-up makes them once, off the frame).</summary>
    internal static IReadOnlyList<Material> MakeMaterials(SceneDescription description, IReadOnlyDictionary<AssetKey, Asset> assets)
        => MakeMaterials(description, new SceneBuildContext(assets, Mesh.Primitive));

    private static List<Material> MakeMaterials(SceneDescription description, SceneBuildContext context)
    {
        var materials = new List<Material>();
        foreach (var m in description.Materials)
        {
            var material = MakeMaterial(m, context);
            context.Materials[m.Id] = material;
            materials.Add(material);
        }
        return materials;
    }

    private static Material MakeMaterial(MaterialDescription d, SceneBuildContext context)
    {
        var m = new Material(d.Shader) { Name = d.Name, RenderQueue = d.RenderQueue };
        foreach (var (name, value) in d.Floats) m.SetFloat(name, value);
        foreach (var (name, value) in d.Vectors) m.SetVector(name, value);
        foreach (var t in d.Textures)
        {
            m.SetTexture(t.Property, t.Texture is { } key ? (Texture)context.Assets[key] : null);
            if (t.Offset is { } offset) m.SetTextureOffset(t.Property, offset);
            if (t.Scale is { } scale) m.SetTextureScale(t.Property, scale);
        }
        foreach (var k in d.Keywords) m.EnableKeyword(k);
        return m;
    }

    private static SceneObject MakeObject(ObjectDescription d, Scene scene, SceneBuildContext context)
    {
        // Descriptions list parents first, so a parent is always made before its children.
        var parent = d.Parent is { } p ? context.Objects[p].Transform : null;
        var obj = d.IsTemplate ? scene.CreateTemplate(d.Name, parent) : scene.CreateObject(d.Name, parent);
        obj.Tag = d.Tag;
        obj.Layer = d.Layer;
        obj.SetActiveRaw(d.Active);
        obj.Transform.SetLocalsRaw(d.Position, d.Rotation, d.Scale);
        context.Objects[d.Id] = obj;
        return obj;
    }

    private static void AddComponents(ObjectDescription d, SceneObject obj, List<(ComponentDescription, Component)> into, EngineLog log)
    {
        // A component listed after one that requires it was already added by that requirement:
        // the listed one takes that instance instead of adding a second.
        var claimed = new HashSet<Component>();
        foreach (var c in d.Components)
        {
            Component? component = null;
            foreach (var existing in obj.Components)
            {
                if (existing.GetType() == c.Type && !claimed.Contains(existing))
                {
                    component = existing;
                    break;
                }
            }
            try
            {
                component ??= obj.AddComponent(c.Type);
            }
            catch (Exception e)
            {
                log.Error($"SceneInstantiator - {c.JsonPath}: {c.Type.Name} couldn't be added to '{obj.Name}': {(e.InnerException ?? e).Message}", obj);
                continue;
            }
            claimed.Add(component);
            component.enabled = c.Enabled;
            into.Add((c, component));
        }
    }
}
