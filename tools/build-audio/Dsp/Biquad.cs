namespace BuildAudio.Dsp;

/// <summary>
/// Second-order filter (transposed direct form II) with the usual cookbook responses. The
/// setters may be called every sample for sweeps; state is kept, so a sweep does not click.
/// </summary>
internal sealed class Biquad
{
    private double _b0, _b1, _b2, _a1, _a2;
    private double _z1, _z2;

    public static Biquad LowPass(double hz, double q) { var f = new Biquad(); f.SetLowPass(hz, q); return f; }

    public static Biquad HighPass(double hz, double q) { var f = new Biquad(); f.SetHighPass(hz, q); return f; }

    public static Biquad BandPass(double hz, double q) { var f = new Biquad(); f.SetBandPass(hz, q); return f; }

    public static Biquad Peak(double hz, double q, double db) { var f = new Biquad(); f.SetPeak(hz, q, db); return f; }

    public void SetLowPass(double hz, double q)
    {
        var (cos, alpha) = Prewarp(hz, q);
        Set((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public void SetHighPass(double hz, double q)
    {
        var (cos, alpha) = Prewarp(hz, q);
        Set((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>Band-pass with 0 dB gain at the centre, so formant and resonance levels stay predictable.</summary>
    public void SetBandPass(double hz, double q)
    {
        var (cos, alpha) = Prewarp(hz, q);
        Set(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public void SetPeak(double hz, double q, double db)
    {
        var (cos, alpha) = Prewarp(hz, q);
        double a = Math.Pow(10, db / 40);
        Set(1 + alpha * a, -2 * cos, 1 - alpha * a, 1 + alpha / a, -2 * cos, 1 - alpha / a);
    }

    public void SetCoefficients(double b0, double b1, double b2, double a1, double a2) => Set(b0, b1, b2, 1, a1, a2);

    public double Process(double x)
    {
        double y = _b0 * x + _z1;
        _z1 = _b1 * x - _a1 * y + _z2;
        _z2 = _b2 * x - _a2 * y;
        return y;
    }

    public void Reset() => _z1 = _z2 = 0;

    private static (double Cos, double Alpha) Prewarp(double hz, double q)
    {
        // keep sweeps that overshoot the band from turning the filter unstable
        hz = Math.Clamp(hz, 10.0, Audio.SampleRate * 0.45);
        double w0 = 2 * Math.PI * hz / Audio.SampleRate;
        return (Math.Cos(w0), Math.Sin(w0) / (2 * Math.Max(q, 0.05)));
    }

    private void Set(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        _b0 = b0 / a0; _b1 = b1 / a0; _b2 = b2 / a0; _a1 = a1 / a0; _a2 = a2 / a0;
    }
}
