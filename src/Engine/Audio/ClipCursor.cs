namespace Engine.Audio;

/// <summary>
/// The read head of one source: walks a clip's frames at any rate and interpolates linearly
/// between the current frame and the next, so resampling and pitch are the same thing (the step).
/// Frames come from the clip's memory or, for a streamed clip, from its <see cref="VorbisStream"/>.
/// Called only under the mixer lock.
/// </summary>
internal sealed class ClipCursor
{
    private float[]? _samples;
    private VorbisStream? _stream;
    private int _channels = 1;
    private long _frameCount;

    private long _curIndex;
    private long _nextIndex;
    private bool _nextIsEnd;
    private double _frac;
    private float _curL, _curR, _nextL, _nextR;

    public bool Loop { get; set; }

    /// <summary>Past the last frame of a clip that does not loop (or nothing to play).</summary>
    public bool Ended { get; private set; } = true;

    /// <summary>Position in the clip's own frames, fractional.</summary>
    public double PositionFrames => Ended ? 0 : _curIndex + _frac;

    public void Attach(AudioClip? clip, VorbisStream? stream)
    {
        _samples = clip?.SampleArray;
        _stream = stream;
        _channels = clip?.Channels ?? 1;
        _frameCount = clip?.FrameCount ?? 0;
        Ended = true;
    }

    /// <summary>
    /// Moves to <paramref name="frame"/>. A streamed clip must already have a reader positioned at
    /// its whole part (see <see cref="VorbisStream.Begin"/>).
    /// </summary>
    public void Seek(double frame)
    {
        Ended = true;
        _nextIsEnd = false;
        if (_samples == null && _stream == null)
            return;
        long last = _frameCount - 1;
        long whole = Math.Clamp((long)Math.Floor(frame), 0, Math.Max(0, last));
        _frac = Math.Clamp(frame - whole, 0, 0.999999);
        _curIndex = whole;
        if (_stream != null)
        {
            if (!_stream.TryReadFrame(out _curL, out _curR))
                return;
        }
        else
        {
            if (whole > last)
                return;
            ReadMemoryFrame(whole, out _curL, out _curR);
        }
        Ended = false;
        PullNext();
    }

    /// <summary>
    /// Writes up to <paramref name="frames"/> stereo frames (mono is copied to both sides) and
    /// returns how many were written; fewer means the clip ended in this block.
    /// </summary>
    public int Render(Span<float> stereo, int frames, double step)
    {
        if (Ended)
            return 0;
        for (int i = 0; i < frames; i++)
        {
            float f = (float)_frac;
            stereo[2 * i] = _curL + (_nextL - _curL) * f;
            stereo[2 * i + 1] = _curR + (_nextR - _curR) * f;
            _frac += step;
            while (_frac >= 1.0)
            {
                _frac -= 1.0;
                if (_nextIsEnd)
                {
                    Ended = true;
                    return i + 1;
                }
                _curL = _nextL;
                _curR = _nextR;
                _curIndex = _nextIndex;
                PullNext();
            }
        }
        return frames;
    }

    // loads the frame after the current one into "next"; past the end it is silence, so the last
    // frame fades out over its own duration instead of stopping on a step
    private void PullNext()
    {
        if (_stream != null)
        {
            if (_stream.TryReadFrame(out _nextL, out _nextR))
            {
                _nextIndex = _curIndex + 1;
                return;
            }
            if (Loop && _stream.Rewind() && _stream.TryReadFrame(out _nextL, out _nextR))
            {
                _nextIndex = 0;
                return;
            }
        }
        else
        {
            long index = _curIndex + 1;
            if (index >= _frameCount && Loop)
                index = 0;
            if (index < _frameCount)
            {
                ReadMemoryFrame(index, out _nextL, out _nextR);
                _nextIndex = index;
                return;
            }
        }
        _nextL = _nextR = 0f;
        _nextIsEnd = true;
    }

    private void ReadMemoryFrame(long index, out float left, out float right)
    {
        long i = index * _channels;
        left = _samples![i];
        right = _channels == 2 ? _samples[i + 1] : left;
    }
}
