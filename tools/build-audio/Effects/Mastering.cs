using BuildAudio.Dsp;

namespace BuildAudio.Effects;

/// <summary>
/// The last steps every effect goes through: DC removed, silent tail trimmed, peak set, and
/// short fades so a clip never starts or stops with a click. Loops get a crossfaded seam instead.
/// </summary>
internal static class Mastering
{
    /// <param name="maxSeconds">
    /// Longest the clip may ring; a longer tail (reverb, a bell) is faded out over at least
    /// 0.2 s so the cut sounds like a natural decay.
    /// </param>
    public static void FinishOneShot(StereoBuffer buffer, double peakDb, double fadeOutSeconds, double maxSeconds)
    {
        RemoveDc(buffer.Left);
        RemoveDc(buffer.Right);
        TrimTail(buffer, -50);
        int max = Audio.Samples(maxSeconds);
        if (buffer.Length > max)
        {
            buffer.Resize(max);
            fadeOutSeconds = Math.Max(fadeOutSeconds, 0.2);
        }
        Normalise(buffer, peakDb);
        LeadIn(buffer);

        int lead = Audio.Samples(0.003);
        int fadeIn = Audio.Samples(0.001);
        int fadeOut = Math.Min(buffer.Length / 2, Audio.Samples(fadeOutSeconds));
        for (int i = 0; i < fadeIn; i++)
        {
            float g = (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fadeIn));
            buffer.Left[lead + i] *= g;
            buffer.Right[lead + i] *= g;
        }
        for (int i = 0; i < fadeOut; i++)
        {
            int k = buffer.Length - 1 - i;
            float g = (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fadeOut));
            buffer.Left[k] *= g;
            buffer.Right[k] *= g;
        }
    }

    /// <summary>
    /// Folds a clip rendered <paramref name="loopSeconds"/> plus extra into exactly one loop: the
    /// extra is crossfaded over the start, so the last sample runs on into the first. The fade law
    /// keeps the power constant for the measured likeness of the two parts (linear for a steady
    /// hum, equal-power for noise), so the seam neither dips nor swells.
    /// </summary>
    public static void FinishLoop(StereoBuffer buffer, double loopSeconds, double peakDb)
    {
        int n = Audio.Samples(loopSeconds);
        int overlap = buffer.Length - n;
        if (overlap <= 0) throw new InvalidOperationException("a loop must be rendered longer than one period");
        foreach (var channel in new[] { buffer.Left, buffer.Right })
        {
            double xy = 0, xx = 0, yy = 0;
            for (int i = 0; i < overlap; i++)
            {
                xy += channel[i] * (double)channel[n + i];
                xx += channel[i] * (double)channel[i];
                yy += channel[n + i] * (double)channel[n + i];
            }
            double rho = xx * yy > 0 ? Math.Clamp(xy / Math.Sqrt(xx * yy), 0, 1) : 0;
            for (int i = 0; i < overlap; i++)
            {
                double u = (i + 0.5) / overlap;
                double norm = Math.Sqrt(u * u + (1 - u) * (1 - u) + 2 * rho * u * (1 - u));
                channel[i] = (float)((channel[i] * u + channel[n + i] * (1 - u)) / norm);
            }
        }
        buffer.Resize(n);

        // mean removal keeps the seam continuous, unlike a filter that would start from rest
        foreach (var channel in new[] { buffer.Left, buffer.Right })
        {
            double mean = channel.Average(v => (double)v);
            for (int i = 0; i < n; i++) channel[i] = (float)(channel[i] - mean);
        }
        Normalise(buffer, peakDb);
    }

    /// <summary>
    /// A few milliseconds of silence before the attack: Vorbis smears a transient over its first
    /// block, and without room before it the decoded clip would begin on a click.
    /// </summary>
    private static void LeadIn(StereoBuffer buffer)
    {
        int lead = Audio.Samples(0.003);
        var shifted = new StereoBuffer(buffer.Length + lead);
        shifted.AddStereo(buffer, lead * Audio.Dt);
        buffer.Resize(shifted.Length);
        Array.Copy(shifted.Left, buffer.Left, shifted.Length);
        Array.Copy(shifted.Right, buffer.Right, shifted.Length);
    }

    private static void Normalise(StereoBuffer buffer, double peakDb)
    {
        double peak = buffer.Peak();
        if (peak > 1e-9) buffer.Scale(Audio.DbToGain(peakDb) / peak);
    }

    private static void RemoveDc(float[] x)
    {
        // second-order 18 Hz high-pass: inaudible here, but removes the offset that noise integration leaves
        var f = Biquad.HighPass(18, 0.707);
        for (int i = 0; i < x.Length; i++) x[i] = (float)f.Process(x[i]);
    }

    private static void TrimTail(StereoBuffer buffer, double relativeDb)
    {
        double threshold = buffer.Peak() * Audio.DbToGain(relativeDb);
        int last = buffer.Length - 1;
        while (last > 0 && Math.Abs(buffer.Left[last]) < threshold && Math.Abs(buffer.Right[last]) < threshold) last--;
        int keep = Math.Min(buffer.Length, last + 1 + Audio.Samples(0.01));
        buffer.Resize(keep);
    }
}
