using JellyRain.Engine.UI;

namespace JellyRain.Game.Tests.Play;

/// <summary>The first five levels played for real: hold until the line is full, let go, wait.</summary>
public sealed class LevelPlayTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, 7)]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    [InlineData(4, 1)]
    [InlineData(5, 1)]
    public void Pouring_until_the_line_is_full_wins_the_level_with_a_fair_number_of_bullets(int level, int seed)
    {
        using var game = PlayGame.Start(level, seed);
        var line = game.Level.Find("detection_line")!;
        bool Full() => line.Children.All(m => m.GetComponent<Image>()!.Color != Color.White);

        game.Down();
        float held = 0;
        while (!Full() && held < 20)
        {
            game.Tick();
            held += GameFixture.FrameTime;
        }
        game.Up();
        int fired = game.Bullets.Count;
        Assert.True(Full(), $"the line of level {level} is not full after {held:0.0} s of pouring");
        // The first levels are short pours: a hundred candies or so, never a trickle nor a flood.
        Assert.InRange(fired, 80, 500);

        for (float t = 0; t < 15 && game.Root.GetIsPlaying(); t += GameFixture.FrameTime) game.Tick();
        Assert.False(game.Root.GetIsPlaying());
        Assert.Equal(level + 1, LevelManager.Instance!.GetNowLevel());
        Assert.True(FailManager.Instance!.GetStarCount() >= 2, $"level {level} cost {3 - FailManager.Instance!.GetStarCount()} fails");
    }
}
