/*
 * Checks the two conversions around the design canvas: screenshot pixels to canvas units, and
 * canvas units to a window of any size. Letterbox.Fit picks one scale for both axes and centres
 * the canvas, leaving bars on the sides it does not fill.
 */
using JellyRain.Engine.Hosting;

namespace JellyRain.Engine.Tests.Hosting;

public class CanvasCoordinatesTests
{
    /// <summary>
    /// The canvas is 720 by 1280 with its origin in the centre and y pointing up, so pixel (100,
    /// 1000) becomes (100 - 360, 640 - 1000) = (-260, -360).
    /// </summary>
    [Theory]
    [InlineData(0, 0, -360, 640)]
    [InlineData(360, 640, 0, 0)]
    [InlineData(720, 1280, 360, -640)]
    [InlineData(100, 1000, -260, -360)]
    public void Screenshot_pixels_become_canvas_units(float x, float y, float cx, float cy)
    {
        Assert.Equal(new Vector2(cx, cy), DesignCanvas.FromPixels(x, y));
        Assert.Equal(new Vector2(x, y), DesignCanvas.ToPixels(new Vector2(cx, cy)));
    }

    /// <summary>
    /// The smaller ratio wins: 1000 by 960 allows 1.39 across but 0.75 down, so the canvas is 540
    /// wide and (1000 - 540) / 2 = 230 is left on each side.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.75f, 0, 0)]
    [InlineData(1000, 960, 0.75f, 230, 0)]    // wide: bars left and right
    [InlineData(720, 2000, 1f, 0, 360)]       // tall: bars above and below
    [InlineData(723, 1280, 1f, 1, 0)]         // the corner stays on a whole pixel
    public void The_canvas_is_fitted_whole_and_centred(int w, int h, float scale, float offsetX, float offsetY)
    {
        var box = Letterbox.Fit(w, h);
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal((offsetX, offsetY), (box.OffsetX, box.OffsetY));
        // (-360, 640) is the canvas's top left corner, so it must land exactly on the offsets.
        Assert.Equal(new Vector2(offsetX, offsetY), box.ToScreen(new Vector2(-360, 640)));
    }

    [Fact]
    public void At_every_window_size_the_canvas_fills_its_fitting_side_from_pixel_zero()
    {
        // Stepping the width by one pixel meets odd and even leftovers, where rounding an offset
        // could open a seam.
        for (int w = 180; w <= 2400; w += 1)
        {
            foreach (int h in new[] { 320, 711, 900, 960, 1080, 1440, 2160 })
            {
                var box = Letterbox.Fit(w, h);
                Assert.True(box.OffsetX >= 0 && box.OffsetY >= 0, $"{w} x {h}: the canvas starts at ({box.OffsetX}, {box.OffsetY}), outside the window");
                // The last pixel's centre is covered on the side the canvas fills.
                bool fillsWidth = box.Scale * DesignCanvas.Width >= w - 1e-2f;
                if (fillsWidth) Assert.True(box.OffsetX == 0 && box.CanvasPixelWidth >= w - 0.5f, $"{w} x {h}: a seam at the right edge");
                else Assert.True(box.OffsetY == 0 && box.CanvasPixelHeight >= h - 0.5f, $"{w} x {h}: a seam at the bottom edge");
            }
        }
    }

    [Fact]
    public void Window_and_canvas_points_convert_both_ways()
    {
        var box = Letterbox.Fit(1000, 700);
        var canvas = new Vector2(-123.5f, 456.25f);
        var back = box.ToCanvas(box.ToScreen(canvas));
        Assert.Equal(canvas.X, back.X, 3);
        Assert.Equal(canvas.Y, back.Y, 3);
        var centre = box.ToScreen(Vector2.Zero);
        // A pixel of slack allows for offsets rounded to whole pixels: here the centre may fall
        // slightly off 500 and 350.
        Assert.InRange(centre.X, 499, 501);
        Assert.InRange(centre.Y, 349, 351);
    }

    [Fact]
    public void A_window_of_no_size_does_not_divide_by_zero()
    {
        // Even with no area the scale must stay above zero, so that converting back to canvas
        // units can divide by it.
        var box = Letterbox.Fit(0, 0);
        Assert.True(box.Scale > 0 && float.IsFinite(box.Scale));
    }
}
