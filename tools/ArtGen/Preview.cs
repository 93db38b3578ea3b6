/*
 * Reads finished sprites back from the assets folder and lays them out on sheets to be judged by
 * eye: in rows, in a pile, in a mock level and on a celebration screen. Generate loads the shared
 * images once, passes a drawing action for each picture to Sheet, and disposes the images at the
 * end. Sheet runs the action at once through Output.Render and writes a PNG. The sprites must
 * therefore be written before Generate runs, and the output folder must exist, since nothing here
 * creates it.
 */
using SkiaSharp;

namespace JellyRain.ArtGen;

/// <summary>Contact sheets for looking at the art (written outside the assets folder).</summary>
public static class Preview
{
    /// <summary>
    /// These complete the file names of backgrounds and succeed cards, and set the order of bgs,
    /// which the sheets index by number: bgs[1] is Yellow, bgs[4] Purple. Reordering them swaps the
    /// scenes.
    /// </summary>
    private static readonly string[] Hues = ["Green", "Yellow", "Blue", "Red", "Purple"];

    public static void Generate(string assets, string dir)
    {
        // Returns a new image that the caller must dispose. A file that cannot be read throws and
        // ends the run, with the sheets written so far left in place.
        SKImage Load(string rel)
        {
            var path = Path.Combine(assets, rel);
            return SKImage.FromEncodedData(path) ?? throw new InvalidOperationException($"cannot read {path}");
        }
        // Mipmaps matter where large images shrink, such as a 720-pixel background drawn 180 wide;
        // linear filtering alone would skip pixels there.
        var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear);

        // skins: 64 px on white, then 28 px on every scene background, then a grey failed candy for comparison
        var skins = Enumerable.Range(0, 19).Select(i => Load($"Sprites/bullets/skin{i}.png")).ToArray();
        var bgs = Hues.Select(h => Load($"Sprites/playInterface/gameBg{h}.png")).ToArray();
        // Twenty columns hold the 19 skins and, last, a grey copy of skin 0. The height is one row
        // of 72, five strips of 40 and 20 spare pixels.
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

        // 28 px candies blown up three times with hard pixels: what a phone really has to show
        using (var small = Output.Render(19 * 32 + 32, 32, c =>
        {
            c.DrawImage(bgs[1], new SKRect(0, 600, 720, 640), new SKRect(0, 0, 19 * 32 + 32, 32), sampling);
            for (int i = 0; i < 19; i++) c.DrawImage(skins[i], new SKRect(i * 32 + 2, 2, i * 32 + 30, 30), sampling);
            Grey(c, skins[0], new SKRect(19 * 32 + 2, 2, 19 * 32 + 30, 30), sampling);
        }, 1))
        using (var smallImg = SKImage.FromBitmap(small))
            Sheet(Path.Combine(dir, "skins28x3.png"), (19 * 32 + 32) * 3, 96, c =>
                c.DrawImage(smallImg, new SKRect(0, 0, (19 * 32 + 32) * 3, 96), new SKSamplingOptions(SKFilterMode.Nearest, SKMipmapMode.None)));

        // a pile of 28 px candies of mixed skins, the way they settle in a container
        var rng = new Rng(7);
        Sheet(Path.Combine(dir, "pile.png"), 720, 400, c =>
        {
            c.DrawImage(bgs[2], new SKRect(0, 600, 720, 1000), new SKRect(0, 0, 720, 400), sampling);
            for (int row = 0; row < 12; row++)
                for (int col = 0; col < 25; col++)
                {
                    // Rows are 25 apart and candies 28 high, so they overlap by about 3; odd rows
                    // shift by 14, half a candy. y is the candy's lower edge.
                    float x = 10 + col * 28 + (row % 2) * 14 + rng.Range(-2, 2), y = 380 - row * 25 + rng.Range(-2, 2);
                    // The index runs on from row to row, so each row starts 25 % 19 = 6 skins
                    // further along: rows 0, 1 and 2 begin with skins 0, 6 and 12.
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
        // Rounds up, so a part-filled last row still gets its height: 20 files need (20 + 5) / 6 =
        // 4 rows.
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
                // Fits the picture into 170 x 170 in proportion; the next line limits enlargement
                // to 1.5 times. A 96-pixel icon would allow 1.77 and gets 1.5, so 144 pixels.
                float s = Math.Min(170f / img.Width, 170f / img.Height);
                s = Math.Min(s, 1.5f);
                float w = img.Width * s, h = img.Height * s;
                c.DrawImage(img, new SKRect(x + (uc - w) / 2, y + 4 + (170 - h) / 2, x + (uc + w) / 2, y + 4 + (170 + h) / 2), sampling);
                c.DrawText($"{Path.GetFileNameWithoutExtension(ui[i])} {img.Width}x{img.Height}", x + 6, y + uc - 8, SKTextAlign.Left, font, ink);
            }
        });
        // a mock level: how the pieces read together on a scene background
        SKImage U(string name) => Load($"Sprites/ui/{name}.png");
        // Later draws cover earlier ones. Sprites such as cannon and bottle are not made by Icons,
        // so the rest of the art must be on disk too.
        Sheet(Path.Combine(dir, "mock_level.png"), 720, 1280, c =>
        {
            c.DrawImage(bgs[2], 0, 0, sampling);
            using var cannon = U("cannon");
            c.DrawImage(cannon, new SKRect(320, 20, 400, 130), sampling);
            // a plank with a crack (a dropping plank)
            using var plank = G.RoundRect(80, 300, 320, 36, 18);
            G.Shadow(c, plank, 0, 4, 4, 0.3f);
            G.Glossy(c, plank, Col.Hex(0xFFB03A));
            using var crack = U("crack");
            c.DrawImage(crack, new SKRect(200, 290, 270, 346), sampling);
            // a conveyor with chevrons
            using var belt = G.RoundRect(360, 420, 320, 40, 20);
            G.Shadow(c, belt, 0, 4, 4, 0.3f);
            G.Glossy(c, belt, Col.Hex(0x5A5478));
            using var chevron = U("chevron");
            for (int i = 0; i < 7; i++)
                c.DrawImage(chevron, new SKRect(380 + i * 42, 424, 412 + i * 42, 456), sampling);
            // a launch pad
            using var spring = U("spring");
            c.DrawImage(spring, new SKRect(80, 520, 180, 620), sampling);
            // a fail area: hazard stripes with spikes on top
            using var hazard = U("hazard");
            // The pattern repeats from the canvas origin, not from the rectangle's corner, so
            // moving the rectangle also changes which part of the stripes it shows.
            using (var shader = hazard.ToShader(SKShaderTileMode.Repeat, SKShaderTileMode.Repeat, sampling, SKMatrix.CreateScale(0.5f, 0.5f)))
            using (var p = new SKPaint { Shader = shader, IsAntialias = true })
                c.DrawRoundRect(new SKRect(440, 640, 700, 700), 12, 12, p);
            using var spike = U("spike");
            for (int i = 0; i < 8; i++)
                c.DrawImage(spike, new SKRect(446 + i * 31, 612, 478 + i * 31, 644), sampling);
            using var ticket = U("ticket_pickup");
            c.DrawImage(ticket, new SKRect(220, 560, 300, 640), sampling);
            // the container: the jar with a pile inside, and the detection marks
            using var bottle = U("bottle");
            var jar = new SKRect(210, 760, 510, 1180);
            c.DrawImage(bottle, jar, sampling);
            // A generator of its own keeps this pile independent of how many numbers the pile
            // sheet drew.
            var prng = new Rng(3);
            for (int row = 0; row < 6; row++)
                for (int col = 0; col < 8; col++)
                {
                    float x = 244 + col * 28 + (row % 2) * 12 + prng.Range(-2, 2), y = 1160 - row * 25;
                    c.DrawImage(skins[3], new SKRect(x, y - 28, x + 28, y), sampling);
                }
            using var dot = U("dot");
            // Modulate multiplies colours, so the white dot turns red; the last three dots get a
            // null paint and stay white.
            using var red = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(Col.Hex(0xFF3B4E), SKBlendMode.Modulate) };
            for (int i = 0; i < 7; i++)
                c.DrawImage(dot, new SKRect(256 + i * 32, 990, 276 + i * 32, 1010), sampling, i < 4 ? red : null);
            using var hand = U("hand_hold");
            c.DrawImage(hand, new SKRect(520, 860, 680, 1020), sampling);
            using var ring = U("countdown_ring");
            c.DrawImage(ring, new SKRect(40, 800, 168, 928), sampling);
        });

        // The layers are the dimmed scene, rays, card, stars, gift, logo and confetti. The button
        // comes after the confetti so that no piece covers it.
        Sheet(Path.Combine(dir, "celebration.png"), 720, 1280, c =>
        {
            c.DrawImage(bgs[4], 0, 0, sampling);
            using var dim = G.Fill(Col.A(Col.Hex(0x2A1A40), 0.45f));
            c.DrawRect(0, 0, 720, 1280, dim);
            using var rays = U("light_rays");
            c.DrawImage(rays, new SKRect(104, 100, 616, 612), sampling);
            using var card = Load("Sprites/succeedInterface/succeedPurple.png");
            c.DrawImage(card, new SKRect(40, 300, 680, 1120), sampling);
            using var on = U("star_on");
            using var off = U("star_off");
            c.DrawImage(on, new SKRect(150, 620, 278, 748), sampling);
            c.DrawImage(on, new SKRect(296, 590, 424, 718), sampling);
            c.DrawImage(off, new SKRect(442, 620, 570, 748), sampling);
            using var gift = U("gift_box");
            c.DrawImage(gift, new SKRect(260, 160, 460, 360), sampling);
            using var logo = U("logo");
            c.DrawImage(logo, new SKRect(40, 20, 680, 260), sampling);
            using var conf = U("confetti");
            c.DrawImage(conf, 0, 0, sampling);
            using var btn = G.RoundRect(220, 930, 280, 100, 50);
            G.Shadow(c, btn, 0, 6, 5, 0.35f);
            G.Glossy(c, btn, Col.Hex(0x34C267));
            using var play = U("play");
            c.DrawImage(play, new SKRect(312, 932, 408, 1028), sampling);
        });

        // the small icons at twice their size, on a dark and a light ground
        string[] zoomed = ["home", "back", "play", "levels", "skins", "lock", "life_on", "life_off", "chevron", "spike", "sparkle", "hand_hold", "crack", "spring"];
        Sheet(Path.Combine(dir, "zoom.png"), zoomed.Length * 200, 400, c =>
        {
            using var darkBg = G.Fill(Col.Hex(0x6A5A7A));
            c.Clear(Col.Hex(0xFFF4E8));
            c.DrawRect(0, 0, zoomed.Length * 200, 200, darkBg);
            for (int i = 0; i < zoomed.Length; i++)
            {
                using var img = U(zoomed[i]);
                // Twice the size at most, and within 190 of the 200-pixel cell: a 96-pixel icon
                // gets 190 / 96, about 1.98, a 64-pixel one the full 2.
                float s = Math.Min(2f, 190f / Math.Max(img.Width, img.Height));
                float w = img.Width * s, h = img.Height * s;
                foreach (float y0 in (float[])[0f, 200f])
                    c.DrawImage(img, new SKRect(i * 200 + (200 - w) / 2, y0 + (200 - h) / 2, i * 200 + (200 + w) / 2, y0 + (200 + h) / 2), sampling);
            }
        });

        // These images are used by the drawing actions above, so they must live until the last
        // sheet is written.
        foreach (var i in skins.Concat(bgs).Concat(menus)) i.Dispose();
    }

    /// <summary>
    /// Works in two steps. The matrix sets red, green and blue each to 0.33 of their sum and keeps
    /// alpha; Restore then draws the layer through the tint, which multiplies by 150 / 255. White
    /// becomes about 252, then 148; pure red about 84, then 49. Tinting alone would leave the
    /// candy's hue.
    /// </summary>
    private static void Grey(SKCanvas c, SKImage img, SKRect dst, SKSamplingOptions sampling)
    {
        // the look of a failed candy: the sprite tinted mid grey
        using var p = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(new SKColor(150, 150, 150), SKBlendMode.Modulate) };
        using var sat = new SKPaint { ColorFilter = SKColorFilter.CreateColorMatrix([0.33f, 0.33f, 0.33f, 0, 0, 0.33f, 0.33f, 0.33f, 0, 0, 0.33f, 0.33f, 0.33f, 0, 0, 0, 0, 0, 1, 0]) };
        c.SaveLayer(p);
        c.DrawImage(img, dst, sampling, sat);
        c.Restore();
    }

    /// <summary>
    /// Draws at final size without supersampling and replaces an existing file. Unlike
    /// Output.SavePng, it does not bleed edge colours or add to the Written list.
    /// </summary>
    private static void Sheet(string path, int w, int h, Action<SKCanvas> draw)
    {
        using var bmp = Output.Render(w, h, draw, 1);
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
        using var f = File.Create(path);
        data.SaveTo(f);
    }
}
