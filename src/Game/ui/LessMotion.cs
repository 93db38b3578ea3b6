using JellyRain.Engine;
using JellyRain.Engine.Hosting;

namespace JellyRain.Game;

/// <summary>The player's "less motion" setting, as the moving parts of the interface read it.</summary>
internal static class LessMotion
{
    /// <summary>True when the player asked for less motion; a run without settings moves fully.</summary>
    public static bool On(World world) => world.Services.Get<PlayerSettings>()?.ReducedMotion == true;
}
