using System.Numerics;

namespace Torvane.Engine.Tests;

public sealed class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]     // exactly the design
    [InlineData(1080, 1920, 0, 0, 1080, 1920)] // twice the design
    [InlineData(800, 960, 130, 0, 540, 960)]   // too wide: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]  // too tall: bars above and below
    [InlineData(1920, 1080, 656, 0, 608, 1080)] // a landscape window
    [InlineData(541, 963, 0, 0, 541, 962)]      // rounding stays within a pixel of the aspect
    [InlineData(0, 0, 0, 0, 1, 1)]              // a minimised window still has a picture
    public void Fit_centres_the_largest_picture_of_the_design_aspect(int w, int h, int x, int y, int width, int height) =>
        Assert.Equal(new PixelRect(x, y, width, height), Letterbox.Fit(w, h, 540, 960));

    [Theory]
    [InlineData(1280, 1024, 518, 921)] // 90 % of the height decides
    [InlineData(3840, 2160, 1094, 1944)]
    [InlineData(600, 2000, 540, 960)]  // a narrow monitor: 90 % of the width decides
    [InlineData(0, 0, 540, 960)]       // monitor unknown: the design size
    public void The_window_opens_portrait_and_fits_the_monitor(int monitorWidth, int monitorHeight, int width, int height)
    {
        var size = Letterbox.WindowSize(monitorWidth, monitorHeight, 540, 960);

        Assert.Equal((width, height), size);
        if (monitorWidth > 0)
            Assert.True(size.Width <= monitorWidth && size.Height <= monitorHeight);
    }

    [Fact]
    public void Window_points_become_screen_points_from_the_picture_s_bottom_left()
    {
        var content = new PixelRect(130, 0, 540, 960);

        Assert.Equal(new Vector2(0f, 960f), Letterbox.WindowToScreen(new Vector2(130f, 0f), content));
        Assert.Equal(new Vector2(540f, 0f), Letterbox.WindowToScreen(new Vector2(670f, 960f), content));
        Assert.Equal(new Vector2(-130f, 480f), Letterbox.WindowToScreen(new Vector2(0f, 480f), content)); // on a bar
    }
}
