/*
 * Runs synthetic stereo signals through MasterLimiter and compares what comes out with what went
 * in. Stereo and Signal build the input, ArrayStream feeds it to the limiter, and ReadInPieces
 * pulls the output in blocks of a chosen size. The output lags the input by the look-ahead, so
 * input frame n is compared with output frame n + Delay. Buffers are interleaved, which is why
 * frame offsets are doubled when they index samples.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public class MasterLimiterTests
{
    /// <summary>
    /// Counted in frames, so it must be doubled before it is added to a sample index.
    /// </summary>
    private const int Delay = MasterLimiter.LookAheadFrames;

    [Fact]
    public void Below_the_ceiling_the_signal_passes_exactly_after_the_look_ahead()
    {
        float[] input = Stereo(4000, i => 0.8f * MathF.Sin(i * 0.05f), i => -0.6f * MathF.Cos(i * 0.031f));
        var limiter = new MasterLimiter(new ArrayStream(input));

        // 333 does not divide 4000, so the last read is a short one of 4 frames, and the delay
        // must carry over between blocks of unequal size.
        float[] output = ReadInPieces(limiter, input.Length / 2, 333);

        Assert.All(output.AsSpan(0, Delay * 2).ToArray(), s => Assert.Equal(0f, s));
        // The comparison has no tolerance: a gain even slightly off 1 would show up as a different
        // sample.
        for (int i = 0; i < input.Length - Delay * 2; i++)
            Assert.Equal(input[i], output[i + Delay * 2]);
        Assert.Equal(1f, limiter.CurrentGain);
    }

    [Theory]
    [InlineData("a sine at twice full scale", 2f, 220f, 1)]
    [InlineData("a square at four times full scale", 4f, 0f, 7)]
    [InlineData("three effects landing at once", 1.7f, 1300f, 64)]
    [InlineData("one sample spike after silence", 5f, -1f, 512)]
    public void Nothing_leaves_above_the_ceiling_and_loud_stays_near_it(string what, float amplitude, float hz, int readSize)
    {
        // The right side is half the left, so the left decides the peak. The frequency also picks
        // the waveform in Signal: 0 gives the square and a negative value the single spike.
        float[] input = Stereo(20000, i => Signal(i, amplitude, hz), i => 0.5f * Signal(i, amplitude, hz));
        var limiter = new MasterLimiter(new ArrayStream(input));

        float[] output = ReadInPieces(limiter, input.Length / 2, readSize);

        float peak = output.Max(MathF.Abs);
        Assert.True(peak <= MasterLimiter.DefaultCeiling, $"{what}: peak {peak}");
        // Without this lower bound a limiter that simply turned everything far down would pass the
        // ceiling check.
        Assert.True(peak >= 0.97f * MasterLimiter.DefaultCeiling, $"{what}: peak {peak} was pushed far below the ceiling");
    }

    [Fact]
    public void Both_sides_share_one_gain_and_it_recovers_after_the_burst()
    {
        // a loud burst on the left only, then a quiet tone on both sides
        const int burst = 2000, quiet = 80000;
        float[] input = Stereo(burst + quiet,
            i => i < burst ? 2f * MathF.Sin(i * 0.07f) : 0.3f * MathF.Sin(i * 0.07f),
            i => 0.3f * MathF.Sin(i * 0.07f));
        var limiter = new MasterLimiter(new ArrayStream(input));

        float[] output = ReadInPieces(limiter, input.Length / 2, 512);

        // during the burst the right side is held down with the left
        int mid = burst / 2 + Delay;
        // Dividing output by the input of Delay frames earlier gives the gain in force. Input
        // frame 1000 is about 1.55 on the left, so neither division is by zero. A gain below 0.5
        // means it is held down for the neighbouring peaks of 2, not fitted to this sample alone.
        float leftRatio = output[2 * mid] / input[2 * (mid - Delay)];
        float rightRatio = output[2 * mid + 1] / input[2 * (mid - Delay) + 1];
        Assert.True(leftRatio < 0.5f, $"left gain {leftRatio}");
        Assert.Equal(leftRatio, rightRatio, 1e-4);

        // once the release has run its course (1.6 s) the tone is back to its own level, exactly
        int later = burst + Delay + 70000;
        for (int i = later; i < later + 100; i++)
            Assert.Equal(input[2 * (i - Delay)], output[2 * i], 1e-6);
    }

    [Fact]
    public void A_broken_sample_is_silence_and_does_not_stop_the_sound()
    {
        float[] input = Stereo(600, i => 0.5f, i => 0.5f);
        // Samples 200 and 201 are the left and right of frame 100, so one frame carries both kinds
        // of broken value.
        input[200] = float.NaN;
        input[201] = float.PositiveInfinity;
        var limiter = new MasterLimiter(new ArrayStream(input));

        float[] output = ReadInPieces(limiter, 600, 600);

        Assert.Equal(0f, output[200 + Delay * 2]);
        Assert.Equal(0f, output[201 + Delay * 2]);
        // Frame 500 must be back at exactly 0.5, which shows that the broken values did not stay
        // behind in the limiter's gain.
        Assert.Equal(0.5f, output[2 * 500]);
        Assert.All(output, s => Assert.True(float.IsFinite(s)));
    }

    [Fact]
    public void Limiting_allocates_nothing()
    {
        float[] input = Stereo(44100, i => 3f * MathF.Sin(i * 0.01f), i => 3f * MathF.Sin(i * 0.01f));
        var limiter = new MasterLimiter(new ArrayStream(input));
        // Allocated outside the measured code. It holds 735 frames, so 20 reads take 14700 of the
        // 44100 frames and the limiter works on the loud signal throughout.
        var buffer = new float[1470];

        AllocationAssert.NoneIn(() =>
        {
            for (int i = 0; i < 20; i++)
                limiter.Read(buffer);
        });
    }

    /// <summary>
    /// One sample of the test signal at frame i. Negative hz gives a spike at frame 10000 over a
    /// level of 0.01, zero gives a square that flips sign each 100 frames, and positive hz a sine
    /// that turns loud at frame 5000.
    /// </summary>
    private static float Signal(int i, float amplitude, float hz)
    {
        if (hz < 0f)
            return i == 10000 ? amplitude : 0.01f;
        if (hz == 0f)
            return (i / 100) % 2 == 0 ? amplitude : -amplitude;
        // a few hundred milliseconds of quiet first, so the limiter must see the burst coming
        return i < 5000 ? 0.1f * MathF.Sin(i * 0.02f) : amplitude * MathF.Sin(2 * MathF.PI * hz * i / AudioMixer.OutputSampleRate);
    }

    private static float[] Stereo(int frames, Func<int, float> left, Func<int, float> right)
    {
        var samples = new float[frames * 2];
        for (int i = 0; i < frames; i++)
        {
            samples[2 * i] = left(i);
            samples[2 * i + 1] = right(i);
        }
        return samples;
    }

    /// <summary>
    /// Reads the requested frames in blocks of piece frames. The last block is cut to what remains,
    /// so the span never runs past the output array.
    /// </summary>
    private static float[] ReadInPieces(IAudioStream stream, int frames, int piece)
    {
        var output = new float[frames * 2];
        for (int done = 0; done < frames; done += piece)
            stream.Read(output.AsSpan(done * 2, Math.Min(piece, frames - done) * 2));
        return output;
    }

    /// <summary>A stereo stream that plays an array once, then silence.</summary>
    private sealed class ArrayStream(float[] samples) : IAudioStream
    {
        private int _position;

        public int SampleRate => AudioMixer.OutputSampleRate;

        public int Channels => 2;

        public void Read(Span<float> interleaved)
        {
            // Clearing first turns whatever the array cannot fill into silence, both in a partly
            // filled block and after the end.
            interleaved.Clear();
            int n = Math.Min(interleaved.Length, samples.Length - _position);
            if (n > 0)
                samples.AsSpan(_position, n).CopyTo(interleaved);
            // Counts samples, not frames, and moves only by what was copied, so it stops at the
            // array's length.
            _position += Math.Max(0, n);
        }
    }
}
