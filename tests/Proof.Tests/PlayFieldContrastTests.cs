using JellyRain.Engine;
using JellyRain.Game;

namespace JellyRain.Proof.Tests;

/// <summary>
/// Every candy skin must stand out, at a glance, from every scene's background and from the jar it
/// fills there. Distinctness is the CIELAB colour difference (ΔE 1976) of the skin's mean colour
/// from the other surface's: about 2.3 is the least an eye notices, 10 reads as another colour, and
/// the default pink candy against the old pink jar measured 6.6. The candies' dark rims make them
/// read better than their mean colour says, so the bar is set at 15.
/// </summary>
public sealed class PlayFieldContrastTests
{
    private const double MinimumDifference = 15;

    private static readonly string[] Scenes = ["Green", "Yellow", "Blue", "Red", "Purple"];

    [Fact]
    public void Every_skin_stands_out_from_every_scene_s_background_and_jar()
    {
        var problems = new List<string>();
        for (int scene = 0; scene < Scenes.Length; scene++)
        {
            var background = OpaqueMean(PngImage.Load(Path.Combine(ProofPaths.RepoAssets, "Sprites", "playInterface", $"gameBg{Scenes[scene]}.png")));
            var glass = Over(ScenePalette.Glass, background);
            var rim = ScenePalette.Rims[scene];
            for (int skin = 0; skin < 19; skin++)
            {
                var candy = OpaqueMean(PngImage.Load(Path.Combine(ProofPaths.RepoAssets, "Sprites", "bullets", $"skin{skin}.png")));
                foreach (var (what, surface) in new[] { ("background", background), ("jar glass", glass), ("jar rim", (rim.R, rim.G, rim.B)) })
                {
                    double difference = DeltaE(candy, surface);
                    if (difference < MinimumDifference) problems.Add($"skin {skin} on the {Scenes[scene]} scene's {what}: ΔE {difference:0.0}");
                }
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void The_rods_and_the_jar_take_their_scene_s_colours_the_coin_rush_s_pegs_leave_the_gold_and_a_piece_with_its_own_colour_keeps_it()
    {
        var world = new World();
        var level = world.CreateObject("Level");
        var rod = world.CreateObject("plank", level).AddComponent<Engine.UI.Image>();
        rod.Color = ScenePalette.TemplateRod;
        var wall = world.CreateObject("wallL", world.CreateObject("container", level)).AddComponent<Engine.UI.Image>();
        wall.Color = ScenePalette.TemplateJar;
        var peg = world.CreateObject("face", level).AddComponent<Engine.UI.Image>();
        peg.Color = ScenePalette.TemplatePeg;
        var own = world.CreateObject("conveyor", level).AddComponent<Engine.UI.Image>();
        Assert.True(Color.TryParseHex("#3F5BD9", out var blue));
        own.Color = blue;

        ScenePalette.Apply(level, ScenePalette.SceneOf(50));

        Assert.Equal(3, ScenePalette.SceneOf(50));
        Assert.Equal(ScenePalette.Rods[3], rod.Color);
        Assert.Equal(ScenePalette.Glass, wall.Color);
        Assert.Equal(ScenePalette.Rims[3], wall.OutlineColor);
        Assert.Equal(blue, own.Color);
        Assert.Equal(ScenePalette.TemplatePeg, peg.Color);

        // In the coin rush the gold pegs would pass for coins: they take the rods' colour.
        ScenePalette.Apply(level, ScenePalette.CoinRushScene, coinRush: true);
        Assert.Equal(ScenePalette.Rods[ScenePalette.CoinRushScene], peg.Color);
    }

    /// <summary>
    /// A fail area must read as danger to a player who cannot tell red from green: its warning
    /// stripes, seen through a simulated deuteranopia (Machado, Oliveira and Fernandes' matrix, in
    /// linear light), still differ in brightness by 7:1 or more, its brightest part against its
    /// darkest. The red-and-plum stripes they replaced measured 5.8:1 seen so, and only through a
    /// thin pink highlight; their red against their plum was 4.4:1.
    /// </summary>
    [Fact]
    public void The_fail_area_s_stripes_differ_in_brightness_without_red()
    {
        var tile = PngImage.Load(Path.Combine(ProofPaths.RepoAssets, "Sprites", "ui", "hazard.png"));
        var seen = new List<double>();
        for (int y = 0; y < tile.Height; y++)
            for (int x = 0; x < tile.Width; x++)
            {
                var c = tile[x, y];
                double r = Linear(c.R / 255.0), g = Linear(c.G / 255.0), b = Linear(c.B / 255.0);
                double dr = 0.367322 * r + 0.860646 * g - 0.227968 * b;
                double dg = 0.280085 * r + 0.672501 * g + 0.047413 * b;
                double db = -0.011820 * r + 0.042940 * g + 0.968881 * b;
                seen.Add(0.2126 * Math.Clamp(dr, 0, 1) + 0.7152 * Math.Clamp(dg, 0, 1) + 0.0722 * Math.Clamp(db, 0, 1));
            }
        seen.Sort();
        // the brightest and darkest twentieth, so the antialiased edges do not decide it
        double dark = seen[seen.Count / 20], light = seen[seen.Count - 1 - seen.Count / 20];
        double ratio = (light + 0.05) / (dark + 0.05);
        Assert.True(ratio >= 7, $"the stripes differ {ratio:0.0}:1 in brightness without red");
    }

    private static double Linear(double v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);

    /// <summary>The mean colour of the picture's (nearly) opaque pixels, 0 to 1.</summary>
    private static (float R, float G, float B) OpaqueMean(PngImage image)
    {
        double r = 0, g = 0, b = 0;
        int n = 0;
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                var c = image[x, y];
                if (c.A < 200) continue;
                r += c.R; g += c.G; b += c.B;
                n++;
            }
        return ((float)(r / n / 255), (float)(g / n / 255), (float)(b / n / 255));
    }

    private static (float R, float G, float B) Over(Color top, (float R, float G, float B) under) =>
        (top.R * top.A + under.R * (1 - top.A), top.G * top.A + under.G * (1 - top.A), top.B * top.A + under.B * (1 - top.A));

    private static double DeltaE((float R, float G, float B) a, (float R, float G, float B) b)
    {
        var (l1, a1, b1) = Lab(a);
        var (l2, a2, b2) = Lab(b);
        return Math.Sqrt((l1 - l2) * (l1 - l2) + (a1 - a2) * (a1 - a2) + (b1 - b2) * (b1 - b2));
    }

    private static (double L, double A, double B) Lab((float R, float G, float B) c)
    {
        double r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        double x = (0.4124 * r + 0.3576 * g + 0.1805 * b) / 0.95047;
        double y = 0.2126 * r + 0.7152 * g + 0.0722 * b;
        double z = (0.0193 * r + 0.1192 * g + 0.9505 * b) / 1.08883;
        static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : 7.787 * t + 16 / 116.0;
        return (116 * F(y) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }
}
