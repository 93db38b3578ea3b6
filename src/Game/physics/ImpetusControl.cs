/*
 * Each frame copies the shared firing flag, which BatteryControl raises with a burst and clears on
 * release, to the object's surface effector.
 */
using JellyRain.Engine;
using JellyRain.Engine.Physics;

namespace JellyRain.Game;

/// <summary>A finger-driven conveyor: its surface runs while the player fires and stops on release.</summary>
public sealed class ImpetusControl : Component
{
    private GameRoot? gameRoot;
    public SurfaceEffector2D? surfaceEffector2D;

    protected override void Start()
    {
        gameRoot = GameRoot.Instance;
        surfaceEffector2D = GetComponent<SurfaceEffector2D>();
    }

    protected override void Update()
    {
        // Without a game root or an effector, nothing is switched.
        if (gameRoot == null || surfaceEffector2D == null) return;
        bool firing = gameRoot.GetIsMouseDown();
        // Enabled is written only when it differs from the flag, not every frame.
        if (firing && !surfaceEffector2D.Enabled) surfaceEffector2D.Enabled = true;
        if (!firing && surfaceEffector2D.Enabled) surfaceEffector2D.Enabled = false;
    }
}
