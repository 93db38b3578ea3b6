/*
 * Adds the interface's component types to the registry passed in; static helpers such as
 * ButtonSound and PourInput are called directly instead.
 */
using JellyRain.Engine.Content;

namespace JellyRain.Game;

/// <summary>The user-interface controller and its helpers.</summary>
internal static class InterfaceComponents
{
    public static void Register(ComponentRegistry registry)
    {
        registry.Register<UIEvent>();
        registry.Register<PopIn>();
        registry.Register<Bob>();
        registry.Register<ConfettiFall>();
        registry.Register<SettingsPanel>();
        registry.Register<QuitQuestion>();
        registry.Register<OpenPanelButton>();
        // Places the hint in its first Update, after pieces such as MarkRow have laid themselves
        // out in Awake.
        registry.Register<HintSpot>();
    }
}
