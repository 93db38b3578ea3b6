using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace JellyRain.Engine.Content;

/// <summary>
/// The only component types that content may name. A data file can never name an arbitrary .NET type:
/// a name missing here is a content error.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);

    /// <summary>Lets content name <typeparamref name="T"/>; its members bind through the table generated for it.</summary>
    public void Register<T>(string? name = null) where T : Component, new()
    {
        var binding = ComponentBinding.For(typeof(T))
            ?? throw new InvalidOperationException($"{typeof(T).Name} has no content binding: content can name only component types code outside them can name (not nested in a private type)");
        entries[name ?? typeof(T).Name] = new Entry(binding, () => new T());
    }

    public bool TryGet(string name, [NotNullWhen(true)] out ComponentBinding? binding, [NotNullWhen(true)] out Func<Component>? create)
    {
        if (entries.TryGetValue(name, out var entry))
        {
            binding = entry.Binding;
            create = entry.Create;
            return true;
        }
        binding = null;
        create = null;
        return false;
    }

    private sealed record Entry(ComponentBinding Binding, Func<Component> Create);

    private readonly Dictionary<Type, Func<IList>> lists = new();

    /// <summary>
    /// Lets content give a component's <c>List&lt;T&gt;</c> members their items. The engine registers lists of
    /// its plain values, objects and strings; a game registers lists of its own components it binds.
    /// Lists are made by these factories, not by reflection, so a natively compiled build makes them too.
    /// </summary>
    public void RegisterList<T>() => lists[typeof(List<T>)] = () => new List<T>();

    /// <summary>A new, empty list of <paramref name="listType"/>, or null when no such list is registered.</summary>
    public IList? NewList(Type listType) => lists.TryGetValue(listType, out var make) ? make() : null;

    public bool IsRegistered(Type type) => entries.Values.Any(e => e.Binding.Type == type);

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
