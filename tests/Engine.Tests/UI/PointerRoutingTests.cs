/*
 * Checks which widget a press, hold and release reach through overlap, sort order, masks, rotation
 * and scale, and what the draw list shows for such scenes. Most tests build a scene with
 * UiFixture, whose Down, MoveTo and Up feed one finger state and then tick one frame; the outcome
 * is read from the click names, HitTest, Raycast or DrawList. Positions are rectangle centres
 * relative to the parent, so a button at x 50 that is 100 wide spans 0 to 100. At equal sort
 * order, what was created later lies on top.
 */
using JellyRain.Engine.UI;

namespace JellyRain.Engine.Tests.UI;

public sealed class PointerRoutingTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test and each InlineData row, so the
    /// world and the click list start empty every time.
    /// </summary>
    private readonly UiFixture ui = new();
    private readonly List<string> clicks = new();

    [Fact]
    public void The_fixture_press_and_release_clicks_the_button()
    {
        var world = new World();
        var root = world.CreateObject("ui");
        root.AddComponent<Canvas>();
        var b = world.CreateObject("btn", root);
        b.Size = new Vector2(100, 50);
        b.AddComponent<Image>();
        var btn = b.AddComponent<Button>();
        int count = 0;
        btn.OnClick.AddListener(() => count++);

        // Fed input takes effect in the Tick that follows, so the state is asserted only after it.
        // The press alone must leave the count at 0, because the click belongs to the release.
        world.Input.Feed(true, new Vector2(0, 0));
        world.Tick(1 / 60f);
        Assert.True(btn.IsPressed);
        Assert.Equal(0, count);
        world.Input.Feed(false, Vector2.Zero);
        world.Tick(1 / 60f);

        Assert.Equal(1, count);
        Assert.False(btn.IsPressed);
    }

    [Fact]
    public void Only_the_top_most_of_overlapping_widgets_gets_the_press()
    {
        var canvas = ui.Canvas();
        var below = ui.Button("below", canvas, 0, 0, 200, 200, clicks);
        var above = ui.Button("above", canvas, 50, 0, 100, 100, clicks);

        // At x 50 both buttons are under the finger, since above spans 0 to 100 and below spans
        // -100 to 100; at x -80 only below is.
        ui.Tap(new Vector2(50, 0));
        ui.Tap(new Vector2(-80, 0));

        Assert.Equal(new[] { "above", "below" }, clicks);
        Assert.Equal(above.GameObject, ui.World.UI.HitTest(new Vector2(50, 0)));
        Assert.Equal(below.GameObject, ui.World.UI.HitTest(new Vector2(-80, 0)));
    }

    [Fact]
    public void A_press_on_a_child_image_goes_up_to_the_nearest_widget()
    {
        var canvas = ui.Canvas();
        var outer = ui.Button("outer", canvas, 0, 0, 300, 300, clicks);
        var inner = ui.Button("inner", outer.GameObject, 0, 0, 100, 100, clicks);
        ui.Box("icon", inner.GameObject, 0, 0, 40, 40);

        ui.Tap(Vector2.Zero);
        // x 120 is outside inner (-50 to 50) but inside outer (-150 to 150), so the press no
        // longer passes through inner.
        ui.Tap(new Vector2(120, 0));

        Assert.Equal(new[] { "inner", "outer" }, clicks);
        Assert.Equal(inner.GameObject, ui.World.UI.HitTest(Vector2.Zero));
        // Raycast gives the object whose image was struck, while HitTest climbs from there to the
        // widget that would take the press.
        Assert.Equal("icon", ui.World.UI.Raycast(Vector2.Zero)!.Name);
    }

    [Theory]
    [InlineData("image above catches the press", true, true, false)]
    [InlineData("image that is no raycast target lets it through", false, true, true)]
    [InlineData("disabled image lets it through", true, false, true)]
    public void Plain_images_block_the_press_unless_they_let_it_through(string _, bool raycastTarget, bool imageEnabled, bool buttonClicked)
    {
        var canvas = ui.Canvas();
        ui.Button("button", canvas, 0, 0, 100, 100, clicks);
        var cover = ui.Box("cover", canvas, 0, 0, 400, 400).GetComponent<Image>()!;
        cover.RaycastTarget = raycastTarget;
        cover.Enabled = imageEnabled;

        ui.Tap(Vector2.Zero);

        Assert.Equal(buttonClicked, clicks.Count == 1);
        // When the cover catches the press, HitTest is null: neither the cover nor its canvas is a
        // widget, and the search does not go on to the button underneath.
        Assert.Equal(buttonClicked ? "button" : null, ui.World.UI.HitTest(Vector2.Zero)?.Name);
    }

    [Fact]
    public void An_inactive_object_is_not_hit()
    {
        var canvas = ui.Canvas();
        ui.Button("button", canvas, 0, 0, 100, 100, clicks);
        var panel = ui.Box("panel", canvas, 0, 0, 400, 400);
        ui.Button("onPanel", panel, 0, 0, 100, 100, clicks);
        // Switching off the panel alone must also take out its child button, which was created
        // last and would otherwise win the tap.
        panel.SetActive(false);

        ui.Tap(Vector2.Zero);

        Assert.Equal(new[] { "button" }, clicks);
    }

    [Theory]
    [InlineData("button")]
    [InlineData("toggle")]
    public void A_non_interactable_widget_ignores_the_press_and_does_not_pass_it_below(string kind)
    {
        var canvas = ui.Canvas();
        ui.Button("below", canvas, 0, 0, 200, 200, clicks);
        var top = ui.Box("top", canvas, 0, 0, 100, 100);
        Button? button = null;
        Toggle? toggle = null;
        if (kind == "button")
        {
            button = top.AddComponent<Button>();
            button.Interactable = false;
            button.OnClick.AddListener(() => clicks.Add("top"));
        }
        else
        {
            toggle = top.AddComponent<Toggle>();
            toggle.Interactable = false;
            toggle.OnValueChanged.AddListener(on => clicks.Add("top"));
        }

        // Down and Up are split here so that the state can be read while the finger is held; no
        // press target may exist even though a widget was struck.
        ui.Down(Vector2.Zero);
        Assert.False(button?.IsPressed ?? false);
        Assert.Null(ui.World.UI.PressTarget);
        ui.Up(Vector2.Zero);

        Assert.Empty(clicks);
        Assert.False(toggle?.IsOn ?? false);
        // HitTest still reports the non-interactable widget. That is why below gets no click: the
        // press ends at top instead of falling through.
        Assert.Equal(top, ui.World.UI.HitTest(Vector2.Zero));
    }

    [Fact]
    public void A_button_that_becomes_interactable_during_an_ignored_press_still_ignores_it()
    {
        var canvas = ui.Canvas();
        var button = ui.Button("b", canvas, 0, 0, 100, 100, clicks);
        button.Interactable = false;

        ui.Down(Vector2.Zero);
        button.Interactable = true;
        // This held frame gives the button a chance to react to being interactable again. A press
        // is taken only when the finger goes down, so holding on must not start one.
        ui.MoveTo(Vector2.Zero);
        Assert.False(button.IsPressed);
        ui.Up(Vector2.Zero);

        Assert.Empty(clicks);
    }

    [Theory]
    [InlineData("release inside", new[] { 0f, 0f }, new[] { 10f, 10f }, 1)]
    [InlineData("release outside", new[] { 0f, 0f }, new[] { 80f, 0f }, 0)]
    [InlineData("slide out and back in", new[] { 0f, 0f, 80f, 0f }, new[] { 5f, 0f }, 1)]
    [InlineData("press outside, release inside", new[] { 80f, 0f }, new[] { 0f, 0f }, 0)]
    [InlineData("press outside, slide over, release outside", new[] { -80f, 0f, 0f, 0f }, new[] { 80f, 0f }, 0)]
    public void A_button_clicks_on_release_over_the_button_it_pressed(string _, float[] path, float[] release, int expected)
    {
        var canvas = ui.Canvas();
        ui.Button("b", canvas, 0, 0, 100, 50, clicks);

        ui.Down(new Vector2(path[0], path[1]));
        // The path holds x, y pairs. The first pair is the press, so the moves start at index 2; a
        // path of one pair has no moves. With { 0, 0, 80, 0 } the finger goes down at the centre
        // and slides to x 80, beyond the edge at 50.
        for (int i = 2; i < path.Length; i += 2) ui.MoveTo(new Vector2(path[i], path[i + 1]));
        ui.Up(new Vector2(release[0], release[1]));

        Assert.Equal(expected, clicks.Count);
    }

    [Fact]
    public void A_release_over_another_button_clicks_neither()
    {
        var canvas = ui.Canvas();
        ui.Button("left", canvas, -100, 0, 100, 100, clicks);
        ui.Button("right", canvas, 100, 0, 100, 100, clicks);

        // The press belongs to left (-150 to -50) and the release lands on right (50 to 150). A
        // click needs both on the same button.
        ui.Down(new Vector2(-100, 0));
        ui.Up(new Vector2(100, 0));

        Assert.Empty(clicks);
    }

    [Fact]
    public void A_button_is_pressed_only_while_the_finger_is_held_over_it()
    {
        var canvas = ui.Canvas();
        var button = ui.Button("b", canvas, 0, 0, 100, 50, clicks);

        ui.Down(Vector2.Zero);
        Assert.True(button.IsPressed);
        ui.MoveTo(new Vector2(0, 80));
        Assert.False(button.IsPressed);
        ui.MoveTo(new Vector2(0, 10));
        Assert.True(button.IsPressed);
        button.Interactable = false;
        // The finger stays put; the frame is run so that the button takes note of Interactable
        // being off.
        ui.MoveTo(new Vector2(0, 10));
        Assert.False(button.IsPressed);
        button.Interactable = true;
        // Being non-interactable for a while shows the button as not pressed but does not end the
        // press, so this release still makes the one click.
        ui.Up(new Vector2(0, 10));
        Assert.False(button.IsPressed);
        Assert.Single(clicks);
    }

    [Fact]
    public void A_pressed_button_drawn_squashed_still_clicks_near_its_edge()
    {
        var canvas = ui.Canvas();
        ui.Button("b", canvas, 0, 0, 100, 50, clicks);
        // One unit inside the right and upper limits of the 100 by 50 rectangle (50 and 25), where
        // a hit area that shrank with the drawing could miss the finger.
        var edge = new Vector2(49, 24);

        ui.Down(edge);
        var drawn = DrawList.Build(ui.World).Single(i => i.Object.Name == "b");
        Assert.True(drawn.Size.X < 100);
        ui.Up(edge);

        Assert.Single(clicks);
    }

    [Fact]
    public void The_draw_list_built_again_shows_the_scene_as_it_is_now()
    {
        var back = ui.Canvas("back", sortOrder: 0);
        var front = ui.Canvas("front", sortOrder: 5);
        ui.Box("a", back, 0, 0, 10, 10);
        var b = ui.Box("b", front, 0, 0, 10, 10);
        ui.Box("c", back, 20, 0, 10, 10);
        // The same list is passed to every Build, so leftovers from the build before would show up
        // as extra names.
        var list = new List<DrawItem>();
        string Names() => string.Join(",", list.Select(i => i.Object.Name));

        DrawList.Build(ui.World, list);
        // c was made after b but comes before it, because canvas back (0) is drawn before front
        // (5). The list runs from bottom to top.
        Assert.Equal("a,c,b", Names());
        DrawList.Build(ui.World, list);
        Assert.Equal("a,c,b", Names());

        // Removed at once rather than with Destroy, since no Tick runs before the next build.
        ui.World.DestroyImmediate(b);
        front.GetComponent<Canvas>()!.SortOrder = -1;
        ui.Box("d", front, 0, 0, 10, 10);
        DrawList.Build(ui.World, list);
        Assert.Equal("d,a,c", Names());
    }

    [Fact]
    public void A_tap_shorter_than_a_frame_clicks_once_and_a_quick_second_tap_clicks_again()
    {
        var canvas = ui.Canvas();
        ui.Button("b", canvas, 0, 0, 100, 50, clicks);

        // Both changes are fed before a single Tick, so the press must not be lost although the
        // finger is already up when the frame runs. The second Tick shows that the click is not
        // repeated.
        ui.World.Input.Feed(true, Vector2.Zero);
        ui.World.Input.Feed(false, Vector2.Zero);
        ui.World.Tick(1 / 60f);
        ui.World.Tick(1 / 60f);
        Assert.Single(clicks);

        ui.Down(Vector2.Zero);
        // The release ends the press made by Down and the new press follows within the same frame.
        // That release gives the second click and Up gives the third.
        ui.World.Input.Feed(false, Vector2.Zero);
        ui.World.Input.Feed(true, Vector2.Zero);
        ui.World.Tick(1 / 60f);
        ui.Up(Vector2.Zero);
        Assert.Equal(3, clicks.Count);
    }

    [Theory]
    [InlineData(0, 40, true)]
    [InlineData(40, 0, false)]
    [InlineData(0, -45, true)]
    public void A_rotated_widget_is_hit_inside_its_turned_rectangle(float x, float y, bool hit)
    {
        var canvas = ui.Canvas();
        var button = ui.Button("b", canvas, 0, 0, 100, 20, clicks);
        // Turned by 90 degrees, the 100 by 20 button covers x -10 to 10 and y -50 to 50. So (0,
        // 40) hits and (40, 0) misses, the reverse of the unturned button.
        button.GameObject.LocalEulerAngles = new Vector3(0, 0, 90);

        Assert.Equal(hit, ui.World.UI.HitTest(new Vector2(x, y)) == button.GameObject);
    }

    [Fact]
    public void A_scaled_parent_scales_the_hit_area()
    {
        var canvas = ui.Canvas();
        canvas.LocalScale = new Vector3(2, 2, 1);
        var button = ui.Button("b", canvas, 50, 0, 100, 50, clicks);

        // The parent's scale of 2 applies to position and size: centre 50 becomes 100 and 100 by
        // 50 becomes 200 by 100, covering x 0 to 200 and y -50 to 50.
        Assert.Equal(button.GameObject, ui.World.UI.HitTest(new Vector2(190, 40)));
        Assert.Null(ui.World.UI.HitTest(new Vector2(-5, 0)));
    }

    [Theory]
    [InlineData("later canvas on top at equal sort order", 0, 0, "second")]
    [InlineData("higher sort order wins over tree order", 5, 0, "first")]
    [InlineData("negative sort order goes under", 0, -1, "first")]
    public void Canvases_are_hit_in_reverse_of_their_sort_order(string _, int firstSort, int secondSort, string expected)
    {
        // Both buttons cover the same area, so only the canvases' sort order, and on a tie their
        // order of creation, can decide.
        ui.Button("first", ui.Canvas("a", firstSort), 0, 0, 100, 100, clicks);
        ui.Button("second", ui.Canvas("b", secondSort), 0, 0, 100, 100, clicks);

        ui.Tap(Vector2.Zero);

        Assert.Equal(new[] { expected }, clicks);
    }

    [Fact]
    public void A_nested_canvas_with_a_higher_sort_order_lies_above_a_later_root()
    {
        var first = ui.Canvas("a");
        // The popup is a child of a canvas with order 0, yet its own order of 10 is what counts
        // against the later root canvas.
        var popup = ui.Canvas("popup", 10, first);
        ui.Button("popupButton", popup, 0, 0, 100, 100, clicks);
        ui.Button("later", ui.Canvas("b"), 0, 0, 100, 100, clicks);

        ui.Tap(Vector2.Zero);

        Assert.Equal(new[] { "popupButton" }, clicks);
    }

    [Fact]
    public void A_mask_clips_the_hit_area_of_its_descendants()
    {
        var canvas = ui.Canvas();
        ui.Button("behind", canvas, 0, 0, 600, 600, clicks);
        var window = ui.Box("window", canvas, 0, 0, 200, 100);
        // The window's image no longer catches presses itself, which also shows that the mask
        // clips without being a raycast target.
        window.GetComponent<Image>()!.RaycastTarget = false;
        window.AddComponent<Mask>();
        ui.Button("wide", window, 0, 0, 400, 100, clicks);

        ui.Tap(new Vector2(50, 0));   // inside the mask and the button
        ui.Tap(new Vector2(150, 0));  // inside the button, outside the mask

        Assert.Equal(new[] { "wide", "behind" }, clicks);
        Assert.Equal("behind", ui.World.UI.HitTest(new Vector2(150, 0))!.Name);
    }

    [Fact]
    public void Nested_masks_clip_to_their_overlap_and_a_disabled_mask_clips_nothing()
    {
        var canvas = ui.Canvas();
        var outer = ui.Box("outer", canvas, 0, 0, 200, 200);
        var outerMask = outer.AddComponent<Mask>();
        var inner = ui.Box("inner", outer, 100, 0, 200, 200);
        inner.AddComponent<Mask>();
        var button = ui.Button("b", inner, 0, 0, 600, 600, clicks);

        // In x, outer spans -100 to 100 and inner 0 to 200, so they overlap from 0 to 100. The
        // button is larger than both, and only the masks limit where it is hit.
        Assert.Equal(button.GameObject, ui.World.UI.HitTest(new Vector2(50, 0)));
        Assert.Equal(outer, ui.World.UI.Raycast(new Vector2(-50, 0)));  // outside the inner mask
        Assert.Null(ui.World.UI.Raycast(new Vector2(150, 0)));          // outside the outer mask

        // With only the inner mask left, x 150 lies within its 0 to 200 and reaches the button.
        outerMask.Enabled = false;
        Assert.Equal(button.GameObject, ui.World.UI.HitTest(new Vector2(150, 0)));
    }

    [Fact]
    public void A_failing_click_handler_is_logged_and_the_frame_goes_on()
    {
        // The fixture's default world has CatchComponentErrors off; this test needs a world that
        // logs the error and carries on, so it passes in its own.
        var world = new World();
        var local = new UiFixture(world);
        var canvas = local.Canvas();
        var button = local.Button("b", canvas, 0, 0, 100, 100, clicks);
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => clicks.Add("after"));

        local.Tap(Vector2.Zero);
        local.Tap(Vector2.Zero);

        // The throwing listener stops the ones added after it, so "after" never appears, but the
        // second tap still reaches the first listener.
        Assert.Equal(new[] { "b", "b" }, clicks);
        Assert.Contains(world.Log.Recent, line => line.Level == LogLevel.Error && line.Text.Contains("boom"));
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void Destroying_the_pressed_button_before_the_release_loses_nothing()
    {
        var canvas = ui.Canvas();
        var button = ui.Button("b", canvas, 0, 0, 100, 100, clicks);
        // Kept inactive during the press because it covers the same area and, being created later,
        // would take the press itself.
        ui.Button("next", canvas, 0, 0, 100, 100, clicks).GameObject.SetActive(false);

        ui.Down(Vector2.Zero);
        ui.World.Destroy(button.GameObject);
        // Held and released frames run with the press target already destroyed. They must neither
        // throw nor click, and the later tap must work as usual.
        ui.MoveTo(Vector2.Zero);
        ui.Up(Vector2.Zero);
        canvas.Find("next")!.SetActive(true);
        ui.Tap(Vector2.Zero);

        Assert.Equal(new[] { "next" }, clicks);
    }

    [Fact]
    public void A_press_that_lands_on_nothing_does_nothing()
    {
        var canvas = ui.Canvas();
        ui.Button("b", canvas, 0, 0, 100, 100, clicks);

        ui.Down(new Vector2(300, 300));
        // Sliding onto the button with the finger already down must not turn an empty press into a
        // press of the button.
        ui.MoveTo(Vector2.Zero);
        ui.Up(Vector2.Zero);

        Assert.Empty(clicks);
        Assert.Null(ui.World.UI.HitTest(new Vector2(300, 300)));
    }

    [Fact]
    public void A_group_fades_everything_under_it_a_disabled_button_greys_its_label_and_a_draw_scale_moves_only_the_drawing()
    {
        var canvas = ui.Canvas();
        var panel = ui.Box("panel", canvas, 0, 0, 400, 400);
        panel.AddComponent<Opacity>().Alpha = 0.5f;
        var inner = ui.Box("inner", panel, 0, 0, 200, 200);
        inner.AddComponent<Opacity>().Alpha = 0.5f;
        var button = ui.Button("b", inner, 50, 0, 100, 50, clicks);
        button.Interactable = false;
        var label = ui.World.CreateObject("label", button.GameObject);
        label.AddComponent<Text>().Value = "Go";
        var squashed = ui.Box("squashed", canvas, 100, 0, 40, 40);
        var child = ui.Box("child", squashed, 20, 0, 10, 10);
        squashed.AddComponent<DrawScale>().Scale = new Vector2(2f, 0.5f);

        // Keyed by name, which needs unique names among the drawn objects, as ToDictionary throws
        // on a duplicate.
        var drawn = DrawList.Build(ui.World).ToDictionary(i => i.Object.Name);

        Assert.Equal(0.5f, drawn["panel"].Tint.A);
        // Nested groups multiply: 0.5 of the panel times 0.5 of inner gives 0.25 for the button.
        Assert.Equal(0.25f, drawn["b"].Tint.A);
        Assert.Equal((false, false, true, true), (drawn["panel"].Greyed, drawn["inner"].Greyed, drawn["b"].Greyed, drawn["label"].Greyed));
        Assert.Equal(new Vector2(80, 20), drawn["squashed"].Size);
        // The draw scale also spreads children from the parent's centre: 100 + 20 * 2 = 140 when
        // drawn, while the real position below stays at 100 + 20 = 120.
        Assert.Equal(new Vector2(140, 0), drawn["child"].Center);
        Assert.Equal(120, child.Position.X);
        Assert.Equal(new Vector2(40, 40), squashed.Size);
    }
}
