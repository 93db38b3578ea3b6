using SkiaSharp;

namespace JellyRain.ArtGen;

/// <summary>Contact sheets for looking at the art (written outside the assets folder).</summary>
public static class Preview
{
    private static readonly string[] Hues = ["Green", "Yellow", "Blue", "Red", "Purple"];

    public static void Generate(string assets, string dir)
    {
        SKImage Load(string rel)
        {
            var path = Path.Combine(assets, rel);
            return SKImage.FromEncodedData(path) ?? throw new InvalidOperationException($"cannot read {path}");
        }
        var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear);

        // skins: 64 px on white, then 28 px on every scene background, then a grey failed candy for comparison
        var skins = Enumerable.Range(0, 19).Select(i => Load($"Sprites/bullets/skin{i}.png")).ToArray();
        var bgs = Hues.Select(h => Load($"Sprites/playInterface/gameBg{h}.png")).ToArray();
        int cell = 72, cols = 20;
        Sheet(Path.Combine(dir, "skins.png"), cols * cell, cell + 5 * 40 + 20, c =>
        {
            c.Clear(SKColors.White);
            for (int i = 0; i < 19; i++)
                c.DrawImage(skins[i], new SKRect(i * cell + 4, 4, i * cell + 68, 68), sampling);
            Grey(c, skins[0], new SKRect(19 * cell + 4, 4, 19 * cell + 68, 68), sampling);
            for (int b = 0; b < 5; b++)
            {
                float y = cell + b * 40;
                c.DrawImage(bgs[b], new SKRect(0, 300, 720, 340), new SKRect(0, y, cols * cell, y + 40), sampling);
                for (int i = 0; i < 19; i++)
                    c.DrawImage(skins[i], new SKRect(i * cell + 22, y + 6, i * cell + 50, y + 34), sampling);
                Grey(c, skins[0], new SKRect(19 * cell + 22, y + 6, 19 * cell + 50, y + 34), sampling);
            }
        });

        // a pile of 28 px candies of mixed skins, the way they settle in a container
        var rng = new Rng(7);
        Sheet(Path.Combine(dir, "pile.png"), 720, 400, c =>
        {
            c.DrawImage(bgs[2], new SKRect(0, 600, 720, 1000), new SKRect(0, 0, 720, 400), sampling);
            for (int row = 0; row < 12; row++)
                for (int col = 0; col < 25; col++)
                {
                    float x = 10 + col * 28 + (row % 2) * 14 + rng.Range(-2, 2), y = 380 - row * 25 + rng.Range(-2, 2);
                    var img = skins[(row * 25 + col) % 19];
                    c.DrawImage(img, new SKRect(x, y - 28, x + 28, y), sampling);
                }
        });

        var menus = Enumerable.Range(0, 19).Select(i => Load($"Sprites/selectSkins/skin{i}.png")).ToArray();
        Sheet(Path.Combine(dir, "selectSkins.png"), 10 * 170, 2 * 170, c =>
        {
            c.Clear(Col.Hex(0xFFF0F6));
            for (int i = 0; i < 19; i++)
                c.DrawImage(menus[i], (i % 10) * 170 + 5, (i / 10) * 170 + 5, sampling);
        });

        // backgrounds and succeed cards at a quarter size
        Sheet(Path.Combine(dir, "backgrounds.png"), 5 * 190, 330 + 215, c =>
        {
            c.Clear(SKColors.Gray);
            for (int b = 0; b < 5; b++)
            {
                c.DrawImage(bgs[b], new SKRect(b * 190 + 5, 5, b * 190 + 185, 325), sampling);
                using var card = Load($"Sprites/succeedInterface/succeed{Hues[b]}.png");
                c.DrawImage(card, new SKRect(b * 190 + 15, 335, b * 190 + 175, 540), sampling);
            }
        });

        // every ui sprite on a mid-tone scene background, with its name
        var ui = Directory.GetFiles(Path.Combine(assets, "Sprites", "ui"), "*.png").OrderBy(p => p, StringComparer.Ordinal).ToArray();
        int uc = 200, ucols = 6, urows = (ui.Length + ucols - 1) / ucols;
        using var tf = SKTypeface.FromFile(Path.Combine(assets, "Fonts", "Main.ttf"));
        using var font = G.Font(tf, 14);
        Sheet(Path.Combine(dir, "ui.png"), ucols * uc, urows * uc, c =>
        {
            c.DrawImage(bgs[3], new SKRect(0, 0, ucols * uc, urows * uc), sampling);
            using var dark = G.Fill(Col.Hex(0x6A5A7A));
            using var ink = G.Fill(Col.Hex(0x302040));
            for (int i = 0; i < ui.Length; i++)
            {
                float x = (i % ucols) * uc, y = (i / ucols) * uc;
                if (i % 2 == 1) c.DrawRect(x, y, uc, uc, dark);
                using var img = SKImage.FromEncodedData(ui[i])!;
                float s = Math.Min(170f / img.Width, 170f / img.Height);
                s = Math.Min(s, 1.5f);
                float w = img.Width * s, h = img.Height * s;
                c.DrawImage(img, new SKRect(x + (uc - w) / 2, y + 4 + (170 - h) / 2, x + (uc + w) / 2, y + 4 + (170 + h) / 2), sampling);
                c.DrawText($"{Path.GetFileNameWithoutExtension(ui[i])} {img.Width}x{img.Height}", x + 6, y + uc - 8, SKTextAlign.Left, font, ink);
            }
        });
        foreach (var i in skins.Concat(bgs).Concat(menus)) i.Dispose();
    }

    private static void Grey(SKCanvas c, SKImage img, SKRect dst, SKSamplingOptions sampling)
    {
        // the look of a failed candy: the sprite tinted mid grey
        using var p = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(new SKColor(150, 150, 150), SKBlendMode.Modulate) };
        using var sat = new SKPaint { ColorFilter = SKColorFilter.CreateColorMatrix([0.33f, 0.33f, 0.33f, 0, 0, 0.33f, 0.33f, 0.33f, 0, 0, 0.33f, 0.33f, 0.33f, 0, 0, 0, 0, 0, 1, 0]) };
        c.SaveLayer(p);
        c.DrawImage(img, dst, sampling, sat);
        c.Restore();
    }

    private static void Sheet(string path, int w, int h, Action<SKCanvas> draw)
    {
        using var bmp = Output.Render(w, h, draw, 1);
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
        using var f = File.Create(path);
        data.SaveTo(f);
    }
}
