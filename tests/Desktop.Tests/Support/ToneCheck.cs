namespace Desktop.Tests.Support;

/// <summary>Checks that a recording holds a steady sine of amplitude 0.5 at one frequency.</summary>
internal static class ToneCheck
{
    public static void AssertSteadyTone(string wavPath, double frequency, string context)
    {
        WavFile recording = WavFile.Read(wavPath);
        int rate = recording.SampleRate;
        Assert.True(recording.Samples.Length > rate * 0.8, $"only {recording.Samples.Length} samples at {rate} Hz\n{context}");

        // skip the device's start-up and the tail after the probe stopped feeding it
        ReadOnlySpan<float> steady = recording.Samples.AsSpan(rate / 10, (int)(rate * 0.6));
        double sum = 0;
        foreach (float s in steady)
        {
            sum += (double)s * s;
        }

        // a 0.5 sine has an RMS of 0.354; buffers that ran dry would pull it down
        double rms = Math.Sqrt(sum / steady.Length);
        Assert.True(rms is > 0.30 and < 0.40, $"RMS {rms:F3}\n{context}");

        double atTone = Power(steady, frequency, rate);
        foreach (double other in new[] { frequency / 2, frequency * 1.5, frequency * 2, 1000.0 })
        {
            double ratio = atTone / Power(steady, other, rate);
            Assert.True(ratio > 100, $"{frequency} Hz is only {ratio:F1}× the power at {other} Hz\n{context}");
        }
    }

    // Goertzel: the signal's power at one frequency
    private static double Power(ReadOnlySpan<float> samples, double frequency, int rate)
    {
        double coefficient = 2 * Math.Cos(2 * Math.PI * frequency / rate);
        double previous = 0, beforePrevious = 0;
        foreach (float s in samples)
        {
            double current = s + (coefficient * previous) - beforePrevious;
            beforePrevious = previous;
            previous = current;
        }

        return (previous * previous) + (beforePrevious * beforePrevious) - (coefficient * previous * beforePrevious);
    }
}
