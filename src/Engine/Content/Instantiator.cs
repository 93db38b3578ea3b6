/*
 * Makes a live object tree from an ObjectDef in two passes. BuildTree creates the objects and
 * components and sets constant fields, collecting the other fields in a pending list that the
 * whole recursion shares. Build then runs Resolve on each pending field, which finds targets by
 * path from the component's own object and sets references or, through Bind, adds signal
 * listeners. The order matters because a path may lead to a sibling or child that is created later
 * than the component naming it.
 */
using System.Collections;

namespace JellyRain.Engine.Content;

/// <summary>Builds live objects from definitions: every object and component first, then the references inside the copy.</summary>
internal static class Instantiator
{
    /// <summary>
    /// Uses the world only for its registry; the root is returned without being added to the world
    /// here.
    /// </summary>
    public static GameObject Build(ObjectDef def, World world)
    {
        var pending = new List<(Component Component, FieldInit Field)>();
        var root = BuildTree(def, pending, world.Registry);
        foreach (var (component, field) in pending) Resolve(component, field, world);
        return root;
    }

    private static GameObject BuildTree(ObjectDef def, List<(Component, FieldInit)> pending, ComponentRegistry registry)
    {
        var obj = new GameObject(def.Name)
        {
            Tag = def.Tag,
            Size = def.Size,
        };
        obj.LocalPosition = def.Position;
        // The definition's single rotation, in degrees, turns the object about z.
        obj.LocalEulerAngles = new System.Numerics.Vector3(0, 0, def.Rotation);
        obj.LocalScale = def.Scale;
        if (!def.Active) obj.SetActive(false);
        foreach (var componentDef in def.Components)
        {
            var component = componentDef.Create();
            foreach (var field in componentDef.Fields)
            {
                // Constants are set before the component is attached, while references wait until
                // the whole tree exists.
                if (field.Kind == FieldKind.Constant) field.Member.Set(component, CopyConstant(field.Constant, registry));
                else pending.Add((component, field));
            }
            // Must happen before Resolve, which starts its searches from component.GameObject.
            obj.AttachComponent(component);
        }
        foreach (var childDef in def.Children)
        {
            // The child's own subtree is complete before it joins its parent.
            var child = BuildTree(childDef, pending, registry);
            obj.AddChildRaw(child);
        }
        return obj;
    }

    /// <summary>Lists and arrays are copied so that no two objects share one.</summary>
    private static object? CopyConstant(object? value, ComponentRegistry registry) => value switch
    {
        Array array => array.Clone(),
        IList list when list.GetType().IsGenericType => CopyList(list, registry),
        _ => value,
    };

    /// <summary>Only registered list types reach here: content made the list with the same factory.</summary>
    private static IList CopyList(IList list, ComponentRegistry registry)
    {
        var copy = registry.NewList(list.GetType())!;
        foreach (var item in list) copy.Add(item);
        return copy;
    }

    private static void Resolve(Component component, FieldInit field, World world)
    {
        var owner = component.GameObject;
        switch (field.Kind)
        {
            case FieldKind.ObjectReference:
                field.Member.Set(component, Target(owner, field.Paths[0], field.Member.MemberType, field));
                break;
            case FieldKind.ObjectReferenceList:
                {
                    var type = field.Member.MemberType;
                    // Not null here: ParseField picks this kind only for an array or List<T> of
                    // objects or components.
                    var element = ContentParser.ListElementType(type)!;
                    var items = field.Paths.Select(p => Target(owner, p, element, field)).ToList();
                    if (type.IsArray)
                    {
                        var array = Array.CreateInstanceFromArrayType(type, items.Count);
                        for (int i = 0; i < items.Count; i++) array.SetValue(items[i], i);
                        field.Member.Set(component, array);
                    }
                    else
                    {
                        // ParseField does not ask the registry about lists of references, so an
                        // unregistered one is first noticed here.
                        var list = world.Registry.NewList(type) ?? throw new ContentException(field.File, field.Place, $"lists of {element.Name} cannot be set from content");
                        foreach (var item in items) list.Add(item);
                        field.Member.Set(component, list);
                    }
                    break;
                }
            case FieldKind.SignalBinding:
                foreach (var binding in field.Paths) Bind(component, field, binding, world);
                break;
        }
    }

    /// <summary>
    /// Follows the path from the owner, then returns that object or its component of the wanted
    /// type. Errors use the file and place kept in the field, as the JSON is no longer at hand.
    /// </summary>
    private static object Target(GameObject owner, string path, Type type, FieldInit field)
    {
        var target = owner.Find(path) ?? throw new ContentException(field.File, field.Place, $"no object at '@{path}' from '{owner.Name}'");
        if (type == typeof(GameObject)) return target;
        return target.GetComponent(type) ?? throw new ContentException(field.File, field.Place, $"'{target.Name}' has no {type.Name}");
    }

    /// <summary>
    /// Splits the text at the first colon and the last dot: "@../door:Door.Open" gives path
    /// "../door", type "Door" and method "Open".
    /// </summary>
    private static void Bind(Component component, FieldInit field, string binding, World world)
    {
        int colon = binding.IndexOf(':');
        int dot = binding.LastIndexOf('.');
        string path = binding[1..colon];
        string typeName = binding[(colon + 1)..dot];
        string methodName = binding[(dot + 1)..];
        // The result is not tested because ParseField has already refused unregistered names.
        world.Registry.TryGet(typeName, out var targetBinding, out _);
        var target = (Component)Target(component.GameObject, path, targetBinding!.Type, field);
        // The signal is read, not set: the component must have created it itself by now.
        var signal = field.Member.Get(component) as IContentSignal ?? throw new ContentException(field.File, field.Place, "signal is missing");
        var parameters = signal.Parameters;
        // The parameters must match exactly: a signal without any finds only a method taking none,
        // and one carrying an int finds only a method taking an int.
        var method = targetBinding.FindMethod(methodName, parameters)
            ?? throw new ContentException(field.File, field.Place, $"{typeName} has no public method {methodName}({string.Join(", ", parameters.Select(p => p.Name))})");
        // The delegate is made for this target, so the signal calls the component found from this
        // copy.
        signal.AddListener(method.Bind(target));
    }
}
