using System.Numerics;
using Engine.Desktop.Hosting;

namespace Window.Tests;

public class LetterboxTests
{
    private static readonly Vector2 logical = new(540, 960);

    [Theory]
    // window size, expected scale, expected offset
    [InlineData(540, 960, 1f, 0f, 0f)]
    [InlineData(1080, 960, 1f, 270f, 0f)]   // wide window: bars left and right
    [InlineData(540, 1920, 1f, 0f, 480f)]   // tall window: bars top and bottom
    [InlineData(270, 480, 0.5f, 0f, 0f)]
    public void The_surface_fits_and_centres_in_the_window(float width, float height, float scale, float offsetX, float offsetY)
    {
        var box = Letterbox.Fit(logical, new Vector2(width, height));
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(new Vector2(offsetX, offsetY), box.Offset);
    }

    [Theory]
    // window point in a 1080×960 window → engine point (y up)
    [InlineData(270, 960, 0, 0)]      // bottom-left corner of the surface
    [InlineData(810, 0, 540, 960)]    // top-right corner
    [InlineData(540, 480, 270, 480)]  // centre
    [InlineData(100, 480, -170, 480)] // on the left bar: outside the surface
    public void Window_points_map_to_engine_space(float wx, float wy, float ex, float ey)
    {
        var box = Letterbox.Fit(logical, new Vector2(1080, 960));
        Assert.Equal(new Vector2(ex, ey), box.WindowToEngine(new Vector2(wx, wy)));
    }

    [Fact]
    public void A_minimised_window_of_zero_size_does_not_divide_by_zero()
    {
        var box = Letterbox.Fit(logical, Vector2.Zero);
        Assert.True(float.IsFinite(box.WindowToEngine(new Vector2(5, 5)).X));
    }
}
