/*
 * Plays the coin rush from the first touch to the gold being paid, along with the ways it can go
 * wrong: a coin that misses the scale, one that never settles, and leaving early. The usual path
 * is to hold until the reward has been fired, let go, step until the counter reports the weighing
 * complete, then wait for the coins to fly to the gold. Coins are worth 5 each, so a reward of 50
 * is ten coins and one of 150 is thirty. Waits are in game time, which the tests advance
 * themselves.
 */
using JellyRain.Engine.Physics;
using JellyRain.Engine.UI;

namespace JellyRain.Game.Tests.Play;

public sealed class CoinRushTests
{
    private static CoinRushCount Counter(PlayGame game) => game.Game.Get<CoinRushCount>();

    /// <summary>
    /// Picks coins by name among the children of the bullet parent, and returns a copy that later
    /// firing doesn't change. Coins that have been switched off are still listed as long as they
    /// remain children.
    /// </summary>
    private static List<GameObject> Coins(PlayGame game) => game.BulletParent.Children.Where(c => c.Name == "coinBullet").ToList();

    private static string CountText(PlayGame game) => game.Game.Find("coinCountText").GetComponent<Text>()!.Value;

    /// <summary>Steps until the weighing completes; returns the count shown at that moment.</summary>
    private static int RunUntilWeighed(PlayGame game, float limit)
    {
        // The limit is in game seconds. The count is read in the very frame that completes the
        // weighing, before anything later can alter it, and running out of time fails the test
        // instead of returning a count.
        for (float t = 0; t < limit; t += GameFixture.FrameTime)
        {
            game.Tick();
            if (Counter(game).IsComplete) return Counter(game).coinCount;
        }
        throw new Xunit.Sdk.XunitException($"the weighing did not complete within {limit} s");
    }

    [Fact]
    public void The_coin_cannon_fires_at_the_first_touch_one_coin_a_tenth_and_stops_at_the_reward()
    {
        using var game = PlayGame.StartCoinRush(1, 50);
        Assert.False(game.Root.GetIsPlaying());
        Assert.True(game.Root.GetIsCoinRush());
        var cannon = game.Game.Get<CoinBatteryControl>();
        var muzzle = cannon.GameObject.GetChild(0).Position;

        game.Down();
        game.Tick();
        var first = Assert.Single(Coins(game));
        Assert.Equal(CoinRushCount.CoinTag, first.Tag);
        // Its speed as fired, before the step of gravity it has had since.
        var v = first.GetComponent<Rigidbody2D>()!.Velocity - game.World.Physics.Gravity * GameFixture.FrameTime;
        // The speed is allowed 5 units either way, and the angle below 15 degrees either side of
        // straight down, with a hundredth for rounding.
        Assert.InRange(v.Length(), CoinBatteryControl.CoinVelocity - 5, CoinBatteryControl.CoinVelocity + 5);
        Assert.InRange(MathF.Abs(MathF.Atan2(v.X, -v.Y) * 180 / MathF.PI), 0, 15.01f);
        Assert.True(Vector2.Distance(new Vector2(first.Position.X, first.Position.Y), new Vector2(muzzle.X, muzzle.Y)) < 10);

        // The ordinary cannon stays silent: the level is not in play.
        Assert.Empty(game.Bullets);
        // Ten coins at one a tenth take about a second, so three seconds of holding prove that the
        // cannon stops by itself.
        game.RunFor(3f);
        Assert.Equal(10, Coins(game).Count);
        // This count runs in coin value, not in coins: ten coins at 5 each make 50.
        Assert.Equal(50, cannon.coinBulletCount);
        Assert.Empty(game.Bullets);
    }

    /// <summary>
    /// Same rule as for the ordinary cannon: 0.06 s held before the release and 0.06 s after it
    /// make 0.12 s, which is enough for the second coin, while 0.09 s is not.
    /// </summary>
    [Fact]
    public void The_coin_cannon_counts_time_held_before_a_release()
    {
        using var game = PlayGame.StartCoinRush(2, 100);
        const float frame = 0.03f;
        game.Down();
        game.Tick(frame);
        Assert.Single(Coins(game));
        game.Tick(frame, 2);
        game.Up();
        game.Tick(frame);
        game.Down();
        game.Tick(frame);
        Assert.Single(Coins(game));
        game.Tick(frame);
        Assert.Equal(2, Coins(game).Count);
    }

    [Fact]
    public void The_counter_counts_coins_in_and_out_and_a_coin_that_left_never_counts_again()
    {
        using var game = PlayGame.StartCoinRush(1, 150);
        var counter = Counter(game);
        var inside = new Vector2(0, -220);
        var outside = new Vector2(0, 300);
        Assert.Equal("0", CountText(game));

        var coin = game.Probe(inside, CoinRushCount.CoinTag);
        // Put beside the coin inside the counting area, so a count of 5 and not 10 shows that it
        // is ignored.
        game.Probe(inside + new Vector2(60, 0));   // a candy is no coin
        game.Tick(2);
        Assert.Equal(5, counter.coinCount);
        Assert.Equal("5", CountText(game));

        PlayGame.MoveTo(coin, outside);
        game.Tick(2);
        Assert.Equal(0, counter.coinCount);
        Assert.Equal("0", CountText(game));
        // On leaving, the coin loses its collider and its gravity. Without a collider it can't
        // enter the area again, which is why bringing it back below leaves the count at 0.
        Assert.False(coin.GetComponent<Collider2D>()!.Enabled);
        Assert.Equal(0, coin.GetComponent<Rigidbody2D>()!.GravityScale);

        PlayGame.MoveTo(coin, inside);
        game.Tick(2);
        Assert.Equal(0, counter.coinCount);
    }

    [Theory]
    [InlineData(1, 50)]
    [InlineData(1, 150)]
    [InlineData(2, 50)]
    [InlineData(2, 150)]
    [InlineData(3, 50)]
    [InlineData(3, 150)]
    public void Every_coin_lands_in_the_scale_and_the_payout_is_the_reward(int level, int reward)
    {
        using var game = PlayGame.StartCoinRush(level, reward);
        int gold = GoldManager.Instance!.GetGold();
        game.Down();
        // A coin worth 5 every tenth of a second is 50 a second, so this holds for 1.2 s or 3.2 s,
        // with 0.2 s to spare.
        game.RunFor(reward / 50f + 0.2f);
        game.Up();

        Assert.Equal(reward, RunUntilWeighed(game, 15));
        // Completing the weighing doesn't end the coin rush at once: the flag is still set here
        // and drops within the next 0.6 s, by which time the machine has reached the centre.
        Assert.True(game.Root.GetIsCoinRush());
        game.RunFor(0.6f);
        Assert.False(game.Root.GetIsCoinRush());
        var machine = game.Game.Find("weighingMachine");
        var centre = game.Game.Find("Game_Canvas").Find("weightingCenter")!;
        Assert.True(Vector3.Distance(machine.Position, centre.Position) < 1);
        Assert.False(game.Game.Find("coinRushLevel").Find("barrier")!.ActiveSelf);

        // The last coin leaves (reward / 5 - 1) tenths after the first, a second after the end, and flies a second.
        game.RunFor(1f + (reward / 5 - 1) * 0.1f + 1.1f);
        // The wait above comes to 3 s for a reward of 50 (1 + 0.9 + 1.1) and 5 s for 150 (1 + 2.9
        // + 1.1). Any less and the last coins would still be in the air.
        Assert.Equal(gold + reward, GoldManager.Instance!.GetGold());
        Assert.All(Coins(game), c => Assert.False(c.ActiveSelf));
    }

    [Fact]
    public void A_coin_knocked_out_of_the_scale_does_not_hold_the_coin_rush_up_and_still_pays()
    {
        using var game = PlayGame.StartCoinRush(1, 50);
        int gold = GoldManager.Instance!.GetGold();
        game.Down();
        game.RunFor(1.2f);
        game.Up();
        Assert.Equal(10, Coins(game).Count);
        // The first coin is knocked far out of the level: it can never reach the scale.
        var coin = Coins(game)[0];
        PlayGame.MoveTo(coin, new Vector2(-3000, 0));
        coin.GetComponent<Rigidbody2D>()!.GravityScale = 0;

        int shown = RunUntilWeighed(game, 8);
        // Nine coins at 5 each. The payout below is still the full 50, so it doesn't follow the
        // count shown on the scale.
        Assert.Equal(45, shown);
        game.RunFor(0.6f);
        Assert.False(game.Root.GetIsCoinRush());
        game.RunFor(3.5f);
        Assert.Equal(gold + 50, GoldManager.Instance!.GetGold());
    }

    [Fact]
    public void A_coin_that_never_settles_ends_the_weighing_after_a_bounded_wait()
    {
        using var game = PlayGame.StartCoinRush(2, 50);
        int gold = GoldManager.Instance!.GetGold();
        game.Down();
        game.RunFor(1.2f);
        game.Up();
        // One coin drifts away for good, in free space, never touching the scale.
        var drifter = Coins(game)[^1];
        PlayGame.MoveTo(drifter, new Vector2(-3000, 0));
        var body = drifter.GetComponent<Rigidbody2D>()!;
        // With no gravity and a steady speed the coin neither falls nor comes to rest, so only the
        // time limit can end the weighing.
        body.GravityScale = 0;
        body.Velocity = new Vector2(0, 60);

        // The limit is read from a new counter, so the test follows its default value. The last
        // coin left about 0.3 s before this point, so the check falls a little over a second short
        // of the limit.
        game.RunFor(new CoinRushCount().maxWaitAfterLastCoin - 1.5f);
        Assert.False(Counter(game).IsComplete);
        int shown = RunUntilWeighed(game, 3);
        Assert.Equal(45, shown);
        // Time for the end of the rush (0.6 s), the pause before the first coin leaves (1 s), the
        // ten departures (up to 1 s) and the last flight (1.1 s).
        game.RunFor(0.6f + 1f + 1f + 1.1f);
        Assert.Equal(gold + 50, GoldManager.Instance!.GetGold());
    }

    [Fact]
    public void Leaving_while_coins_still_fly_to_the_gold_keeps_every_coin()
    {
        using var game = PlayGame.StartCoinRush(3, 150);
        int gold = GoldManager.Instance!.GetGold();
        game.Down();
        game.RunFor(3.2f);
        game.Up();
        RunUntilWeighed(game, 15);
        game.RunFor(0.6f + 1f + 1.3f);   // the coins have begun to land
        int paid = GoldManager.Instance!.GetGold() - gold;
        // At least one coin has landed and at least one is still to come; otherwise leaving now
        // would not test a payout cut short.
        Assert.InRange(paid, 5, 145);

        // The panel's no-thanks: the next level starts and the coin rush level goes away mid-payout.
        LevelManager.Instance!.SkipLevel(LevelManager.Instance!.GetNowLevel());
        // The coins still unpaid are credited as the level goes away, so the full sum is there
        // within moments.
        game.Tick(2);
        Assert.Equal(gold + 150, GoldManager.Instance!.GetGold());
        // Long enough for any flight still under way to finish, which shows that no coin is paid a
        // second time.
        game.RunFor(3f);
        Assert.Equal(gold + 150, GoldManager.Instance!.GetGold());
    }

    [Fact]
    public void Leaving_before_the_coins_are_weighed_pays_nothing()
    {
        using var game = PlayGame.StartCoinRush(1, 50);
        int gold = GoldManager.Instance!.GetGold();
        game.Down();
        game.RunFor(0.5f);
        // Half a second of firing has put coins in play, but the weighing isn't complete, so
        // nothing is owed yet.
        LevelManager.Instance!.SkipLevel(LevelManager.Instance!.GetNowLevel());
        game.Tick(2);
        Assert.Equal(gold, GoldManager.Instance!.GetGold());
    }
}
