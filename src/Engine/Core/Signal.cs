using System.Reflection;

namespace JellyRain.Engine;

/// <summary>A signal content can connect to a component's public method ("@path:Type.Method").</summary>
internal interface IContentSignal
{
    /// <summary>The parameters a handler takes.</summary>
    Type[] Parameters { get; }

    /// <summary>Adds <paramref name="method"/> of <paramref name="target"/> as a listener.</summary>
    void AddListener(MethodInfo method, object target);
}

/// <summary>A notification with listeners, called in the order they were added.</summary>
public sealed class Signal : IContentSignal
{
    private readonly List<Action> listeners = new();

    Type[] IContentSignal.Parameters => Type.EmptyTypes;

    void IContentSignal.AddListener(MethodInfo method, object target) => AddListener(method.CreateDelegate<Action>(target));

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        foreach (var listener in listeners.ToArray()) listener();
    }
}

/// <summary>A notification that carries one value.</summary>
public sealed class Signal<T> : IContentSignal
{
    private static readonly Type[] Parameter = { typeof(T) };

    private readonly List<Action<T>> listeners = new();

    Type[] IContentSignal.Parameters => Parameter;

    void IContentSignal.AddListener(MethodInfo method, object target) => AddListener(method.CreateDelegate<Action<T>>(target));

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener) => listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var listener in listeners.ToArray()) listener(value);
    }
}
