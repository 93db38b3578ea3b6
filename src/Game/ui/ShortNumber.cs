using JellyRain.Engine.Language;

namespace JellyRain.Game;

/// <summary>
/// Large amounts in three figures with the player's language's unit ("12.3M", "12,3 Mio."), for
/// counters whose pill cannot hold every digit. Cut, never rounded up, so a counter never shows more
/// than there is.
/// </summary>
public static class ShortNumber
{
    public static string Format(long value) => Strings.Short(value);
}
