/*
 * Measures the horizontal centring of labels in the started interface, first by scanning
 * everything under GameRoot, then for the coin rush counter by name. The scan gathers all
 * misplaced labels before failing, so one run reports them together.
 */
using JellyRain.Engine.UI;
using static JellyRain.Game.Tests.Interface.InterfaceGame;

namespace JellyRain.Game.Tests.Interface;

/// <summary>Labels sit on the centre of what carries them, within 2 units, wherever no icon shares the button.</summary>
public sealed class CentringTests
{
    [Fact]
    public void Every_label_of_a_button_or_banner_without_an_icon_is_centred_on_it()
    {
        using var game = InterfaceGame.Start();
        var off = new List<string>();
        int checkedLabels = 0;
        foreach (var obj in game.World.AllObjects().Where(o => o.Path.StartsWith("GameRoot/", StringComparison.Ordinal)))
        {
            var text = obj.GetComponent<Text>();
            var carrier = obj.Parent;
            if (text == null || carrier == null) continue;
            bool isButton = carrier.GetComponent<Button>() != null;
            // Banners have no component to tell them by, so they are recognised by object name;
            // renaming one takes it out of the check.
            bool isBanner = carrier.Name is "banner" or "ribbon";
            if (!isButton && !isBanner) continue;
            // Only an active sibling with a sprite counts as an icon, since it may rightly push
            // the label aside.
            bool hasIcon = carrier.Children.Any(c => c != obj && c.ActiveSelf && c.GetComponent<Image>()?.Sprite != null);
            if (hasIcon) continue;
            checkedLabels++;
            float dx = obj.Position.X - carrier.Position.X;
            if (MathF.Abs(dx) > 2 || text.Alignment != TextAlign.Center) off.Add($"{obj.Path} (\"{text.Shown}\") is {dx:0.#} off the centre, aligned {text.Alignment}");
        }
        // Guards against a scan that passes because it found hardly any labels.
        Assert.True(checkedLabels > 10, $"only {checkedLabels} labels were looked at");
        Assert.True(off.Count == 0, string.Join("\n", off));
    }

    [Fact]
    public void The_coin_rush_counter_sits_on_the_centre_of_its_banner()
    {
        using var game = InterfaceGame.Start();
        var banner = game.At(CoinRushPanel + "/banner");
        // The last argument is a number of decimal places, not a tolerance of 2 units.
        Assert.Equal(banner.Position.X, game.At(CoinRushPanel + "/goldIcon").Position.X, 2);
        Assert.Equal(banner.Position.X, game.At(CoinRushPanel + "/banner/label").Position.X, 2);
    }
}
