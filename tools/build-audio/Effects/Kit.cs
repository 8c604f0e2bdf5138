using BuildAudio.Dsp;

namespace BuildAudio.Effects;

/// <summary>
/// Reusable sound-design building blocks (bells, knocks, thuds, sparkles, brass, explosions),
/// each returning a mono layer peaking near 1 unless noted, for the designs to balance.
/// </summary>
internal static class Kit
{
    /// <summary>Glockenspiel bar: the metal-bar partials 1 : 2.76 : 5.40 : 8.93, upper ones dying fast.</summary>
    public static float[] Glock(double hz, double seconds, Rng rng, double decay = 0.7) => Fx.Unit(Fx.Mix(
        (Osc.Modes(seconds, hz, [(1, 1, decay), (2.76, 0.35, decay * 0.3), (5.40, 0.15, decay * 0.1), (8.93, 0.05, decay * 0.05)], rng), 0, 1),
        (Fx.HighPass(Noise.White(0.004, rng, Env.Perc(0.0002, 0.0008)), 3000), 0, 0.15)));

    /// <summary>Soft harmonic chime (FM at ratio 2), the ting on buttons and switches.</summary>
    public static float[] Chime(double hz, double seconds, double decay) =>
        Osc.Fm(seconds, Curve.Const(hz), 2.0, t => 1.2 * Math.Exp(-t / (decay * 0.4)), Env.Perc(0.001, decay));

    /// <summary>Struck bell (FM at the inharmonic ratio 1.4, brightness fading with the ring).</summary>
    public static float[] Bell(double hz, double seconds, double decay) =>
        Osc.Fm(seconds, Curve.Const(hz), 1.4, t => 0.5 + 4.5 * Math.Exp(-t / (decay * 0.3)), Env.Perc(0.001, decay));

    /// <summary>A pitched drop: the body of thuds, booms and kicks.</summary>
    public static float[] Thud(double fromHz, double toHz, double drop, double decay) =>
        Osc.Sine(decay * 7 + 0.01, Curve.Exp((0, fromHz), (drop, toHz)), Env.Perc(0.002, decay));

    /// <summary>A resonant noise tick: clicks, knocks, switch contacts.</summary>
    public static float[] Click(double hz, double q, double decay, Rng rng) =>
        Fx.Unit(Fx.BandPass(Noise.White(decay * 8 + 0.002, rng, Env.Perc(0.0002, decay)), hz, q));

    /// <summary>Band-passed noise following a frequency path: wind, whooshes, swishes.</summary>
    public static float[] Whoosh(double seconds, Func<double, double> hz, double q, Func<double, double> amp, Rng rng) =>
        Fx.Unit(Fx.BandPass(Noise.Pink(seconds, rng, amp), hz, q));

    /// <summary>A single water bubble: a sine blip whose pitch rises as it closes.</summary>
    public static float[] Bubble(double hz, double seconds = 0.04) =>
        Osc.Sine(seconds, Curve.Exp((0, hz), (seconds * 0.7, hz * 1.7)), Env.Perc(0.001, seconds * 0.35));

    /// <summary>Random level steps smoothed at <paramref name="rateHz"/>: electric flicker, sizzle.</summary>
    public static Func<double, double> Flicker(double seconds, double rateHz, double depth, Rng rng)
    {
        int steps = (int)Math.Ceiling(seconds * rateHz) + 2;
        var values = new double[steps];
        for (int i = 0; i < steps; i++) values[i] = 1 - depth * rng.NextDouble();
        return t =>
        {
            double p = Math.Max(0, t * rateHz);
            int k = Math.Min((int)p, steps - 2);
            double u = p - k;
            u = u * u * (3 - 2 * u);
            return values[k] + (values[k + 1] - values[k]) * u;
        };
    }

    /// <summary>High glassy pings scattered in time and across the stereo field.</summary>
    public static void Sparkles(StereoBuffer target, Rng rng, int count, double from, double to, double loHz, double hiHz, double gain)
    {
        for (int i = 0; i < count; i++)
        {
            double at = from + (to - from) * Math.Pow(rng.NextDouble(), 1.5);
            double hz = loHz * Math.Pow(hiHz / loHz, rng.NextDouble());
            double decay = rng.Range(0.02, 0.06);
            var ping = Osc.Sine(decay * 6, Curve.Const(hz), Env.Perc(0.0008, decay));
            double fade = 1 - 0.6 * (at - from) / Math.Max(1e-6, to - from);
            target.Add(ping, at, gain * fade * rng.Range(0.5, 1.0), rng.Bipolar() * 0.8);
        }
    }

    /// <summary>
    /// Brass note (three detuned saws through a low-pass that opens with the level): fanfares
    /// and the sad trombone. Pitch may bend; the level envelope also drives brightness.
    /// </summary>
    public static float[] Brass(Func<double, double> hz, double length, double brightness, Rng rng)
    {
        double seconds = length + 0.25;
        var env = Env.Adsr(0.025, 0.12, 0.75, 0.08, length);
        var sum = new float[Audio.Samples(seconds)];
        foreach (double detune in new[] { 0.996, 1.0, 1.0045 })
        {
            var saw = Osc.Render(Wave.Saw, seconds, t => hz(t) * detune, env, rng.NextDouble());
            for (int i = 0; i < sum.Length; i++) sum[i] += saw[i] / 3f;
        }
        var filtered = new float[sum.Length];
        var lp = new Biquad();
        for (int i = 0; i < sum.Length; i++)
        {
            double t = i * Audio.Dt;
            if ((i & 7) == 0) lp.SetLowPass(hz(t) * (1.5 + brightness * 6 * env(t)), 1.1);
            filtered[i] = (float)lp.Process(sum[i]);
        }
        return filtered;
    }

    /// <summary>Dry gravel: clustered grains for crunches and stone debris.</summary>
    public static float[] Gravel(double seconds, Func<double, double> density, double brightHz, Rng rng) =>
        Fx.Unit(Fx.LowPass(Fx.HighPass(Noise.Crackle(seconds, rng, density, 0.004), 250), brightHz));

    /// <summary>A wooden knock: short modes of a plank plus the noise of the impact.</summary>
    public static float[] Wood(double hz, Rng rng, double decay = 0.04) => Fx.Unit(Fx.Mix(
        (Osc.Modes(decay * 6, hz, [(1, 1, decay), (2.6, 0.6, decay * 0.6), (4.2, 0.35, decay * 0.4), (6.5, 0.2, decay * 0.25)], rng), 0, 1),
        (Fx.BandPass(Noise.White(0.03, rng, Env.Perc(0.0003, 0.006)), hz * 3.5, 1.5), 0, 0.8)));

    /// <summary>An explosion, bigger with <paramref name="size"/>: crack, filtered blast, sub boom, rumble, debris.</summary>
    public static StereoBuffer Explosion(double size, Rng rng)
    {
        double seconds = 1.0 * size + 0.3;
        var b = StereoBuffer.Of(seconds);
        var crack = Fx.Unit(Noise.White(0.03, rng, Env.Perc(0.0003, 0.006)));
        var blast = Fx.Unit(Fx.LowPass(Noise.White(seconds, rng, Env.Perc(0.002, 0.22 * size)),
            Curve.Exp((0, 7000), (0.08, 1800), (0.9 * size, 220)), 0.8));
        var boom = Fx.Unit(Fx.Drive(Osc.Sine(seconds, Curve.Exp((0, 95 / size), (0.3 * size, 36 / size)), Env.Perc(0.003, 0.2 * size)), 2.0));
        var rumble = Fx.Unit(Fx.LowPass(Noise.Brown(seconds, rng, Env.Perc(0.03, 0.35 * size * size)), 160));
        var debris = Fx.Unit(Fx.BandPass(Noise.Crackle(seconds, rng, Curve.Lin((0, 500 * size), (0.7 * size, 0)), 0.003), 2600, 0.8));
        b.Add(crack, 0, 0.5);
        b.AddWide(blast, 0, 0.75, 0.004);
        b.Add(boom, 0, 0.9);
        b.AddWide(rumble, 0.01, 0.6, 0.011);
        b.AddWide(debris, 0.06, 0.22, 0.009);
        Reverb.Apply(b, 0.55, 0.5, 0.25, 0.6);
        return b;
    }

    /// <summary>A mono design placed in the centre of a stereo clip.</summary>
    public static StereoBuffer Centre(float[] mono) => new StereoBuffer(mono.Length).Add(mono);
}
