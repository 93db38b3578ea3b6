using System.Numerics;

namespace JellyRain.Engine.Content;

/// <summary>One object of a data file, already expanded ("use" merged) and checked.</summary>
internal sealed class ObjectDef
{
    public string Name = "Object";
    public string Tag = "Untagged";
    public bool Active = true;
    public Vector3 Position;
    public float Rotation;
    public Vector3 Scale = Vector3.One;
    public Vector2 Size;
    public List<ComponentDef> Components = new();
    public List<ObjectDef> Children = new();

    public ObjectDef DeepClone()
    {
        var copy = (ObjectDef)MemberwiseClone();
        copy.Components = Components.Select(c => c.Clone()).ToList();
        copy.Children = Children.Select(c => c.DeepClone()).ToList();
        return copy;
    }

    /// <summary>The descendant at a path of child names, or null.</summary>
    public ObjectDef? FindPath(string path)
    {
        var node = this;
        foreach (var segment in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            node = node.Children.FirstOrDefault(c => c.Name == segment);
            if (node == null) return null;
        }
        return node;
    }
}

internal sealed class ComponentDef
{
    public ComponentDef(string typeName, ComponentBinding binding, Func<Component> create)
    {
        TypeName = typeName;
        Binding = binding;
        Create = create;
    }

    public string TypeName { get; }

    public ComponentBinding Binding { get; }

    public Type Type => Binding.Type;
    public Func<Component> Create { get; }

    /// <summary>Field values in the order written; a later value of the same member wins.</summary>
    public List<FieldInit> Fields { get; private set; } = new();

    public ComponentDef Clone()
    {
        var copy = (ComponentDef)MemberwiseClone();
        copy.Fields = new List<FieldInit>(Fields);
        return copy;
    }

    public void Set(FieldInit field)
    {
        Fields.RemoveAll(f => f.Member.Name == field.Member.Name);
        Fields.Add(field);
    }
}

internal enum FieldKind
{
    Constant,
    ObjectReference,
    ObjectReferenceList,
    SignalBinding,
}

/// <summary>A value for one member of a component, converted when the file is loaded.</summary>
internal sealed class FieldInit
{
    public required MemberAccessor Member { get; init; }
    public required FieldKind Kind { get; init; }
    public object? Constant { get; init; }
    public string[] Paths { get; init; } = Array.Empty<string>();
    public required string File { get; init; }
    public required string Place { get; init; }
}

/// <summary>A public field or settable property of a component type, read and written through its generated binding.</summary>
internal sealed class MemberAccessor
{
    private readonly ContentMember member;

    private MemberAccessor(ContentMember member) => this.member = member;

    public string Name => member.Name;

    /// <summary>The range content may give this member, when it declares one.</summary>
    public ContentRangeAttribute? Range => member.Range;

    /// <summary>Whether the member names a key of the language tables.</summary>
    public bool IsTextKey => member.IsTextKey;
    public Type MemberType => member.Type;

    public void Set(object target, object? value) => member.Set!(target, value);

    public object? Get(object target) => member.Get!(target);

    /// <summary>Finds a member by its exact name, or with its first letter in the other case.</summary>
    public static MemberAccessor? Find(ComponentBinding binding, string name)
    {
        foreach (var candidate in new[] { name, SwapFirst(name) })
        {
            var f = binding.Field(candidate);
            if (f != null && f.Settable) return new MemberAccessor(f);
            var p = binding.Property(candidate);
            if (p != null && p.Settable) return new MemberAccessor(p);
            // Signals are read-only members whose listeners are added, not replaced.
            if (p != null && IsSignal(p.Type)) return new MemberAccessor(p);
            if (f != null && IsSignal(f.Type)) return new MemberAccessor(f);
        }
        return null;
    }

    public static bool IsSignal(Type type) => type == typeof(Signal) || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Signal<>));

    private static string SwapFirst(string name) =>
        name.Length == 0 ? name : (char.IsUpper(name[0]) ? char.ToLowerInvariant(name[0]) : char.ToUpperInvariant(name[0])) + name[1..];
}

/// <summary>The range of values content may give a number field of a component; a value outside it is a content error.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ContentRangeAttribute : Attribute
{
    public ContentRangeAttribute(double min, double max)
    {
        Min = min;
        Max = max;
    }

    public double Min { get; }
    public double Max { get; }
}

/// <summary>A text field naming a key of the language tables; content naming a key the English table lacks is a content error.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class TextKeyAttribute : Attribute
{
}
