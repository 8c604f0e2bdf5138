/*
 * Computes the 44-byte header from the buffer length up front, so the file is written in one
 * forward pass with no seeking back, then interleaves left and right samples at four bytes per
 * frame.
 */
using BuildAudio.Dsp;

namespace BuildAudio.Output;

/// <summary>Writes 16-bit PCM stereo WAV at the project rate; samples are rounded, not dithered, so silence stays silent.</summary>
internal static class WavFile
{
    public static void Write(string path, StereoBuffer buffer)
    {
        using var stream = File.Create(path);
        using var w = new BinaryWriter(stream);
        int dataBytes = buffer.Length * 4;
        w.Write("RIFF"u8);
        // RIFF size leaves out its own first 8 bytes: 1000 frames give 4000 data bytes and 4036
        // here.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)2);
        w.Write(Audio.SampleRate);
        w.Write(Audio.SampleRate * 4);
        w.Write((short)4);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        for (int i = 0; i < buffer.Length; i++)
        {
            w.Write(ToPcm(buffer.Left[i]));
            w.Write(ToPcm(buffer.Right[i]));
        }
    }

    /// <summary>
    /// Clamping keeps overshoot from wrapping: 1.0 gives 32767, 1.2 also gives 32767.
    /// </summary>
    private static short ToPcm(float v) => (short)Math.Clamp(Math.Round(v * 32767.0), -32768, 32767);
}
