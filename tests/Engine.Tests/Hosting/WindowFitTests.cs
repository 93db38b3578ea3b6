using JellyRain.Engine.Hosting;

namespace JellyRain.Engine.Tests.Hosting;

public class WindowFitTests
{
    [Theory]
    // A laptop's 768 rows less a 40-pixel task bar: the window and its title bar fit.
    [InlineData(0, 0, 1366, 728, 360, 640)]
    [InlineData(0, 0, 1920, 1040, 514, 915)]
    // A 4K screen gets a window of its own size, not a postage stamp.
    [InlineData(0, 0, 3840, 2100, 1039, 1848)]
    // A screen on its side is narrow: the width decides.
    [InlineData(1920, 0, 400, 2000, 352, 625)]
    public void A_first_window_takes_most_of_the_work_areas_height_in_the_canvas_shape(int x, int y, int w, int h, int width, int height)
    {
        var work = new WindowPlace(x, y, w, h);
        var first = WindowFit.First(work);
        Assert.Equal((width, height), (first.Width, first.Height));
        // Centred, inside the work area.
        Assert.InRange(first.X, x, x + w - first.Width);
        Assert.InRange(first.Y, y, y + h - first.Height);
        Assert.True(Math.Abs(first.X - x - (w - first.Width) / 2) <= 1);
    }

    public static TheoryData<WindowPlace, WindowPlace> Remembered => new()
    {
        // Fits where it was: kept to the pixel.
        { new WindowPlace(100, 80, 540, 960), new WindowPlace(100, 80, 540, 960) },
        // Taller than the work area (a smaller monitor now): shrunk in its shape, below the title room.
        { new WindowPlace(100, 80, 540, 1400), new WindowPlace(100, 32, 404, 1048) },
        // Sticking out at the right and the bottom: moved in, size kept.
        { new WindowPlace(1700, 500, 540, 700), new WindowPlace(1380, 380, 540, 700) },
        // On a monitor that is gone: centred on the one that is there.
        { new WindowPlace(3000, 100, 540, 960), new WindowPlace(690, 76, 540, 960) },
        // Above the screen's top, the title bar out of reach: moved down.
        { new WindowPlace(200, -300, 540, 960), new WindowPlace(200, 32, 540, 960) },
    };

    [Theory]
    [MemberData(nameof(Remembered))]
    public void A_remembered_place_is_brought_back_on_the_screen(WindowPlace remembered, WindowPlace expected)
    {
        var screen = new WindowPlace(0, 0, 1920, 1080);
        Assert.Equal(expected, WindowFit.Remembered(remembered, [screen]));
    }

    [Fact]
    public void A_remembered_place_stays_on_the_monitor_it_shows_most_on()
    {
        var left = new WindowPlace(0, 0, 1920, 1040);
        var right = new WindowPlace(1920, 0, 1280, 984);
        var place = new WindowPlace(1800, 100, 540, 960);
        Assert.Equal(new WindowPlace(1920, 32, 535, 952), WindowFit.Remembered(place, [left, right]));
    }
}
