using JellyRain.Engine.UI;
using JellyRain.Game.Tests.Play;

namespace JellyRain.Game.Tests.Interface;

/// <summary>
/// No text is drawn smaller than 11 pixels in the smallest window, 360 x 640: half the 720 x 1280
/// canvas, so 22 canvas units, counting the scale of every parent and the size a shrinking text may
/// fall to.
/// </summary>
public sealed class TextSizeTests
{
    private const float SmallestWindowScale = 360f / 720f;
    private const float SmallestPixels = 11;

    private static IEnumerable<string> TooSmall(IEnumerable<GameObject> objects) =>
        from obj in objects
        let text = obj.GetComponent<Text>()
        where text != null && (text.HasText || text.Format.Length > 0)
        let scale = MathF.Abs(obj.LossyScale.Y)
        // A scale of 0 is a picture popping in or out, drawn at its full size once it rests.
        where scale > 0
        let smallest = (text.MinFontSize > 0 ? MathF.Min(text.MinFontSize, text.FontSize) : text.FontSize) * scale * SmallestWindowScale
        where smallest < SmallestPixels - 0.01f
        select $"{obj.Path} (\"{text.Shown}\") can be drawn at {smallest:0.0} px";

    [Fact]
    public void Every_text_of_the_menus_and_panels_is_at_least_11_pixels_at_360_by_640()
    {
        using var game = InterfaceGame.Start();
        var all = game.World.AllObjects().Where(o => o.Path.StartsWith("GameRoot/", StringComparison.Ordinal)).ToList();
        Assert.Contains(all, o => o.GetComponent<Text>() != null);
        var small = TooSmall(all).ToList();
        Assert.True(small.Count == 0, string.Join("\n", small));
    }

    [Fact]
    public void Every_text_of_every_level_and_of_the_hint_is_at_least_11_pixels_at_360_by_640()
    {
        using var game = PlayGame.Start(1);
        var small = new List<string>();
        for (int level = 1; level <= Config.maxLevel; level++)
        {
            LevelManager.Instance!.SkipLevel(level);
            game.Tick(2);
            small.AddRange(TooSmall(Descendants(game.Game.Find("Game_Canvas"))));
        }
        Assert.True(small.Count == 0, string.Join("\n", small.Distinct()));
    }

    private static IEnumerable<GameObject> Descendants(GameObject root) =>
        new[] { root }.Concat(root.Children.SelectMany(Descendants));
}
