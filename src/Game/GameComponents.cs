using JellyRain.Engine.Content;

namespace JellyRain.Game;

/// <summary>Every component type of the game that content may name, by area.</summary>
public static class GameComponents
{
    /// <summary>The scene that starts the game.</summary>
    public const string StartScene = "StartScene";

    public static void Register(ComponentRegistry registry)
    {
        GameFlowComponents.Register(registry);
        PlaySceneComponents.Register(registry);
        InterfaceComponents.Register(registry);
        Editor.EditorComponents.Register(registry);
        registry.AddContentCheck(GameContent.Check);
    }
}
