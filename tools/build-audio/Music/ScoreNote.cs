namespace BuildAudio.Music;

/// <summary>
/// One event of a voice: when it starts (beats from the start of its section), how long it is
/// held (beats), what sounds (note names like "F#5", or drum names), and how hard.
/// </summary>
internal sealed record ScoreNote(double Beat, double Length, IReadOnlyList<string> Sounds, double Velocity);
