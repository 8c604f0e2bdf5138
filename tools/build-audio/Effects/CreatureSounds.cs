/*
 * Builds the death cries, grunts and stone cracks of the characters. All binds names to renderers,
 * with pitch curves, vowel paths and sizes supplied by lambdas so that variants share one recipe.
 * The voiced recipes render FormantVoice with a VoiceStyle, lay the result over impact sounds in a
 * StereoBuffer and finish with Reverb, which has to follow the last layer. StoneCrack has neither
 * voice nor reverb. Random draws come from the Rng passed in, so the order of the noise and voice
 * calls is part of the sound.
 */
using BuildAudio.Dsp;

namespace BuildAudio.Effects;

/// <summary>Voices and bodies: goblin squeals and grunts, rock-goblin crunches, the wizard's "oof", the hostage's gasp.</summary>
internal static class CreatureSounds
{
    /// <summary>
    /// The lambdas run only when an effect is rendered. Pitch and vowel keys are times within the
    /// voice, so a changed duration in the last argument calls for new key times as well.
    /// </summary>
    public static IEnumerable<SoundEffect> All()
    {
        yield return new SoundEffect("snd_enemy_death_1", rng => Goblin(rng,
            Curve.Exp((0, 380), (0.06, 470), (0.42, 210)), Formants.Path((0, 'i'), (0.08, 'a'), (0.3, 'a'), (0.42, 'o')), 0.45));
        yield return new SoundEffect("snd_enemy_death_2", GoblinUrkGah);
        yield return new SoundEffect("snd_enemy_death_3", rng => Goblin(rng,
            Curve.Exp((0, 520), (0.05, 650), (0.5, 240)), Formants.Path((0, 'i'), (0.15, 'e'), (0.38, 'o'), (0.5, 'u')), 0.5));

        yield return new SoundEffect("snd_enemy_small_kill_1", rng => Small(rng,
            Curve.Exp((0, 900), (0.04, 1150), (0.22, 700)), Formants.Path((0, 'i'), (0.2, 'e')), 0.24));
        yield return new SoundEffect("snd_enemy_small_kill_2", rng => Small(rng,
            Curve.Exp((0, 1000), (0.03, 1300), (0.1, 1100), (0.28, 600)), Formants.Path((0, 'e'), (0.1, 'a'), (0.28, 'o')), 0.28));
        yield return new SoundEffect("snd_enemy_small_kill_3", rng => Small(rng,
            Curve.Exp((0, 800), (0.1, 1250), (0.34, 500)), Formants.Path((0, 'i'), (0.2, 'i'), (0.34, 'u')), 0.34));

        yield return new SoundEffect("snd_enemy_rock_kill_1", rng => RockKill(rng, 120, Formants.Path((0, 'o'), (0.4, 'u')), 1.0));
        yield return new SoundEffect("snd_enemy_rock_kill_2", rng => RockKill(rng, 140, Formants.Path((0, 'a'), (0.4, 'o')), 0.85));
        yield return new SoundEffect("snd_enemy_rock_kill_3", rng => RockKill(rng, 105, Formants.Path((0, 'y'), (0.4, 'u')), 1.15));

        yield return new SoundEffect("snd_rock_enemy_1", rng => StoneCrack(rng, 2200, 0.35));
        yield return new SoundEffect("snd_rock_enemy_2", rng => StoneCrack(rng, 1700, 0.4));
        yield return new SoundEffect("snd_rock_enemy_3", rng => StoneCrack(rng, 2700, 0.3));

        yield return new SoundEffect("snd_death_good_guy_1", Oof);
        yield return new SoundEffect("snd_death_good_guy_2", Ugh);
        yield return new SoundEffect("snd_death_hostage", Gasp);
    }

    /// <summary>Loud at once, a held middle, dying at the end: a shout's shape.</summary>
    private static Func<double, double> Shout(double seconds) =>
        Curve.Lin((0, 0), (0.02, 1), (seconds * 0.65, 0.8), (seconds, 0));

    /// <summary>The smack of the bullet on a body, under every death voice.</summary>
    private static float[] Smack(Rng rng) => Fx.Mix(
        (Fx.Unit(Fx.LowPass(Noise.White(0.06, rng, Env.Perc(0.0005, 0.012)), 1400)), 0, 0.6),
        (Kit.Thud(160, 80, 0.04, 0.035), 0, 0.6));

    /// <summary>
    /// Shout places its keys at 0.02 s and 65 % of the duration, so seconds must stay above about
    /// 0.031 for them to remain in order. The voice starts at 10 ms, just behind the smack, and the
    /// extra 0.1 s leaves room after it. A 0.45 s cry thus gives 0.55 s dry and 0.8 s with the
    /// reverb tail.
    /// </summary>
    private static StereoBuffer Goblin(Rng rng, Func<double, double> pitch, Func<double, Formants> vowels, double seconds)
    {
        var voice = Fx.Unit(FormantVoice.Render(seconds, pitch, vowels, Shout(seconds), VoiceStyle.Goblin, rng));
        var b = StereoBuffer.Of(seconds + 0.1);
        // Smack is evaluated here, after the voice has taken its random numbers; building it
        // earlier would alter both.
        b.Add(Smack(rng), 0, 0.35).Add(voice, 0.01, 0.9);
        Reverb.Apply(b, 0.25, 0.5, 0.1, 0.25);
        return b;
    }

    private static StereoBuffer GoblinUrkGah(Rng rng)
    {
        // The first syllable has its own envelope, held at 0.9 until 90 ms and then shut within 40
        // ms, so it sounds choked off. The with expression copies the style, leaving the shared
        // Goblin settings untouched.
        var urk = Fx.Unit(FormantVoice.Render(0.13, Curve.Exp((0, 260), (0.13, 215)), Formants.Path((0, 'y'), (0.12, 'u')),
            Curve.Lin((0, 0), (0.015, 1), (0.09, 0.9), (0.13, 0)), VoiceStyle.Goblin with { Growl = 0.4 }, rng));
        var gah = Fx.Unit(FormantVoice.Render(0.3, Curve.Exp((0, 330), (0.05, 360), (0.3, 170)), Formants.Path((0, 'a'), (0.2, 'a'), (0.3, 'o')),
            Shout(0.3), VoiceStyle.Goblin, rng));
        var b = StereoBuffer.Of(0.55);
        // The first syllable ends at 0.14 s and the second starts at 0.17 s; that 30 ms gap is
        // what makes them two.
        b.Add(Smack(rng), 0, 0.35).Add(urk, 0.01, 0.75).Add(gah, 0.17, 0.9);
        Reverb.Apply(b, 0.25, 0.5, 0.1, 0.25);
        return b;
    }

    /// <summary>
    /// Same recipe as Goblin with the higher-formant style, a weaker smack, a voice only 5 ms
    /// behind it and a shorter, fainter reverb, which suits the brief cries.
    /// </summary>
    private static StereoBuffer Small(Rng rng, Func<double, double> pitch, Func<double, Formants> vowels, double seconds)
    {
        var voice = Fx.Unit(FormantVoice.Render(seconds, pitch, vowels, Shout(seconds), VoiceStyle.SmallGoblin, rng));
        var b = StereoBuffer.Of(seconds + 0.1);
        b.Add(Smack(rng), 0, 0.25).Add(voice, 0.005, 0.9);
        Reverb.Apply(b, 0.2, 0.5, 0.08, 0.2);
        return b;
    }

    /// <summary>
    /// The scale stretches crunch and grunt together: 1.0 gives 0.65 s with a 0.45 s grunt, 1.15
    /// gives 0.725 s with about 0.52 s. Keep it above about 0.15, or the scaled curve keys fall
    /// before the fixed ones at 0.05 s. The vowel path is passed in with its own times and is not
    /// scaled.
    /// </summary>
    private static StereoBuffer RockKill(Rng rng, double hz, Func<double, Formants> vowels, double scale)
    {
        // gravelly crunch of the stone skin breaking, then the big one's low grunt
        double seconds = 0.5 * scale + 0.15;
        var crunch = Kit.Gravel(seconds, Curve.Lin((0, 1400), (0.05, 900), (0.35 * scale, 0)), 2800, rng);
        var body = Fx.Unit(Fx.LowPass(Noise.Brown(0.3, rng, Env.Perc(0.002, 0.05)), 500));
        // Pitch rises 12 % and then sinks to 62 % of hz: for 120 that is 134.4 and then 74.4 Hz.
        var grunt = Fx.Unit(FormantVoice.Render(0.45 * scale, Curve.Exp((0, hz), (0.05, hz * 1.12), (0.45 * scale, hz * 0.62)), vowels,
            Shout(0.45 * scale), VoiceStyle.RockGoblin, rng));
        var b = StereoBuffer.Of(seconds);
        b.AddWide(crunch, 0, 0.5, 0.006).Add(body, 0, 0.45).Add(Kit.Thud(95, 45, 0.08, 0.07), 0, 0.55).Add(grunt, 0.04, 0.75);
        Reverb.Apply(b, 0.3, 0.6, 0.1, 0.3);
        return b;
    }

    /// <summary>
    /// One hz tunes the whole crack: at 2200 the second snap is centred on 2860 Hz and the stone's
    /// lowest mode is 616 Hz. The duration sets only the debris and the buffer length.
    /// </summary>
    private static StereoBuffer StoneCrack(Rng rng, double hz, double seconds)
    {
        var crack = Fx.Unit(Fx.BandPass(Noise.White(0.05, rng, Env.Perc(0.0003, 0.006)), hz, 0.8));
        var second = Fx.Unit(Fx.BandPass(Noise.White(0.05, rng, Env.Perc(0.0003, 0.004)), hz * 1.3, 1.0));
        var stone = Osc.Modes(0.15, hz * 0.28, [(1, 1, 0.025), (1.7, 0.7, 0.02), (2.9, 0.5, 0.012)], rng);
        var debris = Kit.Gravel(seconds, Curve.Lin((0, 0), (0.03, 500), (seconds * 0.8, 0)), 4000, rng);
        var b = StereoBuffer.Of(seconds + 0.05);
        // The second snap follows by 20 to 45 ms at a random pan, so the break is heard as two
        // events. The debris needs 15 ms beyond its own length, which the spare 50 ms covers.
        b.Add(crack, 0, 0.8).Add(second, rng.Range(0.02, 0.045), 0.45, rng.Bipolar() * 0.4).Add(stone, 0, 0.35)
            .AddWide(debris, 0.01, 0.3, 0.005).Add(Kit.Thud(85, 50, 0.05, 0.05), 0, 0.4);
        return b;
    }

    private static StereoBuffer Oof(Rng rng)
    {
        var voice = Fx.Unit(FormantVoice.Render(0.32, Curve.Exp((0, 190), (0.05, 210), (0.32, 120)), Formants.Path((0, 'o'), (0.12, 'u')),
            Curve.Lin((0, 0), (0.015, 1), (0.18, 0.7), (0.32, 0)), VoiceStyle.Wizard, rng));
        // the "f": breath through the teeth as the air runs out
        var f = Fx.Unit(Fx.HighPass(Noise.White(0.22, rng, Env.Swell(0.05, 0.22)), 1600));
        var b = StereoBuffer.Of(0.55);
        // The breath enters at 0.25 s, while the voice is still at about 0.4 of its level and
        // falling to silence at 0.33 s, so the vowel blends into the consonant without a gap.
        b.Add(Smack(rng), 0, 0.4).Add(voice, 0.01, 0.9).Add(f, 0.25, 0.18);
        Reverb.Apply(b, 0.25, 0.5, 0.08, 0.25);
        return b;
    }

    private static StereoBuffer Ugh(Rng rng)
    {
        // Growl is raised from the wizard's 0.05 to 0.25 on a copy of the style, which roughens
        // this cry without affecting Oof.
        var voice = Fx.Unit(FormantVoice.Render(0.42, Curve.Exp((0, 170), (0.04, 188), (0.42, 105)), Formants.Path((0, 'a'), (0.15, 'y'), (0.42, 'u')),
            Shout(0.42), VoiceStyle.Wizard with { Growl = 0.25 }, rng));
        var b = StereoBuffer.Of(0.55);
        b.Add(Smack(rng), 0, 0.4).Add(voice, 0.01, 0.9);
        Reverb.Apply(b, 0.25, 0.5, 0.08, 0.25);
        return b;
    }

    private static StereoBuffer Gasp(Rng rng)
    {
        // a sharp, mostly whispered in-breath, then a small voiced "oh"
        var inhale = Fx.Unit(FormantVoice.Render(0.28, Curve.Exp((0, 380), (0.28, 450)), Formants.Path((0, 'a'), (0.28, 'o')),
            Env.Swell(0.2, 0.28), VoiceStyle.Hostage, rng, breathAmp: Curve.Const(1.0), voicing: Curve.Lin((0, 0), (0.15, 0.15), (0.28, 0.35))));
        var oh = Fx.Unit(FormantVoice.Render(0.25, Curve.Exp((0, 460), (0.25, 320)), Formants.Path((0, 'o'), (0.25, 'u')),
            Curve.Lin((0, 0), (0.01, 1), (0.08, 0.6), (0.25, 0)), VoiceStyle.Hostage with { Breath = 0.2 }, rng));
        var b = StereoBuffer.Of(0.6);
        // No smack is mixed in. The "oh" overlaps the last 30 ms of the inhale and begins at 460
        // Hz, close to the 450 Hz where the inhale ends, so the two join as one utterance.
        b.Add(inhale, 0, 0.8).Add(oh, 0.25, 0.5);
        Reverb.Apply(b, 0.25, 0.5, 0.1, 0.25);
        return b;
    }
}
