namespace JellyRain.Engine;

/// <summary>Services a host hands to the game (a platform bridge, say), looked up by type.</summary>
public sealed class Services
{
    private readonly Dictionary<Type, object> entries = new();

    public void Set<T>(T service) where T : class => entries[typeof(T)] = service;

    public T? Get<T>() where T : class => entries.TryGetValue(typeof(T), out var s) ? (T)s : null;
}
