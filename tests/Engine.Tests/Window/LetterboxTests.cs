using System.Numerics;
using Storyloom.Engine;

namespace Storyloom.Engine.Tests.Window;

public class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]     // exact
    [InlineData(1080, 960, 270, 0, 540, 960)]  // too wide: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]  // too tall: bars top and bottom
    [InlineData(1, 1, 0, 0, 1, 1)]             // degenerate windows never give an empty view
    [InlineData(0, 0, 0, 0, 1, 1)]
    public void Fit_keeps_nine_by_sixteen_centred(int ww, int wh, int x, int y, int w, int h)
    {
        var lb = Letterbox.Fit(ww, wh);
        Assert.Equal((x, y, w, h), (lb.ViewX, lb.ViewY, lb.ViewWidth, lb.ViewHeight));
    }

    [Fact]
    public void Window_points_map_into_the_view_and_scale_to_the_screen()
    {
        var lb = Letterbox.Fit(1080, 960); // view at x 270, 540 x 960
        var p = lb.WindowToScreenTopLeft(new Vector2(270, 0), 540, 960, out bool inside);
        Assert.Equal(new Vector2(0, 0), p);
        Assert.True(inside);
        p = lb.WindowToScreenTopLeft(new Vector2(270 + 270, 960 - 96), 540, 960, out inside);
        Assert.Equal(new Vector2(270, 864), p);
        lb.WindowToScreenTopLeft(new Vector2(100, 500), 540, 960, out inside);
        Assert.False(inside); // over the left bar
        // A screen smaller than the view scales the point.
        p = lb.WindowToScreenTopLeft(new Vector2(270 + 540, 960), 270, 480, out _);
        Assert.Equal(new Vector2(270, 480), p);
    }
}
