/*
 * Decodes an Ogg clip fully into memory and measures it. Peak, RMS and DC are taken over the
 * samples of all channels, while the edge and seam figures use a mono average of each frame.
 * Measure does the work in one call, with Rms giving the level of a stretch at either end.
 */
using BuildAudio.Dsp;
using NVorbis;

namespace BuildAudio.Output;

/// <summary>
/// Measurements of an encoded clip, decoded again as the game will decode it: length, peak,
/// RMS, DC, the edge samples and, for loops, how well the end meets the start.
/// </summary>
internal sealed record ClipStats(double Seconds, double PeakDb, double RmsDb, double Dc, double FirstSample, double LastSample,
    double SeamJump, double TypicalStep, double SeamLevelDiffDb)
{
    public static ClipStats Measure(string oggPath)
    {
        using var reader = new VorbisReader(oggPath);
        int channels = reader.Channels;
        var samples = new List<float>();
        var block = new float[4096 * channels];
        int read;
        while ((read = reader.ReadSamples(block, 0, block.Length)) > 0)
        {
            for (int i = 0; i < read; i++) samples.Add(block[i]);
        }
        int frames = samples.Count / channels;
        var mono = new double[frames];
        double peak = 0, sumSquares = 0, sum = 0;
        for (int i = 0; i < frames; i++)
        {
            double m = 0;
            for (int c = 0; c < channels; c++)
            {
                double v = samples[i * channels + c];
                // Taken per channel, before averaging: 0.5 on the left and -0.5 on the right would
                // cancel to 0 in mono.
                peak = Math.Max(peak, Math.Abs(v));
                sumSquares += v * v;
                sum += v;
                m += v / channels;
            }
            mono[i] = m;
        }
        // The average step between neighbouring mono samples is the yardstick for SeamJump: a jump
        // of similar size is no larger than the clip's ordinary movement.
        double meanStep = 0;
        for (int i = 1; i < frames; i++) meanStep += Math.Abs(mono[i] - mono[i - 1]);
        meanStep /= Math.Max(1, frames - 1);

        // Compares 50 ms at each end, or half the clip if that is shorter, so the two windows
        // never overlap.
        int window = Math.Min(frames / 2, Audio.Samples(0.05));
        double head = Rms(mono, 0, window), tail = Rms(mono, frames - window, window);
        return new ClipStats(
            frames * Audio.Dt,
            Audio.GainToDb(peak),
            Audio.GainToDb(Math.Sqrt(sumSquares / Math.Max(1, frames * channels))),
            sum / Math.Max(1, frames * channels),
            mono[0],
            mono[frames - 1],
            Math.Abs(mono[0] - mono[frames - 1]),
            meanStep,
            Math.Abs(Audio.GainToDb(head) - Audio.GainToDb(tail)));
    }

    private static double Rms(double[] x, int start, int count)
    {
        double s = 0;
        for (int i = start; i < start + count; i++) s += x[i] * x[i];
        // The minimum of 1 makes an empty window give 0 instead of NaN.
        return Math.Sqrt(s / Math.Max(1, count));
    }
}
