using JellyRain.Engine;

namespace JellyRain.Game;

/// <summary>
/// Whether the player pours: the finger held on the game (a press that began on a button or toggle is
/// that widget's, not a pour), or a pour key held on the play screen (see <see cref="UIEvent"/>); never
/// while the level is paused.
/// </summary>
public static class PourInput
{
    public static bool Held(World world) =>
        !(UIEvent.Instance?.IsPaused ?? false)
        && ((world.Input.PointerHeld && !world.UI.PressBeganOnWidget) || (UIEvent.Instance?.KeyPourHeld ?? false));
}
