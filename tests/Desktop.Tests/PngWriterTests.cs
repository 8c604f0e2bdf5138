/*
 * Checks PngWriter.Encode by decoding its output with an independent library, and checks that it
 * rejects a buffer of the wrong length.
 */
using Engine.MonoGame;
using StbImageSharp;

namespace Desktop.Tests;

public class PngWriterTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(64, 17)]
    public void Decoder_reads_back_every_pixel(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        // Seeding from the size keeps the noise, alpha included, the same on every run.
        new Random(width * 31 + height).NextBytes(rgba);

        ImageResult image = ImageResult.FromMemory(PngWriter.Encode(rgba, width, height), ColorComponents.RedGreenBlueAlpha);

        Assert.Equal((width, height), (image.Width, image.Height));
        Assert.Equal(rgba, image.Data);
    }

    [Fact]
    public void Pixel_count_must_match_the_size()
    {
        // A 2 × 2 image needs 2 × 2 × 4 = 16 bytes; 15 is one short.
        Assert.Throws<ArgumentException>(() => PngWriter.Encode(new byte[15], 2, 2));
    }
}
