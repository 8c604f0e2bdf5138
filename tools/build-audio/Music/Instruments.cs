/*
 * Turns one note or drum hit into mono samples. ScoreParser uses Known and IsDrum to reject bad
 * names while reading, and MusicRenderer later calls Play for each sound of each note. Play sends
 * drums to Drum; for other instruments it converts the note name to a frequency, picks a model and
 * scales the result by velocity. The returned array usually outlasts the held time, since it
 * includes the ring-out, and the caller places it and wraps it round the loop.
 */
using BuildAudio.Dsp;
using BuildAudio.Effects;

namespace BuildAudio.Music;

/// <summary>
/// The band: simple instrument models, each turning one note (frequency, held seconds,
/// velocity) into a mono sound including its natural ring-out.
/// </summary>
internal static class Instruments
{
    /// <summary>
    /// Each name here needs a branch in Play, where "drums" is handled before the switch. A name
    /// without one would pass the parser and fail only when rendering.
    /// </summary>
    private static readonly HashSet<string> Names = ["pluck", "harp", "guitar", "bass", "softbass", "flute", "whistle", "musicbox", "glock", "pad", "drums"];
    /// <summary>
    /// Keep this in step with the switch in Drum, for the same reason.
    /// </summary>
    private static readonly HashSet<string> Drums = ["kick", "snare", "rim", "hat", "shaker", "tamb", "wood", "tom", "tri"];

    public static bool Known(string instrument) => Names.Contains(instrument);

    public static bool IsDrum(string name) => Drums.Contains(name);

    /// <summary>
    /// The seconds are the held time, not the length of the result; drums ignore them. Velocity may
    /// exceed 1, as the parser gives an accented downbeat 1.2.
    /// </summary>
    public static float[] Play(string instrument, string sound, double seconds, double velocity, Rng rng)
    {
        if (instrument == "drums") return Drum(sound, velocity, rng);
        // Midi returns null for anything but a note name, so a drum name given to a pitched
        // instrument throws here.
        double hz = Audio.MidiToHz(Score.Midi(sound) ?? throw new ArgumentException(sound));
        // Velocity also feeds the third argument of pluck, harp and guitar, so there it shapes the
        // string model as well as the final gain.
        float[] note = instrument switch
        {
            // pizzicato: a short bright pluck, damped soon after it is let go
            "pluck" => Pluck.Render(hz, seconds + 0.7, 0.5 + 0.3 * velocity, 0.55, seconds + 0.15, rng),
            "harp" => Pluck.Render(hz, seconds + 2.2, 0.35 + 0.25 * velocity, 1.8, seconds + 1.2, rng, 0.3),
            "guitar" => Pluck.Render(hz, seconds + 0.5, 0.3 + 0.3 * velocity, 1.0, seconds, rng, 0.06),
            "bass" => Fx.Mix(
                (Pluck.Render(hz, seconds + 0.6, 0.25, 1.2, seconds, rng, 0.07), 0, 1.0),
                (Osc.Sine(seconds + 0.6, Curve.Const(hz), Env.Adsr(0.004, 0.25, 0.5, 0.07, seconds)), 0, 0.5)),
            "softbass" => Fx.Mix(
                (Osc.Sine(seconds + 0.5, Curve.Const(hz), Env.Adsr(0.012, 0.35, 0.55, 0.15, seconds)), 0, 1.0),
                (Osc.Sine(seconds + 0.5, Curve.Const(hz * 2), Env.Adsr(0.012, 0.12, 0.2, 0.1, seconds)), 0, 0.25)),
            "flute" => Flute(hz, seconds, rng, breath: 0.05, attack: 0.045),
            "whistle" => Flute(hz, seconds, rng, breath: 0.08, attack: 0.02),
            "musicbox" => MusicBox(hz, rng),
            "glock" => Kit.Glock(hz, 1.6, rng, 0.6),
            "pad" => Pad(hz, seconds, rng),
            _ => throw new ArgumentException($"unknown instrument '{instrument}'"),
        };
        // The floor of 0.35 narrows the dynamics: velocity 0.55 gives a gain of about 0.71, and
        // 1.2 gives 1.13.
        return Fx.Scale(note, 0.35 + 0.65 * velocity);
    }

    private static float[] Flute(double hz, double seconds, Rng rng, double breath, double attack)
    {
        // The extra 0.25 s leaves room for the release after the hold.
        double total = seconds + 0.25;
        var env = Env.Adsr(attack, 0.2, 0.85, 0.07, seconds);
        // vibrato arrives only on held notes, as a player's would
        Func<double, double> pitch = t => hz * (1 + 0.004 * Math.Sin(2 * Math.PI * 5.2 * t) * Math.Clamp((t - 0.18) * 4, 0, 1));
        // The partials share one pitch function, so the vibrato bends them together and they stay
        // harmonic. It starts at 0.18 s and is at full depth by 0.43 s.
        var tone = Fx.Mix(
            (Osc.Sine(total, pitch, env), 0, 1.0),
            (Osc.Sine(total, t => pitch(t) * 2, env), 0, 0.22),
            (Osc.Sine(total, t => pitch(t) * 3, env), 0, 0.08));
        // The breath factor starts at 3 and decays towards 1 with a 30 ms time constant, which
        // puts a puff of air on the attack. The band is centred an octave above the note.
        var air = Fx.BandPass(Noise.White(total, rng, t => env(t) * (1 + 2 * Math.Exp(-t / 0.03))), hz * 2, 2.0);
        return Fx.Mix((tone, 0, 1), (air, 0, breath * 6));
    }

    /// <summary>
    /// Takes no held time: the tooth rings for its fixed 2 s however short the written note is.
    /// </summary>
    private static float[] MusicBox(double hz, Rng rng)
    {
        // a comb tooth: a pure fundamental, a glassy FM edge that fades fast, and the pluck of the pin
        var body = Osc.Fm(2.0, Curve.Const(hz), 4.0, t => 1.1 * Math.Exp(-t / 0.06), Env.Perc(0.001, 0.9));
        var tine = Osc.Modes(0.4, hz, [(5.93, 0.18, 0.05), (2.0, 0.12, 0.3)], rng);
        var pin = Fx.HighPass(Noise.White(0.005, rng, Env.Perc(0.0002, 0.001)), 4000);
        return Fx.Mix((body, 0, 1), (tine, 0, 1), (pin, 0, 0.08));
    }

    private static float[] Pad(double hz, double seconds, Rng rng)
    {
        double total = seconds + 0.8;
        var env = Env.Adsr(0.3, 0.6, 0.8, 0.45, seconds);
        var sum = new float[Audio.Samples(total)];
        foreach (double detune in new[] { 0.995, 1.0, 1.005 })
        {
            // Three saws 0.5 % apart beat slowly against each other, about 2.2 times a second
            // between neighbours at 440 Hz. Dividing by 3 keeps their sum within the range of one.
            var saw = Osc.Render(Wave.Saw, total, Curve.Const(hz * detune), env, rng.NextDouble());
            for (int i = 0; i < sum.Length; i++) sum[i] += saw[i] / 3f;
        }
        // The first cutoff follows the note at five times its frequency until it meets the 1400 Hz
        // cap, at 280 Hz and above.
        return Fx.LowPass(Fx.LowPass(sum, Math.Min(1400, hz * 5), 0.6), 2500, 0.6);
    }

    private static float[] Drum(string name, double velocity, Rng rng)
    {
        float[] hit = name switch
        {
            "kick" => Fx.Mix((Kit.Thud(120, 48, 0.07, 0.12), 0, 1.0), (Kit.Click(1200, 1, 0.002, rng), 0, 0.12)),
            "tom" => Fx.Mix((Kit.Thud(150, 95, 0.05, 0.11), 0, 1.0), (Fx.Unit(Fx.LowPass(Noise.White(0.05, rng, Env.Perc(0.001, 0.01)), 900)), 0, 0.25)),
            "snare" => Fx.Mix((Fx.Unit(Fx.BandPass(Noise.White(0.25, rng, Env.Perc(0.001, 0.06)), 2200, 0.7)), 0, 0.8),
                (Kit.Thud(200, 170, 0.02, 0.04), 0, 0.5)),
            "rim" => Fx.Mix((Kit.Click(1700, 4, 0.006, rng), 0, 0.8), (Osc.Sine(0.06, Curve.Const(820), Env.Perc(0.0005, 0.012)), 0, 0.5)),
            "hat" => Fx.Unit(Fx.HighPass(Noise.White(0.1, rng, Env.Perc(0.0005, 0.018)), 7000)),
            "shaker" => Fx.Unit(Fx.BandPass(Noise.White(0.1, rng, Env.Swell(0.015, 0.07)), 5500, 1.2)),
            "tamb" => Fx.Mix((Fx.Unit(Fx.HighPass(Noise.White(0.25, rng, Env.Perc(0.002, 0.05)), 6000)), 0, 0.7),
                (Osc.Modes(0.25, 5200, [(1, 0.2, 0.04), (1.37, 0.15, 0.03), (1.81, 0.12, 0.03)], rng), 0, 1)),
            "wood" => Fx.Unit(Osc.Modes(0.12, 950, [(1, 1, 0.022), (2.7, 0.4, 0.01)], rng)),
            "tri" => Osc.Modes(1.2, 2800, [(1, 0.6, 0.35), (2.6, 0.3, 0.25), (4.1, 0.2, 0.15)], rng),
            _ => throw new ArgumentException($"unknown drum '{name}'"),
        };
        // Unlike pitched notes, drums have no floor: a soft off-beat hit of 0.55 * 0.78 = 0.43
        // plays at 0.43, where a pitched note would get 0.63.
        return Fx.Scale(hit, velocity);
    }
}
