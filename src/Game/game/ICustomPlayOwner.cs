namespace JellyRain.Game;

/// <summary>Whoever starts a level that is not one of the 80 (the editor's test-play, the player's own levels).</summary>
public interface ICustomPlayOwner
{
    /// <summary>The level was won with this many stars (1 to 3); the succeed panel follows.</summary>
    void OnCustomWon(int stars);

    /// <summary>The player leaves the play (continue, home): take them back.</summary>
    void LeaveCustomPlay();
}
