using JellyRain.Engine.Content;

namespace JellyRain.Game;

/// <summary>Game flow, economy, coin rush manager and device components.</summary>
internal static class GameFlowComponents
{
    public static void Register(ComponentRegistry registry)
    {
    }
}
