namespace BuildAudio.Dsp;

/// <summary>Mono signal processing used while designing sounds: filters, shaping, mixing.</summary>
internal static class Fx
{
    public static float[] LowPass(float[] x, Func<double, double> hz, double q = 0.707) => Filter(x, hz, q, (f, c, qq) => f.SetLowPass(c, qq));

    public static float[] HighPass(float[] x, Func<double, double> hz, double q = 0.707) => Filter(x, hz, q, (f, c, qq) => f.SetHighPass(c, qq));

    public static float[] BandPass(float[] x, Func<double, double> hz, double q) => Filter(x, hz, q, (f, c, qq) => f.SetBandPass(c, qq));

    public static float[] LowPass(float[] x, double hz, double q = 0.707) => LowPass(x, Curve.Const(hz), q);

    public static float[] HighPass(float[] x, double hz, double q = 0.707) => HighPass(x, Curve.Const(hz), q);

    public static float[] BandPass(float[] x, double hz, double q) => BandPass(x, Curve.Const(hz), q);

    public static float[] Peak(float[] x, double hz, double q, double db)
    {
        var f = Biquad.Peak(hz, q, db);
        var y = new float[x.Length];
        for (int i = 0; i < x.Length; i++) y[i] = (float)f.Process(x[i]);
        return y;
    }

    /// <summary>Multiplies by an envelope of time.</summary>
    public static float[] Shape(float[] x, Func<double, double> amp)
    {
        var y = new float[x.Length];
        for (int i = 0; i < x.Length; i++) y[i] = (float)(x[i] * amp(i * Audio.Dt));
        return y;
    }

    /// <summary>Soft saturation; <paramref name="drive"/> 1 is gentle, 5 is a growl. Output level is kept near the input's.</summary>
    public static float[] Drive(float[] x, double drive)
    {
        var y = new float[x.Length];
        double norm = 1.0 / Math.Tanh(drive);
        for (int i = 0; i < x.Length; i++) y[i] = (float)(Math.Tanh(x[i] * drive) * norm);
        return y;
    }

    public static float[] Scale(float[] x, double gain)
    {
        var y = new float[x.Length];
        for (int i = 0; i < x.Length; i++) y[i] = (float)(x[i] * gain);
        return y;
    }

    /// <summary>Sums layers (each with its start time in seconds and gain) into one buffer.</summary>
    public static float[] Mix(params (float[] Signal, double Start, double Gain)[] layers)
    {
        int length = 0;
        foreach (var (s, start, _) in layers) length = Math.Max(length, Audio.Samples(start) + s.Length);
        var y = new float[length];
        foreach (var (s, start, gain) in layers)
        {
            int offset = Audio.Samples(start);
            for (int i = 0; i < s.Length; i++) y[offset + i] += (float)(s[i] * gain * StereoBuffer.EndFade(i, s.Length));
        }
        return y;
    }

    /// <summary>Peak of a mono signal scaled to 1, so layers can be balanced by their gains alone.</summary>
    public static float[] Unit(float[] x)
    {
        double peak = 0;
        foreach (float v in x) peak = Math.Max(peak, Math.Abs(v));
        return peak < 1e-9 ? x : Scale(x, 1.0 / peak);
    }

    private static float[] Filter(float[] x, Func<double, double> hz, double q, Action<Biquad, double, double> set)
    {
        var f = new Biquad();
        var y = new float[x.Length];
        for (int i = 0; i < x.Length; i++)
        {
            // coefficients every 8 samples: smooth enough for any sweep here, and 8x cheaper
            if ((i & 7) == 0) set(f, hz(i * Audio.Dt), q);
            y[i] = (float)f.Process(x[i]);
        }
        return y;
    }
}
