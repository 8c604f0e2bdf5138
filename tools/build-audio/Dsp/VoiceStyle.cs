namespace BuildAudio.Dsp;

/// <summary>
/// The character of a synthetic voice. Tract scales every formant (small creatures above 1,
/// big ones below); breath mixes noise into the source; jitter wobbles the pitch; growl is a
/// rough amplitude flutter and a sub-octave for the big-bodied.
/// </summary>
internal sealed record VoiceStyle(double Tract, double Breath, double Jitter, double Growl)
{
    public static readonly VoiceStyle Goblin = new(1.18, 0.08, 0.02, 0.1);
    public static readonly VoiceStyle SmallGoblin = new(1.4, 0.06, 0.025, 0.0);
    public static readonly VoiceStyle RockGoblin = new(0.82, 0.12, 0.03, 0.6);
    public static readonly VoiceStyle Wizard = new(1.0, 0.15, 0.01, 0.05);
    public static readonly VoiceStyle Hostage = new(1.1, 0.5, 0.015, 0.0);
}
