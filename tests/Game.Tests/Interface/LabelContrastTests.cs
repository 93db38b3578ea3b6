using JellyRain.Engine.UI;

namespace JellyRain.Game.Tests.Interface;

/// <summary>
/// Every label reads against what it sits on (a button's face, a banner, a card): a contrast ratio (as the web's
/// accessibility guidelines define it, from relative luminance) of at least 3:1 for large text and
/// 4.5:1 for text under 18 units, measured from the colours the scenes give them.
/// </summary>
public sealed class LabelContrastTests
{
    private static double Luminance(Color c)
    {
        static double Linear(double v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);
    }

    private static double Ratio(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    [Fact]
    public void Every_button_label_reads_against_its_face()
    {
        using var game = new GameFixture();
        var problems = new List<string>();
        foreach (var obj in game.World.AllObjects())
        {
            var button = obj.GetComponent<Button>();
            var face = obj.GetComponent<Image>();
            if (button == null || face == null || face.Sprite != null || face.Color.A < 0.9f) continue;
            foreach (var child in obj.Children)
            {
                var text = child.GetComponent<Text>();
                if (text == null || text.Color.A < 0.5f) continue;
                double ratio = Ratio(text.Color, face.Color);
                double needed = text.FontSize < 18 ? 4.5 : 3;
                if (ratio < needed) problems.Add($"{child.Path}: {ratio:0.00}:1 on {face.Color}");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>A translucent label is seen mixed with the face under it.</summary>
    private static Color Over(Color top, Color under) => new(
        top.R * top.A + under.R * (1 - top.A),
        top.G * top.A + under.G * (1 - top.A),
        top.B * top.A + under.B * (1 - top.A),
        1);

    /// <summary>
    /// Labels that are not on buttons: the level select's scene banners (title and level range,
    /// unlocked and locked) and the coin rush's banner, among any other label laid straight on a
    /// plain shape, in the colour it is seen in.
    /// </summary>
    [Fact]
    public void Every_label_on_a_plain_shape_reads_against_it()
    {
        using var game = new GameFixture();
        var problems = new List<string>();
        int banners = 0;
        foreach (var obj in game.World.AllObjects())
        {
            var text = obj.GetComponent<Text>();
            var face = obj.Parent?.GetComponent<Image>();
            if (text == null || face == null || face.Sprite != null || face.Color.A < 0.9f || text.Color.A < 0.3f) continue;
            if (obj.Path.Contains("/isUnlock/", StringComparison.Ordinal)) banners++;
            double ratio = Ratio(Over(text.Color, face.Color), face.Color);
            double needed = text.FontSize < 18 ? 4.5 : 3;
            if (ratio < needed) problems.Add($"{obj.Path}: {ratio:0.00}:1 on {face.Color}");
        }
        Assert.True(banners >= 20, $"the scene banners' labels were not found ({banners})");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
