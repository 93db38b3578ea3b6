using JellyRain.Engine.UI;
using JellyRain.Game.Tests.Play;

namespace JellyRain.Game.Tests.Interface;

/// <summary>The coin rush result says what was won, and the scale keeps what it weighed with its arms out of the way.</summary>
public sealed class CoinRushResultTests
{
    [Theory]
    [InlineData(1, 70)]
    [InlineData(3, 150)]
    public void The_result_states_the_win_and_the_triple_and_the_scale_keeps_its_amount(int coinLevel, int reward)
    {
        using var game = PlayGame.StartCoinRush(coinLevel, reward);
        game.Down();
        game.RunFor(reward / 50f + 0.2f);
        game.Up();
        var counter = game.Game.Get<CoinRushCount>();
        for (int i = 0; i < 15 * 60 && !counter.IsComplete; i++) game.Tick();
        Assert.True(counter.IsComplete);
        game.RunFor(0.6f);

        var panel = game.Game.Find("CoinRushPanel");
        Assert.Equal($"You won {reward} gold!", panel.Find("bg2/text")!.GetComponent<Text>()!.Value);
        Assert.Equal($"x3 = {3 * reward}", panel.Find("bg2/coinTripleBtn/label")!.GetComponent<Text>()!.Value);
        var machine = game.Game.Find("weighingMachine");
        Assert.False(machine.Find("hopperL")!.ActiveSelf);
        Assert.False(machine.Find("hopperR")!.ActiveSelf);

        // Every coin flies off to the gold; the scale still reads what it weighed.
        game.RunFor(1f + reward / 5 * 0.1f + 1.2f);
        Assert.Equal(reward.ToString(), machine.Find("floor/coinCountText")!.GetComponent<Text>()!.Value);

        panel.Find("bg2/coinTripleBtn")!.GetComponent<Button>()!.Press();
        Assert.Equal($"Tripled: {3 * reward} gold!", panel.Find("bg2/text")!.GetComponent<Text>()!.Value);
    }
}
