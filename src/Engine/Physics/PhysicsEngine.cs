namespace JellyRain.Engine.Physics;

/// <summary>The simulations a world can run on; both sit behind the same components and give the same notifications.</summary>
public enum PhysicsEngine
{
    /// <summary>The engine's own: a soft-step solver with substeps, built for piles of many equal circles.</summary>
    SoftStep,

    /// <summary>
    /// The Aether.Physics2D library, the baseline the benchmarks compare with. It lives outside the engine, in
    /// bench/AetherBaseline, which must be installed (<c>AetherBaseline.Install()</c>) before a world asks for it.
    /// </summary>
    Aether,
}

/// <summary>Simulations supplied from outside the engine, by the assembly that holds them.</summary>
internal static class PhysicsBackends
{
    /// <summary>Makes the Aether baseline's backend; set by the baseline's assembly.</summary>
    public static Func<World, PhysicsWorld2D, PhysicsBackend>? Aether;

    public static PhysicsBackend Create(World world, PhysicsWorld2D settings, PhysicsEngine engine)
    {
        if (engine == PhysicsEngine.SoftStep) return new SoftStep.SoftStepBackend(world, settings);
        var make = Aether ?? throw new InvalidOperationException(
            "the Aether physics baseline is not installed: reference bench/AetherBaseline and call AetherBaseline.Install() first");
        return make(world, settings);
    }
}
