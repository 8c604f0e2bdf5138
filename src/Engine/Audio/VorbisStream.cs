namespace Engine.Audio;

/// <summary>
/// The mixing side of a streamed clip on the music source: frames come a chunk at a time from the
/// <see cref="MusicDecoder"/>'s ring, which its worker thread keeps full. Seeking in the decoder
/// library is not sample-exact on every file, so it is never used: a start or a seek has the worker
/// open a fresh decoder and decode up to the position. All members are used under the mixer lock.
/// </summary>
internal sealed class VorbisStream
{
    internal const int ChunkFrames = 1024;

    private readonly float[] _chunk;
    private readonly MusicDecoder _decoder;
    private readonly int _channels;
    private int _chunkFrames;
    private int _chunkPos;

    public VorbisStream(AudioClip clip, float[] chunk, MusicDecoder decoder)
    {
        Clip = clip;
        _chunk = chunk;
        _decoder = decoder;
        _channels = clip.Channels;
    }

    public AudioClip Clip { get; }

    /// <summary>Has the worker start from <paramref name="frame"/>; the cursor then seeks to the same place.</summary>
    public void Begin(long frame, bool loop)
    {
        _decoder.Restart(Clip, frame, loop);
        _chunkFrames = _chunkPos = 0;
    }

    public bool Loop
    {
        set => _decoder.Loop = value;
    }

    /// <summary>Lets the worker drop this clip's decoder.</summary>
    public void Release() => _decoder.Restart(null, 0, false);

    /// <summary>At the end of the clip: continues from its start.</summary>
    public bool Rewind()
    {
        _chunkFrames = _chunkPos = 0;
        return _decoder.GoRoundAgain();
    }

    public bool TryReadFrame(out float left, out float right)
    {
        if (_chunkPos >= _chunkFrames)
        {
            _chunkFrames = _decoder.Take(_chunk, ChunkFrames);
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
}
