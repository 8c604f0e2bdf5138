/*
 * Checks how a 1080 × 1920 virtual screen is fitted into windows of other shapes and how points
 * map between the two. Each test builds its own box with Letterbox.Fit, so no state is shared and
 * order does not matter. The viewport is checked first as whole pixels, then its edges and centre
 * serve as known points for the mapping tests.
 */
using System.Numerics;
using Engine.MonoGame;
using Rectangle = Microsoft.Xna.Framework.Rectangle;

namespace Desktop.Tests;

public class LetterboxTests
{
    /// <summary>
    /// Columns are the window size, then the expected x, y, width and height. For 1920 × 1080 the
    /// height limits the scale to 0.5625, so the width 607.5 becomes 608 and the left bar is (1920
    /// - 608) / 2 = 656.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    [InlineData(720, 960, 90, 0, 540, 960)] // pillarbox
    [InlineData(540, 1200, 0, 120, 540, 960)] // letterbox
    [InlineData(1920, 1080, 656, 0, 608, 1080)] // a landscape monitor in full screen
    [InlineData(541, 960, 0, 0, 540, 960)] // an odd pixel: bars of 0 and 1
    [InlineData(1, 1, 0, 0, 1, 1)]
    public void Fit_centres_the_largest_9_16_area(int windowWidth, int windowHeight, int x, int y, int width, int height)
    {
        Letterbox box = Letterbox.Fit(windowWidth, windowHeight, 1080, 1920);

        Assert.Equal(new Rectangle(x, y, width, height), box.Viewport);
        Assert.True(box.IsVisible);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 960)]
    [InlineData(540, -5)]
    public void Window_without_area_shows_nothing(int windowWidth, int windowHeight)
    {
        Letterbox box = Letterbox.Fit(windowWidth, windowHeight, 1080, 1920);

        Assert.False(box.IsVisible);
    }

    [Theory]
    [InlineData(720, 960)]
    [InlineData(540, 1200)]
    [InlineData(1920, 1080)]
    public void Window_and_virtual_pixels_map_both_ways(int windowWidth, int windowHeight)
    {
        Letterbox box = Letterbox.Fit(windowWidth, windowHeight, 1080, 1920);
        Rectangle vp = box.Viewport;

        AssertNear(Vector2.Zero, box.WindowToVirtual(new Vector2(vp.X, vp.Y)));
        // Right and Bottom lie one past the last pixel, so they map to the full virtual size. At
        // 1920 × 1080 this holds only if the mapping divides by the rounded width: 608 / 0.5625
        // would give about 1080.9, outside the tolerance.
        AssertNear(new Vector2(1080, 1920), box.WindowToVirtual(new Vector2(vp.Right, vp.Bottom)));
        AssertNear(new Vector2(540, 960), box.WindowToVirtual(new Vector2(vp.Center.X, vp.Center.Y)));

        var point = new Vector2(123.5f, 1700.25f);
        AssertNear(point, box.WindowToVirtual(box.VirtualToWindow(point)));
    }

    [Fact]
    public void Points_in_the_bars_fall_outside_the_virtual_screen()
    {
        Letterbox box = Letterbox.Fit(720, 960, 1080, 1920);

        // The viewport spans x 90 to 630 at scale 0.5, so window x 45 maps to -90, x 700 to 1220,
        // and (91, 1) to (2, 2).
        Assert.False(box.ContainsVirtual(box.WindowToVirtual(new Vector2(45, 480))));
        Assert.False(box.ContainsVirtual(box.WindowToVirtual(new Vector2(700, 480))));
        Assert.True(box.ContainsVirtual(box.WindowToVirtual(new Vector2(91, 1))));
    }

    [Fact]
    public void Virtual_to_viewport_matrix_scales_to_the_viewport()
    {
        Letterbox box = Letterbox.Fit(720, 960, 1080, 1920);

        Microsoft.Xna.Framework.Vector2 corner = Microsoft.Xna.Framework.Vector2.Transform(new(1080, 1920), box.VirtualToViewport);

        // 540 rather than 630: the matrix is relative to the viewport and leaves out the 90-pixel
        // bar.
        Assert.Equal(540f, corner.X, 3);
        Assert.Equal(960f, corner.Y, 3);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }
}
