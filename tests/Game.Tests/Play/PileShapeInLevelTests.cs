using JellyRain.Engine.Physics;
using Xunit.Abstractions;

namespace JellyRain.Game.Tests.Play;

/// <summary>The same pour into level 1's jar piles up as high and as wide on the engine's own solver as on Aether.</summary>
public sealed class PileShapeInLevelTests
{
    private readonly ITestOutputHelper output;

    public PileShapeInLevelTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    [Fact]
    public void Level_one_piles_up_as_high_and_as_wide_on_both_simulations()
    {
        var ours = Pour(PhysicsEngine.SoftStep);
        var library = Pour(PhysicsEngine.Aether);
        output.WriteLine($"ours: height {ours.Height:0.0} width {ours.Width:0.0} of {ours.Count}; Aether: height {library.Height:0.0} width {library.Width:0.0} of {library.Count}");

        Assert.InRange(ours.Height / library.Height, 0.93f, 1.07f);
        Assert.InRange(ours.Width / library.Width, 0.93f, 1.07f);
    }

    /// <summary>Two seconds of pouring, then four of rest: the pile in the jar, measured from the jar's floor.</summary>
    private static (float Height, float Width, int Count) Pour(PhysicsEngine physics)
    {
        JellyRain.Engine.Physics.Aether.AetherBaseline.Install();
        using var game = PlayGame.Start(1, 1, physics: physics);
        game.Down();
        game.Game.RunFor(2);
        game.Up();
        game.Game.RunFor(4);
        var inJar = game.Bullets.Select(b => b.Position).Where(p => p.Y > -700 && p.Y < 300 && MathF.Abs(p.X) < 360).ToList();
        var ys = inJar.Select(p => p.Y).OrderBy(y => y).ToArray();
        var xs = inJar.Select(p => p.X).OrderBy(x => x).ToArray();
        float floor = ys[0];
        return (ys[(int)(ys.Length * 0.95f)] - floor, xs[(int)(xs.Length * 0.975f)] - xs[(int)(xs.Length * 0.025f)], inJar.Count);
    }
}
