using NVorbis;

namespace Engine.Audio;

/// <summary>
/// The decoders behind a streamed clip on the music source. Frames are decoded a chunk at a
/// time on the audio thread. Seeking in the decoder library is not sample-exact on every file,
/// so it is never used: a restart or a seek installs a fresh decoder prepared on the main thread,
/// and for looping a spare decoder at the start is kept ready, so the audio thread only swaps
/// readers. Replaced readers are handed back to the main thread for disposal.
/// All members are used under the mixer lock.
/// </summary>
internal sealed class VorbisStream
{
    internal const int ChunkFrames = 1024;

    private readonly float[] _chunk;
    private readonly int _channels;
    private VorbisReader? _current;
    private VorbisReader? _spare;
    private VorbisReader? _retired;
    private int _chunkFrames;
    private int _chunkPos;

    public VorbisStream(AudioClip clip, float[] chunk)
    {
        Clip = clip;
        _chunk = chunk;
        _channels = clip.Channels;
    }

    public AudioClip Clip { get; }

    public bool NeedsSpare => _spare == null;

    /// <summary>Makes <paramref name="reader"/> (positioned where the caller will seek the cursor) the one read from.</summary>
    public void Begin(VorbisReader reader)
    {
        Retire(_current);
        _current = reader;
        _chunkFrames = _chunkPos = 0;
    }

    /// <summary>Keeps a reader at the start for the next loop; returns the reader to dispose if one was already kept.</summary>
    public VorbisReader? OfferSpare(VorbisReader reader)
    {
        if (_spare != null)
            return reader;
        _spare = reader;
        return null;
    }

    public VorbisReader? TakeRetired()
    {
        VorbisReader? retired = _retired;
        _retired = null;
        return retired;
    }

    /// <summary>Every reader this stream still holds, for disposal when the clip is replaced.</summary>
    public void ReleaseAll(List<VorbisReader> into)
    {
        foreach (VorbisReader? reader in new[] { _current, _spare, _retired })
        {
            if (reader != null)
                into.Add(reader);
        }
        _current = _spare = _retired = null;
    }

    /// <summary>Audio thread: continues from the start with the spare reader.</summary>
    public bool Rewind()
    {
        VorbisReader? next = _spare;
        _spare = null;
        if (next == null)
        {
            // the main thread had no frame to prepare a spare since the last loop (a stream
            // shorter than a frame); opening one here is the only allocation on this path
            try
            {
                next = Clip.OpenDecoder();
            }
            catch (Exception)
            {
                return false;
            }
        }
        Begin(next);
        return true;
    }

    public bool TryReadFrame(out float left, out float right)
    {
        if (_chunkPos >= _chunkFrames)
        {
            int floats = 0;
            if (_current != null)
            {
                try
                {
                    floats = _current.ReadSamples(_chunk.AsSpan(0, ChunkFrames * _channels));
                }
                catch (Exception)
                {
                    // damage found in the middle of a stream ends the track rather than the audio thread
                    floats = 0;
                }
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
        left = _chunk[s];
        right = _channels == 2 ? _chunk[s + 1] : left;
        return true;
    }

    /// <summary>Main thread, outside the lock: a new reader advanced to <paramref name="frame"/> by decoding.</summary>
    public static VorbisReader OpenAt(AudioClip clip, long frame)
    {
        VorbisReader reader = clip.OpenDecoder();
        if (frame <= 0)
            return reader;
        var discard = new float[4096 * clip.Channels];
        long left = frame;
        while (left > 0)
        {
            int want = (int)Math.Min(4096, left) * clip.Channels;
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

    private void Retire(VorbisReader? reader)
    {
        if (reader == null)
            return;
        // two swaps within one main-thread frame: the older one goes now
        _retired?.Dispose();
        _retired = reader;
    }
}
