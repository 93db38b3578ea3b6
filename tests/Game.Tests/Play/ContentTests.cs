/*
 * Loads the shipped play scene, levels, skins and coin levels, and checks the names, components
 * and start values that game code and other tests look up. PlayGame.Start or StartCoinRush opens
 * the scene first; the tests then read either the running scene or templates they load and
 * instantiate through its world. Copies made in a loop are destroyed before the next is made, and
 * Descendants walks a level or a copy to inspect every object in it.
 */
using JellyRain.Engine.Content;
using JellyRain.Engine.Physics;
using JellyRain.Engine.UI;

namespace JellyRain.Game.Tests.Play;

/// <summary>The contracts the game's code relies on, checked on the content as shipped.</summary>
public sealed class ContentTests
{
    public static TheoryData<int> FirstLevels => new() { 1, 2, 3, 4, 5 };

    [Fact]
    public void The_play_scene_holds_the_canvas_its_targets_the_cannon_the_bullets_the_hint_and_the_judge()
    {
        using var game = PlayGame.Start();
        var canvas = game.Game.Find("Game_Canvas");
        Assert.Equal(0, canvas.GetComponent<Canvas>()!.SortOrder);
        foreach (var child in new[] { "ticketGroup", "goldIcon", "weightingCenter" }) Assert.NotNull(canvas.Children.FirstOrDefault(c => c.Name == child));

        var bulletParent = game.BulletParent;
        Assert.Contains(bulletParent.Parent!.Children, c => c.Name == "tipImg");
        Assert.Equal("Sprites/ui/hand_hold", game.Game.Find("tipImg").GetComponent<Image>()!.Sprite!.Path);

        var cannon = game.Game.Get<BatteryControl>();
        Assert.True(cannon.lauchTran.Count >= 1);
        // Compared item by item and in order, so a child of the cannon that is no launch point
        // fails here too.
        Assert.Equal(cannon.GameObject.Children, cannon.lauchTran);
        // A sideways part of up to 0.2 in a unit vector is a tilt of about 11.5 degrees from
        // vertical.
        Assert.All(cannon.lauchTran, p => Assert.InRange(MathF.Abs(p.Up.X), 0, 0.2f));
        Assert.All(cannon.lauchTran, p => Assert.True(p.Up.Y < 0, "launch points aim down into the level"));
        game.Game.Get<GameControl>();

        var level = game.Level;
        Assert.Same(canvas, level.Parent);
        Assert.Equal(new Vector3(0, -120, 0), level.LocalPosition);
    }

    [Theory]
    [MemberData(nameof(FirstLevels))]
    public void A_level_has_its_hint_its_hidden_ticket_and_a_line_of_white_marks(int number)
    {
        using var game = PlayGame.Start(number);
        var level = game.Level;
        var tip = level.Find("tipText") ?? throw new Xunit.Sdk.XunitException("no tipText");
        // Never won yet: the tip shows where the level writes one, and level 1 always has one.
        Assert.NotNull(tip.GetComponent<Text>());
        bool written = !string.IsNullOrWhiteSpace(tip.GetComponent<Text>()!.Shown);
        // Shown exactly when there is text: a level with a blank tip must hide the object, not
        // draw it empty.
        Assert.Equal(written, tip.ActiveSelf);
        if (number == 1) Assert.True(written);

        var ticket = level.Find("ticket") ?? throw new Xunit.Sdk.XunitException("no ticket");
        // Inactive at the start, yet its components must already be there for when it is shown.
        Assert.False(ticket.ActiveSelf);
        Assert.NotNull(ticket.GetComponent<TicketControl>());
        Assert.True(ticket.GetComponent<Collider2D>()!.IsTrigger);

        var line = level.Find("detection_line") ?? throw new Xunit.Sdk.XunitException("no detection_line");
        Assert.NotEmpty(line.Children);
        foreach (var mark in line.Children)
        {
            // White means uncovered. LevelPlayTests calls a line full once no mark is white, so a
            // mark shipped in another colour would count as covered before any candy came.
            Assert.Equal(Color.White, mark.GetComponent<Image>()!.Color);
            Assert.True(mark.GetComponent<Collider2D>()!.IsTrigger);
            Assert.NotNull(mark.GetComponent<DetectionLineControl>());
        }
        // Everything the level shows stays clear of the play screen's top bar.
        foreach (var obj in Descendants(level).Where(o => o.GetComponent<Image>() != null || o.GetComponent<Collider2D>() != null))
            Assert.True(obj.Position.Y + obj.Size.Y / 2 < 440, $"{obj.Path} reaches into the top bar");
    }

    [Fact]
    public void The_first_five_levels_use_every_kind_of_piece_between_them()
    {
        var kinds = new HashSet<Type>();
        using var game = PlayGame.Start(1);
        // The levels are only instantiated, not played: the running level 1 lends its world, and
        // the kinds pile up in one set over all five.
        for (int n = 1; n <= 5; n++)
        {
            var template = game.World.Assets.Load<Template>("Level/Level" + n)!;
            var copy = game.World.Instantiate(template, null);
            foreach (var obj in Descendants(copy))
                foreach (var component in obj.Components) kinds.Add(component.GetType());
            // Destroyed after the walk above has ended, as Descendants reads the live tree lazily.
            game.World.DestroyImmediate(copy);
        }
        // GetType gives the exact class, so a level holding only a subclass of a listed kind would
        // not satisfy this.
        foreach (var kind in new[] { typeof(ImpetusControl), typeof(MovePlankControl), typeof(SpecialPlankControl), typeof(LauchControl),
                     typeof(CirclePlankControl), typeof(JudgeAreaControl), typeof(TicketControl), typeof(DetectionLineControl) })
            Assert.Contains(kind, kinds);
    }

    [Fact]
    public void The_nineteen_skins_share_one_body_and_each_has_its_own_candy()
    {
        using var game = PlayGame.Start();
        var sprites = new HashSet<string>();
        for (int skin = 0; skin < Config.allSkinsCount; skin++)
        {
            var template = game.World.Assets.Load<Template>(Config.skinsPath + skin) ?? throw new Xunit.Sdk.XunitException($"no skin {skin}");
            var bullet = game.World.Instantiate(template, null);
            // A substring test, so a longer tag that contains the bullet tag passes.
            Assert.Contains(BulletTag.Bullet, bullet.Tag);
            Assert.NotNull(bullet.GetComponent<BulletControl>());
            var body = bullet.GetComponent<Rigidbody2D>()!;
            Assert.Equal(BodyType.Dynamic, body.BodyType);
            var collider = bullet.GetComponent<CircleCollider2D>()!;
            Assert.False(collider.IsTrigger);
            // Half the 28 of the size below, so the collider's circle just fills the candy's
            // square.
            Assert.Equal(14, collider.Radius);
            Assert.Equal(new Vector2(28, 28), bullet.Size);
            var sprite = bullet.GetComponent<Image>()!.Sprite ?? throw new Xunit.Sdk.XunitException($"skin {skin} has no picture");
            Assert.Equal($"Sprites/bullets/skin{skin}", sprite.Path);
            sprites.Add(sprite.Path);
            game.World.DestroyImmediate(bullet);
        }
        // Two skins sharing a picture would leave the set short.
        Assert.Equal(Config.allSkinsCount, sprites.Count);

        var coin = game.World.Instantiate(game.World.Assets.Load<Template>("coinLevel/CoinSkin")!, null);
        Assert.Equal(CoinRushCount.CoinTag, coin.Tag);
        Assert.NotNull(coin.GetComponent<Rigidbody2D>());
        Assert.False(coin.GetComponent<Collider2D>()!.IsTrigger);
        Assert.Equal("Sprites/bullets/coin", coin.GetComponent<Image>()!.Sprite!.Path);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_coin_rush_level_has_its_cannon_scale_barrier_and_counter(int number)
    {
        using var game = PlayGame.StartCoinRush(number, 50);
        var cannon = game.Game.Get<CoinBatteryControl>();
        Assert.Same(cannon.GameObject.GetChild(0), cannon.lauchTran);
        // Stricter than for the play scene's cannon: beyond -0.99 the tilt is under about 8.1
        // degrees.
        Assert.True(cannon.lauchTran!.Up.Y < -0.99f);
        var counter = game.Game.Get<CoinRushCount>();
        Assert.True(counter.GetComponent<Collider2D>()!.IsTrigger);
        Assert.NotNull(counter.barrier);
        Assert.NotNull(counter.weighingMachine);
        Assert.NotNull(counter.coinCountText);
        Assert.NotNull(counter.goldIcon);
        Assert.NotNull(counter.weightingCenter);
        // The counter rides with the machine, so the coins stay counted while it glides.
        Assert.True(IsBelow(counter.GameObject, counter.weighingMachine!));
    }

    private static bool IsBelow(GameObject obj, GameObject ancestor)
    {
        // Starts at the parent, so an object is not below itself, and ends with false past a root,
        // whose parent is null.
        for (var p = obj.Parent; p != null; p = p.Parent) if (p == ancestor) return true;
        return false;
    }

    /// <summary>
    /// Yields the root itself first, then each child's whole subtree, depth first.
    /// </summary>
    private static IEnumerable<GameObject> Descendants(GameObject root)
    {
        yield return root;
        foreach (var child in root.Children)
            foreach (var d in Descendants(child)) yield return d;
    }
}
