namespace BuildAudio.Music;

/// <summary>A parsed score: tempo, bar length, voices, sections and the order the sections play in.</summary>
internal sealed record Score(string Title, double Tempo, double BeatsPerBar, IReadOnlyList<VoicePart> Voices,
    IReadOnlyDictionary<string, Section> Sections, IReadOnlyList<string> Form)
{
    public double SecondsPerBeat => 60.0 / Tempo;

    public int TotalBars => Form.Sum(name => Sections[name].Bars);

    public double Seconds => TotalBars * BeatsPerBar * SecondsPerBeat;

    /// <summary>MIDI number of a note name such as "C4", "F#5", "Bb3"; null for anything else (drum names, rests).</summary>
    public static int? Midi(string name)
    {
        if (name.Length < 2) return null;
        int letter = "CDEFGAB".IndexOf(name[0]);
        if (letter < 0) return null;
        int[] steps = [0, 2, 4, 5, 7, 9, 11];
        int semitone = steps[letter];
        int i = 1;
        if (name[i] == '#') { semitone++; i++; }
        else if (name[i] == 'b') { semitone--; i++; }
        if (!int.TryParse(name.AsSpan(i), out int octave)) return null;
        return 12 * (octave + 1) + semitone;
    }
}
