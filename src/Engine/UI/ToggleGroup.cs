namespace JellyRain.Engine.UI;

/// <summary>Makes its toggles exclusive: at most one is on.</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> toggles = new();

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => toggles;

    internal void Add(Toggle toggle)
    {
        if (!toggles.Contains(toggle)) toggles.Add(toggle);
    }

    internal void Remove(Toggle toggle) => toggles.Remove(toggle);

    internal void SwitchOthersOff(Toggle keep)
    {
        foreach (var toggle in toggles.ToArray())
        {
            if (toggle != keep && toggle.IsOn) toggle.IsOn = false;
        }
    }
}
