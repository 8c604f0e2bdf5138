namespace BuildAudio.Dsp;

/// <summary>
/// Oscillators driven by time-varying frequency and level. Saw and square are band-limited
/// (polyBLEP) so high zaps stay clean instead of aliasing into a hiss.
/// </summary>
internal static class Osc
{
    public static float[] Render(Wave wave, double seconds, Func<double, double> hz, Func<double, double> amp, double phase = 0)
    {
        var output = new float[Audio.Samples(seconds)];
        for (int i = 0; i < output.Length; i++)
        {
            double t = i * Audio.Dt;
            double f = hz(t);
            double dt = Math.Clamp(f * Audio.Dt, 0, 0.5);
            output[i] = (float)(Shape(wave, phase, dt) * amp(t));
            phase += dt;
            phase -= Math.Floor(phase);
        }
        return output;
    }

    public static float[] Sine(double seconds, Func<double, double> hz, Func<double, double> amp, double phase = 0) =>
        Render(Wave.Sine, seconds, hz, amp, phase);

    /// <summary>Two-operator FM: the bell, chime and metal voice. Index is the modulation depth in radians.</summary>
    public static float[] Fm(double seconds, Func<double, double> hz, double ratio, Func<double, double> index, Func<double, double> amp)
    {
        var output = new float[Audio.Samples(seconds)];
        double pc = 0, pm = 0;
        for (int i = 0; i < output.Length; i++)
        {
            double t = i * Audio.Dt;
            double f = hz(t);
            double mod = Math.Sin(2 * Math.PI * pm) * index(t);
            output[i] = (float)(Math.Sin(2 * Math.PI * pc + mod) * amp(t));
            pc += f * Audio.Dt; pc -= Math.Floor(pc);
            pm += f * ratio * Audio.Dt; pm -= Math.Floor(pm);
        }
        return output;
    }

    /// <summary>
    /// A struck object as a sum of decaying sine modes (ratio to the base frequency, level, decay
    /// time constant): metal boxes, clangs, wood, glass.
    /// </summary>
    public static float[] Modes(double seconds, double baseHz, (double Ratio, double Level, double Decay)[] modes, Rng rng)
    {
        var output = new float[Audio.Samples(seconds)];
        foreach (var (ratio, level, decay) in modes)
        {
            double f = baseHz * ratio;
            if (f >= Audio.SampleRate * 0.45) continue;
            double phase = rng.NextDouble();
            double w = 2 * Math.PI * f * Audio.Dt;
            double k = Math.Exp(-Audio.Dt / decay);
            double a = level;
            for (int i = 0; i < output.Length; i++)
            {
                output[i] += (float)(Math.Sin(w * i + 2 * Math.PI * phase) * a);
                a *= k;
                if (a < 1e-6) break;
            }
        }
        return output;
    }

    public static double Shape(Wave wave, double phase, double dt)
    {
        switch (wave)
        {
            case Wave.Sine:
                return Math.Sin(2 * Math.PI * phase);
            case Wave.Saw:
                return 2 * phase - 1 - Blep(phase, dt);
            case Wave.Square:
                double sq = phase < 0.5 ? 1 : -1;
                return sq + Blep(phase, dt) - Blep((phase + 0.5) % 1.0, dt);
            default:
                return phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase;
        }
    }

    private static double Blep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }
}
