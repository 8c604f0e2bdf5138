namespace Engine.Audio;

/// <summary>
/// The mixer's one music source. It plays any clip; a streamed Ogg clip is decoded on a worker
/// thread of its own into a reused ring as it plays (see <see cref="MusicDecoder"/>), other clips
/// play from memory. Adds volume fades in unscaled time and an end notification delivered on the
/// main thread.
/// </summary>
/// <remarks>
/// Every member takes the mixer lock. Fades advance and <see cref="Finished"/> is raised only in
/// <see cref="AudioMixer.Update"/>, on the thread that calls it. Mixing streamed music allocates
/// nothing: decoding and its garbage are the worker's. For a streamed clip, <see cref="Play"/> and
/// setting <see cref="Time"/> wait for the worker's first chunk from the new place (a millisecond
/// or so at the start; seeking far into a long track waits while the worker decodes up to it).
/// </remarks>
public sealed class MusicSource
{
    private readonly AudioMixer _mixer;
    private readonly SourceCore _core;
    private readonly float[] _chunk = new float[VorbisStream.ChunkFrames * 2];
    private readonly MusicDecoder _decoder = new();
    private VorbisStream? _stream;
    private bool _finishPending;

    private bool _fading;
    private float _fadeFrom;
    private float _fadeTo;
    private float _fadeSeconds;
    private float _fadeElapsed;

    internal MusicSource(AudioMixer mixer)
    {
        _mixer = mixer;
        _core = new SourceCore(mixer, onMusicBus: true);
    }

    /// <summary>
    /// Raised from <see cref="AudioMixer.Update"/> once each time a clip that does not loop plays
    /// to its end. Not raised by <see cref="Stop"/>; a <see cref="Play"/> or <see cref="Stop"/>
    /// before the next update drops an end not yet delivered.
    /// </summary>
    public event Action? Finished;

    /// <summary>The clip to play. Assigning a different clip stops the music.</summary>
    public AudioClip? Clip
    {
        get { lock (_mixer.Sync) return _core.Clip; }
        set
        {
            lock (_mixer.Sync)
            {
                if (ReferenceEquals(value, _core.Clip))
                    return;
                _stream?.Release();
                _stream = value is { IsStreamed: true } ? new VorbisStream(value, _chunk, _decoder) : null;
                _core.SetClip(value, _stream);
                _finishPending = false;
            }
        }
    }

    public bool Loop
    {
        get { lock (_mixer.Sync) return _core.Loop; }
        set
        {
            lock (_mixer.Sync)
            {
                _core.Loop = value;
                if (_stream != null)
                    _stream.Loop = value;
            }
        }
    }

    /// <summary>Gain in [0, 1]; 1 by default. Setting it cancels a running fade.</summary>
    public float Volume
    {
        get { lock (_mixer.Sync) return _core.Volume; }
        set
        {
            float v = SourceCore.CheckVolume(value);
            lock (_mixer.Sync)
            {
                _fading = false;
                _core.Volume = v;
            }
        }
    }

    /// <summary>Playback rate in [0, 8]; 1 by default.</summary>
    public float Pitch
    {
        get { lock (_mixer.Sync) return _core.Pitch; }
        set
        {
            float v = SourceCore.CheckPitch(value);
            lock (_mixer.Sync) _core.Pitch = v;
        }
    }

    public bool Mute
    {
        get { lock (_mixer.Sync) return _core.Mute; }
        set { lock (_mixer.Sync) _core.Mute = value; }
    }

    public bool IsPlaying
    {
        get { lock (_mixer.Sync) return _core.Playing; }
    }

    public bool IsPaused
    {
        get { lock (_mixer.Sync) return _core.Paused; }
    }

    /// <summary>True while a fade started by <see cref="FadeTo"/> has not reached its target.</summary>
    public bool IsFading
    {
        get { lock (_mixer.Sync) return _fading; }
    }

    /// <summary>Seconds into the clip while playing or paused (0 otherwise); setting it seeks.</summary>
    public float Time
    {
        get { lock (_mixer.Sync) return _core.Time; }
        set
        {
            lock (_mixer.Sync)
            {
                if (!_core.IsStarted)
                    return;
                if (_stream == null)
                {
                    _core.Time = value;
                    return;
                }
                AudioClip clip = _stream.Clip;
                double frame = Math.Max(0.0, value) * clip.SampleRate;
                long whole = Math.Clamp((long)Math.Floor(frame), 0, Math.Max(0, clip.FrameCount - 1));
                _stream.Begin(whole, _core.Loop);
                _core.SeekFrames(Math.Min(frame, whole + 0.999));
            }
        }
    }

    /// <summary>The music's filter (the "muffled" level sound), disabled until enabled.</summary>
    public LowPassFilter LowPass => _core.Filter;

    /// <summary>Plays the clip from its start. Does nothing without a clip.</summary>
    public void Play()
    {
        lock (_mixer.Sync)
        {
            _stream?.Begin(0, _core.Loop);
            _finishPending = false;
            if (!_core.Play() && _core.Clip != null)
                _finishPending = true;
        }
    }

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
        lock (_mixer.Sync)
        {
            _core.Stop();
            _finishPending = false;
        }
    }

    /// <summary>
    /// Moves the volume linearly from its current value to <paramref name="targetVolume"/> over
    /// <paramref name="seconds"/> of unscaled time, as <see cref="AudioMixer.Update"/> advances;
    /// at once when <paramref name="seconds"/> ≤ 0. A new fade replaces a running one.
    /// </summary>
    public void FadeTo(float targetVolume, float seconds)
    {
        float target = SourceCore.CheckVolume(targetVolume);
        lock (_mixer.Sync)
        {
            if (!(seconds > 0f))
            {
                _fading = false;
                _core.Volume = target;
                return;
            }
            _fading = true;
            _fadeFrom = _core.Volume;
            _fadeTo = target;
            _fadeSeconds = seconds;
            _fadeElapsed = 0f;
        }
    }

    internal void MixInto(Span<float> mix, Span<float> scratch, int frames)
    {
        if (_core.MixInto(mix, scratch, frames))
            _finishPending = true;
    }

    /// <summary>Under the lock: advances the fade; true when an end is due to be announced.</summary>
    /// <summary>
    /// Whether <see cref="Advance"/> could change anything: a fade runs, or a clip that does not
    /// loop may end. Main thread only, without the lock: the mix changes none of what it reads.
    /// </summary>
    internal bool MayChangeInUpdate => _fading || _finishPending || (_core.Clip != null && !_core.Loop);

    internal bool Advance(float unscaledDtSeconds)
    {
        if (_fading)
        {
            _fadeElapsed += unscaledDtSeconds;
            if (_fadeElapsed >= _fadeSeconds)
            {
                _core.Volume = _fadeTo;
                _fading = false;
            }
            else
            {
                _core.Volume = _fadeFrom + (_fadeTo - _fadeFrom) * (_fadeElapsed / _fadeSeconds);
            }
        }
        bool finished = _finishPending;
        _finishPending = false;
        return finished;
    }

    internal void RaiseFinished() => Finished?.Invoke();
}

