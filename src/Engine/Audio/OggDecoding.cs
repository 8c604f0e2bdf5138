using NVorbis;

namespace Engine.Audio;

/// <summary>Ogg Vorbis clips through NVorbis, with its failures turned into <see cref="AudioFormatException"/>.</summary>
internal static class OggDecoding
{
    private const int ReadFrames = 4096;

    public static AudioClip Decode(string name, byte[] data, bool streamed)
    {
        using VorbisReader reader = Open(name, data);
        int channels = reader.Channels;
        int sampleRate = reader.SampleRate;
        if (channels is not (1 or 2))
            throw new AudioFormatException(name, $"unsupported channel count {channels} (mono or stereo only)");
        if (sampleRate <= 0)
            throw new AudioFormatException(name, $"invalid sample rate {sampleRate}");

        if (streamed)
        {
            // decode one chunk now so a damaged file fails at load, not in the middle of a game
            ReadChecked(name, reader, new float[ReadFrames * channels]);
            return AudioClip.CreateStreamed(name, sampleRate, channels, Math.Max(0, TotalFrames(name, reader)), data);
        }

        long expected = TotalFrames(name, reader);
        var samples = new float[(int)Math.Clamp(expected * channels, ReadFrames * channels, int.MaxValue / 2)];
        int count = 0;
        while (true)
        {
            if (samples.Length - count < ReadFrames * channels)
                Array.Resize(ref samples, samples.Length * 2);
            int read = ReadChecked(name, reader, samples.AsSpan(count, ReadFrames * channels));
            if (read == 0)
                break;
            count += read;
        }
        Array.Resize(ref samples, count - count % channels);
        return AudioClip.CreateDecoded(name, sampleRate, channels, samples);
    }

    internal static VorbisReader Open(string name, byte[] data)
    {
        try
        {
            return new VorbisReader(new MemoryStream(data, writable: false), closeOnDispose: true);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            throw new AudioFormatException(name, $"not a readable Ogg Vorbis file ({ex.Message})", ex);
        }
    }

    private static long TotalFrames(string name, VorbisReader reader)
    {
        try
        {
            return reader.TotalSamples;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            throw new AudioFormatException(name, $"damaged Ogg Vorbis file ({ex.Message})", ex);
        }
    }

    private static int ReadChecked(string name, VorbisReader reader, Span<float> buffer)
    {
        try
        {
            return reader.ReadSamples(buffer);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            throw new AudioFormatException(name, $"damaged Ogg Vorbis data ({ex.Message})", ex);
        }
    }
}
