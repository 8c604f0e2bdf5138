/*
 * Turns the bytes of a WAV file into an AudioClip of interleaved floats. Decode walks the chunks
 * from offset 12, remembers the fields of the fmt chunk and passes the first data chunk to Build,
 * so nothing after that chunk is read. Build checks the fields against each other before it scales
 * the samples. Input that fails a check ends in AudioFormatException with the clip's name.
 */
using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>RIFF/WAVE reader for the formats clips are made of; anything else is refused by name.</summary>
internal static class WavDecoding
{
    private const int FormatPcm = 1;
    private const int FormatFloat = 3;
    private const int FormatExtensible = 0xFFFE;

    public static AudioClip Decode(string name, byte[] data)
    {
        if (data.Length < 12 || !HasTag(data, 0, "RIFF") || !HasTag(data, 8, "WAVE"))
            throw new AudioFormatException(name, "not a RIFF/WAVE file");

        bool haveFormat = false;
        int format = 0, channels = 0, bits = 0, blockAlign = 0;
        long sampleRate = 0;
        // Kept as a long because a chunk may declare nearly 4 GB: adding that to an int could
        // wrap, while here it just moves past the end and stops the loop.
        long pos = 12;
        // Eight bytes must remain for the tag and size, which also keeps the int casts of pos in
        // range. A skipped chunk at 12 with 5 bytes of body has its body at 20 and the next chunk
        // at 20 + 5 + 1 = 26.
        while (pos + 8 <= data.Length)
        {
            long body = pos + 8;
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan((int)pos + 4));
            if (HasTag(data, (int)pos, "fmt "))
            {
                // Sixteen bytes cover the fields read below, the last being the two bytes at
                // offset 14.
                if (size < 16 || body + size > data.Length)
                    throw new AudioFormatException(name, "fmt chunk is too short");
                ReadOnlySpan<byte> fmt = data.AsSpan((int)body, (int)size);
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                sampleRate = BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                if (format == FormatExtensible)
                {
                    // the real format is the first two bytes of the sub-format GUID
                    if (size < 40)
                        throw new AudioFormatException(name, "extensible fmt chunk is too short");
                    format = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
                }
                haveFormat = true;
            }
            else if (HasTag(data, (int)pos, "data"))
            {
                if (!haveFormat)
                    throw new AudioFormatException(name, "data chunk comes before the fmt chunk");
                if (body + size > data.Length)
                    throw new AudioFormatException(name, $"data chunk is truncated ({size} bytes declared, {data.Length - body} present)");
                return Build(name, data.AsSpan((int)body, (int)size), format, channels, sampleRate, bits, blockAlign);
            }
            // chunks are padded to an even length
            pos = body + size + (size & 1);
        }
        throw new AudioFormatException(name, haveFormat ? "no data chunk" : "no fmt chunk");
    }

    /// <summary>
    /// Compares four bytes with the characters of the tag, which must have at least four; false
    /// when fewer than four bytes remain at the offset.
    /// </summary>
    internal static bool HasTag(byte[] data, int offset, string tag)
    {
        if (offset + 4 > data.Length)
            return false;
        for (int i = 0; i < 4; i++)
        {
            if (data[offset + i] != tag[i])
                return false;
        }
        return true;
    }

    private static AudioClip Build(string name, ReadOnlySpan<byte> pcm, int format, int channels, long sampleRate, int bits, int blockAlign)
    {
        if (channels is not (1 or 2))
            throw new AudioFormatException(name, $"unsupported channel count {channels} (mono or stereo only)");
        // The upper bound also makes the cast to int at the end lossless.
        if (sampleRate is <= 0 or > 1_000_000)
            throw new AudioFormatException(name, $"invalid sample rate {sampleRate}");
        bool supported = format switch
        {
            FormatPcm => bits is 8 or 16 or 24 or 32,
            FormatFloat => bits == 32,
            _ => false,
        };
        if (!supported)
            throw new AudioFormatException(name, $"unsupported sample format (format tag {format}, {bits} bits)");
        int bytesPerSample = bits / 8;
        // With bits already limited to 8 through 32, equality here means blockAlign is at least 1,
        // so the division below cannot be by zero. Samples must also be tightly packed, since the
        // loop steps by bytesPerSample: 16-bit stereo needs 2 * 2 = 4.
        if (blockAlign != channels * bytesPerSample)
            throw new AudioFormatException(name, $"block align {blockAlign} does not fit {channels} channel(s) of {bits} bits");

        // a trailing partial frame is ignored
        int frames = pcm.Length / blockAlign;
        var samples = new float[frames * channels];
        for (int i = 0; i < samples.Length; i++)
        {
            ReadOnlySpan<byte> s = pcm.Slice(i * bytesPerSample, bytesPerSample);
            // Integer samples are divided by half their range, so the lowest value gives -1. 8-bit
            // data is unsigned around 128: 0 gives -1 and 255 gives 127/128. For 24 bits the sbyte
            // cast carries the sign: bytes 00 00 80 make -8388608, again -1. The two catch-all
            // arms can only be 32-bit PCM and 32-bit float, because of the check on supported
            // formats above.
            samples[i] = (format, bits) switch
            {
                (FormatPcm, 8) => (s[0] - 128) / 128f,
                (FormatPcm, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (FormatPcm, 24) => (s[0] | (s[1] << 8) | ((sbyte)s[2] << 16)) / 8388608f,
                (FormatPcm, _) => (float)(BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648.0),
                _ => Finite(BinaryPrimitives.ReadSingleLittleEndian(s)),
            };
        }
        return AudioClip.CreateDecoded(name, (int)sampleRate, channels, samples);
    }

    // a NaN in a float file would poison every filter it passes through for good
    private static float Finite(float value) => float.IsFinite(value) ? value : 0f;
}
