using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace JellyRain.Engine.Content;

/// <summary>
/// The only component types that content may name. A data file can never name an arbitrary .NET type:
/// a name missing here is a content error.
/// </summary>
public sealed class ComponentRegistry
{
    /// <summary>
    /// What content binds on a registered type: its public fields and properties (set from data), its
    /// public methods (signal handlers) and its Update (whether it runs every frame). Registration keeps
    /// them for a trimmed, natively compiled build.
    /// </summary>
    public const DynamicallyAccessedMemberTypes Members =
        DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.PublicProperties |
        DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);

    public void Register<[DynamicallyAccessedMembers(Members)] T>(string? name = null) where T : Component, new()
    {
        entries[name ?? typeof(T).Name] = new Entry(typeof(T), () => new T());
    }

    public bool TryGet(string name, [DynamicallyAccessedMembers(Members)] out Type type, out Func<Component> create)
    {
        if (entries.TryGetValue(name, out var entry))
        {
            type = entry.Type;
            create = entry.Create;
            return true;
        }
        type = typeof(Component);
        create = null!;
        return false;
    }

    private sealed class Entry([DynamicallyAccessedMembers(Members)] Type type, Func<Component> create)
    {
        [DynamicallyAccessedMembers(Members)]
        public Type Type { get; } = type;

        public Func<Component> Create { get; } = create;
    }

    private readonly Dictionary<Type, Func<IList>> lists = new();

    /// <summary>
    /// Lets content give a component's <c>List&lt;T&gt;</c> members their items. The engine registers lists of
    /// its plain values, objects and strings; a game registers lists of its own components it binds.
    /// Lists are made by these factories, not by reflection, so a natively compiled build makes them too.
    /// </summary>
    public void RegisterList<T>() => lists[typeof(List<T>)] = () => new List<T>();

    /// <summary>A new, empty list of <paramref name="listType"/>, or null when no such list is registered.</summary>
    public IList? NewList(Type listType) => lists.TryGetValue(listType, out var make) ? make() : null;

    public bool IsRegistered(Type type) => entries.Values.Any(e => e.Type == type);

    public IEnumerable<string> Names => entries.Keys;

    private readonly List<Action<AssetLoader>> contentChecks = new();

    /// <summary>
    /// Adds what the game asks of its content beyond what the engine checks (templates it cannot
    /// play without, children they must have); run at start-up, it throws a
    /// <see cref="ContentException"/> naming the file and the place.
    /// </summary>
    public void AddContentCheck(Action<AssetLoader> check) => contentChecks.Add(check);

    public IReadOnlyList<Action<AssetLoader>> ContentChecks => contentChecks;
}
