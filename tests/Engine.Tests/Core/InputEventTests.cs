/*
 * Checks input events as text and as state. The first test writes an event out and reads it back;
 * the others post to a world's input and look at what a tick makes of it. Posting alone raises
 * Posted, while the key and pointer state is read after Tick, so the order of posts and ticks is
 * what these tests are about.
 */
namespace JellyRain.Engine.Tests.Core;

public class InputEventTests
{
    /// <summary>
    /// Values that a careless format would spoil: floats that need all their digits, a tiny
    /// exponent, and text with spaces, quotes and a character of two UTF-16 units.
    /// </summary>
    public static TheoryData<InputEvent> Events => new()
    {
        new InputEvent(InputEventKind.PointerDown, -123.456f, 0.1f),
        new InputEvent(InputEventKind.PointerMove, 1e-7f, -640f),
        new InputEvent(InputEventKind.PointerUp, 359.99997f, 1f / 3f),
        new InputEvent(InputEventKind.KeyDown, Key: "Escape"),
        new InputEvent(InputEventKind.KeyUp, Key: "PadA"),
        new InputEvent(InputEventKind.Wheel, -2.5f),
        new InputEvent(InputEventKind.Text, Key: "Ёлка über 7 \"x\" \U0001F36C"),
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void An_event_reads_back_bit_for_bit_from_its_text(InputEvent e)
    {
        // Read moves the index past what it used. It must end on the word count, so text with
        // spaces of its own may leave no word behind.
        var words = e.ToString().Split(' ');
        int at = 0;
        Assert.Equal(e, InputEvent.Read(words, ref at));
        Assert.Equal(words.Length, at);
    }

    [Fact]
    public void A_key_pressed_and_let_go_between_two_frames_is_down_and_held_for_one_frame_then_up()
    {
        var world = new World();
        world.Input.PressKey("Space");
        // Both come before the first tick; the release must wait a frame, or the press would be
        // lost.
        world.Input.ReleaseKey("Space");
        world.Tick(1 / 60f);
        Assert.True(world.Input.GetKeyDown(Key.Space));
        Assert.True(world.Input.GetKey(Key.Space));
        world.Tick(1 / 60f);
        Assert.False(world.Input.GetKey(Key.Space));
        Assert.True(world.Input.GetKeyUp(Key.Space));
        world.Tick(1 / 60f);
        Assert.False(world.Input.GetKeyUp(Key.Space));
    }

    [Fact]
    public void A_held_key_stays_held_and_going_away_lets_go_of_everything()
    {
        var world = new World();
        world.Input.PressKey("Enter");
        world.Input.Feed(true, new Vector2(5, 5));
        world.Tick(1 / 60f);
        world.Input.PressKey("Enter"); // a repeat from the keyboard is not a new press
        world.Tick(1 / 60f);
        Assert.True(world.Input.GetKey(Key.Enter));
        Assert.False(world.Input.GetKeyDown(Key.Enter));
        Assert.True(world.Input.PointerHeld);

        // The release shows at the next tick, as an ordinary one does, so PointerReleased is still
        // reported.
        world.Input.ReleaseAll();
        world.Tick(1 / 60f);
        Assert.False(world.Input.GetKey(Key.Enter));
        Assert.False(world.Input.PointerHeld);
        Assert.True(world.Input.PointerReleased);
    }

    [Fact]
    public void Every_event_is_heard_before_it_counts_and_odd_numbers_are_dropped()
    {
        var world = new World();
        var heard = new List<InputEvent>();
        world.Input.Posted += heard.Add;
        world.Input.Feed(true, new Vector2(1, 2));
        world.Input.Feed(true, new Vector2(1, 2)); // no change, no event
        world.Input.Feed(true, new Vector2(3, 4));
        world.Input.Feed(false, new Vector2(3, 4));
        // NaN and infinity must not reach the listeners either: six calls leave three events,
        // without a single tick.
        world.Input.Post(new InputEvent(InputEventKind.PointerMove, float.NaN, 0));
        world.Input.FeedWheel(float.PositiveInfinity);
        Assert.Equal(new[] { InputEventKind.PointerDown, InputEventKind.PointerMove, InputEventKind.PointerUp }, heard.Select(e => e.Kind));
    }
}
