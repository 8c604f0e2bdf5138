/*
 * Synthesises an endless stereo sine tone from a running frame count.
 */
using Engine.Audio;

namespace Desktop.Tests.Probes;

/// <summary>A steady sine tone on both channels.</summary>
internal sealed class SineStream(double frequency, float amplitude, int sampleRate = 44100) : IAudioStream
{
    /// <summary>
    /// Kept between Read calls so the wave continues across buffers without a jump in phase.
    /// </summary>
    private long _frame;

    public int SampleRate => sampleRate;

    public int Channels => 2;

    public void Read(Span<float> interleaved)
    {
        // An odd last slot is left unwritten.
        for (int i = 0; i + 1 < interleaved.Length; i += 2)
        {
            float s = amplitude * (float)Math.Sin(2 * Math.PI * frequency * _frame++ / sampleRate);
            interleaved[i] = s;
            interleaved[i + 1] = s;
        }
    }
}
