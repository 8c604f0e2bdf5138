namespace Engine.MonoGame;

using System.Buffers.Binary;
using Engine.Audio;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Audio;

/// <summary>
/// Plays an <see cref="IAudioStream"/> (the engine's output: its mixer through the master limiter) through MonoGame's OpenAL device as
/// 16-bit PCM. A few short buffers stay queued; each one that finishes is refilled from the
/// stream, so latency is about <c>bufferCount × bufferMilliseconds</c>.
/// </summary>
/// <remarks>
/// With no audio device the output goes silent, logs that once, and never reads the stream.
/// <para>
/// Mixing is the expensive part, so it stays off the frame loop: once started, a thread of the
/// output's own reads the stream and converts it into a small ring of ready PCM blocks, one block
/// ahead of what the device has queued. The frame loop only hands ready blocks to MonoGame, whose
/// sound instance is not made to be called from two threads: from its BufferNeeded event, which a
/// running <c>Game</c> raises each frame, or from <see cref="Update"/> in hosts without one. The
/// stream is read by one thread at a time (the caller of <see cref="Start"/> for the first
/// blocks, then the worker), so it needs no locking of its own. All buffers are allocated up
/// front: playing allocates nothing.
/// </para>
/// </remarks>
public sealed class OpenAlAudioOutput : IDisposable
{
    private readonly IAudioStream _source;
    private readonly Action<string> _log;
    private readonly int _bufferCount;
    private readonly float[] _samples;
    private readonly byte[][] _buffers;
    private readonly object _gate = new();
    private readonly SemaphoreSlim _wake = new(0);
    private DynamicSoundEffectInstance? _instance;
    private Thread? _mixer;
    private volatile bool _stopping;

    // the ring: the worker writes blocks up to _written, the frame loop submits them up to _taken
    private long _written;
    private long _taken;
    private volatile int _queuedOnDevice;
    private bool _started;
    private bool _disposed;

    public OpenAlAudioOutput(IAudioStream source, Action<string> log, int bufferMilliseconds = 30, int bufferCount = 3)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentOutOfRangeException.ThrowIfLessThan(bufferMilliseconds, 5);
        ArgumentOutOfRangeException.ThrowIfLessThan(bufferCount, 2);
        if (source.Channels is not (1 or 2))
        {
            throw new ArgumentException($"the device plays mono or stereo, not {source.Channels} channels", nameof(source));
        }

        if (source.SampleRate is < 8000 or > 48000)
        {
            throw new ArgumentException($"the device plays 8000-48000 Hz, not {source.SampleRate}", nameof(source));
        }

        _source = source;
        _log = log;
        _bufferCount = bufferCount;
        int frames = source.SampleRate * bufferMilliseconds / 1000;
        _samples = new float[frames * source.Channels];

        // one spare so the buffer being filled is never one the device may still be reading
        _buffers = new byte[bufferCount + 1][];
        for (int i = 0; i < _buffers.Length; i++)
        {
            _buffers[i] = new byte[_samples.Length * sizeof(short)];
        }
    }

    /// <summary>True when there is no device (or <see cref="Start"/> has not run yet).</summary>
    public bool IsSilent => _instance == null;

    /// <summary>Buffers played so far; for diagnostics and tests.</summary>
    public long BuffersSubmitted { get; private set; }

    /// <summary>Times the device wanted a block before the worker had one ready; for diagnostics and tests.</summary>
    public long LateBlocks { get; private set; }

    /// <summary>The thread that mixes once the output has started (null before and when silent).</summary>
    public Thread? MixingThread => _mixer;

    /// <summary>
    /// Opens the device and starts playing. Returns false, once logged, when there is no
    /// device; the game then carries on silent.
    /// </summary>
    public bool Start()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_started)
        {
            return !IsSilent;
        }

        _started = true;
        try
        {
            var channels = _source.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono;
            _instance = new DynamicSoundEffectInstance(_source.SampleRate, channels);
        }
        catch (Exception e) when (IsMissingDevice(e))
        {
            _log($"No audio device ({Describe(e)}); the game runs silent.");
            return false;
        }

        // the first blocks are mixed here, before the worker exists, so playing starts full
        while (_written - _taken < _bufferCount)
        {
            MixBlock();
        }

        _instance.BufferNeeded += OnBufferNeeded;
        TopUp();
        _mixer = new Thread(RunMixer) { IsBackground = true, Name = "Audio mix", Priority = ThreadPriority.AboveNormal };
        _mixer.Start();
        _instance.Play();
        return true;
    }

    /// <summary>
    /// Keeps the queue full. Only for hosts without a running MonoGame <c>Game</c>, which does
    /// this itself each frame: MonoGame learns which buffers finished in
    /// <see cref="FrameworkDispatcher.Update"/>, so this calls it first.
    /// </summary>
    public void Update()
    {
        if (_instance != null)
        {
            FrameworkDispatcher.Update();
            TopUp();
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (_mixer != null)
        {
            _stopping = true;
            _wake.Release();
            _mixer.Join();
            _mixer = null;
        }

        lock (_gate)
        {
            if (_instance != null)
            {
                _instance.BufferNeeded -= OnBufferNeeded;

                // a Game disposed first has already shut the audio down and disposed the instance
                if (!_instance.IsDisposed)
                {
                    _instance.Stop();
                    _instance.Dispose();
                }

                _instance = null;
            }
        }
    }

    /// <summary>Float samples to little-endian 16-bit PCM, clipped to full scale.</summary>
    internal static void ConvertToPcm16(ReadOnlySpan<float> samples, Span<byte> pcm)
    {
        if (pcm.Length < samples.Length * sizeof(short))
        {
            throw new ArgumentException("PCM buffer too small", nameof(pcm));
        }

        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];

            // NaN from a broken effect becomes silence rather than a full-scale click
            float clipped = float.IsNaN(s) ? 0f : Math.Clamp(s, -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(pcm.Slice(i * 2, 2), (short)MathF.Round(clipped * short.MaxValue));
        }
    }

    private static bool IsMissingDevice(Exception e) =>
        e is NoAudioHardwareException or DllNotFoundException or EntryPointNotFoundException
            || (e is TypeInitializationException && e.InnerException != null && IsMissingDevice(e.InnerException))
            || e is InvalidOperationException;

    private static string Describe(Exception e)
    {
        while (e.InnerException != null && e is TypeInitializationException)
        {
            e = e.InnerException;
        }

        return e.Message;
    }

    private void OnBufferNeeded(object? sender, EventArgs e) => TopUp();

    private void TopUp()
    {
        lock (_gate)
        {
            DynamicSoundEffectInstance? instance = _instance;
            if (instance == null)
            {
                return;
            }

            bool took = false;
            while (instance.PendingBufferCount < _bufferCount)
            {
                if (_taken == Volatile.Read(ref _written) && !WaitForBlock())
                {
                    break;
                }

                byte[] buffer = _buffers[_taken % _buffers.Length];
                instance.SubmitBuffer(buffer, 0, buffer.Length);
                Volatile.Write(ref _taken, _taken + 1);
                BuffersSubmitted++;
                took = true;
            }

            _queuedOnDevice = instance.PendingBufferCount;
            if (took)
            {
                _wake.Release();
            }
        }
    }

    // Only when the device drained two blocks in one frame (a long hitch) is the ring empty; the
    // worker is asked and waited for briefly rather than mixing here. Past that the queue is left
    // short and topped up next frame.
    private bool WaitForBlock()
    {
        LateBlocks++;
        _queuedOnDevice = _instance?.PendingBufferCount ?? 0;
        _wake.Release();
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        var spin = default(SpinWait);
        while (_taken == Volatile.Read(ref _written))
        {
            if (_mixer == null || System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds > 10)
            {
                return false;
            }

            spin.SpinOnce();
        }

        return true;
    }

    private void RunMixer()
    {
        while (!_stopping)
        {
            // one block ahead of what the device has queued: enough to ride out a frame that
            // drains two, and no more, so a sound started now is not held back behind a long ring
            while (!_stopping && _written - Volatile.Read(ref _taken) < _buffers.Length
                && _written - Volatile.Read(ref _taken) + _queuedOnDevice <= _bufferCount)
            {
                MixBlock();
            }

            // woken as soon as the frame loop takes a block; the period only covers a missed wake
            _wake.Wait(5);
        }
    }

    private void MixBlock()
    {
        _source.Read(_samples);
        ConvertToPcm16(_samples, _buffers[_written % _buffers.Length]);
        Volatile.Write(ref _written, _written + 1);
    }
}
