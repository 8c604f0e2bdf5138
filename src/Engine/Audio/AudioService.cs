using Engine.Content;

namespace Engine.Audio;

/// <summary>
/// The engine's sound: one <see cref="AudioMixer"/> with a fixed pool of voices that
/// <see cref="AudioSource"/> components claim, the streamed music source, and clip loading by
/// resource path (.ogg and .wav; music paths under "Music/" stream instead of decoding up front).
/// <para>
/// The desktop backend pulls <see cref="Output"/> (the mixer through the master limiter) and sets
/// <see cref="OutputAttached"/>. When nothing is attached (headless runs, or no audio device),
/// the service has the mixer mix each frame's share on a worker and throw it away, so voices and
/// music still advance and end exactly as they would when heard, mostly off the frame.
/// </para>
/// </summary>
public sealed class AudioService
{
    public const int VoiceCount = 48;

    private readonly EngineContext _context;
    private readonly bool[] _claimed;
    private double _pumpDebt;

    internal AudioService(EngineContext context)
    {
        _context = context;
        Mixer = new AudioMixer(VoiceCount);
        Output = new MasterLimiter(Mixer);
        _claimed = new bool[VoiceCount];
        context.Resources.RegisterLoader(".ogg", LoadClip);
        context.Resources.RegisterLoader(".wav", LoadClip);
    }

    public AudioMixer Mixer { get; }

    /// <summary>What a device plays: the mixer through the master limiter, never past its ceiling.</summary>
    public IAudioStream Output { get; }

    public MusicSource Music => Mixer.Music;

    /// <summary>True while a device pulls the mixer's output.</summary>
    public bool OutputAttached { get; set; }

    /// <summary>Voices not yet claimed by a source.</summary>
    public int FreeVoices => _claimed.Count(c => !c);

    /// <summary>Loads a clip by resource path ("Sounds/snd_shot"); null and a log line if missing.</summary>
    public AudioClip? LoadClip(string path) => _context.Resources.Load<AudioClip>(path);

    internal AudioVoice? ClaimVoice()
    {
        for (var i = 0; i < _claimed.Length; i++)
        {
            if (_claimed[i])
                continue;
            _claimed[i] = true;
            var voice = Mixer.Voices[i];
            voice.Stop();
            voice.Loop = false;
            voice.Volume = 1f;
            voice.Pitch = 1f;
            voice.Mute = false;
            voice.LowPass.Enabled = false;
            return voice;
        }
        _context.Log.Error($"All {VoiceCount} audio voices are taken; a sound source stays silent.");
        return null;
    }

    internal void ReleaseVoice(AudioVoice voice)
    {
        voice.Stop();
        _claimed[voice.Index] = false;
    }

    /// <summary>
    /// With the engine: stops everything and lets the music's decoder go, so its worker thread
    /// winds down instead of waiting for a consumer that will never come.
    /// </summary>
    internal void Dispose()
    {
        Mixer.ClosePump();
        Mixer.StopAllVoices();
        Mixer.Music.Clip = null;
    }

    /// <summary>Called at the end of every frame with the unscaled frame time.</summary>
    internal void Tick(float unscaledDtSeconds)
    {
        // the music's end and fade are looked at before this frame's share is mixed, so the mix
        // can run while the next frame does; an end is seen a frame after it happened, as it is
        // with a device, whose thread mixes when it likes
        Mixer.Update(unscaledDtSeconds);
        if (!OutputAttached)
        {
            _pumpDebt += unscaledDtSeconds * AudioMixer.OutputSampleRate;
            var frames = (int)_pumpDebt;
            _pumpDebt -= frames;
            // nobody hears it, so the limiter in front of a device is not needed here
            Mixer.MixAndDiscard(frames);
        }
    }

    private static AudioClip LoadClip(ResourceFile file)
    {
        var stream = file.ResourcePath.StartsWith("Music/", StringComparison.Ordinal);
        using var s = File.OpenRead(file.FilePath);
        return AudioClip.Load(file.Name, s, streamOgg: stream);
    }
}
