/*
 * Drives toggles and toggle groups through code and through finger taps, and checks the clamping
 * of an image's fill amount. The toggle tests build their widgets with NewToggle, whose listener
 * writes "name:value" to one shared journal, so comparing the journal checks the number and the
 * order of notifications at once. Taps go either straight to Toggle.Tap or through UiFixture,
 * which feeds a press and a release as two frames. xUnit creates the class anew for each test
 * case, so the canvas and the journal start fresh.
 */
using JellyRain.Engine.UI;

namespace JellyRain.Engine.Tests.UI;

public sealed class ToggleTests
{
    private readonly UiFixture ui = new();
    private readonly List<string> journal = new();
    private readonly GameObject canvas;

    public ToggleTests() => canvas = ui.Canvas();

    /// <summary>
    /// Toggles are 80 wide and the tests put them 100 apart, so they don't overlap and a tap at
    /// one's position reaches that one alone.
    /// </summary>
    private Toggle NewToggle(string name, float x = 0, ToggleGroup? group = null, bool on = false)
    {
        var toggle = ui.Box(name, canvas, x, 0, 80, 80).AddComponent<Toggle>();
        // The state is set before the group and the listener are attached, so the starting state
        // leaves no journal entry and several toggles can enter a group already on.
        toggle.SetIsOnWithoutNotify(on);
        toggle.Group = group;
        toggle.OnValueChanged.AddListener(value => journal.Add($"{name}:{value}"));
        return toggle;
    }

    [Fact]
    public void A_change_notifies_once_whether_code_or_a_tap_made_it_and_no_change_notifies_nothing()
    {
        var toggle = NewToggle("t");

        toggle.IsOn = false;
        toggle.IsOn = true;
        toggle.IsOn = true;
        // This silent reset makes the next tap switch on again. The second "t:True" therefore
        // comes from the tap, and the finger tap after it gives "t:False".
        toggle.SetIsOnWithoutNotify(false);
        toggle.Tap();
        ui.Tap(Vector2.Zero);

        Assert.Equal(new[] { "t:True", "t:True", "t:False" }, journal);
        Assert.False(toggle.IsOn);
    }

    [Fact]
    public void A_tap_on_a_non_interactable_or_disabled_toggle_changes_nothing()
    {
        var toggle = NewToggle("t");
        toggle.Interactable = false;
        toggle.Tap();
        ui.Tap(Vector2.Zero);

        // Interactable is restored first, so that only Enabled can be what stops the next tap.
        toggle.Interactable = true;
        toggle.Enabled = false;
        toggle.Tap();

        Assert.Empty(journal);
        Assert.False(toggle.IsOn);

        toggle.IsOn = true; // code is not a tap
        Assert.Equal(new[] { "t:True" }, journal);
    }

    [Fact]
    public void Switching_one_on_in_a_group_first_switches_the_others_off()
    {
        var group = canvas.AddComponent<ToggleGroup>();
        var a = NewToggle("a", -100, group, on: true);
        var b = NewToggle("b", 0, group);
        var c = NewToggle("c", 100, group);

        ui.Tap(Vector2.Zero);           // b by a tap
        c.IsOn = true;                   // c by code

        // The toggle going off reports before the one coming on, for the tap and for the
        // assignment alike.
        Assert.Equal(new[] { "a:False", "b:True", "b:False", "c:True" }, journal);
        Assert.Equal(new[] { false, false, true }, new[] { a.IsOn, b.IsOn, c.IsOn });
        Assert.Same(c, group.ActiveToggle);
    }

    /// <summary>
    /// With switching off disallowed, the tap leaves no trace at all: a stays on and the journal
    /// stays empty, with no off and on pair.
    /// </summary>
    [Theory]
    [InlineData(false, true, new string[0])]
    [InlineData(true, false, new[] { "a:False" })]
    public void A_tap_on_the_only_toggle_on_switches_it_off_only_when_the_group_allows_it(bool allowSwitchOff, bool stillOn, string[] expected)
    {
        var group = canvas.AddComponent<ToggleGroup>();
        group.AllowSwitchOff = allowSwitchOff;
        var a = NewToggle("a", 0, group, on: true);
        NewToggle("b", 100, group);

        ui.Tap(Vector2.Zero);

        Assert.Equal(stillOn, a.IsOn);
        Assert.Equal(expected, journal);
    }

    [Fact]
    public void Code_may_switch_off_the_only_toggle_on_of_a_strict_group()
    {
        // AllowSwitchOff keeps its default here, which is the strict setting.
        var group = canvas.AddComponent<ToggleGroup>();
        var a = NewToggle("a", 0, group, on: true);

        a.IsOn = false;

        Assert.False(group.AnyTogglesOn);
        Assert.Equal(new[] { "a:False" }, journal);
    }

    [Fact]
    public void With_two_on_in_a_strict_group_a_tap_may_switch_one_of_them_off()
    {
        var group = canvas.AddComponent<ToggleGroup>();
        var a = NewToggle("a", 0, group, on: true);
        var b = NewToggle("b", 100, group, on: true);

        ui.Tap(Vector2.Zero);
        // The first tap was allowed because b was still on. Now b is the only one on, so this tap
        // is refused and adds nothing to the journal.
        ui.Tap(new Vector2(100, 0));

        Assert.False(a.IsOn);
        Assert.True(b.IsOn);
        Assert.Equal(new[] { "a:False" }, journal);
    }

    [Fact]
    public void A_destroyed_toggle_leaves_its_group_and_a_destroyed_group_lets_its_toggles_go()
    {
        var holder = ui.World.CreateObject("group", canvas);
        var group = holder.AddComponent<ToggleGroup>();
        var a = NewToggle("a", 0, group, on: true);
        var b = NewToggle("b", 100, group);

        // a is destroyed while on, yet no "a:False" is expected: leaving the group this way is
        // silent.
        ui.World.DestroyImmediate(a.GameObject);
        b.IsOn = true;
        Assert.Equal(new[] { b }, group.Toggles);
        Assert.Equal(new[] { "b:True" }, journal);

        ui.World.DestroyImmediate(holder);
        Assert.Null(b.Group);
        // b is the only toggle on, which a strict group would protect. The tap works because b no
        // longer has a group.
        b.Tap();
        Assert.False(b.IsOn);
    }

    [Fact]
    public void SetAllTogglesOff_switches_the_group_off_with_notifications()
    {
        var group = canvas.AddComponent<ToggleGroup>();
        NewToggle("a", 0, group, on: true);
        NewToggle("b", 100, group);

        group.SetAllTogglesOff();

        Assert.False(group.AnyTogglesOn);
        Assert.Equal(new[] { "a:False" }, journal);
    }

    [Fact]
    public void The_on_and_off_graphics_follow_the_state()
    {
        var toggle = NewToggle("t");
        var onMark = ui.World.CreateObject("on", toggle.GameObject);
        var offMark = ui.World.CreateObject("off", toggle.GameObject);
        toggle.Graphic = onMark;
        toggle.OffGraphic = offMark;

        toggle.IsOn = true;
        Assert.True(onMark.ActiveSelf);
        Assert.False(offMark.ActiveSelf);

        // Leaving out the notification concerns the listeners only; the graphics must still
        // change.
        toggle.SetIsOnWithoutNotify(false);
        Assert.False(onMark.ActiveSelf);
        Assert.True(offMark.ActiveSelf);
    }

    [Fact]
    public void A_handler_of_a_toggle_going_off_may_switch_the_new_one_on_itself_without_a_second_notification()
    {
        var group = canvas.AddComponent<ToggleGroup>();
        var a = NewToggle("a", 0, group, on: true);
        var b = NewToggle("b", 100, group);
        // This runs after the journal listener from NewToggle, and while the outer assignment to b
        // is still under way. The nested assignment must not lead to a second "b:True".
        a.OnValueChanged.AddListener(on => { if (!on) b.IsOn = true; });

        b.IsOn = true;

        Assert.Equal(new[] { "a:False", "b:True" }, journal);
    }

    /// <summary>
    /// NaN needs its own case because comparisons with it are false, so a plain clamp would let it
    /// through.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Image_fill_amount_is_clamped_to_0_to_1(float set, float expected)
    {
        var image = new Image { FillAmount = set };
        Assert.Equal(expected, image.FillAmount);
    }
}
