using System.Collections;
using System.Reflection;
using LiveWallpaper.Engine.Assets;
using LiveWallpaper.Engine.Scenes;

namespace LiveWallpaper.Engine;

/// <summary>
/// Lets a scene-data class copy itself for an object copy, remapping the object and component
/// references it holds (scene-wired events do this for their targets).
/// </summary>
public interface ISceneDataCopy
{
    object CopyWith(Func<object?, object?> remap);
}

/// <summary>
/// Deep copies of object trees: names, tags, layers, active flags and local placement, then each
/// component's scene data. References to objects, transforms and components inside the copied tree
/// point at their copies; references outside it and assets are shared; lists, arrays and plain data
/// classes are copied. Fields that are not scene data keep the values a new component starts with.
/// </summary>
internal static class ObjectCopier
{
    public static SceneObject CopyTree(SceneEngine engine, SceneObject original, Scene scene, Transform? parent)
    {
        var objects = new Dictionary<SceneObject, SceneObject>();
        var components = new Dictionary<Component, Component>();
        var copy = CloneObjects(engine, original, scene, parent, objects, components);
        object? Remap(object? value) => RemapValue(value, objects, components);
        foreach (var (src, dst) in components)
        {
            foreach (var field in ComponentTypeInfo.For(src.GetType()).SceneFields)
            {
                field.SetValue(dst, CopyValue(field.GetValue(src), field.FieldType, Remap));
            }
            dst.enabled = src.enabled;
        }
        return copy;
    }

    private static SceneObject CloneObjects(SceneEngine engine, SceneObject src, Scene scene, Transform? parent,
        Dictionary<SceneObject, SceneObject> objects, Dictionary<Component, Component> components)
    {
        var dst = engine.CreateObjectIn(scene, src.Name, parent, template: false);
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        dst.SetActiveRaw(src.ActiveSelf);
        dst.Transform.SetLocalsRaw(src.Transform.LocalPosition, src.Transform.LocalRotation, src.Transform.LocalScale);
        objects[src] = dst;
        foreach (var c in src.components)
        {
            if (c.IsGone) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType())!;
            cc.SceneObject = dst;
            cc.hooks = c.hooks;
            dst.components.Add(cc);
            components[c] = cc;
        }
        foreach (var child in src.Transform.Children.ToArray())
        {
            CloneObjects(engine, child.SceneObject, scene, dst.Transform, objects, components);
        }
        return dst;
    }

    private static object? RemapValue(object? value, Dictionary<SceneObject, SceneObject> objects, Dictionary<Component, Component> components)
    {
        return value switch
        {
            SceneObject o => objects.TryGetValue(o, out var m) ? m : o,
            Transform t => objects.TryGetValue(t.SceneObject, out var m) ? m.Transform : t,
            Component c => components.TryGetValue(c, out var m) ? m : c,
            _ => value,
        };
    }

    /// <summary>A copy of a scene-data value, as an object copy keeps it.</summary>
    public static object? CopyValue(object? value, Type declared, Func<object?, object?> remap)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case SceneObject or Transform or Component:
                return remap(value);
            case Asset:
                return value;
            case ISceneDataCopy custom:
                return custom.CopyWith(remap);
            case Array array:
            {
                var elementType = array.GetType().GetElementType()!;
                var result = Array.CreateInstance(elementType, array.Length);
                for (int i = 0; i < array.Length; i++) result.SetValue(CopyValue(array.GetValue(i), elementType, remap), i);
                return result;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var elementType = value.GetType().GetGenericArguments()[0];
                var result = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) result.Add(CopyValue(item, elementType, remap));
                return result;
            }
        }
        var type = value.GetType();
        if (type.IsValueType || type.IsPrimitive || type.IsEnum) return value;
        if (type.IsDefined(typeof(SerializableAttribute), false) && type.GetConstructor(Type.EmptyTypes) != null && !typeof(Delegate).IsAssignableFrom(type))
        {
            var result = Activator.CreateInstance(type)!;
            foreach (var f in ComponentTypeInfo.DataFieldsOf(type))
            {
                f.SetValue(result, CopyValue(f.GetValue(value), f.FieldType, remap));
            }
            return result;
        }
        return value;
    }
}
