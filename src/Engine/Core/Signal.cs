/*
 * Keeps delegates in a list and calls them synchronously, one after another, so an exception from
 * one listener reaches the caller and skips the rest.
 */
namespace JellyRain.Engine;

/// <summary>A notification with listeners, called in the order they were added.</summary>
public sealed class Signal
{
    private readonly List<Action> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);

    /// <summary>
    /// Drops one matching entry, so a listener added twice still runs once; an unknown one is
    /// ignored.
    /// </summary>
    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        // The copy lets a listener add or remove listeners while running; such changes count from
        // the next call.
        foreach (var listener in listeners.ToArray()) listener();
    }
}

/// <summary>A notification that carries one value.</summary>
public sealed class Signal<T>
{
    private readonly List<Action<T>> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener) => listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var listener in listeners.ToArray()) listener(value);
    }
}
