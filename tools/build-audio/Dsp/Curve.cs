namespace BuildAudio.Dsp;

/// <summary>
/// Breakpoint curves of time: the way every pitch, cut-off and level movement is written.
/// Before the first point and after the last the end values hold.
/// </summary>
internal static class Curve
{
    public static Func<double, double> Const(double v) => _ => v;

    /// <summary>Straight lines between the points (t seconds, value).</summary>
    public static Func<double, double> Lin(params (double T, double V)[] points) => t => Eval(points, t, log: false);

    /// <summary>Lines in the log domain: even-sounding glides for frequencies. Values must be positive.</summary>
    public static Func<double, double> Exp(params (double T, double V)[] points) => t => Eval(points, t, log: true);

    private static double Eval((double T, double V)[] p, double t, bool log)
    {
        if (t <= p[0].T) return p[0].V;
        for (int i = 1; i < p.Length; i++)
        {
            if (t < p[i].T)
            {
                double u = (t - p[i - 1].T) / (p[i].T - p[i - 1].T);
                return log
                    ? p[i - 1].V * Math.Pow(p[i].V / p[i - 1].V, u)
                    : p[i - 1].V + (p[i].V - p[i - 1].V) * u;
            }
        }
        return p[^1].V;
    }
}
