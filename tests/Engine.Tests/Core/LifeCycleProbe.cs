/*
 * A component that records its life-cycle calls as "label.Method", so that tests can compare the
 * order of calls across several objects.
 */
using JellyRain.Engine.Content;

namespace JellyRain.Engine.Tests.Core;

/// <summary>Writes every life-cycle call it gets into a shared journal.</summary>
public sealed class LifeCycleProbe : Component
{
    /// <summary>
    /// Static, so probes in different objects and worlds append to one list; a test that reads it
    /// must clear it first.
    /// </summary>
    public static List<string> Journal { get; } = new();

    public string label = "";

    public GameObject? partner;

    public LifeCycleProbe? partnerProbe;

    [ContentRange(1, 100)]
    public float spacing = 10;

    protected internal override void Awake() => Journal.Add($"{label}.Awake");
    protected internal override void OnEnable() => Journal.Add($"{label}.OnEnable");
    protected internal override void Start() => Journal.Add($"{label}.Start");
    protected internal override void Update() => Journal.Add($"{label}.Update");
    protected internal override void OnDisable() => Journal.Add($"{label}.OnDisable");
    protected internal override void OnDestroy() => Journal.Add($"{label}.OnDestroy");

    /// <summary>
    /// Content files name this component "Probe", not by its class name.
    /// </summary>
    public static ComponentRegistry Registry()
    {
        var registry = new ComponentRegistry();
        registry.Register<LifeCycleProbe>("Probe");
        return registry;
    }
}
