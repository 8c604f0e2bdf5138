namespace Playtest;

/// <summary>
/// The aim directions round a winning shot that still win: turned by <see cref="Low"/> degrees
/// (negative, clockwise) to <see cref="High"/> degrees (anticlockwise) the shot still wins with
/// its stars. <see cref="Margin"/> is how far the shot is from the nearer edge: a shot in the
/// middle of its band survives small changes to the level or the physics, one on an edge does
/// not. An edge that reached the search's limit is reported at the limit.
/// </summary>
public readonly record struct WinningBand(float Low, float High)
{
    /// <summary>Coarse step of the search, in degrees.</summary>
    public const float Step = 0.25f;

    /// <summary>How far either way the search looks, in degrees.</summary>
    public const float Reach = 30f;

    /// <summary>Halvings of the last coarse step at each edge.</summary>
    public const int Refinements = 5;

    public float Width => High - Low;

    public float Margin => MathF.Min(-Low, High);

    /// <summary>
    /// Measures the band round offset 0. <paramref name="wins"/> tells, for a batch of offsets in
    /// degrees, which still win; it is asked for many offsets at once so they can be played side
    /// by side. Offset 0 is taken to win (it is the shot measured).
    /// </summary>
    public static WinningBand Measure(Func<IReadOnlyList<float>, bool[]> wins, float step = Step, float reach = Reach, int refinements = Refinements)
    {
        int k = (int)MathF.Round(reach / step);
        var offsets = new List<float>();
        for (int i = -k; i <= k; i++)
        {
            if (i != 0)
                offsets.Add(i * step);
        }
        var won = wins(offsets);
        bool WonAt(int i) => i == 0 || won[i < 0 ? i + k : i + k - 1];

        int hi = 0;
        while (hi < k && WonAt(hi + 1))
            hi++;
        int lo = 0;
        while (lo > -k && WonAt(lo - 1))
            lo--;

        // each open edge lies between a winning offset (inside) and a losing one (outside)
        float inLow = lo * step, outLow = (lo - 1) * step, inHigh = hi * step, outHigh = (hi + 1) * step;
        bool openLow = lo > -k, openHigh = hi < k;
        for (int r = 0; r < refinements && (openLow || openHigh); r++)
        {
            var probe = new List<float>();
            if (openLow)
                probe.Add((inLow + outLow) / 2f);
            if (openHigh)
                probe.Add((inHigh + outHigh) / 2f);
            var result = wins(probe);
            int j = 0;
            if (openLow)
            {
                if (result[j])
                    inLow = probe[j];
                else
                    outLow = probe[j];
                j++;
            }
            if (openHigh)
            {
                if (result[j])
                    inHigh = probe[j];
                else
                    outHigh = probe[j];
            }
        }
        // the edge is taken halfway between the last win and the first loss
        float low = openLow ? (inLow + outLow) / 2f : inLow;
        float high = openHigh ? (inHigh + outHigh) / 2f : inHigh;
        return new WinningBand(low, high);
    }
}
