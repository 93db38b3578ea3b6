namespace JellyRain.Engine.UI;

/// <summary>
/// An on/off widget. <see cref="OnValueChanged"/> fires only on a real change, whether a tap or code
/// changed it. In a group, switching one on first switches the others off (their notifications first).
/// </summary>
public sealed class Toggle : Component
{
    private bool isOn;
    private ToggleGroup? group;

    public bool Interactable { get; set; } = true;

    /// <summary>Shown while on (optional).</summary>
    public GameObject? Graphic { get; set; }

    /// <summary>Shown while off (optional).</summary>
    public GameObject? OffGraphic { get; set; }

    public Signal<bool> OnValueChanged { get; } = new();

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            group?.Remove(this);
            group = value;
            group?.Add(this);
        }
    }

    public bool IsOn
    {
        get => isOn;
        set => Set(value);
    }

    /// <summary>Sets the state without any notification (scene set-up).</summary>
    public void SetIsOnWithoutNotify(bool on)
    {
        isOn = on;
        RefreshGraphics();
    }

    /// <summary>
    /// A tap: flips the state, unless the toggle is not interactable, or it is the only one on in a
    /// group that does not allow switching all off. Code may still switch such a toggle off.
    /// </summary>
    public void Tap()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        if (isOn && group != null && !group.AllowSwitchOff && !group.AnyOtherOn(this)) return;
        Set(!isOn);
    }

    private void Set(bool on)
    {
        if (isOn == on) return;
        if (on && group?.OneSwitch is { } oneSwitch)
        {
            using (oneSwitch()) SwitchOn();
            return;
        }
        if (on) SwitchOn();
        else Apply(false);
    }

    private void SwitchOn()
    {
        group?.SwitchOthersOff(this);
        if (isOn) return; // a handler of the others switched this one on meanwhile
        Apply(true);
    }

    private void Apply(bool on)
    {
        isOn = on;
        RefreshGraphics();
        OnValueChanged.Invoke(on);
    }

    private void RefreshGraphics()
    {
        Graphic?.SetActive(isOn);
        OffGraphic?.SetActive(!isOn);
    }

    protected internal override void Awake()
    {
        if (group != null) group.Add(this);
        RefreshGraphics();
    }

    protected internal override void OnDestroy() => group?.Remove(this);

    /// <summary>Leaves the group without touching the state (the group is going away).</summary>
    internal void DetachFromGroup(ToggleGroup from)
    {
        if (group == from) group = null;
    }
}
