namespace Engine.Audio;

/// <summary>
/// A sound effect source on a scene object. It claims one voice of the mixer's fixed pool when
/// created and gives it back when destroyed, so playing never allocates. Disabling the
/// component or deactivating its object pauses what it plays; enabling resumes it.
/// </summary>
public class AudioSource : Component
{
    public AudioClip? Clip;
    public bool Loop;
    public float Volume = 1f;
    public float Pitch = 1f;
    public bool Mute;
    public bool PlayOnEnable;

    private AudioVoice? _voice;
    private bool _pausedByDisable;

    /// <summary>The mixer voice this source drives (none if the pool was exhausted).</summary>
    public AudioVoice? Voice => _voice;

    public bool IsPlaying => _voice?.IsPlaying ?? false;

    public float PlaybackTime
    {
        get => _voice?.Time ?? 0f;
        set
        {
            if (_voice is not null)
                _voice.Time = value;
        }
    }

    /// <summary>The source's low-pass filter (always present, off until enabled).</summary>
    public LowPassFilter? LowPass => _voice?.LowPass;

    public void Play()
    {
        if (_voice is null || !IsActiveAndEnabled)
            return;
        Apply();
        _voice.Clip = Clip;
        _voice.Play();
    }

    public void Pause() => _voice?.Pause();

    public void UnPause()
    {
        Apply();
        _voice?.UnPause();
    }

    public void Stop() => _voice?.Stop();

    /// <summary>Pushes the public settings to the voice (called by Play; call after changing them mid-sound).</summary>
    public void Apply()
    {
        if (_voice is null)
            return;
        _voice.Loop = Loop;
        _voice.Volume = Volume;
        _voice.Pitch = Pitch;
        _voice.Mute = Mute;
    }

    protected internal override void OnCreated() => _voice = Engine.Audio.ClaimVoice();

    protected internal override void OnEnabled()
    {
        if (_pausedByDisable)
        {
            _pausedByDisable = false;
            _voice?.UnPause();
        }
        else if (PlayOnEnable)
        {
            Play();
        }
    }

    protected internal override void OnDisabled()
    {
        if (_voice is { IsPlaying: true })
        {
            _voice.Pause();
            _pausedByDisable = true;
        }
    }

    protected internal override void OnDestroyed()
    {
        if (_voice is not null)
            Engine.Audio.ReleaseVoice(_voice);
        _voice = null;
    }
}
