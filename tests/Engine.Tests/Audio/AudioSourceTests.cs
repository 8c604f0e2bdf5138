/*
 * Covers the component that links a game object to a pooled voice, inside a headless host. Adding
 * the component claims a voice from the audio service, playing and pausing act on that voice, and
 * destroying the object returns it. Time passes only through host.Step, so the tests step the host
 * before checking anything that depends on it.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// The frame count is truncated to a whole number; 0.1 seconds gives 4410 mono frames.
    /// </summary>
    private static AudioClip Tone(float seconds)
    {
        var frames = (int)(44100 * seconds);
        var samples = new float[frames];
        for (var i = 0; i < frames; i++)
            samples[i] = MathF.Sin(i * 2 * MathF.PI * 440 / 44100) * 0.5f;
        return AudioClip.FromSamples("tone", 44100, 1, samples);
    }

    [Fact]
    public void A_source_claims_a_pooled_voice_plays_to_its_end_headless_and_gives_the_voice_back()
    {
        using var host = new HeadlessHost();
        var audio = host.Context.Audio;
        var free = audio.FreeVoices;
        var source = new GameObject("SoundObject_0").AddComponent<AudioSource>();
        // The voice is taken when the component is added, before there is a clip or a call to
        // Play.
        Assert.Equal(free - 1, audio.FreeVoices);

        source.Clip = Tone(0.1f);
        source.Play();
        Assert.True(source.IsPlaying);
        // no device is attached, so the service drains the mixer itself each frame
        host.Step(12);
        Assert.False(source.IsPlaying);

        GameObject.Destroy(source.GameObject);
        host.Step();
        Assert.Equal(free, audio.FreeVoices);
    }

    [Fact]
    public void Deactivating_the_object_pauses_and_reactivating_resumes()
    {
        using var host = new HeadlessHost();
        var source = new GameObject("loop").AddComponent<AudioSource>();
        source.Clip = Tone(0.05f);
        source.Loop = true;
        source.Play();
        host.Step();
        source.GameObject.SetActive(false);
        Assert.False(source.IsPlaying);
        // IsPlaying is false for a stopped voice too, so this tells a pause from a stop.
        Assert.True(source.Voice!.IsPaused);
        source.GameObject.SetActive(true);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void An_exhausted_pool_leaves_the_source_silent_and_says_so()
    {
        using var host = new HeadlessHost();
        var errors = new List<LogEntry>();
        host.Context.Log.Logged += e => { if (e.Level == LogLevel.Error) errors.Add(e); };
        for (var i = 0; i < AudioService.VoiceCount; i++)
            new GameObject($"s{i}").AddComponent<AudioSource>();
        var extra = new GameObject("extra").AddComponent<AudioSource>();
        Assert.Null(extra.Voice);
        extra.Clip = Tone(0.1f);
        extra.Play();
        Assert.False(extra.IsPlaying);
        // Exactly one error is expected in total, even though the source without a voice is both
        // added and played.
        Assert.Single(errors);
    }
}
