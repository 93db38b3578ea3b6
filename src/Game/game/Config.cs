namespace JellyRain.Game;

/// <summary>The game's named constants. Rules name the constant wherever one of these values governs them.</summary>
public static class Config
{
    /// <summary>Speed of a fired bullet along its up direction, canvas units per second.</summary>
    public const int bulletVelocity = 800;

    /// <summary>Speed given to a bullet resting in a launch area while the finger is held.</summary>
    public const int lauchVelocity = 1000;

    /// <summary>Levels per scene: level n belongs to scene (n - 1) / 16 + 1.</summary>
    public const int levelsInOneScene = 16;

    /// <summary>Bullet skins, templates "Skins/skin0" to "Skins/skin18".</summary>
    public const int allSkinsCount = 19;

    /// <summary>Skins in each kind: the gold skins 1 to 9 and the ticket skins 10 to 18.</summary>
    public const int skinsInOneKind = 9;

    /// <summary>Levels, templates "Level/Level1" to "Level/Level80"; after the last, play goes on at level 1.</summary>
    public const int maxLevel = 80;

    /// <summary>Tickets that open the reward boxes; also the most tickets a player can hold.</summary>
    public const int rewardNeedTickets = 3;

    /// <summary>Price of the first gold skin, and the rise of the price after each purchase.</summary>
    public const int unlockSkinGoldValue = 500;

    /// <summary>Asset path prefix of the skin templates.</summary>
    public const string skinsPath = "Skins/skin";

    /// <summary>Fails that end a level; also the star base: stars = 3 - fails.</summary>
    public const int failCount = 3;

    /// <summary>Length of the visible success countdown, seconds.</summary>
    public const int countDownNum = 3;

    /// <summary>Seconds between two shots while the finger is held.</summary>
    public const float fireTimer = 0.1f;

    /// <summary>Coin rush level templates, "coinLevel/CoinLevel1" to "coinLevel/CoinLevel3".</summary>
    public const int coinRushCount = 3;

    /// <summary>The coin rush is due after every third won level, unless postponed.</summary>
    public const int starCoinRushLevelCount = 3;

    /// <summary>A ticket pickup shows in the level that follows the 1st, 3rd, 5th ... won level of a run.</summary>
    public const int starCreateTicketLevelCount = 2;

    /// <summary>After every third won level an interstitial would be due; the game shows none.</summary>
    public const int starInterstitialAdLevelCount = 3;

    /// <summary>The free skin offer follows the 2nd, 4th, 6th ... won level of a run.</summary>
    public const int starGetFreeSkinLevelCount = 2;
}
