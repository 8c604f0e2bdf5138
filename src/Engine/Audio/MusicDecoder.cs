using NVorbis;

namespace Engine.Audio;

/// <summary>
/// Decodes a streamed clip on a worker thread of its own into a ring of frames that is allocated
/// once and reused for every track, so the thread that mixes the music only copies decoded frames
/// and allocates nothing (the decoder library makes short-lived garbage for every packet; it is now
/// the worker's).
/// </summary>
/// <remarks>
/// <para>
/// The ring holds about three quarters of a second. The worker keeps it full: it opens the decoder,
/// skips to where a seek asked for, decodes straight into the free part of the ring, and at the end
/// of the clip marks where that pass ended. If the music loops it goes on at once with a fresh
/// decoder from the start, so a loop is seamless; otherwise it waits until it is asked to go round
/// again (looping switched on late) or is given another start.
/// </para>
/// <para>
/// One lock guards the ring's positions and the requests. <see cref="Restart"/> (on Play, a seek
/// or another clip) gives the ring a new generation: whatever the worker was decoding for the old
/// one is dropped when it comes back. The reader side waits for the worker only when the ring is
/// empty, which in play happens once, for the first chunk after a start; a worker that stays
/// behind for longer than <see cref="StallLimit"/> is heard as a moment of silence, never as the
/// end of the track. Readers are opened and disposed on the worker thread. The thread ends by
/// itself when no clip has been attached for a while, and starts again with the next.
/// </para>
/// </remarks>
internal sealed class MusicDecoder
{
    public const int RingFrames = 32768;
    private const int DecodeFrames = 4096;
    private const int MaxPassEnds = 16;
    private const int UnderrunFrames = 256;
    private static readonly TimeSpan StallLimit = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan IdleExit = TimeSpan.FromSeconds(10);

    private readonly object _gate = new();
    private readonly long[] _passEnds = new long[MaxPassEnds];
    private float[]? _ring;
    private int _channels = 1;
    private long _head;
    private long _tail;
    private int _firstEnd;
    private int _endCount;

    private int _generation;
    private AudioClip? _clip;
    private long _startFrame;
    private bool _loop;
    private bool _atEnd;
    private bool _goRoundAgain;
    private bool _workerWaiting;
    private Thread? _worker;

    /// <summary>Whether the worker goes straight on into another pass at the end of one.</summary>
    public bool Loop
    {
        set
        {
            lock (_gate)
            {
                _loop = value;
                if (value && _atEnd)
                    Wake();
            }
        }
    }

    /// <summary>
    /// Starts decoding <paramref name="clip"/> from <paramref name="startFrame"/> (null: stop and
    /// let go of the decoder). What the ring held is dropped.
    /// </summary>
    public void Restart(AudioClip? clip, long startFrame, bool loop)
    {
        lock (_gate)
        {
            _generation++;
            _clip = clip;
            _startFrame = Math.Max(0, startFrame);
            _loop = loop;
            _head = _tail = 0;
            _firstEnd = _endCount = 0;
            _atEnd = _goRoundAgain = false;
            if (clip != null)
            {
                _channels = clip.Channels;
                _ring ??= new float[RingFrames * 2];
                if (_worker == null)
                {
                    _worker = new Thread(Work) { IsBackground = true, Name = "Music decoder" };
                    _worker.Start();
                }
            }
            Wake();
        }
    }

    /// <summary>
    /// Copies up to <paramref name="maxFrames"/> decoded frames into <paramref name="into"/> and
    /// returns how many; 0 at the end of a pass (until <see cref="GoRoundAgain"/> or a restart).
    /// Waits for the worker only when nothing is decoded yet.
    /// </summary>
    public int Take(Span<float> into, int maxFrames)
    {
        lock (_gate)
        {
            long waitedSince = 0;
            while (true)
            {
                long end = _endCount > 0 ? _passEnds[_firstEnd] : long.MaxValue;
                if (_tail >= end || _clip == null)
                    return 0;
                int frames = (int)Math.Min(Math.Min(_head, end) - _tail, maxFrames);
                if (frames > 0)
                {
                    CopyOut(into, frames);
                    return frames;
                }

                if (waitedSince == 0)
                    waitedSince = Environment.TickCount64;
                long left = (long)StallLimit.TotalMilliseconds - (Environment.TickCount64 - waitedSince);
                if (left <= 0 || !Monitor.Wait(_gate, (int)left))
                {
                    // a stalled worker is a short gap, not the end of the music
                    int silent = Math.Min(maxFrames, UnderrunFrames);
                    into[..(silent * _channels)].Clear();
                    return silent;
                }
            }
        }
    }

    /// <summary>At the end of a pass: goes on with the next pass from the start. False without a clip.</summary>
    public bool GoRoundAgain()
    {
        lock (_gate)
        {
            if (_clip == null)
                return false;
            if (_endCount > 0 && _passEnds[_firstEnd] <= _tail)
            {
                _firstEnd = (_firstEnd + 1) % MaxPassEnds;
                _endCount--;
            }
            if (_atEnd)
                _goRoundAgain = true;
            Wake();
            return true;
        }
    }

    private void CopyOut(Span<float> into, int frames)
    {
        int channels = _channels;
        int at = (int)(_tail % RingFrames);
        int first = Math.Min(frames, RingFrames - at);
        _ring.AsSpan(at * channels, first * channels).CopyTo(into);
        if (first < frames)
            _ring.AsSpan(0, (frames - first) * channels).CopyTo(into[(first * channels)..]);
        _tail += frames;
        if (_workerWaiting && RingFrames - (_head - _tail) >= DecodeFrames)
            Wake();
    }

    private void Wake()
    {
        if (_workerWaiting)
            Monitor.PulseAll(_gate);
    }

    private void Work()
    {
        VorbisReader? reader = null;
        float[]? discard = null;
        int generation = -1;
        bool open = false;
        long skip = 0;
        while (true)
        {
            AudioClip clip;
            int channels, at, want;
            VorbisReader? retired = null;
            lock (_gate)
            {
                while (true)
                {
                    if (_generation != generation)
                    {
                        generation = _generation;
                        retired = reader;
                        reader = null;
                        open = _clip != null;
                        skip = _startFrame;
                    }
                    if (_goRoundAgain)
                    {
                        _goRoundAgain = false;
                        _atEnd = false;
                        open = true;
                        skip = 0;
                    }
                    else if (_atEnd && _loop)
                    {
                        _atEnd = false;
                        open = true;
                        skip = 0;
                    }

                    long free = RingFrames - (_head - _tail);
                    bool canWork = _clip != null && !_atEnd && free >= Math.Min(DecodeFrames, RingFrames) && _endCount < MaxPassEnds;
                    if (canWork || retired != null)
                        break;
                    _workerWaiting = true;
                    bool woken = Monitor.Wait(_gate, _clip == null ? IdleExit : Timeout.InfiniteTimeSpan);
                    _workerWaiting = false;
                    if (!woken && _clip == null && _generation == generation)
                    {
                        _worker = null;
                        return;
                    }
                }
                if (retired != null && (_clip == null || _atEnd || RingFrames - (_head - _tail) < DecodeFrames))
                {
                    // only a decoder to let go of this time round
                    clip = null!;
                    channels = at = want = 0;
                }
                else
                {
                    clip = _clip!;
                    channels = _channels;
                    at = (int)(_head % RingFrames);
                    want = (int)Math.Min(Math.Min(RingFrames - (_head - _tail), RingFrames - at), DecodeFrames);
                }
            }
            retired?.Dispose();
            if (want == 0)
                continue;

            int myGeneration = generation;
            if (open)
            {
                open = false;
                reader = OpenAt(clip, skip, ref discard);
            }
            int got = 0;
            if (reader != null)
            {
                try
                {
                    got = reader.ReadSamples(_ring.AsSpan(at * channels, want * channels)) / channels;
                }
                catch (Exception)
                {
                    // damage in the middle of a stream ends the track like its natural end
                    got = 0;
                }
            }

            lock (_gate)
            {
                if (_generation != myGeneration)
                    continue;
                if (got > 0)
                {
                    _head += got;
                }
                else
                {
                    _passEnds[(_firstEnd + _endCount) % MaxPassEnds] = _head;
                    _endCount++;
                    retired = reader;
                    reader = null;
                    _atEnd = true;
                }
                Monitor.PulseAll(_gate);
            }
            if (got == 0)
                retired?.Dispose();
        }
    }

    // a reader advanced to the frame by decoding, or null when the clip cannot be read
    private static VorbisReader? OpenAt(AudioClip clip, long frame, ref float[]? discard)
    {
        VorbisReader reader;
        try
        {
            reader = clip.OpenDecoder();
        }
        catch (Exception)
        {
            return null;
        }
        if (frame <= 0)
            return reader;
        discard ??= new float[DecodeFrames * 2];
        long left = frame;
        while (left > 0)
        {
            int want = (int)Math.Min(DecodeFrames, left) * clip.Channels;
            int got;
            try
            {
                got = reader.ReadSamples(discard.AsSpan(0, want));
            }
            catch (Exception)
            {
                got = 0;
            }
            if (got == 0)
                break;
            left -= got / clip.Channels;
        }
        return reader;
    }
}
