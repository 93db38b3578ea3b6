/*
 * Names the game's component types to the engine's registry in one call; the managers' start-up
 * order is set in GameRoot.Start, not by the order here.
 */
using JellyRain.Engine;
using JellyRain.Engine.Content;

namespace JellyRain.Game;

/// <summary>Game flow, economy, coin rush manager and device components.</summary>
internal static class GameFlowComponents
{
    public static void Register(ComponentRegistry registry)
    {
        // Game flow
        registry.Register<GameRoot>();
        registry.Register<LevelManager>();
        // LevelManager.StartPlay looks for this on its own object and skips resetting the fails
        // when it is absent.
        registry.Register<FailManager>();
        // Its Awake reads LevelManager.Instance, so that manager must wake first or no level is
        // created.
        registry.Register<GameControl>();

        // Economy
        registry.Register<GoldManager>();
        // GameRoot.Start adds one in code when the root object has none.
        registry.Register<SaveNotice>();
        registry.Register<TicketsManager>();
        registry.Register<SkinsManager>();
        registry.Register<FreeSkinManager>();
        registry.Register<LotteryManager>();

        // Coin rush
        registry.Register<CoinRushManager>();

        // Device services
        registry.Register<AudioManager>();
        registry.Register<PhonePluginHelper>();
        registry.Register<MPhoneVibrate>();
        registry.Register<UpdateFrame>();
        registry.Register<FPS>();
        registry.Register<PlayAds>();
    }
}
