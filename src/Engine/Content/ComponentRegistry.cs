namespace JellyRain.Engine.Content;

/// <summary>
/// The only component types that content may name. A data file can never name an arbitrary .NET type:
/// a name missing here is a content error.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, (Type Type, Func<Component> Create)> entries = new(StringComparer.Ordinal);

    public void Register<T>(string? name = null) where T : Component, new()
    {
        entries[name ?? typeof(T).Name] = (typeof(T), () => new T());
    }

    public bool TryGet(string name, out Type type, out Func<Component> create)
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
