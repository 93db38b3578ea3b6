namespace JellyRain.Game;

/// <summary>The game's tuning numbers in one place; the code that a number governs names it rather than repeating its value.</summary>
public static class Config
{
    /// <summary>How fast the cannon throws a bullet out along the barrel (canvas units a second).</summary>
    public const int bulletVelocity = 800;

    /// <summary>The push a launch pad gives a bullet lying on it, as long as the player keeps pressing (canvas units a second).</summary>
    public const int lauchVelocity = 1000;

    /// <summary>How many levels share one background scene; scene = (level - 1) / 16 + 1.</summary>
    public const int levelsInOneScene = 16;

    /// <summary>Bullet skins, templates "Skins/skin0" to "Skins/skin18".</summary>
    public const int allSkinsCount = 19;

    /// <summary>Skins in each kind: the gold skins 1 to 9 and the ticket skins 10 to 18.</summary>
    public const int skinsInOneKind = 9;

    /// <summary>Levels, templates "Level/Level1" to "Level/Level80"; after the last, play goes on at level 1.</summary>
    public const int maxLevel = 80;

    /// <summary>Tickets that open the reward boxes; also the most tickets a player can hold.</summary>
    public const int rewardNeedTickets = 3;

    /// <summary>What the first gold skin costs; every purchase makes the next one dearer by the same amount.</summary>
    public const int unlockSkinGoldValue = 500;

    /// <summary>Where the skin templates live: this prefix and the skin's number.</summary>
    public const string skinsPath = "Skins/skin";

    /// <summary>The fail that ends a level (the third); a win also earns this many stars, less one for each fail it took.</summary>
    public const int failCount = 3;

    /// <summary>Length of the visible success countdown, seconds.</summary>
    public const int countDownNum = 3;

    /// <summary>The cannon's rate while the player presses: one burst per this many seconds.</summary>
    public const float fireTimer = 0.1f;

    /// <summary>Coin rush level templates, "coinLevel/CoinLevel1" to "coinLevel/CoinLevel3".</summary>
    public const int coinRushCount = 3;

    /// <summary>The coin rush is due after every third won level, unless postponed.</summary>
    public const int starCoinRushLevelCount = 3;

    /// <summary>Every second win, counted from the first of the run, puts a ticket to pick up in the next level.</summary>
    public const int starCreateTicketLevelCount = 2;

    /// <summary>After every third won level an interstitial would be due; the game shows none.</summary>
    public const int starInterstitialAdLevelCount = 3;

    /// <summary>Every second win of the run (the second, the fourth, ...) is followed by the free skin offer.</summary>
    public const int starGetFreeSkinLevelCount = 2;
}
