namespace BuildAudio.Music;

/// <summary>A named stretch of music, a whole number of bars long; voices that have no line in it rest.</summary>
internal sealed record Section(string Name, int Bars, IReadOnlyDictionary<string, List<ScoreNote>> Notes);
