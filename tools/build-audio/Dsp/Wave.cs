namespace BuildAudio.Dsp;

/// <summary>Basic oscillator shapes.</summary>
internal enum Wave
{
    Sine,
    Saw,
    Square,
    Triangle,
}
