namespace JellyRain.Engine.UI;

/// <summary>A pressable area: its object's rectangle. A press on a non-interactable button is ignored.</summary>
public sealed class Button : Component
{
    public bool Interactable { get; set; } = true;

    public Signal OnClick { get; } = new();

    /// <summary>True while the pointer that pressed the button is still down on it (drawn squashed).</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Scale at which the pressed button is drawn.</summary>
    public float PressedScale { get; set; } = 0.92f;

    /// <summary>
    /// Whether the button is drawn greyed while it is not interactable. A button that only waits a
    /// moment (a gift box while another one opens) keeps its colours.
    /// </summary>
    public bool GreyedWhenDisabled { get; set; } = true;

    /// <summary>Presses the button as a tap would: nothing happens when it is not interactable.</summary>
    public void Press()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        OnClick.Invoke();
    }
}
