namespace JellyRain.Engine.Physics;

/// <summary>The simulations a world can run on; both sit behind the same components and give the same notifications.</summary>
public enum PhysicsEngine
{
    /// <summary>The engine's own: a soft-step solver with substeps, built for piles of many equal circles.</summary>
    SoftStep,

    /// <summary>The Aether.Physics2D library, kept as the baseline the benchmarks compare with.</summary>
    Aether,
}
