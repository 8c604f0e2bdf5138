/*
 * Builds each sample in one pass: a sawtooth plus noise is softened by a low-pass, fed to three
 * band-passes side by side, summed and multiplied by `amp`. The curves passed in are functions of
 * seconds from the start. Filters and phases are local to the call, but `rng` advances, so the
 * order of its draws shapes the result.
 */
namespace BuildAudio.Dsp;

/// <summary>
/// Vowel synthesis: a band-limited buzz (plus breath) through three parallel formant
/// resonators. Enough for squeals, grunts, an "oof" and a gasp (voicing 0 is whisper).
/// </summary>
internal static class FormantVoice
{
    public static float[] Render(double seconds, Func<double, double> pitch, Func<double, Formants> vowel,
        Func<double, double> amp, VoiceStyle style, Rng rng, Func<double, double>? breathAmp = null,
        Func<double, double>? voicing = null)
    {
        int n = Audio.Samples(seconds);
        var output = new float[n];
        var f1 = new Biquad();
        var f2 = new Biquad();
        var f3 = new Biquad();
        var soften = Biquad.LowPass(4500, 0.6);
        double phase = 0, subPhase = 0, drift = 0, flutterPhase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i * Audio.Dt;

            // slow random pitch drift: a held note that does not wobble sounds like an oscillator
            drift = drift * 0.999 + rng.Bipolar() * 0.02;
            double f = pitch(t) * (1 + style.Jitter * Math.Clamp(drift, -1, 1));
            // Phase is counted in cycles, and the cap holds the pitch below half the sample rate.
            double dt = Math.Min(f * Audio.Dt, 0.45);
            double buzz = Osc.Shape(Wave.Saw, phase, dt) * (voicing?.Invoke(t) ?? 1.0);
            phase += dt; phase -= Math.Floor(phase);

            if (style.Growl > 0)
            {
                // Half the step puts this sine an octave down: 100 Hz under a 200 Hz pitch.
                subPhase += dt * 0.5; subPhase -= Math.Floor(subPhase);
                buzz += style.Growl * 0.5 * Math.Sin(2 * Math.PI * subPhase);
                flutterPhase += (28 + 8 * rng.NextDouble()) * Audio.Dt;
                buzz *= 1 - style.Growl * 0.5 * (0.5 + 0.5 * Math.Sin(2 * Math.PI * flutterPhase));
            }

            // `breathAmp` replaces only the noise level; `style.Breath` still thins the buzz on
            // the next line.
            double breath = rng.Bipolar() * (breathAmp?.Invoke(t) ?? style.Breath);
            double source = soften.Process(buzz * (1 - style.Breath * 0.5) + breath * 2.0);

            // Sample 0 is included, which matters because a new `Biquad` has zero coefficients and
            // would output silence.
            if ((i & 7) == 0)
            {
                var v = vowel(t);
                double s = style.Tract;
                // Dividing the centre by 90 as Q keeps the band about 90 Hz wide wherever `Tract`
                // moves it: 780 Hz gives a Q near 8.7.
                f1.SetBandPass(v.F1 * s, v.F1 * s / 90.0);
                f2.SetBandPass(v.F2 * s, v.F2 * s / 120.0);
                f3.SetBandPass(v.F3 * s, v.F3 * s / 180.0);
            }
            double y = f1.Process(source) + 0.6 * f2.Process(source) + 0.3 * f3.Process(source);
            output[i] = (float)(y * amp(t));
        }
        return output;
    }
}
