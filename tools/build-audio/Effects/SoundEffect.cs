using BuildAudio.Dsp;

namespace BuildAudio.Effects;

/// <summary>
/// One sound effect: its clip name and the function that designs it from its own random
/// source. A loop renders a little past <see cref="LoopSeconds"/>; the excess becomes the seam.
/// </summary>
internal sealed record SoundEffect(string Name, Func<Rng, StereoBuffer> Design)
{
    public double PeakDb { get; init; } = -1.0;

    public double FadeOutSeconds { get; init; } = 0.03;

    /// <summary>Longest the one-shot may ring before it is faded out; most game sounds are short.</summary>
    public double MaxSeconds { get; init; } = 0.8;

    public double LoopSeconds { get; init; }

    public bool IsLoop => LoopSeconds > 0;

    public StereoBuffer Render()
    {
        var buffer = Design(Rng.ForName(Name));
        if (IsLoop) Mastering.FinishLoop(buffer, LoopSeconds, PeakDb);
        else Mastering.FinishOneShot(buffer, PeakDb, FadeOutSeconds, MaxSeconds);
        return buffer;
    }
}
