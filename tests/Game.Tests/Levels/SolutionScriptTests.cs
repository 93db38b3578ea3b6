using JellyRain.LevelCheck;

namespace JellyRain.Game.Tests.Levels;

/// <summary>A level's written solution: what it reads, what it refuses, and the finger it plays.</summary>
public sealed class SolutionScriptTests
{
    private const float Frame = 1 / 60f;

    [Theory]
    [InlineData("hold")]
    [InlineData("hold -1")]
    [InlineData("pour 2")]
    [InlineData("taps 0.1")]
    [InlineData("taps 0.1/0.6 until")]
    [InlineData("wait until none")]
    [InlineData(" , ")]
    [InlineData("wait 1 while open")]
    [InlineData("taps while open")]
    public void A_step_that_does_not_read_is_refused_with_its_text(string text)
    {
        var ex = Assert.Throws<FormatException>(() => SolutionScript.Parse(text));
        if (text.Trim(' ', ',').Length > 0) Assert.Contains(text.Trim(), ex.Message);
    }

    [Fact]
    public void The_solution_is_read_from_its_comment_line_and_a_file_without_one_has_none()
    {
        const string level = "// Level 9 \"Two jars\": pour into both.\n// Solution: hold until 2, wait 1.5, taps 0.1/0.6\n{ \"name\": \"Level\" }";

        Assert.Equal("hold until 2, wait 1.5, taps 0.1/0.6", SolutionScript.FromLevelText(level)!.Text);
        Assert.Null(SolutionScript.FromLevelText("{ \"name\": \"Level\" }"));
    }

    public static TheoryData<string, Func<float, int>, string> Plays => new()
    {
        // A hold ends at its time; a wait keeps the finger up; the taps pour in their rhythm.
        { "hold 0.5, wait 0.5, taps 0.1/0.4", _ => 0, "H30 U30 H6 U24 H6 U24 H6 U24" },
        // A full line ends a hold at once (seen a reaction late) and the taps wait while it stays full.
        { "hold 5, taps 0.1/0.1", t => t >= 0.5f && t < 1f ? 3 : 0, "H38 U22 H6 U6 H6 U6" },
        // "until" waits for the marks, seen a reaction late.
        { "hold until 2, wait 0.2, hold 0.1", t => t >= 0.5f ? 2 : 0, "H38 U12 H6 U" },
    };

    [Theory]
    [MemberData(nameof(Plays))]
    public void The_finger_follows_the_steps_and_what_the_line_shows(string text, Func<float, int> covered, string expected)
    {
        Assert.StartsWith(expected, Play(text, covered, _ => GateLamp.Green));
    }

    public static TheoryData<string, Func<float, GateLamp>, string> GatedPlays => new()
    {
        // Shut for 0.5 s, open for 1 s, amber from 1.2 s: the hold waits for green and lifts at amber, both seen a reaction late.
        { "hold while open", t => t < 0.5f ? GateLamp.Red : t < 1.2f ? GateLamp.Green : GateLamp.Amber, "U38 H42 U" },
        // The taps start afresh with the green light; the words may come before "until".
        { "taps 0.1/0.2 while open until 3", t => t < 0.5f ? GateLamp.Red : GateLamp.Green, "U38 H6 U12 H6" },
        // Without "while open" the lamps mean nothing.
        { "hold 1", _ => GateLamp.Red, "H61 U" },
    };

    [Theory]
    [MemberData(nameof(GatedPlays))]
    public void A_step_while_open_pours_only_while_the_gates_are_seen_green(string text, Func<float, GateLamp> lamps, string expected)
    {
        Assert.StartsWith(expected, Play(text, _ => 0, lamps));
    }

    /// <summary>The finger of <paramref name="text"/> over 150 frames, as runs.</summary>
    private static string Play(string text, Func<float, int> covered, Func<float, GateLamp> lamps)
    {
        var player = SolutionScript.Parse(text).NewPlayer();
        var frames = new List<bool>();
        for (int i = 0; i < 150; i++)
        {
            player.Lamps = lamps(i * Frame);
            frames.Add(player.Decide(Frame, covered(i * Frame), 3));
        }
        return Runs(frames);
    }

    [Theory]
    // Nothing climbing: a tap of 0.3 s, then 0.3 s up.
    [InlineData(0f, false, "H18 U18 H18")]
    // Candies riding up a climbing belt until 1.2 s: the tap goes on until the last of them is over the crest.
    [InlineData(1.2f, false, "H73 U18 H18")]
    // The line fills while candies still climb: the finger lifts at once.
    [InlineData(1.2f, true, "H30 U")]
    public void The_careful_player_holds_on_while_candies_climb_a_belt(float climbingUntil, bool fullAtHalfSecond, string expected)
    {
        var player = new TapScript();
        var frames = new List<bool>();
        for (int i = 0; i < 200; i++)
        {
            float t = i * Frame;
            // What the belt still needs, running, to bring the lowest climbing candy over its crest.
            player.ClimbLeft = MathF.Max(0, climbingUntil - t);
            bool full = fullAtHalfSecond && t >= 0.5f;
            frames.Add(player.Decide(Frame, full ? 3 : 0, 3));
        }

        Assert.StartsWith(expected, Runs(frames));
    }

    /// <summary>Frames as runs: "H30 U12" is 30 frames held, then 12 up.</summary>
    private static string Runs(List<bool> frames)
    {
        var runs = new List<string>();
        int i = 0;
        while (i < frames.Count)
        {
            int j = i;
            while (j < frames.Count && frames[j] == frames[i]) j++;
            runs.Add((frames[i] ? "H" : "U") + (j - i));
            i = j;
        }
        return string.Join(" ", runs);
    }
}
