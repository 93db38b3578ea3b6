using JellyRain.Engine.Content;
using JellyRain.Engine.Hosting;

namespace JellyRain.Game;

/// <summary>The game as a host boots it: every component type content may name, by area, and the start scene.</summary>
public static class GameComponents
{
    /// <summary>The scene that starts the game.</summary>
    public const string StartScene = "StartScene";

    /// <summary>What <see cref="GameBoot.Start"/> boots: the desktop program, the tests, the tools and the benches all start from it.</summary>
    public static GameDefinition Definition { get; } = new()
    {
        RegisterComponents = Register,
        StartScene = StartScene,
    };

    public static void Register(ComponentRegistry registry)
    {
        GameFlowComponents.Register(registry);
        PlaySceneComponents.Register(registry);
        InterfaceComponents.Register(registry);
        Editor.EditorComponents.Register(registry);
        registry.AddContentCheck(GameContent.Check);
    }
}
