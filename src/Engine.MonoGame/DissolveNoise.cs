namespace Engine.MonoGame;

/// <summary>
/// The noise a dissolving picture is cut by: smooth value noise that tiles, made on the CPU, with
/// its values spread evenly over 1…255 so that a dissolve amount of a drops a share a of the
/// picture (value noise alone bunches round the middle, which would make the first and last
/// parts of a dissolve look idle).
/// </summary>
internal static class DissolveNoise
{
    /// <summary>Lattice cells across the texture in its coarse octave.</summary>
    public const int Cells = 8;

    /// <summary>Values in row-major order, <paramref name="size"/> × <paramref name="size"/>, each 1…255.</summary>
    public static byte[] Generate(int size, int seed)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, Cells * 2);
        var raw = new float[size * size];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size;
                float v = (y + 0.5f) / size;
                raw[(y * size) + x] = (0.65f * Octave(u, v, Cells, seed)) + (0.35f * Octave(u, v, Cells * 2, seed + 7919));
            }
        }

        // rank the values and hand out 1…255 by rank: an even spread whatever the shape of the noise
        var order = new int[raw.Length];
        for (int i = 0; i < order.Length; i++)
        {
            order[i] = i;
        }

        Array.Sort((float[])raw.Clone(), order);
        var values = new byte[raw.Length];
        for (int rank = 0; rank < order.Length; rank++)
        {
            values[order[rank]] = (byte)(1 + (rank * 254L / Math.Max(1, order.Length - 1)));
        }

        return values;
    }

    /// <summary>Value noise with <paramref name="cells"/> lattice cells across, wrapping at the edges.</summary>
    private static float Octave(float u, float v, int cells, int seed)
    {
        float fx = u * cells;
        float fy = v * cells;
        int x0 = (int)MathF.Floor(fx);
        int y0 = (int)MathF.Floor(fy);
        float tx = Smooth(fx - x0);
        float ty = Smooth(fy - y0);
        float a = Lattice(x0, y0, cells, seed);
        float b = Lattice(x0 + 1, y0, cells, seed);
        float c = Lattice(x0, y0 + 1, cells, seed);
        float d = Lattice(x0 + 1, y0 + 1, cells, seed);
        float top = a + ((b - a) * tx);
        float bottom = c + ((d - c) * tx);
        return top + ((bottom - top) * ty);
    }

    private static float Smooth(float t) => t * t * (3f - (2f * t));

    private static float Lattice(int x, int y, int cells, int seed)
    {
        x = ((x % cells) + cells) % cells;
        y = ((y % cells) + cells) % cells;
        uint h = (uint)((x * 374761393) + (y * 668265263) + (seed * 982451653));
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }
}
