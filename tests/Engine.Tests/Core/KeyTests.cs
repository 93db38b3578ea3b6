/*
 * Checks that key names and typed keys map onto each other one to one, and that a key posted
 * either way answers to its typed value.
 */
namespace JellyRain.Engine.Tests.Core;

public sealed class KeyTests
{
    [Theory]
    [InlineData(Key.A, "A")]
    [InlineData(Key.Digit0, "0")]
    [InlineData(Key.Digit9, "9")]
    [InlineData(Key.F12, "F12")]
    [InlineData(Key.PadA, "PadA")]
    [InlineData(Key.WindowClose, "WindowClose")]
    public void A_key_goes_by_the_name_scripts_and_replays_use(Key key, string name)
    {
        Assert.Equal(name, KeyName.Of(key));
        // Lower case on purpose: parsing ignores case, though Of gives one fixed spelling.
        Assert.True(KeyName.TryParse(name.ToLowerInvariant(), out var parsed));
        Assert.Equal(key, parsed);
    }

    [Fact]
    public void Every_key_has_a_name_of_its_own_and_no_name_is_a_key_by_mistake()
    {
        // Two keys sharing a name, even in different case, would make the distinct count fall
        // short.
        Assert.Equal(Enum.GetValues<Key>().Length, KeyName.All.Distinct(StringComparer.OrdinalIgnoreCase).Count());
        // Digit0 is the enum member, but its key is named "0"; a parser falling back on enum names
        // would fail here.
        Assert.False(KeyName.TryParse("Digit0", out _));
        Assert.False(KeyName.TryParse("Esc", out _));
    }

    [Fact]
    public void A_typed_key_asks_about_the_named_key_the_host_posted()
    {
        var world = new World();
        world.Input.PressKey("escape");
        world.Input.FeedKeyDown(Key.Digit7);
        world.Tick(1 / 60f);
        Assert.True(world.Input.GetKeyDown(Key.Escape));
        Assert.True(world.Input.GetKey(Key.Escape));
        Assert.True(world.Input.GetKeyDown(Key.Digit7));
        Assert.False(world.Input.GetKeyDown(Key.Enter));
        world.Input.ReleaseKey(Key.Escape);
        world.Tick(1 / 60f);
        Assert.True(world.Input.GetKeyUp(Key.Escape));
        world.ReleaseCurrent();
    }
}
