/*
 * Synthesizes the projectile and potion effects from oscillators, filtered noise and small helper
 * sounds. All pairs effect names with render functions, and each function builds mono layers, sums
 * them into a StereoBuffer with its own gains and returns it. Where reverb is used it comes after
 * the last layer, because it is computed from what the buffer holds at that moment. The renderers
 * share no state, but the Rng they receive advances with every draw, so reordering the noise calls
 * changes the sound.
 */
using BuildAudio.Dsp;

namespace BuildAudio.Effects;

/// <summary>Bullet sounds: the magic shot, the lightning bolt's start, ricochets and fizzle, the fireball and the potion.</summary>
internal static class BoltSounds
{
    /// <summary>
    /// Nothing is rendered here: the iterator hands out delegates, and the lambdas only fix the
    /// pitch that separates the two ricochets.
    /// </summary>
    public static IEnumerable<SoundEffect> All()
    {
        yield return new SoundEffect("snd_shot", Shot);
        yield return new SoundEffect("snd_lighting_bolt_start", BoltStart) { FadeOutSeconds = 0.06 };
        yield return new SoundEffect("snd_lighting_bolt_ricochet_1", rng => Ricochet(rng, 1750));
        yield return new SoundEffect("snd_lighting_bolt_ricochet_2", rng => Ricochet(rng, 2350));
        yield return new SoundEffect("snd_lighting_bolt_destruction_on_death", Fizz) { FadeOutSeconds = 0.08 };
        yield return new SoundEffect("snd_fireball_start", Fireball) { FadeOutSeconds = 0.08 };
        yield return new SoundEffect("snd_potion_ricochet", Potion);
    }

    private static StereoBuffer Shot(Rng rng)
    {
        // "fwip": a quick upward sweep with air around it
        var sweep = Osc.Render(Wave.Triangle, 0.2, Curve.Exp((0, 330), (0.08, 1900), (0.2, 2500)), Env.Perc(0.004, 0.045));
        var air = Kit.Whoosh(0.2, Curve.Exp((0, 900), (0.1, 5500)), 1.3, Env.Perc(0.003, 0.04), rng);
        var b = StereoBuffer.Of(0.3);
        b.Add(sweep, 0, 0.8).AddWide(air, 0, 0.4, 0.003);
        Kit.Sparkles(b, rng, 4, 0.04, 0.14, 3000, 6000, 0.1);
        return b;
    }

    private static StereoBuffer BoltStart(Rng rng)
    {
        const double seconds = 0.55;
        // a rising square zap, a flickering mains buzz and crackle, over a short electric pop
        var zap = Fx.LowPass(Osc.Render(Wave.Square, seconds, Curve.Exp((0, 170), (0.25, 900), (0.5, 1500)), Env.Perc(0.004, 0.17)),
            Curve.Exp((0, 1500), (0.3, 7000)), 0.9);
        // One flicker curve is drawn before the crackle and the pop; moving this line would shift
        // the random numbers both of them get.
        var flicker = Kit.Flicker(seconds, 140, 0.9, rng);
        var buzz = Fx.Shape(Fx.LowPass(Osc.Render(Wave.Saw, seconds, Curve.Const(96), Env.Perc(0.002, 0.13)), 3500), flicker);
        var crackle = Fx.LowPass(Fx.HighPass(Noise.Crackle(seconds, rng, Curve.Lin((0, 2200), (0.2, 900), (0.5, 100)), 0.0015), 1800), 11000);
        var pop = Fx.HighPass(Noise.White(0.02, rng, Env.Perc(0.0003, 0.004)), 500);
        var b = StereoBuffer.Of(seconds);
        b.Add(zap, 0, 0.45).Add(buzz, 0, 0.35, -0.15).AddWide(Fx.Unit(crackle), 0, 0.4, 0.005).Add(pop, 0, 0.5);
        // Reverb lengthens the clip by its 0.3 s tail, so the result runs past the 0.55 s of the
        // dry layers.
        Reverb.Apply(b, 0.3, 0.3, 0.15, 0.3);
        return b;
    }

    /// <summary>
    /// All pitches scale with hz: at 1750 the ping climbs from 1487.5 through 1750 to 1820 Hz, and
    /// the zing above it from 3325 to 3710 Hz. The modulator ratio of 1.41 is not a whole number,
    /// which puts the sidebands off the harmonic series. The modulation index falls from 3.6
    /// towards 0.6, about 1.7 after 30 ms, so the strike is bright and the ring purer.
    /// </summary>
    private static StereoBuffer Ricochet(Rng rng, double hz)
    {
        // metallic zing: an inharmonic FM ping that bends up as it leaves, plus a spark tick
        var ping = Osc.Fm(0.4, Curve.Exp((0, hz * 0.85), (0.035, hz), (0.4, hz * 1.04)), 1.41,
            t => 0.6 + 3.0 * Math.Exp(-t / 0.03), Env.Perc(0.0006, 0.09));
        var zing = Osc.Sine(0.35, Curve.Exp((0, hz * 1.9), (0.03, hz * 2.06), (0.35, hz * 2.12)), Env.Perc(0.001, 0.06));
        var tick = Kit.Click(4200, 1.2, 0.002, rng);
        var sparks = Fx.HighPass(Noise.Crackle(0.12, rng, Curve.Lin((0, 2500), (0.1, 0)), 0.001), 3000);
        var b = StereoBuffer.Of(0.4);
        b.Add(ping, 0, 0.7, -0.1).Add(zing, 0, 0.3, 0.15).Add(tick, 0, 0.4).AddWide(Fx.Unit(sparks), 0, 0.25, 0.004);
        Reverb.Apply(b, 0.35, 0.3, 0.15, 0.3);
        return b;
    }

    private static StereoBuffer Fizz(Rng rng)
    {
        const double seconds = 0.6;
        var hiss = Fx.Shape(Fx.HighPass(Noise.White(seconds, rng, Env.Perc(0.004, 0.14)), 3500), Kit.Flicker(seconds, 90, 0.8, rng));
        var down = Fx.LowPass(Osc.Render(Wave.Saw, 0.3, Curve.Exp((0, 1400), (0.3, 170)), Env.Perc(0.002, 0.07)), 3000);
        var b = StereoBuffer.Of(seconds);
        b.AddWide(Fx.Unit(hiss), 0, 0.5, 0.006).Add(down, 0, 0.3);
        // Sparkles go straight into the buffer, so they must precede the reverb to ring in its
        // tail.
        Kit.Sparkles(b, rng, 22, 0.0, 0.45, 2500, 8000, 0.35);
        Reverb.Apply(b, 0.4, 0.2, 0.2, 0.4);
        return b;
    }

    private static StereoBuffer Fireball(Rng rng)
    {
        const double seconds = 0.65;
        var whoosh = Kit.Whoosh(seconds, Curve.Exp((0, 250), (0.12, 1400), (0.6, 500)), 0.9, Env.Swell(0.08, seconds), rng);
        var roar = Fx.Unit(Fx.LowPass(Noise.Brown(seconds, rng, Env.Perc(0.02, 0.18)), 600));
        var crackle = Fx.Unit(Fx.BandPass(Noise.Crackle(seconds, rng, Curve.Lin((0, 250), (0.5, 50)), 0.002), 2500, 0.8));
        var b = StereoBuffer.Of(seconds);
        // The crackle starts 20 ms late and its right side 5 ms later still; AddWide grows the
        // buffer past 0.65 s rather than cutting it.
        b.AddWide(whoosh, 0, 0.6, 0.008).Add(roar, 0, 0.5).AddWide(crackle, 0.02, 0.3, 0.005).Add(Kit.Thud(170, 60, 0.12, 0.06), 0, 0.5);
        return b;
    }

    private static StereoBuffer Potion(Rng rng)
    {
        // a glass bottle's clink and the slosh of what is inside
        var clink = Osc.Modes(0.3, 2100, [(1, 1, 0.05), (2.32, 0.5, 0.035), (4.25, 0.3, 0.02), (6.1, 0.15, 0.012)], rng);
        var slosh = Kit.Whoosh(0.25, Curve.Exp((0, 600), (0.2, 1100)), 1.5, Env.Swell(0.06, 0.25), rng);
        var b = StereoBuffer.Of(0.4);
        b.Add(clink, 0, 0.7).Add(slosh, 0.02, 0.12);
        for (int i = 0; i < 5; i++)
        {
            // Starts are 45 ms apart with up to 20 ms of jitter, so bubbles keep their order with
            // 25 to 65 ms between them. Pan stays within half of either side.
            b.Add(Kit.Bubble(rng.Range(500, 1200), rng.Range(0.03, 0.05)), 0.03 + 0.045 * i + rng.Range(0, 0.02), 0.3, rng.Bipolar() * 0.5);
        }
        Reverb.Apply(b, 0.3, 0.3, 0.12, 0.3);
        return b;
    }
}
