namespace Engine.Audio;

/// <summary>
/// One source of the mixer's fixed pool, for sound effects: plays an in-memory clip once or in a
/// loop at a volume and a pitch, through its own low-pass filter. Created by
/// <see cref="AudioMixer"/> only; nothing here allocates, so effects can be fired at any rate.
/// </summary>
/// <remarks>
/// Safe to use from the main thread while the mixer renders on the audio thread: every member
/// takes the mixer lock. A voice stops by itself after the last frame of a clip that does not loop
/// (<see cref="IsPlaying"/> turns false).
/// </remarks>
public sealed class AudioVoice
{
    private readonly AudioMixer _mixer;
    private readonly SourceCore _core;

    internal AudioVoice(AudioMixer mixer, int index)
    {
        _mixer = mixer;
        Index = index;
        _core = new SourceCore(mixer, onMusicBus: false);
    }

    /// <summary>Position in the mixer's pool, from 0.</summary>
    public int Index { get; }

    /// <summary>
    /// The clip to play. Assigning a different clip stops the voice. Streamed clips are refused:
    /// they play on the music source.
    /// </summary>
    public AudioClip? Clip
    {
        get { lock (_mixer.Sync) return _core.Clip; }
        set
        {
            if (value is { IsStreamed: true })
                throw new ArgumentException($"audio clip '{value.Name}' is streamed; only the music source plays streamed clips", nameof(value));
            lock (_mixer.Sync)
            {
                if (!ReferenceEquals(value, _core.Clip))
                    _core.SetClip(value, null);
            }
        }
    }

    /// <summary>Start again from the first frame after the last, with no gap.</summary>
    public bool Loop
    {
        get { lock (_mixer.Sync) return _core.Loop; }
        set { lock (_mixer.Sync) _core.Loop = value; }
    }

    /// <summary>Gain in [0, 1]; 1 by default. Changes are smoothed over a few milliseconds.</summary>
    public float Volume
    {
        get { lock (_mixer.Sync) return _core.Volume; }
        set
        {
            float v = SourceCore.CheckVolume(value);
            lock (_mixer.Sync) _core.Volume = v;
        }
    }

    /// <summary>Playback rate: 2 plays twice as fast and an octave up. In [0, 8]; 1 by default.</summary>
    public float Pitch
    {
        get { lock (_mixer.Sync) return _core.Pitch; }
        set
        {
            float v = SourceCore.CheckPitch(value);
            lock (_mixer.Sync) _core.Pitch = v;
        }
    }

    /// <summary>Silences the voice while it keeps playing (and keeps its place).</summary>
    public bool Mute
    {
        get { lock (_mixer.Sync) return _core.Mute; }
        set { lock (_mixer.Sync) _core.Mute = value; }
    }

    /// <summary>Started and neither paused, stopped nor past its end.</summary>
    public bool IsPlaying
    {
        get { lock (_mixer.Sync) return _core.Playing; }
    }

    public bool IsPaused
    {
        get { lock (_mixer.Sync) return _core.Paused; }
    }

    /// <summary>Seconds into the clip while playing or paused (0 otherwise); setting it seeks.</summary>
    public float Time
    {
        get { lock (_mixer.Sync) return _core.Time; }
        set { lock (_mixer.Sync) _core.Time = value; }
    }

    /// <summary>This voice's filter, disabled until enabled.</summary>
    public LowPassFilter LowPass => _core.Filter;

    /// <summary>Plays the clip from its start (restarting it if it was playing or paused). Does nothing without a clip.</summary>
    public void Play()
    {
        lock (_mixer.Sync) _core.Play();
    }

    /// <summary>Holds the position; <see cref="UnPause"/> continues from it.</summary>
    public void Pause()
    {
        lock (_mixer.Sync) _core.Pause();
    }

    public void UnPause()
    {
        lock (_mixer.Sync) _core.UnPause();
    }

    public void Stop()
    {
        lock (_mixer.Sync) _core.Stop();
    }

    internal bool MixInto(Span<float> mix, Span<float> scratch, int frames) => _core.MixInto(mix, scratch, frames);
}
