namespace JellyRain.Engine;

/// <summary>A signal content can connect to a component's public method ("@path:Type.Method").</summary>
internal interface IContentSignal
{
    /// <summary>The parameters a handler takes.</summary>
    Type[] Parameters { get; }

    /// <summary>Adds a listener made by a generated <see cref="Content.SignalTarget"/>: an Action taking <see cref="Parameters"/>.</summary>
    void AddListener(Delegate listener);
}

/// <summary>A notification with listeners, called in the order they were added.</summary>
public sealed class Signal : IContentSignal
{
    private readonly List<Action> listeners = new();

    Type[] IContentSignal.Parameters => Type.EmptyTypes;

    void IContentSignal.AddListener(Delegate listener) => AddListener((Action)listener);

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
public sealed class Signal<T> : IContentSignal
{
    private static readonly Type[] Parameter = { typeof(T) };

    private readonly List<Action<T>> listeners = new();

    Type[] IContentSignal.Parameters => Parameter;

    void IContentSignal.AddListener(Delegate listener) => AddListener((Action<T>)listener);

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener) => listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var listener in listeners.ToArray()) listener(value);
    }
}
