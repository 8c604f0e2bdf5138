/*
 * Parses a score in one pass over its lines, then checks it as a whole. Keyword lines set the
 * header or open and close sections; other lines go to ParseBars, which appends to the voice's
 * note list and advances its cursor. CloseSection compares the voices' lengths and stores the
 * finished Section. Voices must be declared before the sections that use them, and the meter
 * before the first section, while tempo and form are checked only at the end. Positions and
 * durations are in quarter-note beats, counted from the start of the section.
 */
using System.Globalization;

namespace BuildAudio.Music;

/// <summary>
/// Reads the small text score format described in the tool's README. Every bar is checked
/// against the meter and every section's voices against each other, so a miscounted bar is
/// reported with its line instead of quietly shifting the rest of the piece.
/// </summary>
internal static class ScoreParser
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    public static Score Parse(string path) => Parse(File.ReadAllLines(path), Path.GetFileName(path));

    public static Score Parse(IReadOnlyList<string> lines, string source)
    {
        string title = source;
        // Zero means "not given yet" for tempo and beatsPerBar, and later checks rely on it.
        double tempo = 0, beatsPerBar = 0, pulse = 1.0;
        var voices = new List<VoicePart>();
        var sections = new Dictionary<string, Section>();
        var form = new List<string>();
        string? sectionName = null;
        Dictionary<string, List<ScoreNote>>? notes = null;
        // Per voice: the next free beat, the duration a note without one inherits, and the last
        // complete bar, which '%' repeats.
        Dictionary<string, (double Beat, double LastLength, List<ScoreNote> LastBar)>? cursors = null;

        // Runs at each "section", "end" and "form" and after the last line, and does nothing when
        // no section is open, so "end" is optional.
        void CloseSection(int line)
        {
            if (sectionName == null) return;
            // A voice still at beat 0 had no line here. It is left out of the comparison but keeps
            // its empty list, which MusicRenderer looks up by voice name.
            var lengths = cursors!.Where(c => c.Value.Beat > 0).Select(c => (c.Key, c.Value.Beat)).ToList();
            if (lengths.Count == 0) throw Error(source, line, $"section '{sectionName}' is empty");
            double beats = lengths[0].Beat;
            foreach (var (voice, length) in lengths)
            {
                // The tolerance absorbs floating-point error: ten durations of 0.1 do not add up
                // to exactly 1.
                if (Math.Abs(length - beats) > 1e-6)
                {
                    throw Error(source, line, $"section '{sectionName}': voice '{voice}' is {length} beats, '{lengths[0].Key}' is {beats}");
                }
            }
            sections[sectionName] = new Section(sectionName, (int)Math.Round(beats / beatsPerBar), notes!);
            // Marks the section closed, so a following note line is rejected until another section
            // opens.
            sectionName = null;
        }

        for (int index = 0; index < lines.Count; index++)
        {
            int lineNumber = index + 1;
            string line = lines[index];
            // '#' opens a comment only after white space, since it is also the sharp in F#5
            int hash = CommentStart(line);
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;

            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            // Each case ends in continue, so only voice lines get past the switch. In "bass: | C2
            // |" the first word is "bass:", colon included, which matches no keyword.
            switch (words[0])
            {
                case "title":
                    title = line["title".Length..].Trim();
                    continue;
                case "tempo":
                    tempo = Number(words, 1, source, lineNumber);
                    continue;
                case "meter":
                    var parts = words[1].Split('/');
                    double numerator = double.Parse(parts[0], Invariant), denominator = double.Parse(parts[1], Invariant);
                    // Converts the meter to quarter notes: 4/4 gives 4, 6/8 gives 3 and 12/8 gives
                    // 6.
                    beatsPerBar = numerator * 4 / denominator;
                    // compound time (6/8, 9/8, 12/8) pulses in dotted quarters
                    pulse = denominator == 8 && numerator % 3 == 0 ? 1.5 : 1.0;
                    continue;
                case "voice":
                    voices.Add(ParseVoice(words, source, lineNumber));
                    continue;
                case "section":
                    // Must run before the variables below are replaced, since it stores the
                    // previous section from them.
                    CloseSection(lineNumber);
                    if (beatsPerBar <= 0) throw Error(source, lineNumber, "meter must come before the first section");
                    sectionName = words[1];
                    notes = voices.ToDictionary(v => v.Name, _ => new List<ScoreNote>());
                    // A voice starts at beat 0 with a default duration of one quarter. Its last
                    // bar is empty, so '%' in a section's first bar yields a silent bar.
                    cursors = voices.ToDictionary(v => v.Name, _ => (0.0, 1.0, new List<ScoreNote>()));
                    continue;
                case "end":
                    CloseSection(lineNumber);
                    continue;
                case "form":
                    CloseSection(lineNumber);
                    // Form lines add up, and a section may be named more than once to repeat it.
                    form.AddRange(words.Skip(1));
                    continue;
            }

            // The first colon ends the voice name; later ones belong to durations.
            int colon = line.IndexOf(':');
            string voiceName = colon > 0 ? line[..colon].Trim() : "";
            if (sectionName == null || colon < 0 || !notes!.ContainsKey(voiceName))
            {
                throw Error(source, lineNumber, $"expected a keyword or '<voice>: | notes |' inside a section, got '{line}'");
            }
            bool drums = voices.First(v => v.Name == voiceName).Instrument == "drums";
            // The tuple is a value, so this is a copy; without the write-back below, the voice's
            // next line would start again at the old beat.
            var cursor = cursors![voiceName];
            ParseBars(line[(colon + 1)..], drums, beatsPerBar, pulse, notes[voiceName], ref cursor, source, lineNumber);
            cursors[voiceName] = cursor;
        }
        CloseSection(lines.Count);

        if (tempo <= 0) throw Error(source, 0, "missing tempo");
        if (form.Count == 0) throw Error(source, 0, "missing form");
        // Checked only now because a form line may come before the sections it names.
        foreach (string name in form)
        {
            if (!sections.ContainsKey(name)) throw Error(source, 0, $"form names unknown section '{name}'");
        }
        return new Score(title, tempo, beatsPerBar, voices, sections, form);
    }

    private static VoicePart ParseVoice(string[] words, string source, int line)
    {
        if (words.Length < 3) throw Error(source, line, "voice needs a name and an instrument");
        double pan = 0, gain = 1, reverb = 0.2;
        foreach (string option in words.Skip(3))
        {
            // An option must be a single word such as pan=-0.3; spaces around '=' would split it
            // and fail this test.
            var kv = option.Split('=');
            if (kv.Length != 2 || !double.TryParse(kv[1], NumberStyles.Float, Invariant, out double value))
            {
                throw Error(source, line, $"bad voice option '{option}'");
            }
            switch (kv[0])
            {
                case "pan": pan = value; break;
                case "gain": gain = value; break;
                case "reverb": reverb = value; break;
                default: throw Error(source, line, $"unknown voice option '{kv[0]}'");
            }
        }
        if (!Instruments.Known(words[2])) throw Error(source, line, $"unknown instrument '{words[2]}'");
        return new VoicePart(words[1], words[2], pan, gain, reverb);
    }

    /// <summary>
    /// Reads one line of bars, continuing from the cursor, so a voice may spread a section over
    /// several lines. The ref cursor carries position, duration and last bar back to the caller.
    /// </summary>
    private static void ParseBars(string text, bool drums, double beatsPerBar, double pulse, List<ScoreNote> notes,
        ref (double Beat, double LastLength, List<ScoreNote> LastBar) cursor, string source, int line)
    {
        double barStart = cursor.Beat;
        var bar = new List<ScoreNote>();
        bool open = false;
        foreach (string token in text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|")
            {
                // The first '|' only opens a bar; each later one closes the bar before it and
                // opens the next, so "| |" fails as a bar of 0 beats.
                if (open)
                {
                    double length = cursor.Beat - barStart;
                    if (Math.Abs(length - beatsPerBar) > 1e-6)
                    {
                        throw Error(source, line, $"a bar holds {length.ToString(Invariant)} beats instead of {beatsPerBar.ToString(Invariant)}");
                    }
                    cursor.LastBar = bar;
                }
                bar = new List<ScoreNote>();
                barStart = cursor.Beat;
                open = true;
                continue;
            }
            if (!open) throw Error(source, line, "a line of notes starts with '|'");
            if (token == "%")
            {
                // Shifts the last bar's notes to this one: in 4/4 with barStart 8, a note at 5.5
                // moves to 5.5 - 4 + 8 = 9.5. The copies also go into bar, so a following '%' can
                // repeat them in turn.
                double previousStart = barStart - beatsPerBar;
                foreach (var note in cursor.LastBar)
                {
                    var moved = note with { Beat = note.Beat - previousStart + barStart };
                    bar.Add(moved);
                    notes.Add(moved);
                }
                cursor.Beat = barStart + beatsPerBar;
                continue;
            }

            string body = token;
            double velocity = 1.0;
            // accent marks may sit on the name or after the duration: "kick?:1" and "kick:1?" alike
            if (body.Contains('!')) { velocity = 1.2; body = body.Replace("!", ""); }
            else if (body.Contains('?')) { velocity = 0.55; body = body.Replace("?", ""); }

            int colon = body.IndexOf(':');
            string sound = colon >= 0 ? body[..colon] : body;
            if (colon >= 0)
            {
                if (!double.TryParse(body[(colon + 1)..], NumberStyles.Float, Invariant, out double length) || length <= 0)
                {
                    throw Error(source, line, $"bad duration in '{token}'");
                }
                // The duration sticks across bars and lines until another is given, and rests set
                // it too: in "C4:0.5 D4 r:2 E4", D4 lasts 0.5 and E4 lasts 2.
                cursor.LastLength = length;
            }

            double beat = cursor.Beat;
            // Advances before the rest test, so that a rest takes up time without adding a note.
            cursor.Beat += cursor.LastLength;
            if (sound == "r") continue;

            var sounds = sound.Split('+');
            foreach (string s in sounds)
            {
                bool valid = drums ? Instruments.IsDrum(s) : Score.Midi(s) != null;
                if (!valid) throw Error(source, line, $"'{s}' is not a {(drums ? "drum" : "note")} name");
            }
            // The written mark multiplies the metric accent: '!' on the second beat of 4/4 gives
            // 1.2 * 0.88 = 1.056.
            var parsed = new ScoreNote(beat, cursor.LastLength, sounds, velocity * Accent(beat, beatsPerBar, pulse));
            bar.Add(parsed);
            notes.Add(parsed);
        }
        // The closing '|' has already opened an empty bar, so any length here means notes follow
        // the last bar line.
        if (open && Math.Abs(cursor.Beat - barStart) > 1e-6)
        {
            throw Error(source, line, "a line of notes ends with '|'");
        }
    }

    /// <summary>Downbeats a little stronger than beats, beats than off-beats: the pulse a player gives without thinking.</summary>
    private static double Accent(double beat, double beatsPerBar, double pulse)
    {
        // Sections start on a bar line, so the remainder is the place within the bar. In 6/8 (3
        // beats, pulse 1.5), beat 4.5 leaves 1.5, one whole pulse, and gets 0.88; beat 0.5 gets
        // 0.78.
        double inBar = beat % beatsPerBar;
        if (inBar < 1e-6) return 1.0;
        double pulses = inBar / pulse;
        if (Math.Abs(pulses - Math.Round(pulses)) < 1e-6) return 0.88;
        return 0.78;
    }

    /// <summary>
    /// Gives the index of the '#' that starts a comment, or -1: "C4 # x" gives 3, "F#5" gives -1.
    /// </summary>
    private static int CommentStart(string line)
    {
        for (int i = 0; i < line.Length; i++)
        {
            if (line[i] == '#' && (i == 0 || char.IsWhiteSpace(line[i - 1]))) return i;
        }
        return -1;
    }

    private static double Number(string[] words, int index, string source, int line)
    {
        if (words.Length <= index || !double.TryParse(words[index], NumberStyles.Float, Invariant, out double value))
        {
            throw Error(source, line, $"expected a number after '{words[0]}'");
        }
        return value;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write throw and the compiler knows
    /// the path ends there.
    /// </summary>
    private static FormatException Error(string source, int line, string message) => new($"{source}:{line}: {message}");
}
