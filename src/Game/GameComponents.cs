using System.Reflection;
using JellyRain.Engine.Content;
using JellyRain.Engine.Hosting;

namespace JellyRain.Game;

/// <summary>The game as a host boots it: every component type content may name, by area, the start scene and the reset of its statics.</summary>
public static class GameComponents
{
    /// <summary>The scene that starts the game.</summary>
    public const string StartScene = "StartScene";

    /// <summary>What <see cref="GameBoot.Start"/> boots: the desktop program, the tests, the tools and the benches all start from it.</summary>
    public static GameDefinition Definition { get; } = new()
    {
        RegisterComponents = Register,
        StartScene = StartScene,
        ResetStatics = ResetStatics,
    };

    /// <summary>
    /// Every type of the game that keeps state in statics (the managers' singletons) declares a static
    /// ResetStatics method; this runs them all, so that the next game booted in the process starts as a
    /// fresh one would. A boot calls it; call it again after a game to let go of its objects.
    /// </summary>
    public static void ResetStatics()
    {
        foreach (var reset in StaticResets) reset();
    }

    /// <summary>Found once: a new singleton only has to declare its reset to be part of it.</summary>
    private static readonly Action[] StaticResets = typeof(GameComponents).Assembly.GetTypes()
        .Where(t => t != typeof(GameComponents))
        .Select(t => t.GetMethod(nameof(ResetStatics), BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes))
        .Where(m => m != null)
        .Select(m => m!.CreateDelegate<Action>())
        .ToArray();

    public static void Register(ComponentRegistry registry)
    {
        GameFlowComponents.Register(registry);
        PlaySceneComponents.Register(registry);
        InterfaceComponents.Register(registry);
        Editor.EditorComponents.Register(registry);
        registry.AddContentCheck(GameContent.Check);
    }
}
