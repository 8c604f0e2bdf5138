/*
 * Builds a grey noise picture by adding five layers of random lattices, from 4 to 64 cells across,
 * each with half the weight of the one before. Each layer is interpolated between its lattice
 * points and added into one float buffer. Only when the layers are complete are the lowest and
 * highest sums known, and the buffer is then scaled to bytes.
 */
namespace BuildArt;

/// <summary>
/// Smooth grey value noise that tiles (the lattice wraps), stretched to the full 0–255 range so a
/// dissolve threshold sweeps evenly. A fixed seed keeps it the same on every build.
/// </summary>
internal static class NoiseTexture
{
    public static Image Make(int size, uint seed)
    {
        var sum = new float[size * size];
        var amplitude = 1f;
        for (var cells = 4; cells <= 64; cells *= 2)
        {
            var lattice = new float[cells * cells];
            // Mixing the cell count into the seed starts each layer on a different random
            // sequence.
            var state = seed ^ (uint)(cells * 2654435761u);
            for (var i = 0; i < lattice.Length; i++)
                lattice[i] = Next(ref state);
            for (var y = 0; y < size; y++)
            {
                // Pixel row to lattice position: with size 256 and 4 cells, y 96 gives 1.5, so the
                // row blends lattice rows 1 and 2 equally.
                var fy = (float)y * cells / size;
                var y0 = (int)fy;
                var ty = Smooth(fy - y0);
                for (var x = 0; x < size; x++)
                {
                    var fx = (float)x * cells / size;
                    var x0 = (int)fx;
                    var tx = Smooth(fx - x0);
                    // The remainder sends the neighbour past the last cell back to cell 0, so
                    // opposite edges of the picture meet without a seam.
                    float At(int ix, int iy) => lattice[(iy % cells) * cells + ix % cells];
                    var top = Lerp(At(x0, y0), At(x0 + 1, y0), tx);
                    var bottom = Lerp(At(x0, y0 + 1), At(x0 + 1, y0 + 1), tx);
                    sum[y * size + x] += Lerp(top, bottom, ty) * amplitude;
                }
            }
            amplitude *= 0.5f;
        }
        var min = sum.Min();
        var max = sum.Max();
        var image = new Image(size, size);
        for (var i = 0; i < sum.Length; i++)
        {
            var v = (byte)Math.Clamp((int)MathF.Round((sum[i] - min) / (max - min) * 255f), 0, 255);
            image.Pixels[i * 4] = v;
            image.Pixels[i * 4 + 1] = v;
            image.Pixels[i * 4 + 2] = v;
            image.Pixels[i * 4 + 3] = 255;
        }
        return image;
    }

    /// <summary>
    /// Advances the caller's state and returns its low 24 bits as 0 to 1 inclusive. A state of zero
    /// would stay zero for good.
    /// </summary>
    private static float Next(ref uint state)
    {
        // xorshift32: tiny and the same on every platform
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state & 0xFFFFFF) / (float)0xFFFFFF;
    }

    /// <summary>
    /// The curve is flat at 0 and 1, which hides creases along lattice lines; 0.25 becomes about
    /// 0.156.
    /// </summary>
    private static float Smooth(float t) => t * t * (3f - 2f * t);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
