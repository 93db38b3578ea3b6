namespace JellyRain.Engine.UI;

/// <summary>
/// Makes its toggles exclusive: switching one on (by a tap or by code) first switches the others
/// off, and their change notifications come before the one switched on reports. Without
/// <see cref="AllowSwitchOff"/> a tap cannot switch off the only toggle that is on; code can.
/// </summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> toggles = new();

    public bool AllowSwitchOff { get; set; }

    /// <summary>
    /// Made when a toggle of the group starts switching on and disposed when the switch is done (the
    /// others off, then the new one on), so that listeners can take the whole switch as one change:
    /// a screen that saves on every change hands it a scope that groups those saves into one write.
    /// </summary>
    public Func<IDisposable>? OneSwitch { get; set; }

    public IReadOnlyList<Toggle> Toggles => Live();

    public bool AnyTogglesOn => Live().Any(t => t.IsOn);

    /// <summary>The first toggle of the group that is on, if any.</summary>
    public Toggle? ActiveToggle => Live().FirstOrDefault(t => t.IsOn);

    /// <summary>Switches every toggle of the group off, each notifying its change.</summary>
    public void SetAllTogglesOff()
    {
        foreach (var toggle in Live().ToArray()) toggle.IsOn = false;
    }

    internal void Add(Toggle toggle)
    {
        if (!toggles.Contains(toggle)) toggles.Add(toggle);
    }

    internal void Remove(Toggle toggle) => toggles.Remove(toggle);

    internal bool AnyOtherOn(Toggle toggle) => Live().Any(t => t != toggle && t.IsOn);

    internal void SwitchOthersOff(Toggle keep)
    {
        foreach (var toggle in Live().ToArray())
        {
            if (toggle != keep && toggle.IsOn) toggle.IsOn = false;
        }
    }

    /// <summary>The toggles, without any destroyed before they could leave.</summary>
    private List<Toggle> Live()
    {
        toggles.RemoveAll(t => t.IsDestroyed);
        return toggles;
    }

    protected internal override void OnDestroy()
    {
        foreach (var toggle in toggles) toggle.DetachFromGroup(this);
        toggles.Clear();
    }
}
