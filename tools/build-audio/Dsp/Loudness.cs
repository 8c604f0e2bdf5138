/*
 * Reduces a clip to one loudness figure in LUFS and only reads the buffer. Integrated filters both
 * channels through KWeight, collects block powers and averages those that pass two gates, while
 * ToLufs puts powers on the scale the gates use. Averages are taken over power, not over decibel
 * values.
 */
namespace BuildAudio.Dsp;

/// <summary>
/// Integrated loudness in LUFS: K-weighting (head shelf and low cut), 400 ms blocks with 75 %
/// overlap, an absolute gate at −70 LUFS and a relative gate 10 LU below the gated mean.
/// </summary>
internal static class Loudness
{
    public static double Integrated(StereoBuffer buffer)
    {
        var weightedLeft = KWeight(buffer.Left);
        var weightedRight = KWeight(buffer.Right);
        int block = Audio.Samples(0.4);
        int hop = block / 4;
        var powers = new List<double>();
        // Only whole blocks count, so a clip under 400 ms gives no block and reports the −70
        // floor.
        for (int start = 0; start + block <= buffer.Length; start += hop)
        {
            double sum = 0;
            for (int i = start; i < start + block; i++)
            {
                sum += weightedLeft[i] * weightedLeft[i] + weightedRight[i] * weightedRight[i];
            }
            powers.Add(sum / block);
        }
        if (powers.Count == 0) return -70;

        var absolute = powers.Where(p => ToLufs(p) > -70).ToList();
        if (absolute.Count == 0) return -70;
        double relativeGate = ToLufs(absolute.Average()) - 10;
        // The loudest block is never below the mean, so at least one passes and Average gets no
        // empty list.
        var gated = absolute.Where(p => ToLufs(p) > relativeGate).ToList();
        return ToLufs(gated.Average());
    }

    /// <summary>
    /// The 1e-20 floor keeps silence finite, near −200.7; a power of 0.1 gives −10.691.
    /// </summary>
    private static double ToLufs(double power) => -0.691 + 10 * Math.Log10(Math.Max(power, 1e-20));

    private static double[] KWeight(float[] x)
    {
        double fs = Audio.SampleRate;

        // high shelf, +4 dB above ~1.7 kHz (the head's effect)
        double f0 = 1681.974450955533, gain = 3.999843853973347, q = 0.7071752369554196;
        double k = Math.Tan(Math.PI * f0 / fs);
        double vh = Math.Pow(10, gain / 20), vb = Math.Pow(vh, 0.4996667741545416);
        double a0 = 1 + k / q + k * k;
        // The filters carry state between samples, so each call makes its own and the channels
        // stay independent.
        var shelf = new Biquad();
        shelf.SetCoefficients((vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0,
            2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);

        // low cut at ~38 Hz
        f0 = 38.13547087602444; q = 0.5003270373238773;
        k = Math.Tan(Math.PI * f0 / fs);
        a0 = 1 + k / q + k * k;
        var lowCut = new Biquad();
        lowCut.SetCoefficients(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);

        var y = new double[x.Length];
        for (int i = 0; i < x.Length; i++) y[i] = lowCut.Process(shelf.Process(x[i]));
        return y;
    }
}
