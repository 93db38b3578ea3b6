using JellyRain.Engine;
using JellyRain.Engine.UI;

namespace JellyRain.Game;

/// <summary>A button that shows a panel (the main menu's gear opens the settings), with the click sound.</summary>
public sealed class OpenPanelButton : Component
{
    public GameObject? panel;

    protected override void Awake()
    {
        GetComponent<Button>()?.OnClick.AddListener(() =>
        {
            ButtonSound.Play();
            panel?.SetActive(true);
        });
    }
}
