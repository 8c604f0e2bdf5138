/*
 * Synthesises the sounds of levers, a button, a force field, laser loops and teleports from
 * oscillators and noise. All pairs clip names with design methods, and EffectCatalog joins that
 * list to the others. A design renders mono layers, places them in a StereoBuffer by start time,
 * gain and pan, and returns the buffer before mastering. No state is kept between designs;
 * randomness comes from the Rng passed in, so adding or reordering calls that draw from it changes
 * the noise in later layers.
 */
using BuildAudio.Dsp;

namespace BuildAudio.Effects;

/// <summary>Level machinery: levers, the in-level button, the gravity field, the laser loops, teleports.</summary>
internal static class DeviceSounds
{
    public static IEnumerable<SoundEffect> All()
    {
        yield return new SoundEffect("snd_lever_on", rng => Lever(rng, on: true));
        yield return new SoundEffect("snd_lever_off", rng => Lever(rng, on: false));
        yield return new SoundEffect("snd_activate_button_in_level", InLevelButton) { FadeOutSeconds = 0.06 };
        // When a clip is longer than its maximum, Mastering.FinishOneShot cuts it there and
        // stretches the fade to at least 0.2 s, so a 0.08 s fade only holds for clips that end
        // sooner.
        yield return new SoundEffect("snd_force_field_activate", rng => ForceField(rng, rising: true)) { FadeOutSeconds = 0.08, MaxSeconds = 1.0 };
        yield return new SoundEffect("snd_force_field_deactivate", rng => ForceField(rng, rising: false)) { FadeOutSeconds = 0.08, MaxSeconds = 0.9 };
        // the laser loops sit lower than the one-shots: they can hold for seconds under everything else
        yield return new SoundEffect("snd_laser_idle_loop", LaserIdle) { LoopSeconds = 1.6, PeakDb = -6 };
        yield return new SoundEffect("snd_laser_collision_loop", LaserCollision) { LoopSeconds = 1.2, PeakDb = -5 };
        yield return new SoundEffect("snd_teleport_spawn", rng => Teleport(rng, up: true)) { FadeOutSeconds = 0.08, MaxSeconds = 0.85 };
        yield return new SoundEffect("snd_teleport_despawn", rng => Teleport(rng, up: false)) { FadeOutSeconds = 0.08 };
    }

    private static StereoBuffer Lever(Rng rng, bool on)
    {
        // a light latch click and a heavy clunk, in the order the handle meets them
        double shift = on ? 1.0 : 0.85;
        // One main click, then three quieter ticks at 20, 35 and 50 ms that read as a ratchet.
        // With the lever going off, shift lowers 3200 Hz to 2720 Hz.
        var latch = Fx.Mix((Kit.Click(3200 * shift, 3, 0.003, rng), 0, 1.0),
            (Kit.Click(2500 * shift, 3, 0.002, rng), 0.02, 0.35), (Kit.Click(2500 * shift, 3, 0.002, rng), 0.035, 0.3),
            (Kit.Click(2500 * shift, 3, 0.002, rng), 0.05, 0.25));
        var clunk = Fx.Mix((Kit.Click(1100 * shift, 2, 0.006, rng), 0, 0.8), (Kit.Thud(180 * shift, 120 * shift, 0.02, 0.03), 0, 0.7),
            (Fx.Unit(Osc.Modes(0.2, 1400 * shift, [(1, 1, 0.03), (2.7, 0.5, 0.015)], rng)), 0, 0.15));
        var b = StereoBuffer.Of(0.3);
        if (on) b.Add(latch, 0, 0.6, 0.1).Add(clunk, 0.085, 0.9);
        else b.Add(clunk, 0, 0.9).Add(latch, 0.07, 0.5, -0.1);
        return b;
    }

    private static StereoBuffer InLevelButton(Rng rng)
    {
        var b = StereoBuffer.Of(0.5);
        b.Add(Kit.Thud(160, 90, 0.03, 0.03), 0, 0.8).Add(Kit.Click(1500, 2, 0.004, rng), 0, 0.5);
        // The second chime is seven semitones above the first and 70 ms later, so the pair rises
        // by a fifth.
        b.Add(Kit.Chime(Audio.MidiToHz(79), 0.4, 0.12), 0.05, 0.3, -0.15).Add(Kit.Chime(Audio.MidiToHz(86), 0.4, 0.15), 0.12, 0.3, 0.15);
        Kit.Sparkles(b, rng, 5, 0.12, 0.3, 3000, 6000, 0.08);
        Reverb.Apply(b, 0.35, 0.4, 0.15, 0.3);
        return b;
    }

    /// <summary>A detuned saw hum through a resonant low-pass; the hum and its brightness rise or fall together.</summary>
    private static float[] Hum(double seconds, Func<double, double> hz, Func<double, double> cutoff, Func<double, double> amp, Rng rng)
    {
        // Dividing each of the three saws by 3 keeps their sum within the level set by amp. At 110
        // Hz they run at 109.34, 110 and 110.66 Hz and beat slowly against each other. The sub an
        // octave below is mixed in after the filter, so a low cutoff does not thin it. The result
        // is not normalised; callers pass it through Fx.Unit.
        var sum = new float[Audio.Samples(seconds)];
        foreach (double detune in new[] { 0.994, 1.0, 1.006 })
        {
            var saw = Osc.Render(Wave.Saw, seconds, t => hz(t) * detune, amp, rng.NextDouble());
            for (int i = 0; i < sum.Length; i++) sum[i] += saw[i] / 3f;
        }
        var sub = Osc.Sine(seconds, t => hz(t) * 0.5, amp);
        return Fx.Mix((Fx.LowPass(sum, cutoff, 2.2), 0, 1), (sub, 0, 0.4));
    }

    private static StereoBuffer ForceField(Rng rng, bool rising)
    {
        double seconds = rising ? 0.9 : 0.8;
        Func<double, double> hz = rising ? Curve.Exp((0, 70), (0.6, 150)) : Curve.Exp((0, 150), (0.7, 55));
        Func<double, double> cutoff = rising ? Curve.Exp((0, 200), (0.6, 2800)) : Curve.Exp((0, 2800), (0.7, 150));
        // When rising, level, pitch and cutoff all peak at 0.6 s. When falling, the level jumps up
        // within 30 ms while pitch and cutoff sink until 0.7 s. Both envelopes start and end at
        // zero.
        Func<double, double> amp = rising ? Curve.Lin((0, 0), (0.15, 0.7), (0.6, 1), (seconds, 0)) : Curve.Lin((0, 0), (0.03, 1), (0.5, 0.6), (seconds, 0));
        // Swings between 0.85 and 1 twelve times a second, so it only ever lowers the hum.
        Func<double, double> tremolo = t => 1 - 0.15 * (0.5 + 0.5 * Math.Sin(2 * Math.PI * 12 * t));
        var hum = Fx.Shape(Hum(seconds, hz, cutoff, amp, rng), tremolo);
        // At 150 Hz these tones sit at 1200 and 1803 Hz; the factor 12.02 puts the upper one 3 Hz
        // off the hum's twelfth harmonic, which makes it shimmer.
        var shimmer = Fx.Mix(
            (Osc.Sine(seconds, t => hz(t) * 8, t => amp(t) * 0.5), 0, 1),
            (Osc.Sine(seconds, t => hz(t) * 12.02, t => amp(t) * 0.3), 0, 1));
        var b = StereoBuffer.Of(seconds);
        b.Add(Fx.Unit(hum), 0, 0.8).AddWide(shimmer, 0, 0.12, 0.009);
        Reverb.Apply(b, 0.4, 0.4, 0.15, 0.3);
        return b;
    }

    /// <summary>
    /// The level has no attack or decay because Mastering.FinishLoop blends the surplus 0.2 s over
    /// the start, and a fade at either end would return as a dip on every pass. The render must
    /// stay longer than the loop, or FinishLoop throws.
    /// </summary>
    private static StereoBuffer LaserIdle(Rng rng)
    {
        const double seconds = 1.8; // one 1.6 s loop plus the crossfade
        // 2.5 Hz throb: four whole cycles per loop
        Func<double, double> throb = t => 0.85 + 0.15 * Math.Sin(2 * Math.PI * 2.5 * t);
        var hum = Hum(seconds, Curve.Const(110), Curve.Const(1400), throb, rng);
        // 3520 Hz and its 5 Hz vibrato both complete whole cycles in 1.6 s (5632 and 8), so the
        // whine meets itself in phase at the seam. Its level of 0.02 is already in the envelope,
        // hence the gain of 1 below.
        var whine = Osc.Sine(seconds, t => 3520 * (1 + 0.002 * Math.Sin(2 * Math.PI * 5 * t)), Curve.Const(0.02));
        var crackle = Fx.Unit(Fx.LowPass(Fx.HighPass(Noise.Crackle(seconds, rng, Curve.Const(40), 0.001), 3000), 9000));
        var b = StereoBuffer.Of(seconds);
        b.Add(Fx.Unit(hum), 0, 0.8).AddWide(whine, 0, 1, 0.004).AddWide(crackle, 0, 0.08, 0.006);
        return b;
    }

    private static StereoBuffer LaserCollision(Rng rng)
    {
        const double seconds = 1.4; // one 1.2 s loop plus the crossfade
        // Depth 0.7 lets the sizzle drop to 0.3 of its level, while the buzz below keeps at least
        // half; separate flickers stop them pulsing together.
        var sizzle = Fx.Shape(Fx.BandPass(Noise.White(seconds, rng), 3500, 0.8), Kit.Flicker(seconds, 60, 0.7, rng));
        var buzz = Fx.Shape(Fx.LowPass(Fx.Drive(Osc.Render(Wave.Square, seconds, Curve.Const(220), Curve.Const(0.6)), 2), 2500),
            Kit.Flicker(seconds, 35, 0.5, rng));
        var crackle = Fx.HighPass(Noise.Crackle(seconds, rng, Curve.Const(400), 0.0012), 2500);
        // Left without flicker as a steady floor, an octave under the buzz; it makes 132 whole
        // cycles per loop.
        var sub = Osc.Sine(seconds, Curve.Const(110), Curve.Const(1));
        var b = StereoBuffer.Of(seconds);
        b.AddWide(Fx.Unit(sizzle), 0, 0.5, 0.005).Add(Fx.Unit(buzz), 0, 0.35).AddWide(Fx.Unit(crackle), 0, 0.35, 0.007).Add(sub, 0, 0.25);
        return b;
    }

    private static StereoBuffer Teleport(Rng rng, bool up)
    {
        double seconds = up ? 0.7 : 0.6;
        Func<double, double> sweep = up ? Curve.Exp((0, 300), (0.5, 6000)) : Curve.Exp((0, 6000), (0.5, 300));
        Func<double, double> amp = up ? Env.Swell(0.45, seconds) : Curve.Lin((0, 0), (0.03, 1), (seconds, 0));
        var b = StereoBuffer.Of(seconds);
        b.AddWide(Kit.Whoosh(seconds, sweep, 2.5, amp, rng), 0, 0.5, 0.008);
        double[] shimmer = [440, 660, 880, 1320, 1760];
        for (int i = 0; i < shimmer.Length; i++)
        {
            double f = shimmer[i];
            // Every voice glides by the same factor of 2.5, for example 440 to 1100 Hz, so the
            // chord keeps its intervals.
            Func<double, double> glide = up ? Curve.Exp((0, f), (0.6, f * 2.5)) : Curve.Exp((0, f * 2.5), (0.55, f));
            // Adding i to the phase makes the voices waver out of step. The lambda captures the
            // loop's shared i, which works because Osc.Sine returns a filled array before i
            // advances.
            var voice = Osc.Sine(seconds, t => glide(t) * (1 + 0.006 * Math.Sin(2 * Math.PI * 7 * t + i)), amp);
            b.Add(voice, 0, 0.12, -0.6 + 0.3 * i);
        }
        // The arrival ends on a bell note at 0.45 s, the time also given to the swell; the
        // departure opens with a noise tick instead.
        if (up) b.Add(Kit.Glock(Audio.MidiToHz(96), 0.3, rng, 0.12), 0.45, 0.25);
        else b.Add(Fx.Unit(Fx.HighPass(Noise.White(0.02, rng, Env.Perc(0.0003, 0.004)), 1500)), 0, 0.3);
        Reverb.Apply(b, 0.5, 0.3, 0.2, 0.4);
        return b;
    }
}
