using Engine.MonoGame;
using Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Desktop.Tests;

public class ScreenForTests
{
    [Theory]
    [InlineData(540, 960, 0, 0f, 1920f)] // no notch: all of it
    [InlineData(540, 960, 40, 0f, 1840f)] // 40 window pixels are 80 virtual ones at half size
    [InlineData(720, 960, 40, 0f, 1840f)] // bars left and right do not narrow it
    [InlineData(540, 1200, 60, 0f, 1920f)] // a notch inside the top bar leaves the screen whole
    [InlineData(540, 1200, 200, 0f, 1760f)] // one that reaches 80 window pixels into it
    public void Safe_area_is_the_windows_safe_part_in_virtual_pixels_from_the_bottom(int width, int height, int insetTop, float safeY, float safeHeight)
    {
        Letterbox box = Letterbox.Fit(width, height, 1080, 1920);
        Rectangle safe = DesktopPlatform.ComputeSafeArea(new Point(width, height), insetTop);

        ScreenInfo screen = DesktopGameHost.ScreenFor(box, safe, 1080, 1920);

        Assert.Equal((1080, 1920), (screen.Width, screen.Height));
        Assert.Equal(0f, screen.SafeX, 3);
        Assert.Equal(1080f, screen.SafeWidth, 3);
        Assert.Equal(safeY, screen.SafeY, 3);
        Assert.Equal(safeHeight, screen.SafeHeight, 3);
    }
}
