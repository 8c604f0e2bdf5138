namespace BuildAudio.Dsp;

/// <summary>
/// Karplus-Strong plucked string: a noise burst circulating in a tuned delay line through a
/// two-point average. Brightness shapes the burst; decay is the time to fall 60 dB; after
/// <c>noteOff</c> the string is damped like a finger resting on it.
/// </summary>
internal static class Pluck
{
    public static float[] Render(double hz, double seconds, double brightness, double decay, double noteOff, Rng rng, double dampedDecay = 0.08)
    {
        int n = Audio.Samples(seconds);
        var y = new float[n];
        double period = Audio.SampleRate / hz;
        int burst = (int)Math.Ceiling(period);

        // burst: white noise through a one-pole low-pass (brightness), mean removed so the string carries no DC
        var excitation = new double[burst];
        double low = 0, coefficient = 0.1 + 0.85 * Math.Clamp(brightness, 0, 1), mean = 0;
        for (int i = 0; i < burst; i++)
        {
            low += coefficient * (rng.Bipolar() - low);
            excitation[i] = low;
            mean += low;
        }
        mean /= burst;

        double ringing = Math.Pow(10, -3.0 / (decay * hz));
        double damped = Math.Pow(10, -3.0 / (dampedDecay * hz));
        int offSample = Audio.Samples(noteOff);
        for (int i = 0; i < n; i++)
        {
            double x = i < burst ? excitation[i] - mean : 0;
            double g = i < offSample ? ringing : damped;
            double fed = 0.5 * (Read(y, i, period - 0.5) + Read(y, i, period + 0.5));
            y[i] = (float)(x + g * fed);
        }
        return y;
    }

    private static double Read(float[] y, int i, double delay)
    {
        double pos = i - delay;
        if (pos < 0) return 0;
        int k = (int)pos;
        double frac = pos - k;
        return y[k] * (1 - frac) + (k + 1 < i ? y[k + 1] : 0) * frac;
    }
}
