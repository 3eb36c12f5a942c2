/*
 * Turns the JSON array of a scene-wired event field into an EventValue, checking each listener
 * against the objects the file declares. Value sends event-typed fields to EventValueOf, which
 * finds the event's own argument type and hands each item to Listener. Listener resolves the
 * target, then the argument, and last asks SceneEvent for a matching operation, since that lookup
 * needs both. A refusal records a problem and returns null. Targets are looked up in outlines, so
 * that table must be filled before any event is read.
 */
namespace LiveWallpaper.Engine.Scenes;

internal sealed partial class SceneFileParser
{
    private static readonly string[] listenerMembers = { "target", "component", "operation", "argument", "eventArgument" };

    // ---- scene-wired events --------------------------------------------------------------------

    private SceneValue? EventValueOf(JsonTree node, Type type)
    {
        if (!node.IsArray) return Expected(node, "an array of listeners like {\"target\": \"objectId\", \"component\": \"TypeName\", \"operation\": \"Name\"}");
        if (type.IsAbstract || type.GetConstructor(Type.EmptyTypes) == null)
        {
            Problem(node, $"the event type {TypeName(type)} cannot be made from a scene file (it needs a public parameterless constructor)");
            return null;
        }
        // The argument type is taken from the closed SceneEvent<> in the base chain: a class
        // deriving from SceneEvent<float> yields float. It stays null for an event without one,
        // and Listener then refuses "eventArgument": true.
        Type? eventArgument = null;
        for (var t = type; t != null; t = t.BaseType)
        {
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(SceneEvent<>)) eventArgument = t.GetGenericArguments()[0];
        }
        var listeners = new List<ListenerDescription>();
        // A bad listener only clears this flag, so the ones after it are still checked and
        // reported in the same pass. One failure voids the whole event value; an empty array is
        // valid and gives an event with no listeners.
        bool ok = true;
        foreach (var item in node.Items!)
        {
            var l = Listener(item, eventArgument);
            if (l == null) ok = false;
            else listeners.Add(l);
        }
        return ok ? new EventValue(type, listeners.ToArray()) : null;
    }

    private ListenerDescription? Listener(JsonTree node, Type? eventArgument)
    {
        if (!node.IsObject)
        {
            Problem(node, $"expected a listener object, found {node.Describe()}");
            return null;
        }
        CheckMembers(node, listenerMembers, "a listener");
        var targetNode = node.Member("target");
        var operationNode = node.Member("operation");
        // The pattern also matches a missing member, in which case the problem is placed on the
        // listener object itself.
        if (targetNode is not { IsString: true } || string.IsNullOrEmpty(targetNode.Text))
        {
            Problem(targetNode ?? node, "a listener needs a \"target\": the id of the object whose operation is called");
            return null;
        }
        if (operationNode is not { IsString: true } || string.IsNullOrEmpty(operationNode.Text))
        {
            Problem(operationNode ?? node, "a listener needs an \"operation\": the name of the operation to call");
            return null;
        }
        var id = new SceneObjectId(targetNode.Text);
        if (!outlines.TryGetValue(id, out var outline))
        {
            Problem(targetNode, $"no object or template has the id '{id}'");
            return null;
        }
        ReferenceValue target;
        if (node.Member("component") is { } componentNode)
        {
            var type = ComponentTypeFrom(componentNode);
            if (type == null) return null;
            // Assignability is enough here: naming a base class accepts an object that holds a
            // derived component.
            if (!outline.Present.Exists(type.IsAssignableFrom))
            {
                Problem(componentNode, $"object '{id}' has no {type.Name} component");
                return null;
            }
            target = new ReferenceValue(id, ReferenceKind.Component, type);
        }
        else
        {
            target = new ReferenceValue(id, ReferenceKind.Object, null);
        }

        var argumentNode = node.Member("argument");
        bool passEventArgument = OptionalBool(node, "eventArgument") ?? false;
        var kind = SceneEventArgument.None;
        SceneValue? fixedValue = null;
        Type? argumentType = null;
        // An explicit "argument": null counts as present, because its node exists; FixedArgument
        // then refuses it.
        if (argumentNode != null && passEventArgument)
        {
            Problem(argumentNode, "a listener takes either a fixed \"argument\" or \"eventArgument\": true, not both");
            return null;
        }
        if (passEventArgument)
        {
            if (eventArgument == null)
            {
                Problem(node.Member("eventArgument")!, "this event has no argument of its own to pass");
                return null;
            }
            kind = SceneEventArgument.Dynamic;
            argumentType = eventArgument;
        }
        else if (argumentNode != null)
        {
            (fixedValue, argumentType) = FixedArgument(argumentNode);
            if (fixedValue == null) return null;
            kind = SceneEventArgument.Fixed;
        }
        string operation = operationNode.Text;
        // The argument type is part of the lookup, so this has to come after the argument is
        // settled. A literal 2 searches with int, 2.0 with float, and no argument with null.
        if (SceneEvent.FindOperation(target.ValueType, operation, argumentType) == null)
        {
            Problem(operationNode, $"{target.ValueType.Name} has no operation '{operation}' " + (argumentType == null ? "without parameters" : $"taking {TypeName(argumentType)}"));
            return null;
        }
        return new ListenerDescription(target, operation, kind, fixedValue);
    }

    /// <summary>A fixed listener argument: true/false, a whole number (int), a number (float), text, or a reference.</summary>
    private (SceneValue? Value, Type? Type) FixedArgument(JsonTree node)
    {
        if (node.IsBool) return (new ConstantValue(node.Kind == System.Text.Json.JsonValueKind.True), typeof(bool));
        if (node.IsString) return (new ConstantValue(node.Text), typeof(string));
        // The spelling of the literal picks the type: 3 is an int, while 3.0 and 3e0 are floats.
        // 3000000000 is refused as out of range for int; it does not fall back to float.
        if (node.IsNumber && node.IsWholeNumberLiteral)
        {
            return WholeNumber(node, typeof(int)) is { } whole ? (whole, typeof(int)) : (null, null);
        }
        if (node.IsNumber) return RealNumber(node, typeof(float)) is { } real ? (real, typeof(float)) : (null, null);
        if (node.IsObject && node.Member("ref") != null)
        {
            // Component as the wanted type lets the reference name any component type, and
            // Reference then narrows it to the named one. Without "component" the argument is the
            // object itself.
            var r = node.Member("component") != null ? Reference(node, ReferenceKind.Component, typeof(Component)) : Reference(node, ReferenceKind.Object, null);
            return r != null ? (r, r.ValueType) : (null, null);
        }
        Problem(node, $"a fixed argument is true/false, a number, a string or {{\"ref\": \"objectId\"}}, found {node.Describe()}");
        return (null, null);
    }
}
