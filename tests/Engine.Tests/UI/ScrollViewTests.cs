/*
 * Checks how a ScrollView turns drags, wheel steps and assigned positions into movement of its
 * content, and how it shares a press with the widgets inside it. NewScrollView builds a masked
 * view with a content object and logs drag begin and end in the journal, together with the
 * position at that moment, so the expected strings also prove when each notification was raised.
 * Positions are normalized over the scroll range, content size minus view size: horizontal runs
 * from 0 at the left, vertical from 1 at the top. DragListener serves the last test, where a
 * content file makes the connections.
 */
using JellyRain.Engine.Content;
using JellyRain.Engine.UI;

namespace JellyRain.Engine.Tests.UI;

/// <summary>Receives the drag notifications of a scroll view that a content file connects to it.</summary>
public sealed class DragListener : Component
{
    /// <summary>
    /// Filled in from the "scroll" key of the content file, so the name must match that key. It has
    /// to be set before a drag begins, because both handlers read it without a null check.
    /// </summary>
    public ScrollView? scroll;

    public List<string> Calls { get; } = new();

    /// <summary>
    /// Notes the position at the time of the call, to at most two decimals, so 0.3 appears as "0.3"
    /// and 0 as "0".
    /// </summary>
    public void OnBeginDrag() => Calls.Add($"begin:{scroll!.HorizontalNormalizedPosition:0.##}");

    public void OnEndDrag() => Calls.Add($"end:{scroll!.HorizontalNormalizedPosition:0.##}");
}

public sealed class ScrollViewTests
{
    private readonly UiFixture ui = new();
    private readonly List<string> journal = new();
    private readonly GameObject canvas;

    /// <summary>
    /// The canvas is made here because a field initializer cannot use the instance field ui.
    /// </summary>
    public ScrollViewTests() => canvas = ui.Canvas();

    /// <summary>A masked viewport of <paramref name="view"/> with a content of <paramref name="content"/> at its rest position.</summary>
    private ScrollView NewScrollView(string name, GameObject parent, Vector2 view, Vector2 content, bool horizontal, bool vertical)
    {
        // The box brings the image that receives presses on the empty parts of the view; the
        // content object created below is given no image of its own.
        var obj = ui.Box(name, parent, 0, 0, view.X, view.Y);
        obj.AddComponent<Mask>();
        var scroll = obj.AddComponent<ScrollView>();
        var contentObj = ui.World.CreateObject(name + "Content", obj);
        contentObj.Size = content;
        scroll.Content = contentObj;
        scroll.Horizontal = horizontal;
        scroll.Vertical = vertical;
        // Logs both axes, horizontal first. An untouched view reads "0,1", because the vertical
        // rest position is the top, which counts as 1; an axis with nothing to scroll also reads
        // its rest value.
        scroll.OnBeginDrag.AddListener(() => journal.Add($"{name}.begin:{scroll.HorizontalNormalizedPosition:0.##},{scroll.VerticalNormalizedPosition:0.##}"));
        scroll.OnEndDrag.AddListener(() => journal.Add($"{name}.end:{scroll.HorizontalNormalizedPosition:0.##},{scroll.VerticalNormalizedPosition:0.##}"));
        return scroll;
    }

    /// <summary>Two pages of 620 side by side: range 620 along x.</summary>
    private ScrollView Pages() => NewScrollView("pages", canvas, new Vector2(620, 400), new Vector2(1240, 400), horizontal: true, vertical: false);

    /// <summary>A list of 2000 seen through 600: range 1400 along y.</summary>
    private ScrollView List() => NewScrollView("list", canvas, new Vector2(400, 600), new Vector2(400, 2000), horizontal: false, vertical: true);

    /// <summary>
    /// The content moves left as the position grows: x is -620 times the position, so 0.5 gives
    /// -310. Values outside 0 to 1 are clamped when set, so 1.5 ends at -620 like 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, -310f)]
    [InlineData(1f, -620f)]
    [InlineData(1.5f, -620f)]
    [InlineData(-1f, 0f)]
    public void The_horizontal_position_maps_0_to_the_left_end_and_1_to_the_right_end(float set, float contentX)
    {
        var scroll = Pages();

        scroll.HorizontalNormalizedPosition = set;

        Assert.Equal(contentX, scroll.Content!.LocalPosition.X, 3);
        Assert.Equal(Math.Clamp(set, 0, 1), scroll.HorizontalNormalizedPosition, 4);
        Assert.Equal(new Vector2(620, 0), scroll.ScrollRange);
    }

    /// <summary>
    /// The vertical axis is reversed: y is (1 - position) times 1400, so 0.5 gives 700 and 0 gives
    /// the full 1400.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, 700f)]
    [InlineData(0f, 1400f)]
    public void The_vertical_position_maps_1_to_the_top_and_0_to_the_bottom_with_the_content_moving_up(float set, float contentY)
    {
        var scroll = List();

        scroll.VerticalNormalizedPosition = set;

        Assert.Equal(contentY, scroll.Content!.LocalPosition.Y, 3);
        Assert.Equal(set, scroll.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void The_range_counts_the_content_scale_and_is_zero_when_the_content_fits()
    {
        var scroll = Pages();
        scroll.Content!.Size = new Vector2(620, 400);
        // The content is 620 wide but drawn at double scale, so the range is 1240 - 620 = 620. A
        // range taken from the plain size would be 0.
        scroll.Content.LocalScale = new Vector3(2, 1, 1);
        Assert.Equal(620, scroll.ScrollRange.X, 3);

        scroll.Content.LocalScale = Vector3.One;
        scroll.Content.Size = new Vector2(300, 100);
        // With no range there is nothing to divide by, so setting 1 has no effect and both axes
        // report their rest values, 0 and 1.
        scroll.HorizontalNormalizedPosition = 1;
        Assert.Equal(Vector2.Zero, scroll.ScrollRange);
        Assert.Equal(0, scroll.Content.LocalPosition.X);
        Assert.Equal(0, scroll.HorizontalNormalizedPosition);
        Assert.Equal(1, scroll.VerticalNormalizedPosition);
    }

    [Fact]
    public void A_scroll_view_without_content_reads_its_rest_position_and_ignores_settings_and_drags()
    {
        var scroll = Pages();
        // Removes only the content. The view still takes the drag and raises both notifications,
        // but there is nothing to move.
        ui.World.DestroyImmediate(scroll.Content!);

        scroll.HorizontalNormalizedPosition = 0.5f;
        ui.Drag(Vector2.Zero, new Vector2(-200, 0));

        Assert.Equal(0, scroll.HorizontalNormalizedPosition);
        Assert.Equal(new[] { "pages.begin:0,1", "pages.end:0,1" }, journal);
    }

    [Fact]
    public void A_code_animation_beyond_the_range_reads_beyond_0_to_1()
    {
        var scroll = Pages();
        // Moves the content directly, past the end of its range. The position is read without
        // clamping, -651 / -620 = 1.05, unlike when it is set.
        scroll.Content!.LocalPosition = new Vector3(-651, 0, 0);
        Assert.Equal(1.05f, scroll.HorizontalNormalizedPosition, 4);
    }

    [Fact]
    public void A_drag_begins_past_the_threshold_moves_the_content_with_the_finger_and_ends_on_release()
    {
        var scroll = Pages();

        ui.Down(Vector2.Zero);
        // A travel of 10 is still below the drag threshold, so neither the content nor the journal
        // may change.
        ui.MoveTo(new Vector2(-10, 0));
        Assert.Empty(journal);
        Assert.Equal(0, scroll.Content!.LocalPosition.X);
        // Once past the threshold the content catches up with the whole travel since the press, so
        // it jumps to -100. The journal still shows 0 for the begin, because that notification is
        // raised before the content moves.
        ui.MoveTo(new Vector2(-100, 3));
        Assert.True(scroll.IsDragging);
        Assert.Same(scroll, ui.World.UI.ActiveDrag);
        Assert.Equal(-100, scroll.Content.LocalPosition.X, 3);
        Assert.Equal(0, scroll.Content.LocalPosition.Y);
        ui.MoveTo(new Vector2(-150, 0));
        // The release position counts as well: the content follows to -186 before the end is
        // reported, and 186 / 620 gives 0.3.
        ui.Up(new Vector2(-186, 0));

        Assert.Equal(new[] { "pages.begin:0,1", "pages.end:0.3,1" }, journal);
        Assert.False(scroll.IsDragging);
        Assert.Null(ui.World.UI.ActiveDrag);
        Assert.Equal(0.3f, scroll.HorizontalNormalizedPosition, 4);
    }

    /// <summary>
    /// The first case travels past the far end and stops at -620; the second pulls away from the
    /// left end, where the content already rests, and stays at 0.
    /// </summary>
    [Theory]
    [InlineData(-1000f, -620f)]
    [InlineData(300f, 0f)]
    public void A_drag_holds_the_content_inside_its_range(float travel, float contentX)
    {
        var scroll = Pages();

        ui.Drag(Vector2.Zero, new Vector2(travel, 0));

        Assert.Equal(contentX, scroll.Content!.LocalPosition.X, 3);
    }

    [Fact]
    public void A_drag_from_the_far_page_starts_from_where_the_content_is()
    {
        var scroll = Pages();
        scroll.HorizontalNormalizedPosition = 1;

        // The travel of +186 is added to the starting offset of -620, which gives -434, and 434 /
        // 620 is 0.7.
        ui.Drag(new Vector2(100, 0), new Vector2(286, 0));

        Assert.Equal(new[] { "pages.begin:1,1", "pages.end:0.7,1" }, journal);
    }

    [Fact]
    public void A_vertical_list_scrolls_down_when_dragged_up()
    {
        var scroll = List();

        // Travels 350 up and 40 sideways. Only the vertical axis is enabled, so the 40 is dropped,
        // and the position becomes 1 - 350 / 1400 = 0.75.
        ui.Drag(new Vector2(0, -200), new Vector2(40, 150));

        Assert.Equal(350, scroll.Content!.LocalPosition.Y, 3);
        Assert.Equal(0, scroll.Content.LocalPosition.X);
        Assert.Equal(1 - 350 / 1400f, scroll.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void A_drag_cancels_the_click_of_the_button_it_started_on()
    {
        var scroll = Pages();
        var clicks = new List<string>();
        var button = ui.Button("cell", scroll.Content!, 0, 0, 200, 200, clicks);

        ui.Down(Vector2.Zero);
        ui.MoveTo(new Vector2(-30, 0));
        Assert.False(button.IsPressed);
        // Returns to the button before the release. Without the drag this would click; once a drag
        // has begun, the press no longer belongs to the button.
        ui.MoveTo(new Vector2(0, 0));
        ui.Up(Vector2.Zero);

        Assert.Empty(clicks);
        Assert.Equal(new[] { "pages.begin:0,1", "pages.end:0,1" }, journal);
    }

    [Fact]
    public void A_small_wobble_below_the_threshold_still_clicks()
    {
        var scroll = Pages();
        var clicks = new List<string>();
        ui.Button("cell", scroll.Content!, 0, 0, 200, 200, clicks);

        // Moves 8 on each axis, about 11.3 in a straight line, which is still short of a drag.
        ui.Drag(Vector2.Zero, new Vector2(-8, 8));

        Assert.Equal(new[] { "cell" }, clicks);
        Assert.Empty(journal);
        Assert.Equal(0, scroll.Content!.LocalPosition.X);
    }

    [Theory]
    [InlineData("button")]
    [InlineData("toggle")]
    public void A_disabled_scroll_view_ignores_drags_and_the_widgets_inside_still_work(string kind)
    {
        var scroll = Pages();
        var clicks = new List<string>();
        var cell = ui.Box("cell", scroll.Content!, 0, 0, 200, 200);
        if (kind == "button") cell.AddComponent<Button>().OnClick.AddListener(() => clicks.Add("click"));
        else cell.AddComponent<Toggle>().OnValueChanged.AddListener(on => clicks.Add($"toggle:{on}"));
        scroll.Enabled = false;

        // A travel of 60 would start a drag on an enabled view. The cell reaches 100 to each side,
        // so the release is still over it and counts as a click.
        ui.Drag(Vector2.Zero, new Vector2(-60, 0));

        Assert.Empty(journal);
        Assert.Equal(0, scroll.Content!.LocalPosition.X);
        Assert.Single(clicks);
    }

    [Fact]
    public void A_scroll_view_disabled_during_a_drag_stops_following_and_still_reports_the_end()
    {
        var scroll = Pages();
        // Added after the journal listener, so the begin is logged before the view is disabled.
        // The drag remains open and its end is reported, but the content no longer follows.
        scroll.OnBeginDrag.AddListener(() => scroll.Enabled = false);

        ui.Drag(Vector2.Zero, new Vector2(-300, 0));

        Assert.Equal(new[] { "pages.begin:0,1", "pages.end:0,1" }, journal);
        Assert.Equal(0, scroll.Content!.LocalPosition.X);
    }

    [Fact]
    public void A_drag_on_a_locked_button_in_a_list_still_scrolls_the_list()
    {
        var scroll = List();
        var clicks = new List<string>();
        // A locked button takes no press of its own, yet the list around it must still be found as
        // the drag target.
        ui.Button("locked", scroll.Content!, 0, 0, 300, 100, clicks).Interactable = false;

        ui.Drag(Vector2.Zero, new Vector2(0, 100));

        Assert.Equal(100, scroll.Content!.LocalPosition.Y, 3);
        Assert.Empty(clicks);
    }

    [Fact]
    public void A_press_outside_a_scroll_view_never_drags_it()
    {
        var scroll = Pages();
        var clicks = new List<string>();
        ui.Button("other", canvas, 0, -300, 200, 100, clicks);

        // Starts on the button, below the view's lower edge at y -200, and ends inside the view.
        // The press position decides which view may be dragged, not the places passed later.
        ui.Drag(new Vector2(0, -300), new Vector2(-200, 0));

        Assert.Empty(journal);
        Assert.Equal(0, scroll.Content!.LocalPosition.X);
    }

    /// <summary>
    /// The press lands on the inner view, which scrolls only sideways. A vertical travel is
    /// therefore passed on to the outer list, while a horizontal one stays with the inner view.
    /// </summary>
    [Theory]
    [InlineData(0f, 150f, "outer")]
    [InlineData(-150f, 0f, "inner")]
    public void Nested_scroll_views_give_the_drag_to_the_one_scrolling_along_the_travel(float dx, float dy, string expected)
    {
        var outer = NewScrollView("outer", canvas, new Vector2(620, 600), new Vector2(620, 2000), horizontal: false, vertical: true);
        var inner = NewScrollView("inner", outer.Content!, new Vector2(620, 200), new Vector2(1240, 200), horizontal: true, vertical: false);

        ui.Drag(Vector2.Zero, new Vector2(dx, dy));

        // Cuts each entry at the colon, so only the view name and the kind of notification are
        // compared; the distances are checked separately below.
        Assert.Equal(new[] { $"{expected}.begin", $"{expected}.end" }, journal.Select(j => j[..j.IndexOf(':')]));
        Assert.Equal(expected == "outer" ? 150 : 0, outer.Content!.LocalPosition.Y, 3);
        Assert.Equal(expected == "inner" ? -150 : 0, inner.Content!.LocalPosition.X, 3);
    }

    [Fact]
    public void The_wheel_scrolls_the_list_under_the_pointer_inside_its_range()
    {
        var scroll = List();
        scroll.WheelStep = 80;
        ui.World.Input.Feed(false, new Vector2(0, 100));

        // A negative wheel value scrolls down: 2 steps of 80 move the content up by 160. The 5
        // steps back would reach -240, so the content is held at 0.
        ui.World.Input.FeedWheel(-2);
        ui.World.Tick(1 / 60f);
        Assert.Equal(160, scroll.Content!.LocalPosition.Y, 3);

        ui.World.Input.FeedWheel(5);
        ui.World.Tick(1 / 60f);
        Assert.Equal(0, scroll.Content.LocalPosition.Y, 3);

        // At y 500 the pointer is outside the view, which ends at 300, and afterwards the view is
        // disabled. The content is at the top, so an accepted step of -1 would show as 80.
        ui.World.Input.Feed(false, new Vector2(0, 500));
        ui.World.Input.FeedWheel(-1);
        ui.World.Tick(1 / 60f);
        scroll.Enabled = false;
        ui.World.Input.Feed(false, new Vector2(0, 100));
        ui.World.Input.FeedWheel(-1);
        ui.World.Input.FeedWheel(float.NaN);
        ui.World.Tick(1 / 60f);
        Assert.Equal(0, scroll.Content.LocalPosition.Y, 3);
        Assert.Empty(journal);
    }

    [Fact]
    public void A_scene_load_during_a_drag_ends_it_quietly()
    {
        using var assets = new TestAssets();
        assets.Write("Scenes/Empty.json", """{ "objects": [] }""");
        var world = new World(new WorldOptions { AssetsRoot = assets.Root }) { CatchComponentErrors = false };
        var local = new UiFixture(world);
        var view = local.Box("view", local.Canvas(), 0, 0, 400, 400);
        var scroll = view.AddComponent<ScrollView>();
        scroll.Content = world.CreateObject("content", view);
        scroll.Content.Size = new Vector2(800, 400);
        scroll.OnEndDrag.AddListener(() => journal.Add("end"));

        local.Down(Vector2.Zero);
        local.MoveTo(new Vector2(-50, 0));
        // Requested while the drag is active. The next moves run frames in which the old view is
        // gone, so the drag must be dropped without calling its end listener.
        world.LoadScene("Empty");
        local.MoveTo(new Vector2(-80, 0));
        local.Up(new Vector2(-80, 0));

        Assert.True(scroll.IsDestroyed);
        Assert.Empty(journal);
        Assert.Null(world.UI.ActiveDrag);
    }

    [Fact]
    public void A_content_file_connects_the_drag_notifications_to_game_methods()
    {
        using var assets = new TestAssets();
        assets.Write("Scenes/Skins.json", """
            { "objects": [ { "name": "ui",
                "components": { "Canvas": {}, "DragListener": { "scroll": "@view" } },
                "children": [ { "name": "view", "size": [620, 400],
                    "components": { "Image": {}, "Mask": {},
                        "ScrollView": { "content": "@content", "horizontal": true, "vertical": false,
                            "onBeginDrag": ["@..:DragListener.OnBeginDrag"],
                            "onEndDrag": ["@..:DragListener.OnEndDrag"] } },
                    "children": [ { "name": "content", "size": [1240, 400] } ] } ] } ] }
            """);
        var registry = new ComponentRegistry();
        // Must come before the scene is loaded, since the file refers to the component by its type
        // name.
        registry.Register<DragListener>();
        var world = new World(new WorldOptions { AssetsRoot = assets.Root, Registry = registry }) { CatchComponentErrors = false };
        world.LoadSceneNow("Skins");
        var local = new UiFixture(world);

        // Travels -186 over a range of 1240 - 620 = 620, so the end is reported at 0.3.
        local.Drag(new Vector2(100, 0), new Vector2(-86, 0));

        Assert.Equal(new[] { "begin:0", "end:0.3" }, world.Find("ui")!.GetComponent<DragListener>()!.Calls);
    }
}
