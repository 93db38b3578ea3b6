using System.Numerics;
using JellyRain.Engine.Physics;

namespace JellyRain.Game.Tests.Play;

/// <summary>The timed gate: its timetable and lamp, and what its shutter does to the candies on it.</summary>
public sealed class TimedGateTests
{
    public static TheoryData<GateCycle, float, bool, GateLamp> Times => new()
    {
        // open 3, shut 2, amber for the last second of the open window
        { new GateCycle(3, 2, 0, 1, 0), 0f, true, GateLamp.Green },
        { new GateCycle(3, 2, 0, 1, 0), 2.5f, true, GateLamp.Amber },
        { new GateCycle(3, 2, 0, 1, 0), 3.5f, false, GateLamp.Red },
        { new GateCycle(3, 2, 0, 1, 0), 5.2f, true, GateLamp.Green },    // the next cycle
        { new GateCycle(3, 2, 3, 1, 0), 0f, false, GateLamp.Red },       // starts in its closed window
        { new GateCycle(3, 2, 3, 1, 0), 2.1f, true, GateLamp.Green },
        // a long first window, then the cycle from its closed window; with no open window, shut for good
        { new GateCycle(3, 2, 0, 1, 8), 7.5f, true, GateLamp.Amber },
        { new GateCycle(3, 2, 0, 1, 8), 9f, false, GateLamp.Red },
        { new GateCycle(3, 2, 0, 1, 8), 10.5f, true, GateLamp.Green },
        { new GateCycle(0, 2, 0, 1, 8), 500f, false, GateLamp.Red },
        { new GateCycle(3, 0, 0, 1, 0), 500f, true, GateLamp.Green },    // never shuts, never warns
        { new GateCycle(3, 2, 0, 1, 0), float.NaN, true, GateLamp.Green },
    };

    [Theory]
    [MemberData(nameof(Times))]
    public void The_gate_keeps_its_timetable_and_its_lamp_tells_it(GateCycle cycle, float time, bool open, GateLamp lamp)
    {
        Assert.Equal(open, cycle.At(time).Open);
        Assert.Equal(lamp, cycle.LampAt(time));
        Assert.InRange(cycle.At(time).ShareLeft, 0f, 1f);
    }

    [Fact]
    public void The_shutter_slides_smoothly_each_way_and_never_past_its_places()
    {
        var cycle = new GateCycle(3, 2, 0, 1, 0);
        Assert.Equal(1f, cycle.SlideAt(0, 0.5f), 3);      // the level starts with it open already
        Assert.Equal(1f, cycle.SlideAt(3f, 0.5f), 3);     // shuts from where it was
        Assert.Equal(0.5f, cycle.SlideAt(3.25f, 0.5f), 3);
        Assert.Equal(0f, cycle.SlideAt(4f, 0.5f), 3);
        Assert.Equal(0f, cycle.SlideAt(5f, 0.5f), 3);     // opens again from shut
        Assert.Equal(1f, cycle.SlideAt(5.6f, 0.5f), 3);
        // A slide longer than half a window is shortened so it still finishes.
        Assert.Equal(1f, new GateCycle(1, 1, 0, 0.2f, 0).SlideAt(2.5f, 3f), 3);
    }

    private static GameObject PlaceGate(PlayGame game, float rotation, float openTime, float closedTime, float phase)
    {
        var gate = game.Place("Pieces/TimedGate", rotation: rotation);
        var control = gate.GetComponent<TimedGateControl>()!;
        control.openTime = openTime;
        control.closedTime = closedTime;
        control.phase = phase;
        return gate;
    }

    [Fact]
    public void Shut_it_rolls_candies_off_its_low_end_and_its_lamp_shows_red()
    {
        using var game = PlayGame.Start();
        var gate = PlaceGate(game, -12, 2, 3, 2);
        game.Tick();
        var candy = game.Probe(PlayGame.Bench + new Vector2(0, 40), gravity: 1);
        game.RunFor(1.2f);

        var control = gate.GetComponent<TimedGateControl>()!;
        Assert.Equal(GateLamp.Red, control.Lamp);
        Assert.Equal(control.redColor, PlayGame.ColourOf(gate.Find("lamp/light")!));
        // Past the shutter's low end (half its 200 length), and below it.
        Assert.True(candy.Position.X > PlayGame.Bench.X + 100, $"candy at {candy.Position}");
        Assert.True(candy.Position.Y < PlayGame.Bench.Y - 20, $"candy at {candy.Position}");
    }

    [Fact]
    public void Opening_drops_what_lies_on_it_straight_through_without_flinging_it()
    {
        using var game = PlayGame.Start();
        var gate = PlaceGate(game, 0, 2, 1, 2);
        game.Tick();
        var candy = game.Probe(PlayGame.Bench + new Vector2(40, 30), gravity: 1);
        game.RunFor(0.8f);
        Assert.InRange(candy.Position.Y, PlayGame.Bench.Y + 20, PlayGame.Bench.Y + 26);   // lying on the shut board

        var body = candy.GetComponent<Rigidbody2D>()!;
        float fastestSideways = 0;
        for (int i = 0; i < 50; i++)
        {
            game.Tick();
            fastestSideways = MathF.Max(fastestSideways, MathF.Abs(body.Velocity.X));
        }
        Assert.True(gate.GetComponent<TimedGateControl>()!.IsOpen);
        Assert.True(candy.Position.Y < PlayGame.Bench.Y - 60, $"candy at {candy.Position}");
        Assert.InRange(candy.Position.X, PlayGame.Bench.X - 100, PlayGame.Bench.X + 100);
        Assert.True(fastestSideways < 300, $"sideways at {fastestSideways}");
    }

    [Fact]
    public void It_sounds_as_it_shuts_and_as_it_opens_and_not_in_between()
    {
        using var game = PlayGame.Start();
        var mixer = game.Game.Audio.Mixer;
        PlaceGate(game, -12, 1, 1, 0);
        game.Tick();
        mixer.ClearHistory();
        game.RunFor(2.5f);

        var played = mixer.History().Where(p => p.Clip.StartsWith("Gate", StringComparison.Ordinal)).ToArray();
        Assert.Equal([TimedGateControl.CloseSound, TimedGateControl.OpenSound], played.Select(p => p.Clip));
        Assert.Equal(1.0, played[1].Start - played[0].Start, 1);
    }
}
