namespace JellyRain.Engine.Physics.Aether;

/// <summary>Plugs the Aether.Physics2D baseline in behind the engine's physics, for worlds that ask for <see cref="PhysicsEngine.Aether"/>.</summary>
public static class AetherBaseline
{
    /// <summary>From now on a world made with <see cref="PhysicsEngine.Aether"/> runs on the library. Safe to call again.</summary>
    public static void Install() => PhysicsBackends.Aether = (world, settings) => new AetherBackend(world, settings);
}
