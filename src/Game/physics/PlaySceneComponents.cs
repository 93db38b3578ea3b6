/*
 * Hands the component types of the play scene to the registry it is given, one generic call per
 * type, and keeps no state of its own.
 */
using JellyRain.Engine;
using JellyRain.Engine.Content;

namespace JellyRain.Game;

/// <summary>Cannon, bullets, level pieces and the coin rush level's components.</summary>
internal static class PlaySceneComponents
{
    public static void Register(ComponentRegistry registry)
    {
        // the cannon and its bullets
        registry.Register<BatteryControl>();
        registry.Register<BulletControl>();
        registry.Register<LauchControl>();
        registry.Register<BulletLauchControl>();

        // level pieces
        registry.Register<DetectionLineControl>();
        registry.Register<JudgeAreaControl>();
        registry.Register<ImpetusControl>();
        registry.Register<MovePlankControl>();
        registry.Register<SpecialPlankControl>();
        // Finds the jar's floor by name in Start, after TrapdoorJarShape has placed it in Awake;
        // renaming the child "trapdoor" means changing both.
        registry.Register<TrapdoorSensor>();
        registry.Register<TrapdoorJarShape>();
        registry.Register<ClimbBeltShape>();
        registry.Register<BeltGrip>();
        registry.Register<TimedGateControl>();
        registry.Register<CirclePlankControl>();
        registry.Register<TicketControl>();

        // the coin rush level
        registry.Register<CoinBatteryControl>();
        registry.Register<CoinRushCount>();

        // shapes and looks of the pieces
        registry.Register<PlankShape>();
        registry.Register<ContainerShape>();
        registry.Register<FunnelShape>();
        registry.Register<LaunchPadShape>();
        // TimedGateControl calls this type's static Layout again for the shutter's two end places,
        // so a change there moves both picture and travel.
        registry.Register<TimedGateShape>();
        registry.Register<FailAreaShape>();
        registry.Register<ConveyorBelt>();
        registry.Register<LoosePlank>();
        registry.Register<MarkPing>();
        registry.Register<PegBounce>();
        registry.Register<IdleMotion>();
        // Spaces marks by child count: a width of 300 with three marks puts them at x -100, 0 and
        // 100.
        registry.Register<MarkRow>();
        registry.Register<CannonRecoil>();
    }
}
