namespace Engine.Audio;

/// <summary>
/// A pull source of interleaved 32-bit float samples. The desktop backend asks the engine's mixer
/// for its output through this interface; the mixer never knows which device plays it.
/// </summary>
public interface IAudioStream
{
    /// <summary>Samples per second per channel.</summary>
    int SampleRate { get; }

    /// <summary>Interleaved channel count (2 for the mixer's output).</summary>
    int Channels { get; }

    /// <summary>Fills <paramref name="interleaved"/> completely; silence where nothing plays.</summary>
    void Read(Span<float> interleaved);
}
