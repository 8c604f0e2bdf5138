/*
 * Turns the bytes of an Ogg Vorbis file into an AudioClip that either keeps the encoded bytes or
 * holds the samples decoded to interleaved floats. Decode opens a reader, checks its channel count
 * and rate, then follows one of those two paths. Reads advance the one reader, so each continues
 * where the last stopped and their order matters. The helpers wrap the library calls and rethrow
 * failures, except running out of memory, as AudioFormatException with the clip's name.
 */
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

        // the last page states the length: decode straight into a buffer of exactly that size
        long expected = TotalFrames(name, reader);
        // The cap is 1,073,741,823 floats, so the length fits an int and so does the first
        // doubling further down (2,147,483,646).
        if (expected * channels > int.MaxValue / 2)
            throw new AudioFormatException(name, $"too long to decode into memory ({expected} frames)");
        var samples = new float[Math.Max(0, expected) * channels];
        int count = 0;
        while (count < samples.Length)
        {
            // Lengths and counts here are in floats over all channels, not frames; the last
            // request shrinks to the room left.
            int read = ReadChecked(name, reader, samples.AsSpan(count, Math.Min(ReadFrames * channels, samples.Length - count)));
            if (read == 0)
                break;
            count += read;
        }

        // A stated length of 0 also lands here, with an empty array: a first probe of 512 floats
        // then grows it to max(0, 512) = 512.
        if (count == samples.Length)
        {
            // a stream longer than its last page says (rare) grows; usually this finds nothing
            Span<float> probe = stackalloc float[256 * channels];
            int read = ReadChecked(name, reader, probe);
            if (read > 0)
            {
                var more = new float[ReadFrames * channels];
                // The reader has already moved past the probed floats, so they must be stored
                // before the loop reads on.
                probe[..read].CopyTo(more);
                do
                {
                    if (samples.Length - count < read)
                        Array.Resize(ref samples, Math.Max(samples.Length * 2, count + read));
                    more.AsSpan(0, read).CopyTo(samples.AsSpan(count));
                    count += read;
                }
                while ((read = ReadChecked(name, reader, more)) > 0);
            }
        }
        // Cuts the unused tail left by an early end or by doubling, and any partial frame: 1001
        // stereo floats become 1000.
        if (count - count % channels != samples.Length)
            Array.Resize(ref samples, count - count % channels);
        return AudioClip.CreateDecoded(name, sampleRate, channels, samples);
    }

    internal static VorbisReader Open(string name, byte[] data)
    {
        try
        {
            // The reader takes over the stream, so disposing the reader closes both.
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
