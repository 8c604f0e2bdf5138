namespace BuildAudio.Music;

/// <summary>A part of the arrangement: which instrument plays it, where it sits in the stereo field, its level and reverb send.</summary>
internal sealed record VoicePart(string Name, string Instrument, double Pan, double Gain, double Reverb);
