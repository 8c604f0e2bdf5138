namespace Engine.Audio;

/// <summary>
/// The engine's software mixer: a fixed pool of effect voices and one music source, mixed to
/// 44.1 kHz interleaved stereo for whichever backend pulls <see cref="Read"/>.
/// </summary>
/// <remarks>
/// Threads: <see cref="Read"/> runs on the audio output thread; everything else is for the main
/// thread. One lock guards all mixer state. Read takes it once per block of 512 frames and every
/// control call takes it briefly, so a control call waits at most for one block to be mixed.
/// Read allocates nothing: streamed music is decoded by its own worker thread.
/// <para>
/// With no device to pull the output, <see cref="MixAndDiscard"/> keeps voices advancing as if
/// heard, on a worker of its own so the frame does not pay for the mix. A control call or query
/// that comes before that mix is done finishes it first (waiting for the worker's lock, or mixing
/// itself when the worker has not woken yet), so what the main thread sees after a frame is
/// exactly what it would have seen had the frame mixed.
/// </para>
/// <para>
/// The sum is exact and is not clipped: it may go past full scale when many sources peak at once.
/// What a device plays goes through a <see cref="MasterLimiter"/> first (see
/// <see cref="AudioService.Output"/>), which keeps it under full scale without squaring it off.
/// </para>
/// </remarks>
public sealed class AudioMixer : IAudioStream
{
    public const int OutputSampleRate = 44100;
    public const int OutputChannels = 2;

    internal const int BlockFrames = 512;

    private readonly AudioVoice[] _voices;
    private readonly float[] _scratch = new float[BlockFrames * OutputChannels];
    private float _masterVolume = 1f;
    private float _musicLevel = 1f;
    private float _effectsLevel = 1f;

    /// <param name="voiceCount">Size of the effect pool, fixed for the mixer's life.</param>
    public AudioMixer(int voiceCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(voiceCount);
        _voices = new AudioVoice[voiceCount];
        for (int i = 0; i < voiceCount; i++)
            _voices[i] = new AudioVoice(this, i);
        Voices = Array.AsReadOnly(_voices);
        Music = new MusicSource(this);
    }

    public int SampleRate => OutputSampleRate;

    public int Channels => OutputChannels;

    /// <summary>The effect pool, in creation order.</summary>
    public IReadOnlyList<AudioVoice> Voices { get; }

    public MusicSource Music { get; }

    /// <summary>Gain in [0, 1] over everything, applied on top of each source's volume.</summary>
    public float MasterVolume
    {
        get { lock (Sync) return _masterVolume; }
        set
        {
            float v = SourceCore.CheckVolume(value);
            lock (Sync) _masterVolume = v;
        }
    }

    /// <summary>
    /// Level in [0, 1] of the music bus, on top of the music source's own volume: the mix's gain
    /// staging, so a music volume of 1 means "as loud as the mix allows" rather than full scale.
    /// </summary>
    public float MusicLevel
    {
        get { lock (Sync) return _musicLevel; }
        set
        {
            float v = SourceCore.CheckVolume(value);
            lock (Sync) _musicLevel = v;
        }
    }

    /// <summary>Level in [0, 1] of the effects bus, on top of every voice's own volume.</summary>
    public float EffectsLevel
    {
        get { lock (Sync) return _effectsLevel; }
        set
        {
            float v = SourceCore.CheckVolume(value);
            lock (Sync) _effectsLevel = v;
        }
    }

    private readonly object _lock = new();
    private readonly object _pumpGate = new();
    private readonly SemaphoreSlim _pumpStart = new(0);
    private readonly float[] _pumpScratch = new float[2048];
    private Thread? _pump;

    // frames of each frame's share not mixed yet, in order: the frame queues up to _pumpQueued,
    // the mix (on the worker, or whoever needs the mixer first) takes them up to _pumpDone
    private readonly int[] _pumpFrames = new int[8];
    private long _pumpQueued;
    private long _pumpDone;
    private bool _pumpClosed;

    /// <summary>The mixer lock, once any mix handed to the worker is done.</summary>
    internal object Sync
    {
        get
        {
            if (PumpPending)
                FinishPump();
            return _lock;
        }
    }

    /// <summary>True while a share handed to the worker is not mixed yet.</summary>
    internal bool PumpPending => Volatile.Read(ref _pumpDone) != Volatile.Read(ref _pumpQueued);

    /// <summary>Called with the thread id on every <see cref="Read"/> (for tests that check where mixing happens).</summary>
    internal Action<int>? ReadObserver { get; set; }

    internal float MasterVolumeUnlocked => _masterVolume;

    internal float MusicLevelUnlocked => _musicLevel;

    internal float EffectsLevelUnlocked => _effectsLevel;

    /// <summary>Stops every pool voice (the music is left alone).</summary>
    public void StopAllVoices()
    {
        lock (Sync)
        {
            foreach (AudioVoice voice in _voices)
                voice.Stop();
        }
    }

    /// <summary>
    /// Once per frame on the main thread with the frame's unscaled delta: advances the music fade
    /// and raises <see cref="MusicSource.Finished"/> if the music reached its end since the last call.
    /// </summary>
    public void Update(float unscaledDtSeconds)
    {
        // with no music clip, or one that loops, and no fade running there is nothing for a pending mix to
        // change here, so the frame need not wait for it
        if (PumpPending && !Music.MayChangeInUpdate)
            return;
        float dt = float.IsFinite(unscaledDtSeconds) && unscaledDtSeconds > 0f ? unscaledDtSeconds : 0f;
        bool finished;
        lock (Sync)
            finished = Music.Advance(dt);
        // outside the lock, so the handler may start the next track
        if (finished)
            Music.RaiseFinished();
    }

    /// <summary>
    /// Fills <paramref name="interleaved"/> with the next frames of the mix (left, right, …); a
    /// trailing odd sample is silence.
    /// </summary>
    public void Read(Span<float> interleaved)
    {
        // a mix handed to the worker comes first, so the order of frames stays the order of calls
        if (PumpPending)
            FinishPump();
        MixCore(interleaved);
    }

    private void MixCore(Span<float> interleaved)
    {
        ReadObserver?.Invoke(Environment.CurrentManagedThreadId);
        interleaved.Clear();
        int totalFrames = interleaved.Length / OutputChannels;
        for (int done = 0; done < totalFrames; done += BlockFrames)
        {
            int frames = Math.Min(BlockFrames, totalFrames - done);
            Span<float> block = interleaved.Slice(done * OutputChannels, frames * OutputChannels);
            lock (_lock)
            {
                foreach (AudioVoice voice in _voices)
                    voice.MixInto(block, _scratch, frames);
                Music.MixInto(block, _scratch, frames);
            }
        }
    }

    /// <summary>
    /// Mixes <paramref name="frames"/> frames that nobody hears (no device is attached) on a
    /// worker thread, and returns at once. Main thread only. Whoever needs the mixer next, before
    /// the worker got to it, does the mix itself rather than wait for the worker to wake.
    /// </summary>
    internal void MixAndDiscard(int frames)
    {
        if (frames <= 0)
            return;
        long queued = _pumpQueued;
        if (queued - Volatile.Read(ref _pumpDone) == _pumpFrames.Length)
            FinishPump();
        lock (_pumpGate)
        {
            if (_pumpClosed)
                return;
            _pumpFrames[queued % _pumpFrames.Length] = frames;
            Volatile.Write(ref _pumpQueued, queued + 1);
            if (_pump is null)
            {
                _pump = new Thread(RunPump) { IsBackground = true, Name = "Silent audio mix" };
                _pump.Start();
            }
            _pumpStart.Release();
        }
    }

    /// <summary>Finishes the mixes still pending and ends the worker; later mixes are dropped.</summary>
    internal void ClosePump()
    {
        FinishPump();
        lock (_pumpGate)
        {
            _pumpClosed = true;
            if (_pump is not null)
                _pumpStart.Release();
        }
    }

    private void FinishPump()
    {
        while (MixOneShare())
        {
        }
    }

    // one frame's share per hold of the lock, so a control call waits for one share at most
    private bool MixOneShare()
    {
        lock (_lock)
        {
            long done = _pumpDone;
            if (done == Volatile.Read(ref _pumpQueued))
                return false;
            // the same chunks the frame used to mix in, so voices end on the same frame as before
            int frames = _pumpFrames[done % _pumpFrames.Length];
            while (frames > 0)
            {
                int n = Math.Min(frames, _pumpScratch.Length / OutputChannels);
                MixCore(_pumpScratch.AsSpan(0, n * OutputChannels));
                frames -= n;
            }
            Volatile.Write(ref _pumpDone, done + 1);
            return true;
        }
    }

    private void RunPump()
    {
        while (true)
        {
            // an engine left undisposed should not keep a thread for good: after a second with no
            // frame the worker ends, and the next frame starts another
            if (!_pumpStart.Wait(1000))
            {
                lock (_pumpGate)
                {
                    if (_pumpStart.CurrentCount == 0)
                    {
                        _pump = null;
                        return;
                    }
                }
                continue;
            }
            lock (_pumpGate)
            {
                if (_pumpClosed)
                {
                    _pump = null;
                    return;
                }
            }
            FinishPump();
        }
    }
}
