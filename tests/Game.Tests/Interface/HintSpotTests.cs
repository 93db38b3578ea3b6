/*
 * Checks where HintSpot puts the "tipImg" hint: clear of the pieces on the normal and coin rush
 * levels, unseen while a gate is shut, and within its limits when nowhere is clear. The tests do
 * not rely on HintSpot's own verdict for the clear cases: Covered works it out afresh, by laying a
 * grid of points over the hint's pictures and testing each point against what the level draws. An
 * empty list from Covered means that no tested point fell on a piece.
 */
using JellyRain.Engine.UI;
using JellyRain.Game.Tests.Play;

namespace JellyRain.Game.Tests.Interface;

/// <summary>The "Hold to pour!" hint finds its own clear spot on every level, as the levels stand today.</summary>
public sealed class HintSpotTests
{
    [Fact]
    public void On_every_level_the_hint_covers_no_piece_ticket_or_mark()
    {
        using var game = PlayGame.Start(1);
        game.Tick();
        var failures = new List<string>();
        for (int level = 1; level <= Config.maxLevel; level++)
        {
            // Level 1 is already up from the start; later levels are jumped to and given two
            // frames before the hint is examined.
            if (level > 1)
            {
                LevelManager.Instance!.SkipLevel(level);
                game.Tick(2);
            }
            var hint = game.Game.Find("tipImg");
            Assert.True(hint.ActiveInHierarchy, $"level {level}: the hint is not shown at the start");
            var covered = Covered(hint, game.Level);
            // Gathered rather than asserted at once, so that a single run names all the levels
            // that need attention.
            if (covered.Count > 0) failures.Add($"level {level}: the hint (clear: {hint.GetComponent<HintSpot>()!.IsClear}) at {hint.LocalPosition}, label at {hint.GetChild(0).LocalPosition}, covers {string.Join(", ", covered)}");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void On_a_level_that_starts_with_its_gate_shut_the_hint_waits_for_the_green_lamp()
    {
        // Level 39's gate is shut for its first 2.5 s.
        using var game = PlayGame.Start(39);
        game.RunFor(1.5f);
        var hint = game.Game.Find("tipImg").GetComponent<Opacity>()!;
        Assert.Equal(0, hint.Alpha);
        // Now 3 s in, half a second after the gate opens: the hint must have become fully opaque
        // within that time.
        game.RunFor(1.5f);
        Assert.Equal(1, hint.Alpha);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void On_every_coin_rush_level_the_hint_covers_no_piece(int coinLevel)
    {
        using var game = PlayGame.StartCoinRush(coinLevel, 100);
        game.Tick();
        var hint = game.Game.Find("tipImg");
        // Has the spot worked out again for the coin level as it stands in this frame.
        hint.GetComponent<HintSpot>()!.Place();
        var covered = Covered(hint, game.Game.Find("coinRushLevel"));
        Assert.True(covered.Count == 0, $"the hint at {hint.LocalPosition} covers {string.Join(", ", covered)}");
    }

    [Fact]
    public void A_hint_with_no_clear_spot_stays_as_near_home_as_it_can_and_says_so()
    {
        using var game = PlayGame.Start(1);
        game.Tick();
        var hint = game.Game.Find("tipImg");
        // A wall over the whole play area: nowhere is clear.
        var wall = game.Place("Pieces/Wall", new Vector2(0, -100), size: new Vector2(720, 1000));
        // Hung under the level so that it belongs to the level's pieces. Centred at -100 and 1000
        // high, it reaches from -600 to 400.
        wall.SetParent(game.Level);
        var spot = hint.GetComponent<HintSpot>()!;
        spot.Place();
        Assert.False(spot.IsClear);
        Assert.InRange(hint.LocalPosition.Y, spot.bottom, spot.top);
    }

    /// <summary>Round pictures: circles, and spinning glows whose square corners are see-through.</summary>
    private static bool IsRound(GameObject piece) =>
        piece.GetComponent<Image>() is { Sprite: null, Shape: ImageShape.Circle } || piece.GetComponent<IdleMotion>() is { spin: not 0f };

    /// <summary>The pieces of the level (anything it draws, and the ticket it may show) that a point of the hint's pictures falls on.</summary>
    private static List<string> Covered(GameObject hint, GameObject level)
    {
        // The hint itself and its direct children, such as the label, are tested; those that draw
        // nothing are left out.
        var pictures = new[] { hint }.Concat(hint.Children).Where(o => o.GetComponent<Image>() != null || o.GetComponent<Text>() != null).ToList();
        var pieces = new List<GameObject>();
        void Walk(GameObject obj)
        {
            // A hidden object is skipped with all its children, except a ticket, which may be
            // shown later and so needs its place kept free.
            if (!obj.ActiveSelf && obj.GetComponent<TicketControl>() == null) return;
            if (obj.Size.X > 0 && obj.Size.Y > 0 && (obj.GetComponent<Image>() != null || obj.GetComponent<Text>() != null)) pieces.Add(obj);
            foreach (var child in obj.Children) Walk(child);
        }
        Walk(level);

        // Many points can fall on one piece; the set names it once, and ordinal order keeps the
        // message the same from run to run.
        var hits = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var picture in pictures)
        {
            var half = picture.Size / 2;
            for (float u = -1; u <= 1.001f; u += 0.1f)
            {
                for (float v = -1; v <= 1.001f; v += 0.1f)
                {
                    var point = picture.TransformPoint(new Vector3(u * half.X, v * half.Y, 0));
                    foreach (var piece in pieces)
                    {
                        var local = piece.InverseTransformPoint(point);
                        // On a round piece 100 wide, the point (40, 40) lies about 56.6 from the
                        // middle, beyond the radius of 50, and so does not count, though it is
                        // inside the square.
                        bool inside = IsRound(piece)
                            ? new Vector2(local.X, local.Y).Length() <= MathF.Max(piece.Size.X, piece.Size.Y) / 2
                            : MathF.Abs(local.X) <= piece.Size.X / 2 && MathF.Abs(local.Y) <= piece.Size.Y / 2;
                        if (inside) hits.Add(piece.Path);
                    }
                }
            }
        }
        return hits.ToList();
    }
}
