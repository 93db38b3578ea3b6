using System.Numerics;
using JellyRain.Engine;
using JellyRain.Engine.Content;
using JellyRain.Engine.Hosting;
using JellyRain.Engine.UI;
using Raylib_cs;
using EColor = JellyRain.Engine.Color;
using Image = JellyRain.Engine.UI.Image;

namespace JellyRain.Desktop.Rendering;

/// <summary>
/// Draws the scene's draw list into the window: the design canvas letterboxed, each image and text in
/// order, moved, turned and sized to the window's scale, clipped to the canvas and to its masks.
/// </summary>
internal sealed class CanvasRenderer : IDisposable
{
    /// <summary>The bars beside the canvas.</summary>
    private static readonly Raylib_cs.Color BarColor = new(29, 27, 45, 255);

    /// <summary>The canvas where no picture covers it.</summary>
    private static readonly Raylib_cs.Color CanvasColor = new(236, 230, 244, 255);

    /// <summary>
    /// An image's drop shadow: its colour (a dim violet, so that it reads as the pastel scene's shade
    /// rather than grey), and how far below the image it falls: a share of the image's height, kept
    /// between two limits in canvas units so that small icons still show one and big panels do not float.
    /// </summary>
    private readonly record struct ShadowStyle(EColor Color, float DropShare, float MinDrop, float MaxDrop)
    {
        public float Drop(float canvasHeight) => Math.Clamp(canvasHeight * DropShare, MinDrop, MaxDrop);
    }

    /// <summary>A picture's shadow: the picture's own outline in the shadow colour, a little below it.</summary>
    private static readonly ShadowStyle SpriteShadow = new(new EColor(0.08f, 0.05f, 0.15f, 0.28f), DropShare: 0.05f, MinDrop: 3, MaxDrop: 10);

    /// <summary>A drawn shape's shadow: a soft copy blurred as wide as it drops, a touch darker than a picture's.</summary>
    private static readonly ShadowStyle ShapeShadow = new(new EColor(0.10f, 0.06f, 0.18f, 0.30f), DropShare: 0.06f, MinDrop: 3, MaxDrop: 10);

    /// <summary>The narrowest blur of a shape's shadow, in window pixels, so that it stays soft in a small window.</summary>
    private const float MinShadowSpread = 2f;

    private readonly List<DrawItem> items = new();
    private readonly TextureCache textures;
    private readonly FontCache fonts;
    private readonly TextPainter texts;
    private bool wide;
    private float visibleHalfWidth = DesignCanvas.Width / 2f;
    private readonly Log log;
    private FontAsset? mainFont;
    private bool mainFontLooked;
    private (int X, int Y, int W, int H)? scissor;

    /// <summary>How long a frame may spend making textures of pictures ahead of their first use (at least one a frame).</summary>
    private const double WarmUpBudgetMs = 3;

    private int warmUpFrames;
    private bool warmedUp;

    public CanvasRenderer(Log log)
    {
        this.log = log;
        textures = new TextureCache(log);
        fonts = new FontCache(log);
        texts = new TextPainter(fonts);
    }

    public FontCache Fonts => fonts;

    public TextPainter Texts => texts;

    public int LastItemCount { get; private set; }

    /// <summary>Draws a frame; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(World world, Letterbox box)
    {
        if (!mainFontLooked)
        {
            mainFontLooked = true;
            mainFont = world.Assets.Load<FontAsset>("Fonts/Main");
            if (mainFont == null) log.Info("no font at assets/Fonts/Main; texts use the built-in font");
        }
        WarmUp(world);
        ClearCanvas(box);

        DrawList.Build(world, items);
        LastItemCount = items.Count;
        // A screen laid out across a wide window is drawn beside the canvas too.
        var area = world.Services.Get<ScreenArea>();
        wide = area is { UseWidth: true };
        visibleHalfWidth = wide ? area!.VisibleHalfWidth : DesignCanvas.Width / 2f;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        foreach (var item in items)
        {
            if (item.Image != null && OffCanvas(item, visibleHalfWidth)) continue;
            if (item.Image != null && CoversCanvas(item)) CarryIntoBars(item, item.Image, box);
            if (!SetClip(box, item.Clip)) continue;
            if (item.Image != null) DrawImage(item, item.Image, box);
            else if (item.Text != null) DrawText(item, item.Text, box);
        }
        Raylib.EndBlendMode();
        EndClip();
    }

    /// <summary>
    /// Loads the game's pictures ahead of their first use from the second frame on: decoded on a thread
    /// of their own, made into textures a few a frame (the loading bar's four seconds are enough for all
    /// of them), so that no level, scene or panel waits for its pictures later and the texture memory is
    /// taken once, at start-up.
    /// </summary>
    private void WarmUp(World world)
    {
        if (warmedUp) return;
        // The first picture comes first; the second frame starts the decoding.
        if (++warmUpFrames == 1) return;
        if (warmUpFrames == 2)
        {
            try
            {
                textures.Prefetch(world.Assets.LoadAll<Sprite>("Sprites"));
            }
            catch (ContentException ex)
            {
                log.Info($"pictures are loaded when first shown: {ex.Message}");
                warmedUp = true;
                return;
            }
        }
        warmedUp = !textures.UploadPrefetched(WarmUpBudgetMs);
    }

    /// <summary>
    /// The canvas colour everywhere, then the bars beside or above and below the canvas. A clear is a
    /// fill without blending; a rectangle over the whole canvas would cost a blended pass of every pixel.
    /// </summary>
    private static void ClearCanvas(Letterbox box)
    {
        Raylib.ClearBackground(CanvasColor);
        float left = box.OffsetX, top = box.OffsetY;
        var (right, bottom) = CanvasEnd(box);
        if (left > 0) Raylib.DrawRectangleRec(new Rectangle(0, 0, left, box.WindowHeight), BarColor);
        if (right < box.WindowWidth) Raylib.DrawRectangleRec(new Rectangle(right, 0, box.WindowWidth - right, box.WindowHeight), BarColor);
        if (top > 0) Raylib.DrawRectangleRec(new Rectangle(0, 0, box.WindowWidth, top), BarColor);
        if (bottom < box.WindowHeight) Raylib.DrawRectangleRec(new Rectangle(0, bottom, box.WindowWidth, box.WindowHeight - bottom), BarColor);
    }

    /// <summary>
    /// The first whole pixel after the canvas, across and down. A pixel the canvas covers only in part
    /// belongs to the bar: a picture that ends in the middle of a pixel leaves that pixel undrawn, and the
    /// canvas colour would show there as a light seam.
    /// </summary>
    private static (float Right, float Bottom) CanvasEnd(Letterbox box) =>
        (MathF.Min(box.WindowWidth, MathF.Floor(box.OffsetX + box.CanvasPixelWidth + 1e-3f)),
         MathF.Min(box.WindowHeight, MathF.Floor(box.OffsetY + box.CanvasPixelHeight + 1e-3f)));

    /// <summary>An unturned, unmasked image over the whole canvas: a screen's background or a panel's dim.</summary>
    private static bool CoversCanvas(DrawItem item) =>
        item.Clip == null && item.Rotation == 0
        && item.Size.X >= DesignCanvas.Width - 0.5f && item.Size.Y >= DesignCanvas.Height - 0.5f
        && MathF.Abs(item.Center.X) < 0.5f && MathF.Abs(item.Center.Y) < 0.5f
        && item.Image!.Type == ImageType.Simple;

    /// <summary>
    /// Carries a full-canvas background or dim on into the bars beside or above and below the canvas,
    /// so a wide or tall window shows the scene, not flat bars: a plain colour is laid over the bars,
    /// a picture is repeated there mirrored, so its edges meet without a seam and its gradient lines up.
    /// </summary>
    private void CarryIntoBars(DrawItem item, Image image, Letterbox box)
    {
        var color = Paint.Multiply(image.Color, item.Tint);
        if (color.A <= 0) return;
        if (item.Greyed) color = Paint.Greyed(color);
        float left = box.OffsetX, top = box.OffsetY;
        var (right, bottom) = CanvasEnd(box);
        if (left <= 0 && top <= 0 && right >= box.WindowWidth && bottom >= box.WindowHeight) return;
        EndClip();
        var tint = Paint.Premultiplied(color);
        Texture2D? texture = image.Sprite != null ? textures.Get(image.Sprite) : null;
        if (texture is not { } tex)
        {
            if (image.Sprite != null) return;
            if (left > 0) Raylib.DrawRectangleRec(new Rectangle(0, 0, left, box.WindowHeight), tint);
            if (right < box.WindowWidth) Raylib.DrawRectangleRec(new Rectangle(right, 0, box.WindowWidth - right, box.WindowHeight), tint);
            if (top > 0) Raylib.DrawRectangleRec(new Rectangle(left, 0, right - left, top), tint);
            if (bottom < box.WindowHeight) Raylib.DrawRectangleRec(new Rectangle(left, bottom, right - left, box.WindowHeight - bottom), tint);
            return;
        }
        float w = box.CanvasPixelWidth, h = box.CanvasPixelHeight;
        for (int k = 1; left - (k - 1) * w > 0 || right + (k - 1) * w < box.WindowWidth; k++)
        {
            // Every other copy is mirrored, so each copy's edge meets the same edge of its neighbour.
            float flip = k % 2 == 1 ? -1 : 1;
            var source = new Rectangle(0, 0, flip * tex.Width, tex.Height);
            DrawTextureRegion(tex, source, new Rectangle(left - k * w, top, w, h), tint);
            DrawTextureRegion(tex, source, new Rectangle(left + k * w, top, w, h), tint);
        }
        for (int k = 1; top - (k - 1) * h > 0 || bottom + (k - 1) * h < box.WindowHeight; k++)
        {
            float flip = k % 2 == 1 ? -1 : 1;
            var source = new Rectangle(0, 0, tex.Width, flip * tex.Height);
            DrawTextureRegion(tex, source, new Rectangle(left, top - k * h, w, h), tint);
            DrawTextureRegion(tex, source, new Rectangle(left, top + k * h, w, h), tint);
        }
    }

    /// <summary>An image whose rectangle (and shadow) lies wholly outside the canvas: candies that fell out of the level.</summary>
    private static bool OffCanvas(DrawItem item, float HalfWidth)
    {
        const float HalfHeight = DesignCanvas.Height / 2f, ShadowMargin = 40;
        float reach = 0.5f * MathF.Sqrt(item.Size.X * item.Size.X + item.Size.Y * item.Size.Y) + ShadowMargin;
        return item.Center.X + reach < -HalfWidth || item.Center.X - reach > HalfWidth
            || item.Center.Y + reach < -HalfHeight || item.Center.Y - reach > HalfHeight;
    }

    // ---- clipping ----

    /// <summary>Clips to the canvas and the item's mask; false when nothing of it can show.</summary>
    private bool SetClip(Letterbox box, RectangleF? clip)
    {
        float left = box.OffsetX, top = box.OffsetY;
        var (right, bottom) = CanvasEnd(box);
        if (wide)
        {
            left = 0;
            right = box.WindowWidth;
        }
        if (clip is { } c)
        {
            var topLeft = box.ToScreen(new Vector2(c.Left, c.Top));
            var bottomRight = box.ToScreen(new Vector2(c.Right, c.Bottom));
            left = Math.Max(left, topLeft.X);
            top = Math.Max(top, topLeft.Y);
            right = Math.Min(right, bottomRight.X);
            bottom = Math.Min(bottom, bottomRight.Y);
        }
        var wanted = ((int)MathF.Floor(left), (int)MathF.Floor(top), (int)MathF.Ceiling(right - MathF.Floor(left)), (int)MathF.Ceiling(bottom - MathF.Floor(top)));
        if (wanted.Item3 <= 0 || wanted.Item4 <= 0) return false;
        if (scissor != wanted)
        {
            if (scissor != null) Raylib.EndScissorMode();
            Raylib.BeginScissorMode(wanted.Item1, wanted.Item2, wanted.Item3, wanted.Item4);
            scissor = wanted;
        }
        return true;
    }

    public void EndClip()
    {
        if (scissor == null) return;
        Raylib.EndScissorMode();
        scissor = null;
    }

    // ---- frames ----

    /// <summary>Moves the drawing origin to a canvas point and turns it by a canvas angle (counter-clockwise, y up).</summary>
    private static void PushFrame(Vector2 screenCentre, float canvasDegrees)
    {
        Rlgl.PushMatrix();
        Rlgl.Translatef(screenCentre.X, screenCentre.Y, 0);
        if (canvasDegrees != 0) Rlgl.Rotatef(-canvasDegrees, 0, 0, 1);
    }

    /// <summary>A screen-down offset (shadows fall down whatever the turn) in the turned frame.</summary>
    private static Vector2 DownInFrame(float distance, float canvasDegrees)
    {
        float rad = -canvasDegrees * MathF.PI / 180f;
        return new Vector2(distance * MathF.Sin(rad), distance * MathF.Cos(rad));
    }

    // ---- images ----

    private void DrawImage(DrawItem item, Image image, Letterbox box)
    {
        var color = Paint.Multiply(image.Color, item.Tint);
        if (color.A <= 0) return;
        if (item.Greyed) color = Paint.Greyed(color);
        float scale = box.Scale;
        var size = item.Size * scale;
        if (size.X <= 0 || size.Y <= 0) return;
        Texture2D? texture = image.Sprite != null ? textures.Get(image.Sprite) : null;
        if (texture is { } t && image.PreserveAspect) size = FitAspect(size, t.Width, t.Height);

        PushFrame(box.ToScreen(item.Center), item.Rotation);
        try
        {
            if (texture is { } tex) DrawSprite(image, tex, size, color, item, scale, textures.IsOpaque(tex));
            else DrawShape(image, size, color, item, scale);
        }
        finally
        {
            Rlgl.PopMatrix();
        }
    }

    private static Vector2 FitAspect(Vector2 size, int width, int height)
    {
        if (width <= 0 || height <= 0) return size;
        float aspect = width / (float)height;
        return size.X / size.Y > aspect ? new Vector2(size.Y * aspect, size.Y) : new Vector2(size.X, size.X / aspect);
    }

    private static void DrawSprite(Image image, Texture2D texture, Vector2 size, EColor color, DrawItem item, float scale, bool opaque)
    {
        float w = size.X, h = size.Y;
        if (image.Shadow)
        {
            var down = DownInFrame(SpriteShadow.Drop(item.Size.Y) * scale, item.Rotation);
            var shadow = Paint.Premultiplied(SpriteShadow.Color, color.A);
            DrawTextureRegion(texture, new Rectangle(0, 0, texture.Width, texture.Height), new Rectangle(-w / 2 + down.X, -h / 2 + down.Y, w, h), shadow);
        }
        var tint = Paint.Premultiplied(color);
        if (image.Type == ImageType.Filled)
        {
            float fill = image.FillAmount;
            if (fill <= 0) return;
            if (image.FillMethod == FillMethod.Radial360)
            {
                ShapePainter.FillFan(RadialFill.Rim(fill, image.FillOrigin, image.FillClockwise, round: false), w, h, tint, texture);
                return;
            }
            var (src, dest) = LinearFill(image, texture.Width, texture.Height, w, h, fill);
            DrawTextureRegion(texture, src, dest, tint);
            return;
        }
        var whole = new Rectangle(0, 0, texture.Width, texture.Height);
        var place = new Rectangle(-w / 2, -h / 2, w, h);
        if (opaque && tint.A == 255 && !image.Shadow)
        {
            // Nothing of what lies below shows through: a copy, not a blend (the batch is drawn around it).
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            DrawTextureRegion(texture, whole, place, tint);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            return;
        }
        DrawTextureRegion(texture, whole, place, tint);
    }

    /// <summary>The part of the picture and of the rectangle that a horizontal or vertical fill shows.</summary>
    private static (Rectangle Source, Rectangle Dest) LinearFill(Image image, float tw, float th, float w, float h, float fill)
    {
        if (image.FillMethod == FillMethod.Horizontal)
        {
            bool fromRight = image.FillOrigin == 1;
            return (new Rectangle(fromRight ? tw * (1 - fill) : 0, 0, tw * fill, th),
                    new Rectangle(-w / 2 + (fromRight ? w * (1 - fill) : 0), -h / 2, w * fill, h));
        }
        bool fromTop = image.FillOrigin == 1;
        return (new Rectangle(0, fromTop ? 0 : th * (1 - fill), tw, th * fill),
                new Rectangle(-w / 2, -h / 2 + (fromTop ? 0 : h * (1 - fill)), w, h * fill));
    }

    private static void DrawTextureRegion(Texture2D texture, Rectangle source, Rectangle dest, Raylib_cs.Color tint) =>
        Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0, tint);

    private static void DrawShape(Image image, Vector2 size, EColor color, DrawItem item, float scale)
    {
        float w = size.X, h = size.Y;
        float x = -w / 2, y = -h / 2;
        if (image.Type == ImageType.Filled)
        {
            float fill = image.FillAmount;
            if (fill <= 0) return;
            if (image.FillMethod == FillMethod.Radial360)
            {
                var rim = RadialFill.Rim(fill, image.FillOrigin, image.FillClockwise, round: image.Shape is ImageShape.Circle or ImageShape.Pill);
                ShapePainter.FillFan(rim, w, h, Paint.Premultiplied(color), null);
                return;
            }
            // A filled shape is a bar that grows from its origin side.
            var (_, dest) = LinearFill(image, 1, 1, w, h, fill);
            x = dest.X; y = dest.Y; w = dest.Width; h = dest.Height;
        }

        float radius = image.CornerRadius * scale;
        var shape = image.Shape;
        if (image.Shadow)
        {
            float drop = ShapeShadow.Drop(item.Size.Y) * scale;
            var down = DownInFrame(drop, item.Rotation);
            float spread = Math.Max(MinShadowSpread, drop);
            var shade = Paint.Premultiplied(ShapeShadow.Color, color.A);
            ShapePainter.FillSoft(shape, x + down.X, y + down.Y, w, h, radius, shade, spread);
        }
        float outline = image.OutlineWidth * scale;
        if (outline > 0 && image.OutlineColor.A > 0)
        {
            ShapePainter.Fill(shape, x - outline, y - outline, w + 2 * outline, h + 2 * outline, radius + outline, Paint.Premultiplied(image.OutlineColor, color.A));
        }
        if (!image.Raised)
        {
            ShapePainter.Fill(shape, x, y, w, h, radius, Paint.Premultiplied(color));
            return;
        }

        // Raised: the whole shape in a darker tone, the face above a lower edge, a soft sheen on top.
        float edge = Math.Min(h * 0.18f, Math.Clamp(item.Size.Y * 0.09f, 3, 10) * scale);
        float faceHeight = h - edge;
        ShapePainter.Fill(shape, x, y, w, h, radius, Paint.Premultiplied(Paint.Darker(color, 0.72f)));
        ShapePainter.Fill(shape, x, y, w, faceHeight, radius, Paint.Premultiplied(color));
        var sheen = Paint.Premultiplied(new EColor(1, 1, 1, 0.24f), color.A);
        if (shape == ImageShape.Circle)
        {
            ShapePainter.FillEllipse(x + w * 0.36f, y + h * 0.27f, w * 0.17f, h * 0.10f, sheen);
        }
        else if (shape == ImageShape.Rect)
        {
            float inset = Math.Min(w * 0.08f, Math.Max(radius * 0.5f, 4 * scale));
            ShapePainter.Fill(ImageShape.Rect, x + inset, y + Math.Max(2 * scale, edge * 0.4f), w - 2 * inset, faceHeight * 0.38f, 0, sheen);
        }
        else
        {
            var band = SheenBand(shape, w, faceHeight, radius, edge, scale);
            ShapePainter.Fill(ImageShape.RoundedRect, x + band.Inset, y + band.Top, w - 2 * band.Inset, band.Height, band.Radius, sheen);
        }
    }

    /// <summary>
    /// The sheen of a raised pill or rounded rectangle: a band across the top of the face (w x
    /// <paramref name="faceHeight"/>, drawn from its top-left corner) whose rounded ends stay inside
    /// the face's own rounded corners. A pill's corners are half its height, whatever its
    /// <see cref="Image.CornerRadius"/> says, so the band is measured against the corners as drawn.
    /// </summary>
    internal static (float Inset, float Top, float Height, float Radius) SheenBand(
        ImageShape shape, float w, float faceHeight, float cornerRadius, float edge, float scale)
    {
        float corner = shape == ImageShape.Pill
            ? Math.Min(w, faceHeight) / 2
            : Math.Clamp(cornerRadius, 0, Math.Min(w, faceHeight) / 2);
        float top = Math.Max(2 * scale, edge * 0.4f);
        float height = Math.Min(faceHeight * 0.38f, Math.Max(0, faceHeight - 2 * top));
        if (shape == ImageShape.Pill) height = Math.Min(height, corner);
        float inset = Math.Min(w * 0.08f, Math.Max(corner * 0.5f, 4 * scale));
        // A pill's sheen is a smaller pill; a rounded rectangle's follows its corners, a little tighter.
        float radius = shape == ImageShape.Pill ? height / 2 : Math.Clamp(corner - inset * 0.7f, 0, height / 2);

        // A corner circle of the band (radius r, centre (inset + r, top + r)) lies inside the face's
        // corner circle (radius R, centre (R, R)) when the distance of the centres is at most R - r.
        float r = radius, big = corner;
        float rise = big - (top + r);
        if (big > r && rise > 0)
        {
            float room = (big - r) * (big - r) - rise * rise;
            float needed = room > 0 ? big - r - MathF.Sqrt(room) : big - r;
            inset = Math.Max(inset, needed + 0.75f * scale);
        }
        inset = Math.Min(inset, Math.Max(0, w / 2 - r));
        return (inset, top, height, r);
    }

    // ---- texts ----

    private void DrawText(DrawItem item, Text text, Letterbox box)
    {
        PushFrame(box.ToScreen(item.Center), item.Rotation);
        try
        {
            texts.Draw(text, mainFont, item.Size * box.Scale, box.Scale, item.Tint, item.Greyed);
        }
        finally
        {
            Rlgl.PopMatrix();
        }
    }

    public void Dispose()
    {
        textures.Dispose();
        fonts.Dispose();
    }
}
