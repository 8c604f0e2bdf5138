using Engine.MonoGame;

namespace Desktop.Tests;

public class TextureSizeTests
{
    [Theory]
    [InlineData(1080, 1920, 0.5f, 540, 960)] // the default window: half the virtual screen
    [InlineData(1080, 1920, 0.5625f, 810, 1440)] // a 1080-high full screen rounds up to the next quarter
    [InlineData(1080, 1920, 1f, 1080, 1920)]
    [InlineData(1080, 1920, 2f, 1080, 1920)] // never larger than the source
    [InlineData(1080, 1920, 0.01f, 270, 480)] // never below a quarter
    [InlineData(2160, 3840, 0.5f, 540, 960)] // a larger source shrinks further
    [InlineData(1024, 1042, 0.5f, 1024, 1042)] // an atlas narrower than the screen keeps its texels
    [InlineData(900, 600, 0.5f, 900, 600)]
    public void Full_screen_pictures_are_decoded_at_the_size_they_are_shown(int width, int height, float shownScale, int expectedWidth, int expectedHeight)
    {
        Assert.Equal((expectedWidth, expectedHeight), TextureCache.DecodeSize(width, height, 1080, 1920, shownScale));
    }

    [Fact]
    public void Shrinking_averages_premultiplied_colour_so_clear_pixels_do_not_darken_edges()
    {
        // a 4 × 2 picture: opaque red beside clear black on the left, opaque white on the right
        byte[] rgba =
        [
            255, 0, 0, 255, 0, 0, 0, 0, 255, 255, 255, 255, 255, 255, 255, 255,
            255, 0, 0, 255, 0, 0, 0, 0, 255, 255, 255, 255, 255, 255, 255, 255,
        ];

        byte[] shrunk = TextureLoader.Shrink(rgba, 4, 2, 2, 1);

        // half-covered red, premultiplied: (128, 0, 0, 128) draws as pure red at half strength
        Assert.Equal(new byte[] { 128, 0, 0, 128, 255, 255, 255, 255 }, shrunk);
    }
}
