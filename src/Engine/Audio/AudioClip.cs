using NVorbis;

namespace Engine.Audio;

/// <summary>
/// A named sound, immutable once loaded so that any number of sources may play it at once.
/// Normally the frames are decoded into memory as interleaved floats in [-1, 1]. An Ogg Vorbis
/// clip loaded as streamed keeps only its encoded bytes; the music source decodes it while it
/// plays, and pool voices refuse it.
/// </summary>
/// <remarks>
/// Clips keep their own sample rate; a source resamples (linearly) to the mixer's rate as it plays.
/// Only mono and stereo are supported.
/// </remarks>
public sealed class AudioClip
{
    private readonly float[]? _samples;
    private readonly byte[]? _encodedOgg;

    private AudioClip(string name, int sampleRate, int channels, long frameCount, float[]? samples, byte[]? encodedOgg)
    {
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        FrameCount = frameCount;
        _samples = samples;
        _encodedOgg = encodedOgg;
    }

    public string Name { get; }

    /// <summary>Frames per second of the clip's own data.</summary>
    public int SampleRate { get; }

    /// <summary>1 (mono, played on both speakers) or 2 (stereo).</summary>
    public int Channels { get; }

    /// <summary>Frames (one sample per channel each). For a streamed clip, as the file's last page states.</summary>
    public long FrameCount { get; }

    public float LengthSeconds => (float)((double)FrameCount / SampleRate);

    /// <summary>True for an Ogg clip decoded as it plays; such a clip plays only on the music source.</summary>
    public bool IsStreamed => _encodedOgg != null;

    /// <summary>The decoded interleaved frames. Not available for a streamed clip.</summary>
    public ReadOnlySpan<float> Samples => _samples
        ?? throw new InvalidOperationException($"audio clip '{Name}' is streamed and has no decoded samples");

    internal float[]? SampleArray => _samples;

    /// <summary>Builds a clip from interleaved float frames (copied).</summary>
    public static AudioClip FromSamples(string name, int sampleRate, int channels, ReadOnlySpan<float> interleaved)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (sampleRate <= 0)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "sample rate must be positive");
        if (channels is not (1 or 2))
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "only mono and stereo clips are supported");
        if (interleaved.Length % channels != 0)
            throw new ArgumentException("sample count is not a whole number of frames", nameof(interleaved));
        return CreateDecoded(name, sampleRate, channels, interleaved.ToArray());
    }

    /// <summary>Loads a WAV file: integer PCM of 8, 16, 24 or 32 bits, or 32-bit float; mono or stereo.</summary>
    /// <exception cref="AudioFormatException">The data is not such a file.</exception>
    public static AudioClip LoadWav(string name, Stream stream)
    {
        ArgumentNullException.ThrowIfNull(name);
        return WavDecoding.Decode(name, ReadAll(stream));
    }

    /// <summary>
    /// Loads an Ogg Vorbis file. With <paramref name="streamed"/> the encoded bytes are kept and
    /// decoded chunk by chunk while the music source plays them (the first packets are decoded
    /// here, so a damaged file still fails at load); otherwise the whole clip is decoded now.
    /// </summary>
    /// <exception cref="AudioFormatException">The data is not a readable Ogg Vorbis file.</exception>
    public static AudioClip LoadOgg(string name, Stream stream, bool streamed = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        return OggDecoding.Decode(name, ReadAll(stream), streamed);
    }

    /// <summary>Loads a WAV or Ogg Vorbis file, told apart by its first bytes.</summary>
    /// <exception cref="AudioFormatException">The data is neither, or is damaged.</exception>
    public static AudioClip Load(string name, Stream stream, bool streamOgg = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        byte[] data = ReadAll(stream);
        if (WavDecoding.HasTag(data, 0, "RIFF"))
            return WavDecoding.Decode(name, data);
        if (WavDecoding.HasTag(data, 0, "OggS"))
            return OggDecoding.Decode(name, data, streamOgg);
        throw new AudioFormatException(name, "neither a WAV (RIFF) nor an Ogg file");
    }

    internal static AudioClip CreateDecoded(string name, int sampleRate, int channels, float[] samples) =>
        new(name, sampleRate, channels, samples.Length / channels, samples, null);

    internal static AudioClip CreateStreamed(string name, int sampleRate, int channels, long frameCount, byte[] encodedOgg) =>
        new(name, sampleRate, channels, frameCount, null, encodedOgg);

    /// <summary>A fresh decoder positioned at the start; the caller owns and disposes it.</summary>
    internal VorbisReader OpenDecoder() => _encodedOgg != null
        ? OggDecoding.Open(Name, _encodedOgg)
        : throw new InvalidOperationException($"audio clip '{Name}' is not streamed");

    public override string ToString() =>
        $"{Name} ({Channels} ch, {SampleRate} Hz, {LengthSeconds:0.###} s{(IsStreamed ? ", streamed" : "")})";

    private static byte[] ReadAll(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
