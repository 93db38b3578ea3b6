/*
 * Checks the GameObject hierarchy: world poses worked out from local ones, changes of parent,
 * angles, lookup by name or path, and the active state. Objects are made directly in a World
 * without content files, and no Tick is needed, since a change shows in the next read. Positions
 * are compared with a small tolerance because turning by sines and cosines is not exact in floats.
 */
namespace JellyRain.Engine.Tests.Core;

public sealed class TransformTests
{
    [Fact]
    public void World_position_follows_a_turned_and_scaled_parent_and_survives_reparenting()
    {
        var world = new World();
        var parent = world.CreateObject("parent");
        parent.LocalPosition = new Vector3(100, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.LocalScale = new Vector3(2, 2, 1);
        var child = world.CreateObject("child", parent);
        child.LocalPosition = new Vector3(10, 0, 0);

        // The local (10, 0) is doubled to (20, 0), turned by 90 degrees to (0, 20), then moved by
        // the parent's 100 to (100, 20).
        AssertNear(new Vector3(100, 20, 0), child.Position);
        AssertNear(new Vector2(-1, 0), child.Up);

        // By default the world pose is kept, so the child's own local values take over the
        // parent's turn of 90 and scale of 2.
        child.SetParent(null);
        AssertNear(new Vector3(100, 20, 0), child.Position);
        Assert.Equal(90, child.EulerAngles.Z, 3);
        AssertNear(new Vector3(2, 2, 1), child.LocalScale);

        // Here the local values are kept and the world pose changes: (100, 20) doubles to (200,
        // 40), turns to (-40, 200) and moves to (60, 200).
        child.SetParent(parent, worldPositionStays: false);
        AssertNear(new Vector3(100, 20, 0), child.LocalPosition);
        AssertNear(new Vector3(60, 200, 0), child.Position);
    }

    /// <summary>A grandchild's pose is kept between reads; every change above it must show in the next read.</summary>
    public static TheoryData<string, Action<GameObject, GameObject>, Vector3, float> ChangesAbove => new()
    {
        { "the grandparent moves", (top, _) => top.LocalPosition = new Vector3(50, 0, 0), new Vector3(51, 10, 0), 0 },
        { "the grandparent turns", (top, _) => top.LocalEulerAngles = new Vector3(0, 0, 90), new Vector3(-10, 1, 0), 90 },
        { "the grandparent grows", (top, _) => top.LocalScale = new Vector3(3, 3, 1), new Vector3(3, 30, 0), 0 },
        { "the parent is set under another parent", (_, middle) => middle.SetParent(middle.World!.CreateObject("away", null), worldPositionStays: false), new Vector3(1, 10, 0), 0 },
        { "the parent moves in world space", (_, middle) => middle.Position = new Vector3(-5, -5, 0), new Vector3(-4, -5, 0), 0 },
    };

    [Theory]
    [MemberData(nameof(ChangesAbove))]
    public void A_kept_world_pose_is_worked_out_again_after_any_change_above_it(string change, Action<GameObject, GameObject> apply, Vector3 position, float angle)
    {
        var world = new World();
        var top = world.CreateObject("top");
        var middle = world.CreateObject("middle", top);
        middle.LocalPosition = new Vector3(0, 10, 0);
        var leaf = world.CreateObject("leaf", middle);
        leaf.LocalPosition = new Vector3(1, 0, 0);
        // This read matters: it makes the leaf work out and keep its pose, so that a stale one
        // would show after the change. The starting point (1, 10) explains the rows: a turn of 90
        // gives (-10, 1) and a scale of 3 gives (3, 30).
        AssertNear(new Vector3(1, 10, 0), leaf.Position);

        apply(top, middle);

        Assert.True(Vector3.Distance(position, leaf.Position) < 1e-3f, $"{change}: {leaf.Position}, not {position}");
        Assert.Equal(angle, leaf.EulerAngles.Z, 3);
    }

    /// <summary>
    /// Whole turns are added or taken away: -90 + 360 = 270 and 450 - 360 = 90. The upper end is
    /// left out, so 360 reads as 0.
    /// </summary>
    [Theory]
    [InlineData(-90, 270)]
    [InlineData(450, 90)]
    [InlineData(-180, 180)]
    [InlineData(360, 0)]
    public void Angles_read_back_in_zero_to_three_sixty(float set, float read)
    {
        var obj = new World().CreateObject("o");
        obj.LocalEulerAngles = new Vector3(0, 0, set);
        Assert.Equal(read, obj.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void Paths_and_names_are_found_over_the_scene_and_persistent_objects()
    {
        var world = new World();
        var root = world.CreateObject("GameRoot");
        // Moves the root out of the scene's own objects, so the lookups below must search both
        // groups.
        world.DontDestroyOnLoad(root);
        var canvas = world.CreateObject("UI_Canvas", root);
        world.CreateObject("Scroll View", canvas);
        world.CreateObject("Game_Canvas");

        Assert.Same(canvas, world.Find("UI_Canvas"));
        // The search path may begin at an object below the root, while Path on the result is
        // written out from the root.
        Assert.Equal("GameRoot/UI_Canvas/Scroll View", world.FindPath("UI_Canvas/Scroll View")!.Path);
        Assert.Null(world.FindPath("UI_Canvas/Nothing"));
        Assert.NotNull(world.Find("Game_Canvas"));
        Assert.Same(root, canvas.Find(".."));
    }

    [Fact]
    public void Deactivating_a_parent_deactivates_the_subtree_in_the_hierarchy_only()
    {
        var world = new World();
        var parent = world.CreateObject("p");
        var child = world.CreateObject("c", parent);
        parent.SetActive(false);
        // The child's own flag is untouched, which is why turning the parent on again is enough to
        // bring the child back.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        parent.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
    }

    /// <summary>
    /// Compares by distance, so the small errors of all axes together must stay under a thousandth
    /// of a unit.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
