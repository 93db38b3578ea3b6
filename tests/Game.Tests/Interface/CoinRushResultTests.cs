/*
 * Pours a coin rush on a real coin level, waits until CoinRushCount is complete, and then inspects
 * the result card and the scale. One test reads the texts before and after the triple is pressed;
 * the other checks by geometry that the resting scale touches no level piece and stays above the
 * card. For that, Pictures gathers what is drawn, and Meet compares two pictures point by point.
 */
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
        // Holds long enough for 50 gold a second, with 0.2 s to spare: 1.6 s for 70 and 3.2 s for
        // 150.
        game.RunFor(reward / 50f + 0.2f);
        game.Up();
        var counter = game.Game.Get<CoinRushCount>();
        // Stops after 900 frames at the latest, so a count that does not finish fails the
        // assertion below instead of hanging the test.
        for (int i = 0; i < 15 * 60 && !counter.IsComplete; i++) game.Tick();
        Assert.True(counter.IsComplete);
        game.RunFor(0.6f);

        var panel = game.Game.Find("CoinRushPanel");
        Assert.Equal($"You won {reward} gold!", panel.Find("bg2/text")!.GetComponent<Text>()!.Shown);
        Assert.Equal($"x3 = {3 * reward}", panel.Find("bg2/coinTripleBtn/label")!.GetComponent<Text>()!.Shown);
        var machine = game.Game.Find("weighingMachine");
        Assert.False(machine.Find("hopperL")!.ActiveSelf);
        Assert.False(machine.Find("hopperR")!.ActiveSelf);

        // Every coin flies off to the gold; the scale still reads what it weighed.
        game.RunFor(1f + reward / 5 * 0.1f + 1.2f);
        // The wait above grows by 0.1 s for each coin of 5 gold: 70 gold is 14 coins, so 1 + 1.4 +
        // 1.2 = 3.6 s.
        Assert.Equal(reward.ToString(), machine.Find("floor/coinCountText")!.GetComponent<Text>()!.Value);

        panel.Find("bg2/coinTripleBtn")!.GetComponent<Button>()!.Press();
        Assert.Equal($"Tripled: {3 * reward} gold!", panel.Find("bg2/text")!.GetComponent<Text>()!.Shown);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Once_weighed_the_scale_rests_clear_of_the_levels_pieces_and_above_the_result_card(int coinLevel)
    {
        using var game = PlayGame.StartCoinRush(coinLevel, 50);
        game.Down();
        game.RunFor(1.2f);
        game.Up();
        var counter = game.Game.Get<CoinRushCount>();
        for (int i = 0; i < 15 * 60 && !counter.IsComplete; i++) game.Tick();
        game.RunFor(0.6f);

        var machine = game.Game.Find("weighingMachine");
        var level = game.Game.Find("coinRushLevel");
        var machineParts = Pictures(machine).ToList();
        // The scale's own pictures are taken out, as they would meet themselves; the barrier and
        // its direct children do not count as pieces either.
        var pieces = Pictures(level).Where(p => !IsWithin(p, machine) && p.Name != "barrier" && p.Parent?.Name != "barrier").ToList();
        var meeting = (from part in machineParts from piece in pieces where Meet(part, piece) select $"{part.Name} meets {piece.Path}").Distinct().ToList();
        Assert.True(meeting.Count == 0, string.Join("\n", meeting));

        var card = game.Game.Find("CoinRushPanel").Find("bg2/card")!;
        // Position is taken as the middle of the picture, so half the height leads to its edge.
        float cardTop = card.Position.Y + card.Size.Y / 2;
        Assert.All(machineParts, part => Assert.True(part.Position.Y - part.Size.Y / 2 >= cardTop, $"{part.Name} reaches down into the result card"));
    }

    private static bool IsWithin(GameObject obj, GameObject root)
    {
        for (var o = obj; o != null; o = o.Parent) if (o == root) return true;
        return false;
    }

    /// <summary>The pictures shown under <paramref name="root"/>, coins left out.</summary>
    private static IEnumerable<GameObject> Pictures(GameObject root)
    {
        // Stopping here drops the children too. An object that is merely sizeless or see-through
        // is not returned itself, but its children are still visited.
        if (!root.ActiveSelf || root.Tag == CoinRushCount.CoinTag) yield break;
        if (root.Size.X > 0 && root.Size.Y > 0 && (root.GetComponent<Image>() is { Color.A: > 0.05f } || root.GetComponent<Text>() != null)) yield return root;
        foreach (var child in root.Children)
        {
            foreach (var p in Pictures(child)) yield return p;
        }
    }

    /// <summary>Whether any point of one picture's rectangle lies in the other's.</summary>
    private static bool Meet(GameObject a, GameObject b)
    {
        var half = a.Size / 2;
        // Tries 21 by 21 points from edge to edge, 5 units apart on a picture 100 wide. The limit
        // of 1.001 keeps the last step when the added 0.1s round to slightly above 1.
        for (float u = -1; u <= 1.001f; u += 0.1f)
        {
            for (float v = -1; v <= 1.001f; v += 0.1f)
            {
                // Going through world space into the other picture's own space makes the plain
                // half-size comparison hold for turned and scaled pictures too.
                var local = b.InverseTransformPoint(a.TransformPoint(new Vector3(u * half.X, v * half.Y, 0)));
                if (MathF.Abs(local.X) <= b.Size.X / 2 && MathF.Abs(local.Y) <= b.Size.Y / 2) return true;
            }
        }
        return false;
    }
}
