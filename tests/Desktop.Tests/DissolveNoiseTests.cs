/*
 * Checks the noise bytes by their statistics, not against a stored picture: how evenly the values
 * are spread, how little neighbours differ, whether the edges meet, and whether the seed alone
 * decides the result.
 */
using Engine.MonoGame;

namespace Desktop.Tests;

public class DissolveNoiseTests
{
    private const int Size = 128;

    [Theory]
    [InlineData(0.1)]
    [InlineData(0.5)]
    [InlineData(0.9)]
    public void An_amount_drops_that_share_of_the_picture(double amount)
    {
        byte[] noise = DissolveNoise.Generate(Size, seed: 1);
        // For 0.5 the product 127.5 rounds to 128; values 1 to 128 out of 255 are then dropped,
        // about 0.502, well within the tolerance of 0.02.
        int threshold = (int)Math.Round(amount * 255);

        // the renderer keeps a texel when its value is above the threshold
        double dropped = noise.Count(v => v <= threshold) / (double)noise.Length;

        Assert.InRange(dropped, amount - 0.02, amount + 0.02);
        // No value is 0, so a threshold of 0 drops nothing.
        Assert.All(noise, v => Assert.InRange(v, (byte)1, (byte)255));
    }

    [Fact]
    public void Noise_is_smooth_and_tiles_across_its_edges()
    {
        byte[] noise = DissolveNoise.Generate(Size, seed: 3);
        double inside = 0, seam = 0;
        for (int y = 0; y < Size; y++)
        {
            inside += Math.Abs(noise[(y * Size) + 64] - noise[(y * Size) + 63]);
            // The last column is compared with the first, which lie side by side when the picture
            // repeats.
            seam += Math.Abs(noise[(y * Size) + Size - 1] - noise[y * Size]);
        }

        inside /= Size;
        seam /= Size;
        Assert.True(inside < 12, $"neighbouring texels differ by {inside:F1} on average: not smooth");
        Assert.True(seam < inside * 2.5 + 2, $"across the wrap {seam:F1}, inside {inside:F1}: it does not tile");
        Assert.Equal(noise, DissolveNoise.Generate(Size, seed: 3));
        Assert.NotEqual(noise, DissolveNoise.Generate(Size, seed: 4));
    }
}
