/*
 * Drives the ordinary cannon in a running game and checks when it fires, how its bullets leave the
 * muzzle, when they change tag and which skins they carry. Each test starts its own PlayGame,
 * presses and releases the finger with Down and Up, and advances time itself with Tick or RunFor,
 * so the results depend on the frame lengths it picks. The timing tests count new bullets frame by
 * frame through BulletsAfterFrame.
 */
using JellyRain.Engine.Physics;
using JellyRain.Engine.UI;

namespace JellyRain.Game.Tests.Play;

public sealed class CannonTests
{
    /// <summary>
    /// Counts by difference, so bullets from earlier frames don't matter: 12 before and 15 after
    /// gives 3. A result of 0 means that the frame fired nothing.
    /// </summary>
    private static int BulletsAfterFrame(PlayGame game, float frameTime)
    {
        int before = game.Bullets.Count;
        game.Tick(frameTime);
        return game.Bullets.Count - before;
    }

    /// <summary>
    /// The hint is timed from the burst, not from the release: it is still there after about 0.9 s
    /// and gone after about 1.05 s, although the finger went up right after the first frame.
    /// </summary>
    [Fact]
    public void The_first_frame_of_a_touch_fires_a_burst_and_the_hint_goes_a_second_later()
    {
        using var game = PlayGame.Start();
        var tip = game.Game.Find("tipImg");
        Assert.True(tip.ActiveSelf);
        Assert.False(game.Root.GetIsMouseDown());

        game.Down();
        int burst = BulletsAfterFrame(game, 1 / 60f);

        Assert.InRange(burst, 2, 5);
        Assert.True(game.Root.GetIsMouseDown());
        Assert.True(game.Root.GetIsFirstLauch());
        game.Up();
        game.RunFor(0.9f);
        Assert.True(tip.ActiveSelf);
        game.RunFor(0.15f);
        Assert.False(tip.ActiveSelf);
        Assert.False(game.Root.GetIsMouseDown());
    }

    /// <summary>
    /// Each 0.2 s frame is longer than the firing interval but still gives a single burst of 2 to 5
    /// bullets. If the excess were carried over, the short frame at the end would fire too.
    /// </summary>
    [Fact]
    public void At_five_frames_a_second_every_held_frame_fires_once_and_the_excess_is_dropped()
    {
        using var game = PlayGame.Start();
        game.Down();
        for (int frame = 0; frame < 10; frame++) Assert.InRange(BulletsAfterFrame(game, 0.2f), 2, 5);

        // After a long frame the timer starts from nothing: a short frame fires nothing.
        Assert.Equal(0, BulletsAfterFrame(game, 1 / 60f));
    }

    [Fact]
    public void Time_held_before_a_release_counts_towards_the_next_burst()
    {
        using var game = PlayGame.Start();
        // At 0.03 s a frame, three frames (0.09 s) stay short of the next burst and the fourth
        // (0.12 s) reaches it.
        const float frame = 0.03f;
        game.Down();
        Assert.InRange(BulletsAfterFrame(game, frame), 2, 5);
        Assert.Equal(0, BulletsAfterFrame(game, frame));
        Assert.Equal(0, BulletsAfterFrame(game, frame));     // 0.06 s held
        game.Up();
        // The frame with the finger up adds nothing to the held time, but doesn't clear it either:
        // it stays at 0.06 s for the next touch.
        Assert.Equal(0, BulletsAfterFrame(game, frame));
        Assert.False(game.Root.GetIsMouseDown());
        game.Down();
        Assert.Equal(0, BulletsAfterFrame(game, frame));     // 0.09 s
        Assert.InRange(BulletsAfterFrame(game, frame), 2, 5); // 0.12 s: fires two frames into the new touch
    }

    [Fact]
    public void No_burst_while_the_level_is_not_in_play_and_a_release_then_leaves_the_firing_flag_alone()
    {
        using var game = PlayGame.Start();
        game.Down();
        game.Tick();
        Assert.True(game.Root.GetIsMouseDown());
        // Play ends while the flag is still set, so the release that follows has no effect on it
        // and GetIsMouseDown stays true.
        game.Root.SetIsPlaying(false);
        game.Up();
        game.Tick();
        Assert.True(game.Root.GetIsMouseDown());
        // Taken after play has ended, so the half second of holding below must add no bullet at
        // all.
        int bullets = game.Bullets.Count;
        game.Down();
        game.RunFor(0.5f);
        Assert.Equal(bullets, game.Bullets.Count);
    }

    [Fact]
    public void A_burst_leaves_the_muzzle_at_the_bullet_speed_within_thirty_seven_degrees_of_straight_down()
    {
        using var game = PlayGame.Start();
        var muzzle = game.Game.Find("cannon").GetChild(0).Position;
        game.Down();
        game.Tick();
        foreach (var bullet in game.Bullets)
        {
            // Launch points turn 7 degrees either way, and each bullet up to 30 more.
            var v = bullet.GetComponent<Rigidbody2D>()!.Velocity;
            Assert.InRange(v.Length(), Config.bulletVelocity * 0.9f, Config.bulletVelocity * 1.1f);
            // The angle from straight down: negating Y makes (0, -1) give 0 degrees and (1, -1)
            // give 45. The limit is 7 + 30 degrees with half a degree to spare.
            float fromDown = MathF.Abs(MathF.Atan2(v.X, -v.Y) * 180 / MathF.PI);
            Assert.InRange(fromDown, 0, 37.5f);
            Assert.True(Vector2.Distance(new Vector2(bullet.Position.X, bullet.Position.Y), new Vector2(muzzle.X, muzzle.Y)) < 40);
        }
    }

    [Fact]
    public void A_bullet_is_a_Bullet_until_a_tenth_of_a_second_after_it_starts()
    {
        using var game = PlayGame.Start();
        game.Down();
        game.Tick();
        game.Up();
        // A copy of the list, so the later checks look at the same bullets. The finger is already
        // up, so they come from one burst and share one age.
        var first = game.Bullets.ToList();
        game.Tick();
        Assert.All(first, b => Assert.Equal(BulletTag.Bullet, b.Tag));
        Assert.All(first, b => Assert.True(b.LocalScale.X < 1));
        game.RunFor(0.12f);
        Assert.All(first, b => Assert.Equal(BulletTag.Complete, b.Tag));
        Assert.All(first, b => Assert.Equal(1, b.LocalScale.X, 3));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(14)]
    public void The_skin_in_use_makes_half_the_bullets_and_skin_zero_the_rest(int skin)
    {
        using var game = PlayGame.Start(beforeStart: g =>
        {
            // Skin 0 is left as the game starts with it; the check after the start confirms that
            // it is the one in use.
            if (skin == 0) return;
            SkinsManager.Instance!.UnlockSkin(skin);
            SkinsManager.Instance!.UseSkin(skin);
        });
        Assert.Equal(skin, SkinsManager.Instance!.GetUsedSkinIndex());
        game.Down();
        // Each of these long frames fires one burst, so 80 of them fire 160 to 400 bullets, enough
        // for the share of the chosen skin to stay near a half.
        for (int i = 0; i < 80; i++) game.Tick(0.2f);

        var sprites = game.Bullets.Select(b => b.GetComponent<Image>()!.Sprite!.Path).ToList();
        int zero = sprites.Count(p => p == "Sprites/bullets/skin0");
        int chosen = sprites.Count(p => p == $"Sprites/bullets/skin{skin}");
        // With skin 0 both counts match the same path, so adding them would count each bullet
        // twice.
        Assert.Equal(sprites.Count, skin == 0 ? zero : zero + chosen);
        if (skin != 0) Assert.InRange(chosen / (double)sprites.Count, 0.4, 0.6);
    }
}
