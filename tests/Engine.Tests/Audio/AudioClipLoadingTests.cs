/*
 * Checks how WAV and Ogg bytes become clips, and how bad bytes are refused. WAV inputs are built
 * in memory with the helpers from AudioTestKit, so a malformed file can be wrong in one chosen
 * place, while Ogg inputs come from a committed asset holding two known tones. The bytes reach the
 * loader as a MemoryStream through LoadWav, LoadOgg or Load, which has to recognise the format
 * from the data. Refusals are expected as an AudioFormatException that carries the clip's name, so
 * the theories pass the row's name as the clip name.
 */
using Engine.Audio;
using static Engine.Tests.Audio.AudioTestKit;

namespace Engine.Tests.Audio;

public class AudioClipLoadingTests
{
    private const string ToneOgg = "tone-440-880-stereo-22k.ogg";

    // exactly representable in every integer width, including the most negative value
    private static readonly float[] Values = [0f, 0.5f, -0.5f, 0.25f, -1f, 0.75f];

    /// <summary>
    /// The comparison of samples is exact, not within a tolerance, because the test values are
    /// multiples of 0.25. In 8 bits, for example, 0.75 becomes 96 and is stored as 224, and reading
    /// it back as (224 - 128) / 128 gives 0.75 again. The six values make six mono frames or three
    /// stereo ones.
    /// </summary>
    [Theory]
    [InlineData(1, 8, 1)]
    [InlineData(1, 16, 1)]
    [InlineData(1, 24, 1)]
    [InlineData(1, 32, 1)]
    [InlineData(3, 32, 1)]
    [InlineData(1, 8, 2)]
    [InlineData(1, 16, 2)]
    [InlineData(1, 24, 2)]
    [InlineData(1, 32, 2)]
    [InlineData(3, 32, 2)]
    public void Wav_decodes_every_supported_format(int formatTag, int bits, int channels)
    {
        byte[] file = Wav(formatTag, bits, channels, 22050, Values);

        AudioClip clip = AudioClip.LoadWav("blip", new MemoryStream(file));

        Assert.Equal("blip", clip.Name);
        Assert.Equal(22050, clip.SampleRate);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(Values.Length / channels, clip.FrameCount);
        Assert.False(clip.IsStreamed);
        Assert.Equal(Values, clip.Samples.ToArray());
    }

    [Fact]
    public void Wav_reader_skips_odd_sized_chunks_and_reads_the_extensible_header()
    {
        // The leading LIST chunk has a 3-byte body and one pad byte that its length field leaves
        // out. A reader that skips only the stated length looks for the fmt chunk one byte too
        // early. The extensible header moves the real format tag to offset 24.
        byte[] file = Wav(1, 16, 2, 48000, Values, extensible: true, oddChunkFirst: true);

        AudioClip clip = AudioClip.Load("ext", new MemoryStream(file));

        Assert.Equal(48000, clip.SampleRate);
        Assert.Equal(Values, clip.Samples.ToArray());
    }

    /// <summary>
    /// Rows are the clip name, the file and a part of the expected reason. Where possible the rest
    /// of the file is valid, so the intended check is the one that fires: six samples in three
    /// channels are two whole frames. The truncated row keeps 60 bytes, which is 44 of headers and
    /// 16 of the 200 data bytes announced.
    /// </summary>
    public static TheoryData<string, byte[], string> BadWavs => new()
    {
        { "not riff", "RIFX\0\0\0\0WAVEjunk"u8.ToArray(), "not a RIFF/WAVE file" },
        { "three channels", Wav(1, 16, 3, 44100, new float[6]), "unsupported channel count 3" },
        { "12-bit", Riff(Chunk("fmt ", Format(1, 12, 1, 44100)), Chunk("data", new byte[4])), "unsupported sample format" },
        { "64-bit float", Riff(Chunk("fmt ", Format(3, 64, 1, 44100)), Chunk("data", new byte[16])), "unsupported sample format" },
        { "no data", Riff(Chunk("fmt ", Format(1, 16, 1, 44100))), "no data chunk" },
        { "no fmt", Riff(Chunk("data", new byte[4])), "data chunk comes before the fmt chunk" },
        { "truncated", Wav(1, 16, 1, 44100, new float[100])[..60], "data chunk is truncated" },
        { "zero rate", Wav(1, 16, 1, 0, new float[4]), "invalid sample rate 0" },
    };

    [Theory]
    [MemberData(nameof(BadWavs))]
    public void Bad_wav_throws_a_format_exception_naming_clip_and_reason(string name, byte[] file, string reason)
    {
        var ex = Assert.Throws<AudioFormatException>(() => AudioClip.LoadWav(name, new MemoryStream(file)));

        Assert.Equal(name, ex.ClipName);
        Assert.Contains(reason, ex.Reason);
        Assert.Contains($"'{name}'", ex.Message);
    }

    [Fact]
    public void Ogg_asset_decodes_to_its_two_tones()
    {
        AudioClip clip = AudioClip.LoadOgg("tone", new MemoryStream(Asset(ToneOgg)));

        Assert.Equal(2, clip.Channels);
        Assert.Equal(22050, clip.SampleRate);
        Assert.Equal(11025, clip.FrameCount);
        float[] samples = clip.Samples.ToArray();
        // The left channel should hold 440 Hz at amplitude 0.5 and the right 880 Hz at 0.25, so
        // swapped or mixed channels fail. A sine's RMS is its amplitude over the square root of
        // two, about 0.354 and 0.177 here. The 10% margin allows for lossy coding.
        float[] left = Channel(samples, 0), right = Channel(samples, 1);
        Assert.InRange(Rms(left), 0.5 / Math.Sqrt(2) * 0.9, 0.5 / Math.Sqrt(2) * 1.1);
        Assert.InRange(Rms(right), 0.25 / Math.Sqrt(2) * 0.9, 0.25 / Math.Sqrt(2) * 1.1);
        Assert.InRange(CrossingHz(left, 22050), 435, 445);
        Assert.InRange(CrossingHz(right, 22050), 870, 890);
    }

    [Fact]
    public void Ogg_decodes_into_one_buffer_of_exactly_its_length()
    {
        byte[] ogg = Asset(ToneOgg);
        // The first load pays for one-time allocations such as static state, which would otherwise
        // be charged to the measurements below.
        AudioClip.LoadOgg("warm-up", new MemoryStream(ogg));

        // what the decoder library itself makes to read the whole file through a small buffer
        long before = GC.GetAllocatedBytesForCurrentThread();
        using (var reader = new NVorbis.VorbisReader(new MemoryStream(ogg, writable: false), closeOnDispose: true))
        {
            var buffer = new float[4096 * 2];
            while (reader.ReadSamples(buffer) > 0)
            {
            }
        }
        long decoderOnly = GC.GetAllocatedBytesForCurrentThread() - before;

        before = GC.GetAllocatedBytesForCurrentThread();
        AudioClip clip = AudioClip.LoadOgg("tone", new MemoryStream(ogg));
        long loading = GC.GetAllocatedBytesForCurrentThread() - before;

        // beyond the decoder's own: the samples once, and copies of the file (a few kilobytes);
        // a buffer grown by doubling and trimmed to size would cost three times the samples
        long samplesBytes = clip.Samples.Length * sizeof(float);
        // These 22050 floats take 88200 bytes, the one sample buffer that loading is allowed on
        // top of the decoder's baseline and the slack.
        Assert.Equal(11025 * 2, clip.Samples.Length);
        long slack = 3 * ogg.Length + 16 * 1024;
        Assert.True(loading <= decoderOnly + samplesBytes + slack,
            $"loading allocated {loading} bytes: the decoder alone {decoderOnly}, the samples {samplesBytes}");
    }

    [Fact]
    public void Streamed_ogg_keeps_no_samples_and_is_refused_by_pool_voices()
    {
        AudioClip clip = AudioClip.Load("tone", new MemoryStream(Asset(ToneOgg)), streamOgg: true);

        Assert.True(clip.IsStreamed);
        Assert.Equal(11025, clip.FrameCount);
        Assert.Equal(0.5f, clip.LengthSeconds, 3);
        // The length is known without decoded samples, but asking for the samples must throw
        // instead of returning an empty span.
        Assert.Throws<InvalidOperationException>(() => clip.Samples.Length);
        var voice = new AudioMixer(1).Voices[0];
        // The refusal comes when the clip is assigned, before any call to Play.
        Assert.Throws<ArgumentException>(() => voice.Clip = clip);
    }

    /// <summary>
    /// The garbage bytes follow a fixed formula, so a failure can be repeated. The last row keeps
    /// only the first 120 bytes of a real Ogg file.
    /// </summary>
    public static TheoryData<string, byte[]> BadOggs => new()
    {
        { "garbage", Enumerable.Range(0, 500).Select(i => (byte)(i * 37)).ToArray() },
        { "wav", Wav(1, 16, 1, 44100, new float[64]) },
        { "empty", [] },
        { "headers cut", Asset(ToneOgg)[..120] },
    };

    [Theory]
    [MemberData(nameof(BadOggs))]
    public void Bad_ogg_throws_a_format_exception(string name, byte[] file)
    {
        // A streamed clip must also fail while loading, not later when playback first needs its
        // data.
        foreach (bool streamed in new[] { false, true })
        {
            var ex = Assert.Throws<AudioFormatException>(() => AudioClip.LoadOgg(name, new MemoryStream(file), streamed));
            Assert.Equal(name, ex.ClipName);
        }
    }

    [Fact]
    public void Load_refuses_data_that_is_neither_wav_nor_ogg()
    {
        var ex = Assert.Throws<AudioFormatException>(() => AudioClip.Load("x", new MemoryStream("ID3\u0004 mp3 data"u8.ToArray())));

        Assert.Contains("neither a WAV", ex.Reason);
    }

    /// <summary>
    /// Each row breaks one rule: a rate of zero, three channels, and three samples that leave a
    /// stereo frame half filled. ThrowsAny also accepts subclasses of ArgumentException.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 4)]
    [InlineData(44100, 3, 6)]
    [InlineData(44100, 2, 3)]
    public void FromSamples_rejects_impossible_shapes(int rate, int channels, int count)
    {
        Assert.ThrowsAny<ArgumentException>(() => AudioClip.FromSamples("x", rate, channels, new float[count]));
    }
}
