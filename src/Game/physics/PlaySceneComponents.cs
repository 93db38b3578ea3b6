using JellyRain.Engine.Content;

namespace JellyRain.Game;

/// <summary>Cannon, bullets, level pieces and the coin rush level's components.</summary>
internal static class PlaySceneComponents
{
    public static void Register(ComponentRegistry registry)
    {
    }
}
