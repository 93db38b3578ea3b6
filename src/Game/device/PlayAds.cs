using JellyRain.Engine;

namespace JellyRain.Game;

/// <summary>Kept so that scenes naming it still load: the game requests no advertisement.</summary>
public sealed class PlayAds : Component
{
}
