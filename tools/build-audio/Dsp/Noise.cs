namespace BuildAudio.Dsp;

/// <summary>Noise sources, all drawn from the clip's own seeded generator.</summary>
internal static class Noise
{
    public static float[] White(double seconds, Rng rng, Func<double, double>? amp = null)
    {
        var output = new float[Audio.Samples(seconds)];
        for (int i = 0; i < output.Length; i++)
        {
            output[i] = (float)(rng.Bipolar() * (amp?.Invoke(i * Audio.Dt) ?? 1.0));
        }
        return output;
    }

    /// <summary>Roughly −3 dB/octave; warmer than white for wind and rumble.</summary>
    public static float[] Pink(double seconds, Rng rng, Func<double, double>? amp = null)
    {
        var output = new float[Audio.Samples(seconds)];
        double b0 = 0, b1 = 0, b2 = 0;
        for (int i = 0; i < output.Length; i++)
        {
            double w = rng.Bipolar();
            b0 = 0.99765 * b0 + w * 0.0990460;
            b1 = 0.96300 * b1 + w * 0.2965164;
            b2 = 0.57000 * b2 + w * 1.0526913;
            double p = (b0 + b1 + b2 + w * 0.1848) * 0.2;
            output[i] = (float)(p * (amp?.Invoke(i * Audio.Dt) ?? 1.0));
        }
        return output;
    }

    /// <summary>Leaky-integrated white noise (−6 dB/octave): rumble and explosions' body.</summary>
    public static float[] Brown(double seconds, Rng rng, Func<double, double>? amp = null)
    {
        var output = new float[Audio.Samples(seconds)];
        double y = 0;
        for (int i = 0; i < output.Length; i++)
        {
            y = 0.995 * y + rng.Bipolar() * 0.1;
            output[i] = (float)(y * (amp?.Invoke(i * Audio.Dt) ?? 1.0));
        }
        return output;
    }

    /// <summary>
    /// Sparse clicks at random times (density per second, which may vary): crackle, gravel,
    /// splinters. Each click is a tiny decaying burst of the given length.
    /// </summary>
    public static float[] Crackle(double seconds, Rng rng, Func<double, double> density, double clickSeconds = 0.002)
    {
        var output = new float[Audio.Samples(seconds)];
        int clickLength = Math.Max(2, Audio.Samples(clickSeconds));
        for (int i = 0; i < output.Length; i++)
        {
            if (rng.NextDouble() < density(i * Audio.Dt) * Audio.Dt)
            {
                double level = 0.3 + 0.7 * rng.NextDouble();
                double sign = rng.NextDouble() < 0.5 ? -1 : 1;
                for (int k = 0; k < clickLength && i + k < output.Length; k++)
                {
                    output[i + k] += (float)(sign * level * rng.Bipolar() * Math.Exp(-4.0 * k / clickLength));
                }
            }
        }
        return output;
    }
}
