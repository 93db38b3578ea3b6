using JellyRain.Engine.Physics;

namespace JellyRain.Engine.Tests.Physics;

public sealed class FallLimitTests
{
    [Fact]
    public void A_body_that_falls_out_of_the_level_is_frozen_below_the_limit()
    {
        var world = new World();
        var candy = world.CreateObject("candy");
        var body = candy.AddComponent<Rigidbody2D>();
        candy.AddComponent<CircleCollider2D>().Radius = 14;
        body.Velocity = new Vector2(0, -2000);

        for (int i = 0; i < 240; i++) world.Tick(1 / 60f);
        float frozenAt = candy.Position.Y;
        for (int i = 0; i < 60; i++) world.Tick(1 / 60f);

        Assert.True(frozenAt < world.Physics.FallLimit, $"still at {frozenAt}");
        Assert.Equal(frozenAt, candy.Position.Y);
        Assert.False(body.IsAwake);
    }
}
