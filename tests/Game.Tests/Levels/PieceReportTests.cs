/*
 * Feeds hand-made PieceReport and LevelRun figures to Faults and to LevelFigures, so the limits
 * are tested without playing a level. Each piece case alters the faultless Sound report in one
 * respect, and the bar test builds its runs from plain counts of wins and perfect wins.
 */
using JellyRain.LevelCheck;

namespace JellyRain.Game.Tests.Levels;

/// <summary>The checker's piece checks and its bar for a level, on made-up figures at their edges.</summary>
public sealed class PieceReportTests
{
    private static readonly PieceReport Sound = new(Springs: 2, SpringsReached: 2, SpringDwell: 0.5f, CannonCrowd: 0, Fired: 200, OffScreen: 0, FailsAstray: 0);

    /// <summary>
    /// Pairs pin a limit from both sides: 1 s and 1.05 s on a spring, 2 and 3 candies at the
    /// cannon, 9 and 10 of 200 off the screen.
    /// </summary>
    public static TheoryData<PieceReport, string?> Cases => new()
    {
        { Sound, null },
        { Sound with { SpringsReached = 1 }, "1 of 2 springs never reached" },
        { Sound with { SpringDwell = 1.05f }, "sat 1.1 s on a spring" },
        { Sound with { SpringDwell = 1f }, null },
        { Sound with { CannonCrowd = 2 }, null },
        { Sound with { CannonCrowd = 3 }, "3 candies piled at the cannon" },
        { Sound with { OffScreen = 9 }, null },
        { Sound with { OffScreen = 10 }, "10 of 200 candies left the screen" },
        { Sound with { Fired = 0, OffScreen = 0 }, null },
        { Sound with { FailsAstray = 1 }, "1 failed candies out of their pit" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_piece_fault_is_named_once_its_limit_is_passed(PieceReport report, string? fault)
    {
        var faults = report.Faults();

        if (fault == null) Assert.Empty(faults);
        else Assert.Contains(faults, f => f.Contains(fault, StringComparison.Ordinal));
    }

    [Fact]
    public void A_spring_unreached_in_a_lost_play_is_no_fault_but_every_other_fault_still_counts()
    {
        Assert.Empty((Sound with { SpringsReached = 0 }).Faults(lost: true));
        // Of the two faults set here, only the cannon's may remain.
        Assert.Single((Sound with { SpringsReached = 0, CannonCrowd = 3 }).Faults(lost: true));
    }

    [Theory]
    [InlineData(10, 9, 7, true)]
    [InlineData(10, 8, 8, false)]
    [InlineData(10, 10, 6, false)]
    [InlineData(4, 4, 0, true)]
    [InlineData(4, 3, 3, false)]
    public void A_level_meets_the_bar_when_the_careful_player_wins_and_keeps_its_stars(int runs, int won, int perfect, bool meets)
    {
        var results = Enumerable.Range(1, runs).Select(seed =>
        {
            // Seeds rank the results: for 10, 9, 7, seeds 1 to 7 win with 3 stars, 8 and 9 with 2,
            // and seed 10 loses.
            bool win = seed <= won;
            int stars = win ? (seed <= perfect ? 3 : 2) : 0;
            var hold = new LevelRun(9, seed, Player.Hold, false, 0, 3, 10, 200, false, null, Sound);
            var taps = new LevelRun(9, seed, Player.Taps, win, stars, 3 - stars, 12, 150, false, null, Sound);
            return new LevelCheckResult(hold, taps);
        }).ToList();

        var figures = new LevelFigures(9, results);

        Assert.Equal(meets, figures.MeetsBar);
        // The hold player loses on every seed in each row, so this is true whatever the careful
        // player does.
        Assert.True(figures.DemandsCare);
    }
}
