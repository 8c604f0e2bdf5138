/*
 * Turns the bytes of a WAV file into floats so tests can inspect recorded sound. Read checks the
 * RIFF/WAVE header, then walks the chunks in file order, keeping the format fields until it meets
 * the data chunk. It hands that chunk to Decode and wraps the result, so the format chunk has to
 * come before the data. The constructor then picks the first channel out of the interleaved
 * samples.
 */
using System.Buffers.Binary;

namespace Desktop.Tests.Support;

/// <summary>
/// Reads a WAV file as floats (the first channel, and every channel interleaved): 16-bit PCM or 32-bit float, plain or
/// extensible. A file whose writer never closed (sizes still 0xFFFFFFFF) is read to its end.
/// </summary>
internal sealed class WavFile
{
    private WavFile(int sampleRate, int channels, float[] interleaved)
    {
        SampleRate = sampleRate;
        Channels = channels;
        Interleaved = interleaved;
        // One entry per frame: six stereo floats give three samples, taken from indices 0, 2 and
        // 4.
        Samples = new float[interleaved.Length / Math.Max(1, channels)];
        for (int i = 0; i < Samples.Length; i++)
        {
            Samples[i] = interleaved[i * channels];
        }
    }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>The first channel.</summary>
    public float[] Samples { get; }

    /// <summary>Every channel, frame by frame.</summary>
    public float[] Interleaved { get; }

    public static WavFile Read(string path)
    {
        byte[] bytes = File.ReadAllBytes(path);
        ReadOnlySpan<byte> file = bytes;
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file[8..12].SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException($"{path} is not a WAV file");
        }

        int format = 0, channels = 0, sampleRate = 0, bits = 0;
        int offset = 12;
        while (offset + 8 <= file.Length)
        {
            ReadOnlySpan<byte> id = file.Slice(offset, 4);
            uint declared = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(offset + 4, 4));
            int body = offset + 8;
            // A declared size beyond the end of the file is cut to the bytes that remain. This
            // lets an unclosed file with 0xFFFFFFFF be read, and keeps the cast to int in range.
            int size = declared > (uint)(file.Length - body) ? file.Length - body : (int)declared;

            if (id.SequenceEqual("fmt "u8))
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(file.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(file.Slice(body + 2, 2));
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(file.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(file.Slice(body + 14, 2));
                // The sub-format is read at bytes 24 and 25 of the chunk, so the chunk must hold
                // at least 26.
                if (format == 0xFFFE && size >= 26)
                {
                    // extensible: the real format is the first two bytes of the sub-format GUID
                    format = BinaryPrimitives.ReadUInt16LittleEndian(file.Slice(body + 24, 2));
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                return new WavFile(sampleRate, channels, Decode(file.Slice(body, size), format, channels, bits, path));
            }

            // Chunks start on even offsets, so an odd size is followed by one padding byte: size 5
            // moves on by 6.
            offset = body + size + (size & 1);
        }

        throw new InvalidDataException($"{path} has no data chunk");
    }

    private static float[] Decode(ReadOnlySpan<byte> data, int format, int channels, int bits, string path)
    {
        int frameBytes = channels * bits / 8;
        // Channels and bits are still 0 when no format chunk came first; stopping here also avoids
        // dividing by zero below.
        if (frameBytes == 0)
        {
            throw new InvalidDataException($"{path}: data before fmt");
        }

        int sampleBytes = bits / 8;
        // Only whole frames count: 10 bytes of 16-bit stereo make 10 / 4 = 2 frames, so 4 samples,
        // and the last 2 bytes are dropped.
        var samples = new float[data.Length / frameBytes * channels];
        for (int i = 0; i < samples.Length; i++)
        {
            ReadOnlySpan<byte> frame = data.Slice(i * sampleBytes, sampleBytes);
            samples[i] = (format, bits) switch
            {
                (1, 16) => BinaryPrimitives.ReadInt16LittleEndian(frame) / 32768f,
                (3, 32) => BinaryPrimitives.ReadSingleLittleEndian(frame),
                _ => throw new InvalidDataException($"{path}: format {format} with {bits} bits is not read here"),
            };
        }

        return samples;
    }
}
