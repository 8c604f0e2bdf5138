/*
 * Gives the audio tests their inputs and their measurements. Clips are generated from formulas, so
 * expected output can be computed, and Render pulls a mixer's output for Channel, Rms, CrossingHz
 * and MaxStep to examine. WAV files are assembled from the inside out: Format makes the header
 * body, Chunk frames a body, Riff joins the chunks, and Wav does all of it from float samples. The
 * pieces can also be called on their own to build broken files.
 */
using System.Buffers.Binary;
using Engine.Audio;

namespace Engine.Tests.Audio;

/// <summary>Signals, WAV files and measurements for the audio tests.</summary>
internal static class AudioTestKit
{
    /// <summary>
    /// A clip at this rate and normal pitch advances one clip frame per output frame, which lets
    /// tests compare samples exactly.
    /// </summary>
    public const int Rate = AudioMixer.OutputSampleRate;

    public static AudioClip Sine(string name, double hz, float amplitude, double seconds, int rate = Rate)
    {
        // A fractional frame is dropped: 0.05 seconds at 22050 Hz is 1102.5, so 1102 samples.
        var samples = new float[(int)(seconds * rate)];
        for (int i = 0; i < samples.Length; i++)
            samples[i] = amplitude * (float)Math.Sin(2 * Math.PI * hz * i / rate);
        return AudioClip.FromSamples(name, rate, 1, samples);
    }

    public static AudioClip Constant(string name, float value, int frames) =>
        AudioClip.FromSamples(name, Rate, 1, Enumerable.Repeat(value, frames).ToArray());

    /// <summary>A mono clip whose every frame differs and whose shape is not linear.</summary>
    public static AudioClip Wiggle(string name, int frames, int rate = Rate) =>
        AudioClip.FromSamples(name, rate, 1, WiggleSamples(frames));

    public static float[] WiggleSamples(int frames)
    {
        var samples = new float[frames];
        // The sine repeats about every 21 frames; the small ramp sets the repeats apart, so a
        // position that is off by a cycle still shows. The curve exposes wrong interpolation,
        // which a straight line would hide.
        for (int i = 0; i < frames; i++)
            samples[i] = 0.5f * MathF.Sin(i * 0.3f) + 0.001f * i / frames;
        return samples;
    }

    /// <summary>
    /// Reading advances the mixer, so successive calls return successive stretches of the output.
    /// The buffer holds two samples per frame.
    /// </summary>
    public static float[] Render(AudioMixer mixer, int frames)
    {
        var buffer = new float[frames * 2];
        mixer.Read(buffer);
        return buffer;
    }

    /// <summary>
    /// Expects stereo input and counts startFrame in frames, not samples: 1000 frames with a start
    /// of 701 give 299 values.
    /// </summary>
    public static float[] Channel(float[] interleaved, int channel, int startFrame = 0)
    {
        int frames = interleaved.Length / 2 - startFrame;
        var result = new float[frames];
        for (int i = 0; i < frames; i++)
            result[i] = interleaved[2 * (startFrame + i) + channel];
        return result;
    }

    /// <summary>
    /// Squares are summed in double to limit rounding over long signals. An empty span gives NaN.
    /// </summary>
    public static double Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (float s in samples)
            sum += (double)s * s;
        return Math.Sqrt(sum / samples.Length);
    }

    /// <summary>
    /// Half the reference level is about -6 dB, and an RMS of zero gives negative infinity.
    /// </summary>
    public static double Decibels(double rms, double referenceRms) => 20 * Math.Log10(rms / referenceRms);

    /// <summary>Frequency estimated from upward zero crossings.</summary>
    public static double CrossingHz(ReadOnlySpan<float> samples, int rate)
    {
        // The first crossing only starts the measurement, so count is the number of whole periods
        // between first and last. Crossings at 50, 150 and 250 give 2 periods over 200 samples, or
        // 441 Hz at a rate of 44100. With fewer than two crossings the result is NaN.
        int first = -1, last = -1, count = 0;
        for (int i = 1; i < samples.Length; i++)
        {
            if (samples[i - 1] < 0 && samples[i] >= 0)
            {
                if (first < 0)
                    first = i;
                else
                    count++;
                last = i;
            }
        }
        return count * (double)rate / (last - first);
    }

    /// <summary>
    /// Shows clicks as large jumps between neighbouring samples; fewer than two samples give 0.
    /// </summary>
    public static float MaxStep(ReadOnlySpan<float> samples)
    {
        float max = 0;
        for (int i = 1; i < samples.Length; i++)
            max = MathF.Max(max, MathF.Abs(samples[i] - samples[i - 1]));
        return max;
    }

    /// <summary>Encodes values in [-1, 1) the way a WAV of that format stores them.</summary>
    public static byte[] Wav(int formatTag, int bits, int channels, int rate, float[] interleaved, bool extensible = false, bool oddChunkFirst = false)
    {
        int bytes = bits / 8;
        var pcm = new byte[interleaved.Length * bytes];
        for (int i = 0; i < interleaved.Length; i++)
        {
            Span<byte> s = pcm.AsSpan(i * bytes, bytes);
            float v = interleaved[i];
            if (formatTag == 3)
            {
                // Tag 3 stores the value itself as a 4-byte float, without scaling or clamping.
                BinaryPrimitives.WriteSingleLittleEndian(s, v);
                continue;
            }
            // Scales to the signed range of the width. In 16 bits 0.5 becomes 16384, -1 becomes
            // -32768, and 1 would be 32768, so it is clamped to 32767. The shifts use long because
            // 1 << 31 does not fit a positive int.
            long q = Math.Clamp((long)Math.Round(v * (1L << (bits - 1))), -(1L << (bits - 1)), (1L << (bits - 1)) - 1);
            switch (bits)
            {
                // 8-bit WAV samples are unsigned around 128, so -1 is stored as 0; wider ones are
                // signed, low byte first.
                case 8: s[0] = (byte)(q + 128); break;
                case 16: BinaryPrimitives.WriteInt16LittleEndian(s, (short)q); break;
                case 24: s[0] = (byte)q; s[1] = (byte)(q >> 8); s[2] = (byte)(q >> 16); break;
                default: BinaryPrimitives.WriteInt32LittleEndian(s, (int)q); break;
            }
        }
        var chunks = new List<byte[]>();
        if (oddChunkFirst)
            chunks.Add(Chunk("LIST", [1, 2, 3]));
        chunks.Add(Chunk("fmt ", Format(formatTag, bits, channels, rate, extensible)));
        chunks.Add(Chunk("data", pcm));
        return Riff(chunks.ToArray());
    }

    public static byte[] Format(int formatTag, int bits, int channels, int rate, bool extensible = false)
    {
        // The plain header is 16 bytes. The extensible one adds a 2-byte size field and the 22
        // bytes it announces, and puts 0xFFFE where the tag was.
        var fmt = new byte[extensible ? 40 : 16];
        BinaryPrimitives.WriteUInt16LittleEndian(fmt, (ushort)(extensible ? 0xFFFE : formatTag));
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(2), (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(4), rate);
        BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(8), rate * channels * bits / 8);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(12), (ushort)(channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(14), (ushort)bits);
        if (extensible)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(16), 22);
            BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(18), (ushort)bits);
            BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(24), (ushort)formatTag);
        }
        return fmt;
    }

    public static byte[] Chunk(string id, byte[] body)
    {
        // RIFF chunks start on even offsets, so an odd body gets a zero byte after it. The length
        // field still gives the unpadded size: a 3-byte body makes a 12-byte chunk that states 3.
        var chunk = new byte[8 + body.Length + (body.Length & 1)];
        for (int i = 0; i < 4; i++)
            chunk[i] = (byte)id[i];
        BinaryPrimitives.WriteInt32LittleEndian(chunk.AsSpan(4), body.Length);
        body.CopyTo(chunk, 8);
        return chunk;
    }

    public static byte[] Riff(params byte[][] chunks)
    {
        // The RIFF size covers the WAVE mark and the chunks but not the first 8 bytes. With 100
        // mono 16-bit samples it is 4 + 24 + 208 = 236 in a 244-byte file.
        int size = 4 + chunks.Sum(c => c.Length);
        var file = new byte[8 + size];
        "RIFF"u8.CopyTo(file);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(4), size);
        "WAVE"u8.CopyTo(file.AsSpan(8));
        int pos = 12;
        foreach (byte[] c in chunks)
        {
            c.CopyTo(file, pos);
            pos += c.Length;
        }
        return file;
    }

    /// <summary>A committed test asset, found from the test binaries up to the source tree.</summary>
    public static byte[] Asset(string fileName)
    {
        string relative = Path.Combine("tests", "Engine.Tests", "Audio", "Assets", fileName);
        // Climbs from the binaries' folder to the drive root and takes the first match, so the
        // asset need not be copied to the output folder.
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, relative);
            if (File.Exists(candidate))
                return File.ReadAllBytes(candidate);
        }
        throw new FileNotFoundException($"test asset {relative} not found above {AppContext.BaseDirectory}");
    }
}
