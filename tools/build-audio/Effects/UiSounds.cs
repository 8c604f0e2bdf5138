/*
 * Builds the menu and result sounds by layering short synthesized voices into stereo buffers. All
 * pairs clip names with the private designers, and nothing is synthesized until a SoundEffect's
 * Render calls its designer with a generator derived from the clip name. A designer allocates a
 * buffer, adds its layers at offsets in seconds and returns it. Render then finishes that same
 * buffer with the fade and length limits chosen in All, so a change to a designer's timing may
 * need a matching change there.
 */
using BuildAudio.Dsp;

namespace BuildAudio.Effects;

/// <summary>Menu and result sounds: the button, the stars, the win fanfare, the lose trombone, the time-out bell.</summary>
internal static class UiSounds
{
    public static IEnumerable<SoundEffect> All()
    {
        yield return new SoundEffect("snd_button", Button);
        // the three stars climb a C major triad, one note per star
        double[] starNotes = [Audio.MidiToHz(84), Audio.MidiToHz(88), Audio.MidiToHz(91)];
        for (int n = 1; n <= 3; n++)
        {
            // The lambda captures this per-pass copy because it may run long after the loop.
            // Capturing n itself would leave an effect rendered after the loop with n = 4, and
            // starNotes[3] is past the end.
            int star = n;
            yield return new SoundEffect($"snd_star_{n}", rng => Star(rng, starNotes[star - 1], star)) { FadeOutSeconds = 0.1, MaxSeconds = 1.1 };
        }
        yield return new SoundEffect("snd_win", Win) { FadeOutSeconds = 0.25, MaxSeconds = 2.1 };
        // The last note of Lose is held until 1.08 + 0.6 = 1.68 s, just inside this 1.7 s limit.
        yield return new SoundEffect("snd_lose", Lose) { FadeOutSeconds = 0.2, MaxSeconds = 1.7 };
        yield return new SoundEffect("snd_time_end", TimeEnd) { FadeOutSeconds = 0.15, MaxSeconds = 1.4 };
    }

    private static StereoBuffer Button(Rng rng)
    {
        // a soft wooden tock with a tiny chime on top
        var tock = Osc.Sine(0.12, Curve.Exp((0, 760), (0.012, 540)), Env.Perc(0.0008, 0.022));
        var knock = Kit.Click(1900, 2.5, 0.004, rng);
        var chime = Kit.Chime(Audio.MidiToHz(91), 0.3, 0.08);
        var b = StereoBuffer.Of(0.3);
        b.Add(tock, 0, 0.9).Add(knock, 0, 0.35).AddWide(chime, 0.006, 0.2, 0.004);
        return b;
    }

    private static StereoBuffer Star(Rng rng, double hz, int n)
    {
        var b = StereoBuffer.Of(1.0);
        // Pans are -0.25, 0 and 0.25 for stars 1 to 3, and the octave layer below takes the
        // mirrored side.
        double pan = (n - 2) * 0.25;
        b.Add(Kit.Glock(hz, 1.0, rng, 0.45), 0, 0.8, pan);
        b.Add(Kit.Glock(hz * 2, 0.6, rng, 0.2), 0.005, 0.18, -pan);
        // The amount rises 6, 9, 12 with the star, within a range one to two octaves above its
        // note.
        Kit.Sparkles(b, rng, 3 + 3 * n, 0.03, 0.45, hz * 2, hz * 4, 0.12);
        // Reverb works on the whole buffer in place, so a layer added after this call would stay
        // dry.
        Reverb.Apply(b, 0.45, 0.3, 0.3, 0.5);
        return b;
    }

    /// <summary>
    /// The last melody note starts at 0.84 s, and the chord, second thud, glockenspiel run and
    /// shimmer are timed to it. Moving that note means moving them all.
    /// </summary>
    private static StereoBuffer Win(Rng rng)
    {
        var b = StereoBuffer.Of(2.0);
        // G4 C5 E5 G5 — E5 G5, then a held C major chord
        (double At, int Note, double Length)[] line =
        [
            (0.00, 67, 0.10), (0.13, 72, 0.10), (0.26, 76, 0.10), (0.39, 79, 0.26),
            (0.70, 76, 0.11), (0.84, 79, 0.8),
        ];
        foreach (var (at, note, length) in line)
        {
            double hz = Audio.MidiToHz(note);
            bool held = length > 0.5;
            // Each note starts 0.4 semitone flat (factor about 0.977) and slides up to pitch
            // within 30 ms. The held note adds a vibrato of 0.6 % that starts at 0.25 s and
            // reaches full depth at about 0.58 s.
            Func<double, double> pitch = t => hz * (t < 0.03 ? Math.Pow(2, -0.4 * (1 - t / 0.03) / 12) : 1)
                * (held ? 1 + 0.006 * Math.Sin(2 * Math.PI * 5.5 * t) * Math.Min(1, Math.Max(0, t - 0.25) * 3) : 1);
            b.Add(Kit.Brass(pitch, length, 0.9, rng), at, 0.5, 0.1);
        }
        foreach (var (note, pan) in new[] { (60, -0.35), (64, 0.3), (67, -0.15) })
        {
            b.Add(Kit.Brass(Curve.Const(Audio.MidiToHz(note)), 0.78, 0.6, rng), 0.84, 0.32, pan);
        }
        b.Add(Kit.Thud(130, 65, 0.06, 0.12), 0, 0.5).Add(Kit.Thud(130, 65, 0.06, 0.18), 0.84, 0.6);
        int[] glock = [84, 88, 91, 96];
        for (int i = 0; i < glock.Length; i++)
        {
            b.Add(Kit.Glock(Audio.MidiToHz(glock[i]), 1.2, rng, 0.5), 0.86 + 0.07 * i, 0.22, -0.4 + 0.27 * i);
        }
        var shimmer = Fx.HighPass(Noise.White(1.3, rng, Env.Perc(0.01, 0.35)), 6000);
        b.AddWide(shimmer, 0.84, 0.035, 0.01);
        Reverb.Apply(b, 0.6, 0.4, 0.28, 0.8);
        return b;
    }

    private static StereoBuffer Lose(Rng rng)
    {
        var b = StereoBuffer.Of(1.9);
        // wah, wah, wah, waaah: falling semitones, the last one wobbling and sagging
        (double At, int Note, double Length)[] line = [(0.0, 58, 0.30), (0.36, 57, 0.30), (0.72, 56, 0.30), (1.08, 55, 0.6)];
        foreach (var (at, note, length) in line)
        {
            double hz = Audio.MidiToHz(note);
            bool last = length > 0.5;
            Func<double, double> pitch = t =>
            {
                // Offsets are in semitones: each note enters 0.6 flat and reaches pitch after 50
                // ms.
                double scoop = t < 0.05 ? -0.6 * (1 - t / 0.05) : 0;
                double wobble = last ? 0.35 * Math.Sin(2 * Math.PI * 5.2 * t) * Math.Min(1, t * 4) : 0;
                // The sag starts at 0.3 s and reaches -0.7 semitone at 0.6 s, where the hold ends.
                // It has no lower limit, so the pitch keeps falling through the ring-out.
                double sag = last ? -0.7 * Math.Max(0, t - 0.3) / 0.3 : 0;
                return Audio.Semitones(hz, scoop + wobble + sag);
            };
            // Rendered once and used twice, dry and through the mute, so both layers stay in step.
            // The filter centre moves from 400 to 1300 Hz and back, and the clamp keeps it at 400
            // during the ring-out.
            var note1 = Kit.Brass(pitch, length, 0.45, rng);
            // a plunger mute: the vowel opens and closes on every note
            var wah = Fx.BandPass(note1, t => 400 + 900 * Math.Sin(Math.PI * Math.Clamp(t / (length + 0.05), 0, 1)), 1.2);
            b.Add(Fx.Mix((note1, 0, 0.35), (wah, 0, 1.6)), at, 0.6, -0.05);
        }
        Reverb.Apply(b, 0.4, 0.5, 0.2, 0.5);
        return b;
    }

    private static StereoBuffer TimeEnd(Rng rng)
    {
        // two strokes of a small clock bell
        var b = StereoBuffer.Of(1.4);
        // Both strokes reuse these two renderings; the second comes 0.32 s later, slightly louder
        // and with the pans swapped. Only the clicks are made afresh.
        var bell = Kit.Bell(Audio.MidiToHz(76), 1.2, 0.45);
        var octave = Kit.Chime(Audio.MidiToHz(88), 1.0, 0.25);
        b.Add(bell, 0, 0.8, -0.1).Add(octave, 0, 0.2, 0.1);
        b.Add(bell, 0.32, 0.9, 0.1).Add(octave, 0.32, 0.22, -0.1);
        b.Add(Kit.Click(2500, 2, 0.002, rng), 0, 0.2).Add(Kit.Click(2500, 2, 0.002, rng), 0.32, 0.2);
        Reverb.Apply(b, 0.5, 0.4, 0.22, 0.6);
        return b;
    }
}
