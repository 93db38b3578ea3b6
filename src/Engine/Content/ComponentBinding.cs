using System.Collections.Concurrent;

namespace JellyRain.Engine.Content;

/// <summary>
/// What content binds on one component type, written at compile time by src/ContentBinding: the public
/// fields and properties it may set (or, for signals, read), the public methods a signal may call, and
/// whether the type declares an Update. Content reads members through these tables, never by reflection.
/// </summary>
public sealed class ComponentBinding
{
    private static readonly ConcurrentDictionary<Type, ComponentBinding> Bindings = new();

    private readonly Dictionary<string, ContentMember> fields = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ContentMember> properties = new(StringComparer.Ordinal);

    public ComponentBinding(Type type, bool overridesUpdate, ContentMember[] members, SignalTarget[] methods)
    {
        ArgumentNullException.ThrowIfNull(members);
        Type = type;
        OverridesUpdate = overridesUpdate;
        foreach (var member in members) (member.IsField ? fields : properties)[member.Name] = member;
        Methods = methods;
    }

    public Type Type { get; }

    /// <summary>Whether the type (or a base below <see cref="Component"/>) declares Update, so it runs every frame.</summary>
    public bool OverridesUpdate { get; }

    public IReadOnlyList<SignalTarget> Methods { get; }

    /// <summary>Every public field and property of the type (the most derived of each name).</summary>
    public IEnumerable<ContentMember> Members => fields.Values.Concat(properties.Values);

    /// <summary>Called by the generated module initializer of each project with component types.</summary>
    public static void Add(ComponentBinding binding)
    {
        ArgumentNullException.ThrowIfNull(binding);
        Bindings[binding.Type] = binding;
    }

    /// <summary>The binding of <paramref name="type"/>, or null for a type no project's generator could name (one nested in a private type).</summary>
    public static ComponentBinding? For(Type type)
    {
        if (Bindings.TryGetValue(type, out var binding)) return binding;
        // A module's initializer runs before its code does, but a type can be named before that.
        System.Runtime.CompilerServices.RuntimeHelpers.RunModuleConstructor(type.Module.ModuleHandle);
        return Bindings.GetValueOrDefault(type);
    }

    internal ContentMember? Field(string name) => fields.GetValueOrDefault(name);

    internal ContentMember? Property(string name) => properties.GetValueOrDefault(name);

    /// <summary>The public method <paramref name="name"/> taking exactly <paramref name="parameters"/> (none or one).</summary>
    internal SignalTarget? FindMethod(string name, Type[] parameters)
    {
        foreach (var method in Methods)
        {
            if (method.Name != name) continue;
            if (parameters.Length == 0 ? method.Parameter == null : parameters.Length == 1 && method.Parameter == parameters[0]) return method;
        }
        return null;
    }
}

/// <summary>One public field or property of a component type, with its generated setter and getter.</summary>
public sealed class ContentMember(string name, Type type, bool isField, bool settable, Action<object, object?>? set, Func<object, object?>? get, ContentRangeAttribute? range, bool isTextKey)
{
    public string Name { get; } = name;
    public Type Type { get; } = type;
    public bool IsField { get; } = isField;

    /// <summary>A field that is not read-only, or a property with a public setter.</summary>
    public bool Settable { get; } = settable;
    public Action<object, object?>? Set { get; } = set;
    public Func<object, object?>? Get { get; } = get;
    public ContentRangeAttribute? Range { get; } = range;
    public bool IsTextKey { get; } = isTextKey;
}

/// <summary>A public method a signal may call: its name, its one parameter's type (null for none), and how to make the listener.</summary>
public sealed class SignalTarget(string name, Type? parameter, Func<object, Delegate> bind)
{
    public string Name { get; } = name;
    public Type? Parameter { get; } = parameter;
    public Func<object, Delegate> Bind { get; } = bind;
}
