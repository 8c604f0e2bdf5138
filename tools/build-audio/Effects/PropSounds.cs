/*
 * Synthesises impact and breakage sounds by layering struck modes, pitched thuds and filtered
 * noise. All pairs clip names with design methods, apart from the two explosions, which come from
 * Kit.Explosion at different sizes. SoftThud serves both heart sounds, and MetalHit is a clip of
 * its own as well as the material for MetalBoxDestroy. Designs return unmastered stereo buffers
 * and keep no state; noise, random pitch and random pan come from the Rng passed in, so the order
 * of calls that draw from it shapes the result.
 */
using BuildAudio.Dsp;

namespace BuildAudio.Effects;

/// <summary>Impacts and breakage: hearts, the knight's armour, the bazooka, TNT, balloons, chests, metal boxes, glass, loose objects.</summary>
internal static class PropSounds
{
    public static IEnumerable<SoundEffect> All()
    {
        yield return new SoundEffect("snd_lose_heart_1", LoseHeart1) { FadeOutSeconds = 0.05 };
        yield return new SoundEffect("snd_lose_heart_2", LoseHeart2) { FadeOutSeconds = 0.08 };
        yield return new SoundEffect("snd_knight_hit", KnightHit) { FadeOutSeconds = 0.1, MaxSeconds = 0.9 };
        yield return new SoundEffect("snd_bazooka_release", BazookaRelease) { FadeOutSeconds = 0.08 };
        yield return new SoundEffect("snd_bazooka_touch_wall", BazookaWall);
        yield return new SoundEffect("snd_bazooka_explode", rng => Kit.Explosion(1.0, rng)) { FadeOutSeconds = 0.2, MaxSeconds = 1.4 };
        // Kit.Explosion renders size + 0.3 s before reverb: 1.7 s here and 1.3 s for the bazooka.
        // Each maximum leaves 0.1 s beyond that, so a change of size needs a matching change of
        // maximum.
        yield return new SoundEffect("snd_tnt_explode", rng => Kit.Explosion(1.4, rng)) { FadeOutSeconds = 0.3, MaxSeconds = 1.8 };
        yield return new SoundEffect("snd_balloon_pop", BalloonPop);
        yield return new SoundEffect("snd_wood_chest_destroy", WoodChest) { FadeOutSeconds = 0.06 };
        yield return new SoundEffect("snd_hit_metal_box", rng => MetalHit(rng, 380, 1.0));
        yield return new SoundEffect("snd_hit_metal_box_destroy", MetalBoxDestroy) { FadeOutSeconds = 0.1, MaxSeconds = 1.0 };
        yield return new SoundEffect("snd_hit_glass", Glass) { FadeOutSeconds = 0.06 };
        yield return new SoundEffect("snd_physical_object_hit", ObjectHit);
    }

    /// <summary>
    /// The pitch falls an octave in 0.1 s, and the noise is kept under 350 Hz so the hit has weight
    /// but no click. The mix is not normalised, so the layers can add up to more than 1.
    /// </summary>
    private static float[] SoftThud(Rng rng, double hz) => Fx.Mix(
        (Kit.Thud(hz, hz * 0.5, 0.1, 0.08), 0, 0.9),
        (Fx.Unit(Fx.LowPass(Noise.Pink(0.15, rng, Env.Perc(0.002, 0.025)), 350)), 0, 0.4));

    private static StereoBuffer LoseHeart1(Rng rng)
    {
        // lub-dub, soft and muffled
        var b = StereoBuffer.Of(0.45);
        // The second beat is lower and quieter, 0.17 s after the first, and draws its own noise.
        b.Add(SoftThud(rng, 110), 0, 0.9).Add(SoftThud(rng, 95), 0.17, 0.6);
        return b;
    }

    private static StereoBuffer LoseHeart2(Rng rng)
    {
        // a deeper thud with a small falling third on soft bells
        var b = StereoBuffer.Of(0.7);
        b.Add(SoftThud(rng, 90), 0, 0.9);
        // From note 76 to 72 is four semitones, a major third, moving from left to right.
        b.Add(Kit.Chime(Audio.MidiToHz(76), 0.5, 0.15), 0.05, 0.18, -0.2).Add(Kit.Chime(Audio.MidiToHz(72), 0.5, 0.2), 0.2, 0.18, 0.2);
        Reverb.Apply(b, 0.35, 0.5, 0.12, 0.3);
        return b;
    }

    /// <summary>
    /// The table rows give each mode's frequency ratio, level and decay. The ratios are not whole
    /// numbers, which makes the ring metallic, and higher modes die sooner.
    /// </summary>
    private static StereoBuffer KnightHit(Rng rng)
    {
        (double, double, double)[] armour =
            [(1, 1, 0.32), (1.52, 0.7, 0.28), (2.33, 0.6, 0.2), (3.17, 0.45, 0.14), (4.41, 0.3, 0.09), (5.8, 0.2, 0.06), (7.3, 0.12, 0.04)];
        var b = StereoBuffer.Of(0.8);
        // left and right slightly detuned: the plate rings with a beat
        b.Add(Fx.Unit(Osc.Modes(0.8, 520, armour, rng)), 0, 0.55, -0.6);
        // 523.5 against 520 Hz beats at 3.5 Hz on the lowest mode and faster on higher ones, about
        // 8 Hz at ratio 2.33, since the offset scales with the ratio.
        b.Add(Fx.Unit(Osc.Modes(0.8, 523.5, armour, rng)), 0, 0.55, 0.6);
        b.Add(Fx.Unit(Fx.HighPass(Noise.White(0.03, rng, Env.Perc(0.0003, 0.006)), 2000)), 0, 0.5);
        b.Add(Kit.Thud(190, 120, 0.03, 0.03), 0, 0.4);
        Reverb.Apply(b, 0.4, 0.4, 0.15, 0.4);
        return b;
    }

    private static StereoBuffer BazookaRelease(Rng rng)
    {
        // The hiss starts at 0.05 s and lasts 0.6 s, so it ends exactly with this buffer; lengthen
        // both together.
        var b = StereoBuffer.Of(0.65);
        var blast = Fx.Unit(Fx.LowPass(Noise.White(0.12, rng, Env.Perc(0.001, 0.02)), 1500));
        var whoosh = Kit.Whoosh(0.6, Curve.Exp((0, 500), (0.5, 2300)), 1.5, Env.Swell(0.15, 0.6), rng);
        var hiss = Fx.Unit(Fx.HighPass(Noise.White(0.6, rng, Env.Swell(0.2, 0.6)), 4000));
        b.Add(Kit.Thud(150, 55, 0.12, 0.08), 0, 0.9).Add(blast, 0, 0.5).AddWide(whoosh, 0.03, 0.45, 0.008).AddWide(hiss, 0.05, 0.12, 0.005);
        return b;
    }

    private static StereoBuffer BazookaWall(Rng rng)
    {
        var b = StereoBuffer.Of(0.3);
        var tunk = Osc.Modes(0.3, 300, [(1, 1, 0.06), (1.9, 0.5, 0.04), (2.8, 0.4, 0.03), (4.1, 0.2, 0.02)], rng);
        // All three layers start at once so that they fuse into a single hit: the click gives the
        // contact, the thud the weight and the modes the hollow casing.
        b.Add(Fx.Unit(tunk), 0, 0.6).Add(Kit.Thud(120, 70, 0.04, 0.05), 0, 0.6).Add(Kit.Click(1800, 1.5, 0.003, rng), 0, 0.4);
        return b;
    }

    private static StereoBuffer BalloonPop(Rng rng)
    {
        var b = StereoBuffer.Of(0.25);
        // Two noise bursts make the pop: a very short bright one for the snap and a longer one
        // around 1200 Hz for the body.
        var snap = Fx.Unit(Fx.HighPass(Noise.White(0.05, rng, Env.Perc(0.0002, 0.005)), 800));
        var body = Fx.Unit(Fx.BandPass(Noise.White(0.08, rng, Env.Perc(0.001, 0.018)), 1200, 1));
        b.Add(snap, 0, 0.9).Add(body, 0, 0.45).Add(Kit.Thud(230, 120, 0.02, 0.02), 0, 0.3);
        // the rubber flapping as the skin flies apart
        b.Add(Kit.Click(900, 3, 0.004, rng), 0.03, 0.15, -0.3).Add(Kit.Click(700, 3, 0.004, rng), 0.055, 0.1, 0.3);
        Reverb.Apply(b, 0.3, 0.4, 0.12, 0.25);
        return b;
    }

    private static StereoBuffer WoodChest(Rng rng)
    {
        var b = StereoBuffer.Of(0.7);
        // The gaps widen from 35 to 90 ms, so the planks seem to settle.
        double[] at = [0, 0.035, 0.09, 0.16, 0.25];
        for (int i = 0; i < at.Length; i++)
        {
            // Levels fall by a quarter each time: 0.8, 0.6, 0.45, 0.34, 0.25. Random pitch and pan
            // keep the five knocks from sounding like one repeated sample.
            b.Add(Kit.Wood(rng.Range(180, 320), rng, 0.045), at[i], 0.8 * Math.Pow(0.75, i), rng.Bipolar() * 0.4);
        }
        // The grains thin out to nothing by 0.4 s, within the band from 2 to 9 kHz.
        var splinters = Fx.Unit(Fx.LowPass(Fx.HighPass(Noise.Crackle(0.5, rng, Curve.Lin((0, 800), (0.4, 0)), 0.0015), 2000), 9000));
        b.AddWide(splinters, 0, 0.15, 0.006).Add(Kit.Thud(100, 60, 0.05, 0.06), 0, 0.5);
        Reverb.Apply(b, 0.3, 0.5, 0.1, 0.3);
        return b;
    }

    /// <summary>
    /// The decay argument scales only the ringing modes; the thud and click stay the same. There is
    /// no reverb here, so MetalBoxDestroy can layer several hits and apply one reverb to the sum.
    /// </summary>
    private static StereoBuffer MetalHit(Rng rng, double hz, double decay)
    {
        (double, double, double)[] box =
            [(1, 1, 0.2 * decay), (1.58, 0.8, 0.16 * decay), (2.34, 0.6, 0.12 * decay), (3.1, 0.4, 0.09 * decay), (4.7, 0.25, 0.06 * decay), (6.2, 0.15, 0.04 * decay)];
        var b = StereoBuffer.Of(0.5);
        // The second copy is 0.4% sharp, 381.5 against 380 Hz, quieter and on the other side,
        // which widens the ring and adds a slow beat.
        b.Add(Fx.Unit(Osc.Modes(0.5, hz, box, rng)), 0, 0.6, -0.2).Add(Fx.Unit(Osc.Modes(0.5, hz * 1.004, box, rng)), 0, 0.3, 0.4);
        b.Add(Kit.Thud(140, 80, 0.04, 0.05), 0, 0.5).Add(Kit.Click(3000, 1.5, 0.002, rng), 0, 0.3);
        return b;
    }

    private static StereoBuffer MetalBoxDestroy(Rng rng)
    {
        var b = StereoBuffer.Of(0.9);
        // The first hit has the pitch of the plain box hit, so both clips open alike; the later
        // two are quieter and ring for less time.
        b.AddStereo(MetalHit(rng, 380, 1.2), 0, 0.8).AddStereo(MetalHit(rng, 300, 0.8), 0.06, 0.55).AddStereo(MetalHit(rng, 460, 0.6), 0.15, 0.4);
        var crash = Fx.Unit(Fx.BandPass(Noise.White(0.5, rng, Env.Perc(0.002, 0.12)), 2500, 0.7));
        var rattle = Fx.Unit(Fx.BandPass(Noise.Crackle(0.7, rng, Curve.Lin((0, 500), (0.6, 0)), 0.003), 4000, 1.5));
        b.AddWide(crash, 0, 0.4, 0.007).AddWide(rattle, 0.05, 0.25, 0.005);
        Reverb.Apply(b, 0.45, 0.4, 0.18, 0.5);
        return b;
    }

    private static StereoBuffer Glass(Rng rng)
    {
        var b = StereoBuffer.Of(0.6);
        // The modes land at 2800, 4564, 6720 and 9240 Hz, all high and short, so the clink stays
        // thin.
        var clink = Osc.Modes(0.4, 2800, [(1, 1, 0.12), (1.63, 0.6, 0.09), (2.4, 0.5, 0.06), (3.3, 0.3, 0.04)], rng);
        var crunch = Fx.Unit(Fx.HighPass(Noise.White(0.1, rng, Env.Perc(0.001, 0.035)), 3000));
        b.Add(Fx.Unit(clink), 0, 0.55).AddWide(crunch, 0, 0.4, 0.004);
        // falling shards, most of them early
        Kit.Sparkles(b, rng, 26, 0.01, 0.45, 3000, 9000, 0.4);
        Reverb.Apply(b, 0.35, 0.2, 0.15, 0.35);
        return b;
    }

    private static StereoBuffer ObjectHit(Rng rng)
    {
        var b = StereoBuffer.Of(0.25);
        var knock = Osc.Modes(0.15, 250, [(1, 0.3, 0.03), (2.4, 0.15, 0.02)], rng);
        // The knock skips Fx.Unit, so the low mode levels of 0.3 and 0.15 keep it beneath the
        // thud; normalising it would bring it forward.
        b.Add(Kit.Thud(130, 75, 0.06, 0.045), 0, 0.9).Add(Fx.Unit(Fx.LowPass(Noise.Pink(0.1, rng, Env.Perc(0.001, 0.02)), 500)), 0, 0.5)
            .Add(knock, 0, 0.6);
        return b;
    }
}
