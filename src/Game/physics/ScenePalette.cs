using JellyRain.Engine;
using JellyRain.Engine.UI;

namespace JellyRain.Game;

/// <summary>
/// The colours of a level's pieces in each of the five scenes. The piece templates are drawn in one
/// set of colours (violet rods, a pink jar); when a level is made, the rods take their scene's colour
/// and the jar becomes clear glass with a rim of the scene's own darker tone, so candies of every skin
/// stand out from the jar and the background in every scene. Pieces whose level sets a colour of its
/// own keep it.
/// </summary>
public static class ScenePalette
{
    /// <summary>The colour the rod templates (planks, walls, funnels) are drawn in.</summary>
    public static readonly Color TemplateRod = Hex("#9B7BEA");

    /// <summary>The colour the jar template's floor and walls are drawn in.</summary>
    public static readonly Color TemplateJar = Hex("#FF6FA5");

    /// <summary>The pegs' gold in the template: in the coin rush they take the rods' colour, so they never pass for coins.</summary>
    public static readonly Color TemplatePeg = Hex("#FFC53D");

    /// <summary>The coin rush's walls in the template.</summary>
    public static readonly Color TemplateCoinWall = Hex("#BFE6FFCC");

    /// <summary>The rods of each scene (green, yellow, blue, red, purple).</summary>
    public static readonly Color[] Rods = [Hex("#7A58D0"), Hex("#E0664C"), Hex("#6652C8"), Hex("#8A4FC8"), Hex("#E88A2A")];

    /// <summary>The jar's glass: a clear white over the scene.</summary>
    public static readonly Color Glass = Hex("#FFFFFFB8");

    /// <summary>The rim round the glass in each scene, a deep tone of the scene's hue.</summary>
    public static readonly Color[] Rims = [Hex("#2F8F63"), Hex("#C77B12"), Hex("#3C73C4"), Hex("#2D7F9A"), Hex("#7B52C9")];

    /// <summary>The coin rush's see-through walls, tinted to the scene.</summary>
    public static readonly Color[] CoinWalls = [Hex("#BFF0D4CC"), Hex("#FFE6A6CC"), Hex("#BFE6FFCC"), Hex("#FFD0DCCC"), Hex("#E2D4FFCC")];

    /// <summary>The coin rush plays on its own yellow backdrop, whatever the level before it: its pieces take the yellow scene's colours.</summary>
    public const int CoinRushScene = 1;

    /// <summary>The scene (0 to 4) of a level number.</summary>
    public static int SceneOf(int level) => Math.Clamp((level - 1) / Config.levelsInOneScene, 0, Rods.Length - 1);

    /// <summary>Gives the pieces of <paramref name="level"/> the colours of scene <paramref name="scene"/> (0 to 4).</summary>
    public static void Apply(GameObject level, int scene, bool coinRush = false)
    {
        scene = Math.Clamp(scene, 0, Rods.Length - 1);
        Walk(level, scene, coinRush);
    }

    private static void Walk(GameObject obj, int scene, bool coinRush)
    {
        var image = obj.GetComponent<Image>();
        if (image != null && image.Sprite == null)
        {
            if (Same(image.Color, TemplateRod)) image.Color = Rods[scene];
            else if (Same(image.Color, TemplateJar))
            {
                image.Color = Glass;
                image.OutlineColor = Rims[scene];
                image.OutlineWidth = 3;
            }
            else if (Same(image.Color, TemplateCoinWall)) image.Color = CoinWalls[scene];
            else if (coinRush && Same(image.Color, TemplatePeg)) image.Color = Rods[scene];
        }
        foreach (var child in obj.Children) Walk(child, scene, coinRush);
    }

    private static bool Same(Color a, Color b) =>
        Math.Abs(a.R - b.R) < 0.002f && Math.Abs(a.G - b.G) < 0.002f && Math.Abs(a.B - b.B) < 0.002f && Math.Abs(a.A - b.A) < 0.002f;

    private static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;
}
