namespace Engine.Audio;

/// <summary>
/// What a pool voice and the music source have in common: settings, play state, the read head,
/// the filter and the de-zippered gain. Every member is used under the mixer lock.
/// </summary>
internal sealed class SourceCore
{
    // the applied gain moves at most this much per frame (full scale in 256 frames, about 6 ms),
    // so volume steps, fades and mutes do not click
    private const float GainSlewPerFrame = 1f / 256f;

    public const float MaxPitch = 8f;

    private readonly AudioMixer _mixer;
    private readonly bool _onMusicBus;
    private float _gain;

    public SourceCore(AudioMixer mixer, bool onMusicBus)
    {
        _mixer = mixer;
        _onMusicBus = onMusicBus;
        Cursor = new ClipCursor();
        Filter = new LowPassFilter(mixer, AudioMixer.OutputSampleRate);
    }

    public ClipCursor Cursor { get; }

    public LowPassFilter Filter { get; }

    public AudioClip? Clip { get; private set; }

    public bool Loop
    {
        get => Cursor.Loop;
        set => Cursor.Loop = value;
    }

    public float Volume { get; set; } = 1f;

    public float Pitch { get; set; } = 1f;

    public bool Mute { get; set; }

    public bool Playing { get; private set; }

    public bool Paused { get; private set; }

    public bool IsStarted => Clip != null && (Playing || Paused);

    public float Time
    {
        get => IsStarted ? (float)(Cursor.PositionFrames / Clip!.SampleRate) : 0f;
        set
        {
            if (IsStarted)
                SeekFrames(Math.Max(0.0, value) * Clip!.SampleRate);
        }
    }

    public void SeekFrames(double frame)
    {
        if (!IsStarted)
            return;
        Cursor.Seek(frame);
        if (Cursor.Ended)
            Stop();
    }

    private float TargetGain => Mute
        ? 0f
        : Volume * (_onMusicBus ? _mixer.MusicLevelUnlocked : _mixer.EffectsLevelUnlocked) * _mixer.MasterVolumeUnlocked;

    public void SetClip(AudioClip? clip, VorbisStream? stream)
    {
        Stop();
        Clip = clip;
        Cursor.Attach(clip, stream);
    }

    /// <summary>Starts from the beginning; false when there is nothing to play.</summary>
    public bool Play()
    {
        Paused = false;
        Playing = false;
        if (Clip == null)
            return false;
        Cursor.Seek(0);
        Filter.Restart();
        _gain = TargetGain;
        Playing = !Cursor.Ended;
        return Playing;
    }

    public void Pause()
    {
        if (Playing)
        {
            Playing = false;
            Paused = true;
        }
    }

    public void UnPause()
    {
        if (Paused)
        {
            Paused = false;
            Playing = true;
        }
    }

    public void Stop()
    {
        Playing = false;
        Paused = false;
    }

    /// <summary>
    /// Adds this source's next <paramref name="frames"/> frames into <paramref name="mix"/>.
    /// Returns true when the clip reached its end during this block (the source is then stopped).
    /// </summary>
    public bool MixInto(Span<float> mix, Span<float> scratch, int frames)
    {
        if (!Playing)
            return false;
        double step = (double)Clip!.SampleRate / AudioMixer.OutputSampleRate * Pitch;
        int rendered = Cursor.Render(scratch, frames, step);
        Filter.Process(scratch, rendered);

        float target = TargetGain;
        float gain = _gain;
        for (int i = 0; i < rendered; i++)
        {
            if (gain != target)
                gain = gain < target ? MathF.Min(gain + GainSlewPerFrame, target) : MathF.Max(gain - GainSlewPerFrame, target);
            mix[2 * i] += scratch[2 * i] * gain;
            mix[2 * i + 1] += scratch[2 * i + 1] * gain;
        }
        _gain = gain;

        if (!Cursor.Ended)
            return false;
        Playing = false;
        return true;
    }

    public static float CheckVolume(float value) => float.IsFinite(value)
        ? Math.Clamp(value, 0f, 1f)
        : throw new ArgumentOutOfRangeException(nameof(value), value, "volume must be a number");

    public static float CheckPitch(float value) => float.IsFinite(value)
        ? Math.Clamp(value, 0f, MaxPitch)
        : throw new ArgumentOutOfRangeException(nameof(value), value, "pitch must be a number");
}
