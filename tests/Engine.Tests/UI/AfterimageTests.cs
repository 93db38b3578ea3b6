/*
 * Checks that a panel switched off leaves a fading, shrinking image in the draw list while taps
 * and focus act as if it were gone. One scene goes through its stages in order: live panel, ghost,
 * expired ghost, then panel switched on again. The time spent by each Tick and Tap counts against
 * the 0.2 s given to Play.
 */
using JellyRain.Engine.UI;

namespace JellyRain.Engine.Tests.UI;

public sealed class AfterimageTests
{
    private const float Frame = 1 / 60f;

    private readonly UiFixture ui = new();
    private readonly List<string> clicks = new();

    [Fact]
    public void A_switched_off_panel_is_drawn_fading_and_shrinking_but_the_pointer_and_focus_reach_what_is_beneath()
    {
        var canvas = ui.Canvas();
        var below = ui.Button("below", canvas, 0, 0, 200, 200, clicks);
        var panel = ui.World.CreateObject("panel", canvas);
        var dim = ui.Box("dim", panel, 0, 0, 400, 400);
        var onPanel = ui.Button("onPanel", panel, 0, 50, 100, 60, clicks);
        var afterimage = panel.AddComponent<Afterimage>();
        afterimage.Shrinking.Add(onPanel.GameObject);
        // The point is inside both buttons, as onPanel spans y 20 to 80 and below spans -100 to
        // 100, so the panel's state alone decides who gets the tap.
        var point = new Vector2(0, 50);

        ui.Tap(point);
        Assert.True(ui.World.UI.MoveFocus(new Vector2(0, -1), canvas));
        Assert.Equal(onPanel, ui.World.UI.Focus);
        // Cleared so that the second MoveFocus starts from no focus, as the first did.
        ui.World.UI.SetFocus(null);

        panel.SetActive(false);
        afterimage.Play(0.2f, alpha: 0.8f, scale: 0.9f);
        ui.World.Tick(Frame);
        var first = Drawn(onPanel.GameObject);
        Assert.True(first.Ghost);
        Assert.InRange(first.Tint.A, 0.5f, 0.8f);
        Assert.InRange(first.Size.X, 90, 99.99f);
        // Only the children named shrink; the dim keeps its size.
        Assert.Equal(new Vector2(400, 400), Drawn(dim).Size);

        ui.Tap(point);
        Assert.True(ui.World.UI.MoveFocus(new Vector2(0, -1), canvas));
        Assert.Equal(below, ui.World.UI.Focus);
        Assert.Equal(new[] { "onPanel", "below" }, clicks);

        ui.World.Tick(0.05f);
        var later = Drawn(onPanel.GameObject);
        Assert.InRange(later.Tint.A, 0.01f, first.Tint.A - 0.01f);
        Assert.True(later.Size.X < first.Size.X);

        // Tap runs two frames, so 3/60 + 0.05 + 0.15 = 0.25 s have passed since Play, more than
        // its 0.2 s.
        ui.World.Tick(0.15f);
        Assert.DoesNotContain(DrawList.Build(ui.World), item => item.Object == onPanel.GameObject || item.Object == dim);

        // Switched on again, the panel is itself at once.
        panel.SetActive(false);
        afterimage.Play(0.2f, alpha: 1, scale: 0.9f);
        panel.SetActive(true);
        Assert.False(Drawn(onPanel.GameObject).Ghost);
        Assert.Equal(new Vector2(100, 60), Drawn(onPanel.GameObject).Size);
    }

    private DrawItem Drawn(GameObject obj) => DrawList.Build(ui.World).Single(item => item.Object == obj);
}
