using NVorbis;

namespace Engine.Audio;

/// <summary>
/// The read head of one source: walks a clip's frames at any rate and interpolates linearly
/// between the current frame and the next, so resampling and pitch are the same thing (the step).
/// Frames come from the clip's memory or, for a streamed clip, from a decoder in fixed chunks.
/// Called only under the mixer lock.
/// </summary>
internal sealed class ClipCursor
{
    internal const int ChunkFrames = 1024;

    private readonly float[]? _chunk;
    private float[]? _samples;
    private VorbisReader? _decoder;
    private int _channels = 1;
    private long _frameCount;
    private int _chunkFrames;
    private int _chunkPos;

    private long _curIndex;
    private long _nextIndex;
    private bool _nextIsEnd;
    private double _frac;
    private float _curL, _curR, _nextL, _nextR;

    /// <param name="canStream">Preallocates the decode chunk; only the music source needs it.</param>
    public ClipCursor(bool canStream)
    {
        if (canStream)
            _chunk = new float[ChunkFrames * 2];
    }

    public bool Loop { get; set; }

    /// <summary>Past the last frame of a clip that does not loop (or nothing to play).</summary>
    public bool Ended { get; private set; } = true;

    /// <summary>Position in the clip's own frames, fractional.</summary>
    public double PositionFrames => Ended ? 0 : _curIndex + _frac;

    public void Attach(AudioClip? clip, VorbisReader? decoder)
    {
        _samples = clip?.SampleArray;
        _decoder = decoder;
        _channels = clip?.Channels ?? 1;
        _frameCount = clip?.FrameCount ?? 0;
        if (_decoder != null && _chunk == null)
            throw new InvalidOperationException("this source cannot stream");
        Ended = true;
    }

    public void Seek(double frame)
    {
        Ended = true;
        _nextIsEnd = false;
        if (_samples == null && _decoder == null)
            return;
        long last = _frameCount - 1;
        long whole = Math.Clamp((long)Math.Floor(frame), 0, Math.Max(0, last));
        _frac = Math.Clamp(frame - whole, 0, 0.999999);
        _curIndex = whole;
        if (_decoder != null)
        {
            _chunkFrames = 0;
            _chunkPos = 0;
            if (!TrySeekDecoder(whole) || !TryReadStreamFrame(out _curL, out _curR))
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
        if (_decoder != null)
        {
            if (TryReadStreamFrame(out _nextL, out _nextR))
            {
                _nextIndex = _curIndex + 1;
                return;
            }
            if (Loop && TrySeekDecoder(0) && TryReadStreamFrame(out _nextL, out _nextR))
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

    private bool TryReadStreamFrame(out float left, out float right)
    {
        if (_chunkPos >= _chunkFrames)
        {
            int floats;
            try
            {
                floats = _decoder!.ReadSamples(_chunk.AsSpan(0, ChunkFrames * _channels));
            }
            catch (Exception)
            {
                // damage found in the middle of a stream ends the track rather than the audio thread
                floats = 0;
            }
            _chunkFrames = floats / _channels;
            _chunkPos = 0;
            if (_chunkFrames == 0)
            {
                left = right = 0f;
                return false;
            }
        }
        int s = _chunkPos * _channels;
        _chunkPos++;
        left = _chunk![s];
        right = _channels == 2 ? _chunk[s + 1] : left;
        return true;
    }

    private bool TrySeekDecoder(long frame)
    {
        _chunkFrames = 0;
        _chunkPos = 0;
        try
        {
            _decoder!.SeekTo(frame);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }
}
