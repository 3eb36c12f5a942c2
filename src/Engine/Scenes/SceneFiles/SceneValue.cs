using System.Collections;
using LiveWallpaper.Engine.Rendering;

namespace LiveWallpaper.Engine.Scenes;

/// <summary>
/// A checked scene-file value for a field of a known type. <see cref="Create"/> makes the runtime
/// value for one scene load: arrays, lists, data classes and events are new each time; references
/// resolve to that load's objects, components and materials.
/// </summary>
public abstract class SceneValue
{
    internal abstract object? Create(SceneBuildContext context);
}

/// <summary>An immutable value: number, flag, text, enum, vector, quaternion, colour or null.</summary>
internal sealed class ConstantValue(object? value) : SceneValue
{
    public object? Value { get; } = value;

    internal override object? Create(SceneBuildContext context) => Value;
}

/// <summary>An array (T[]) or list (List&lt;T&gt;) of values.</summary>
internal sealed class SequenceValue(Type sequenceType, Type elementType, SceneValue[] items) : SceneValue
{
    internal override object? Create(SceneBuildContext context)
    {
        if (sequenceType.IsArray)
        {
            var array = Array.CreateInstance(elementType, items.Length);
            for (int i = 0; i < items.Length; i++) array.SetValue(items[i].Create(context), i);
            return array;
        }
        var list = (IList)Activator.CreateInstance(sequenceType)!;
        foreach (var item in items) list.Add(item.Create(context));
        return list;
    }
}

/// <summary>A [Serializable] data class or struct: a fresh instance with the listed fields set.</summary>
internal sealed class DataValue(Type type, FieldValue[] fields) : SceneValue
{
    internal override object? Create(SceneBuildContext context)
    {
        var instance = Activator.CreateInstance(type)!;
        // A boxed struct is changed in place by FieldInfo.SetValue, so the same code serves both.
        foreach (var f in fields) f.Field.SetValue(instance, f.Value.Create(context));
        return instance;
    }
}

/// <summary>What a reference by object id resolves to.</summary>
internal enum ReferenceKind
{
    Object,
    Transform,
    Component,
}

/// <summary>A reference by id to an object (or template), its transform, or a component of a type on it.</summary>
internal sealed class ReferenceValue(SceneObjectId id, ReferenceKind kind, Type? componentType) : SceneValue
{
    public SceneObjectId Id { get; } = id;

    public ReferenceKind Kind { get; } = kind;

    public Type? ComponentType { get; } = componentType;

    /// <summary>The type a value of this reference has, for operation lookups.</summary>
    public Type ValueType => Kind switch
    {
        ReferenceKind.Object => typeof(SceneObject),
        ReferenceKind.Transform => typeof(Transform),
        _ => ComponentType!,
    };

    internal override object? Create(SceneBuildContext context)
    {
        var obj = context.Objects[Id];
        return Kind switch
        {
            ReferenceKind.Object => obj,
            ReferenceKind.Transform => obj.Transform,
            _ => obj.GetComponent(ComponentType!),
        };
    }
}

/// <summary>An asset read from the package.</summary>
internal sealed class AssetValue(AssetKey key) : SceneValue
{
    internal override object? Create(SceneBuildContext context) => context.Assets[key];
}

/// <summary>A built-in primitive mesh; one mesh per shape and package.</summary>
internal sealed class PrimitiveValue(PrimitiveShape shape) : SceneValue
{
    internal override object? Create(SceneBuildContext context) => context.Primitive(shape);
}

/// <summary>A material of the same scene file, by id.</summary>
internal sealed class MaterialValue(SceneMaterialId id) : SceneValue
{
    internal override object? Create(SceneBuildContext context) => context.Materials[id];
}

/// <summary>A scene-wired event's stored listeners.</summary>
internal sealed class EventValue(Type eventType, ListenerDescription[] listeners) : SceneValue
{
    internal override object? Create(SceneBuildContext context)
    {
        var e = (SceneEvent)Activator.CreateInstance(eventType)!;
        foreach (var l in listeners)
        {
            e.Listeners.Add(new SceneEventListener
            {
                Target = l.Target.Create(context),
                Operation = l.Operation,
                Argument = l.Argument,
                FixedValue = l.FixedValue?.Create(context),
            });
        }
        return e;
    }
}

/// <summary>One listener as the file gives it: target, operation, argument kind and fixed argument.</summary>
internal sealed record ListenerDescription(ReferenceValue Target, string Operation, SceneEventArgument Argument, SceneValue? FixedValue);
