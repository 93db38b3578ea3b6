/*
 * Checks that GameRandom.Range includes both of its bounds and that a seed fixes the sequence.
 */
namespace JellyRain.Engine.Tests.Core;

public sealed class RandomTests
{
    [Theory]
    [InlineData(2, 5)]
    [InlineData(0, 1)]
    [InlineData(50, 150)]
    [InlineData(7, 7)]
    public void Whole_numbers_cover_both_bounds_and_nothing_outside(int min, int max)
    {
        var random = new GameRandom(42);
        var seen = new HashSet<int>();
        // The widest case, 50 to 150, has 101 values, so 20,000 draws give about 198 for each; the
        // fixed seed makes the result repeatable.
        for (int i = 0; i < 20000; i++)
        {
            int v = random.Range(min, max);
            Assert.InRange(v, min, max);
            seen.Add(v);
        }
        Assert.Equal(max - min + 1, seen.Count);
    }

    [Fact]
    public void The_same_seed_gives_the_same_sequence()
    {
        var a = new GameRandom(7);
        var b = new GameRandom(7);
        var c = new GameRandom(8);
        var first = Enumerable.Range(0, 10).Select(_ => a.Range(0, 1000)).ToList();
        Assert.Equal(first, Enumerable.Range(0, 10).Select(_ => b.Range(0, 1000)));
        Assert.NotEqual(first, Enumerable.Range(0, 10).Select(_ => c.Range(0, 1000)));
    }
}
