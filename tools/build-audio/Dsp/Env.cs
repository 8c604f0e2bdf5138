namespace BuildAudio.Dsp;

/// <summary>Amplitude envelopes as functions of time since the note began.</summary>
internal static class Env
{
    /// <summary>Linear attack, then exponential decay with time constant <paramref name="decay"/>.</summary>
    public static Func<double, double> Perc(double attack, double decay) =>
        t => t < 0 ? 0 : t < attack ? t / attack : Math.Exp(-(t - attack) / decay);

    /// <summary>Attack, decay to a sustain level, hold until <paramref name="length"/>, then release.</summary>
    public static Func<double, double> Adsr(double a, double d, double s, double r, double length) => t =>
    {
        if (t < 0) return 0;
        double held = t < a ? t / a : s + (1 - s) * Math.Exp(-(t - a) / Math.Max(d, 1e-4));
        if (t <= length) return held;
        double atRelease = length < a ? length / a : s + (1 - s) * Math.Exp(-(length - a) / Math.Max(d, 1e-4));
        return atRelease * Math.Exp(-(t - length) / Math.Max(r, 1e-4));
    };

    /// <summary>Raised-cosine swell up to <paramref name="peakAt"/>, then a raised-cosine fall to zero at <paramref name="end"/>.</summary>
    public static Func<double, double> Swell(double peakAt, double end) => t =>
    {
        if (t <= 0 || t >= end) return 0;
        if (t < peakAt) return 0.5 - 0.5 * Math.Cos(Math.PI * t / peakAt);
        return 0.5 + 0.5 * Math.Cos(Math.PI * (t - peakAt) / (end - peakAt));
    };

    public static Func<double, double> Times(this Func<double, double> a, Func<double, double> b) => t => a(t) * b(t);

    public static Func<double, double> Delayed(this Func<double, double> f, double by) => t => f(t - by);
}
