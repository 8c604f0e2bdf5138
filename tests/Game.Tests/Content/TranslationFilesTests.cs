/*
 * Compares the two shipped string tables with each other and with the content that refers to them.
 * Each section name is a translation key, and its one entry, text, holds the translation. Most
 * checks read the tables through IniFile, but one also walks the raw lines, so that it can report
 * duplicates and stray lines by number. Apart from the key order test, the tests gather their
 * findings in a list and fail once at the end. The plural and reference tests look at English
 * alone and rely on the key order test to extend the result to Polish.
 */
using System.Text.RegularExpressions;
using Engine.Content;

namespace Game.Tests.Content;

/// <summary>
/// The two translation files stay in step: the same keys in the same order, one non-empty text
/// each, the same placeholders, and every key that other content names is present.
/// </summary>
public sealed partial class TranslationFilesTests
{
    private const string English = "Languages/Strings_English.ini";
    private const string Polish = "Languages/Strings_Polish.ini";

    public static TheoryData<string> Files => new() { English, Polish };

    [Fact]
    public void Both_languages_have_the_same_keys_in_the_same_order()
    {
        var english = Parse(English).Sections;
        var polish = Parse(Polish).Sections;

        // name the first difference: a whole-list diff of two hundred keys is unreadable
        for (var i = 0; i < Math.Min(english.Count, polish.Count); i++)
            Assert.True(english[i] == polish[i], $"key {i + 1}: English has [{english[i]}], Polish has [{polish[i]}]");
        // The loop stops at the end of the shorter list, so an extra key at the end of one file
        // shows up only here.
        Assert.Equal(english.Count, polish.Count);
        Assert.NotEmpty(english);
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Every_key_appears_once_with_one_non_empty_text(string file)
    {
        var text = ContentFiles.ReadText(file);
        // With such a mark in front, the first line would not begin with '[' and its section would
        // be missed below.
        Assert.False(text.StartsWith('\uFEFF'), file + " starts with a byte-order mark");

        var problems = new List<string>();
        var seenSections = new HashSet<string>(StringComparer.Ordinal);
        var section = "";
        var keysInSection = new HashSet<string>(StringComparer.Ordinal);
        var lineNumber = 0;
        // Splitting at line feeds and trimming the carriage return accepts both styles of line
        // ending.
        foreach (var line in text.Split('\n'))
        {
            lineNumber++;
            var trimmed = line.TrimEnd('\r');
            if (trimmed.Length == 0 || trimmed.StartsWith(';'))
                continue;
            if (trimmed.StartsWith('['))
            {
                section = trimmed.TrimStart('[').TrimEnd(']');
                // Each section has its own set of entries. Clearing it before the duplicate check
                // also means a repeated section is reported once as such, without its text entry
                // being counted as a double.
                keysInSection.Clear();
                if (!seenSections.Add(section))
                    problems.Add($"line {lineNumber}: [{section}] appears again");
                continue;
            }
            var eq = trimmed.IndexOf('=');
            // Covers both -1, no equals sign at all, and 0, an entry with an empty key. Only the
            // first equals sign divides the line, so a text may contain more of them.
            if (eq <= 0)
            {
                problems.Add($"line {lineNumber}: neither a section, an entry nor a ';' comment");
                continue;
            }
            var key = trimmed[..eq];
            var value = trimmed[(eq + 1)..];
            if (key != "text")
                problems.Add($"line {lineNumber}: [{section}] has an entry '{key}' instead of 'text'");
            if (!keysInSection.Add(key))
                problems.Add($"line {lineNumber}: [{section}] has '{key}' twice");
            // the engine's reader trims values and drops surrounding quotes while the game's keeps
            // them as written, so either would make the two readers disagree
            if (value != value.Trim())
                problems.Add($"line {lineNumber}: [{section}] has blanks at an end of its text; use ^");
            // The length test keeps a text made of a single quote character from counting as both
            // the opening and the closing quote.
            if (value.Length >= 2 && value[0] == '"' && value[^1] == '"')
                problems.Add($"line {lineNumber}: [{section}] has a text wrapped in quotes");
        }

        // The second pass judges each section as a whole. The line walk looks only at entries that
        // are there and accepts an empty value after the equals sign, so it would not report such
        // a text.
        var ini = IniFile.Parse(text);
        foreach (var key in ini.Sections)
        {
            var value = ini.GetString(key, "text");
            if (value.Trim().Length == 0)
                problems.Add($"[{key}] has no text");
        }
        Assert.True(problems.Count == 0, file + ":\n" + string.Join("\n", problems));
    }

    [Fact]
    public void Translations_keep_the_placeholders_and_trailing_blank_of_the_English_text()
    {
        var english = Parse(English);
        var polish = Parse(Polish);
        var problems = new List<string>();
        // Only English keys are visited; a key found in Polish alone is left to the key order
        // test.
        foreach (var key in english.Sections)
        {
            var en = english.GetString(key, "text");
            var pl = polish.GetString(key, "text");
            if (!Placeholders(en).SetEquals(Placeholders(pl)))
                problems.Add($"[{key}]: English uses {string.Join(",", Placeholders(en))}, Polish {string.Join(",", Placeholders(pl))}");
            // a trailing "^" separates the text from the number the screen appends to it
            if (en.EndsWith('^') != pl.EndsWith('^'))
                problems.Add($"[{key}]: only one language ends in ^");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// One form is enough to demand the other two: Coins_One requires Coins_Few and Coins_Many. A
    /// missing form is reported once for each sibling present, so a lone gap gives two lines.
    /// </summary>
    [Fact]
    public void Plural_texts_come_in_complete_sets_of_three_forms()
    {
        string[] forms = ["_One", "_Few", "_Many"];
        var keys = Parse(English).Sections.ToHashSet(StringComparer.Ordinal);
        var problems = new List<string>();
        foreach (var key in keys)
        {
            var form = forms.FirstOrDefault(f => key.EndsWith(f, StringComparison.Ordinal));
            if (form is null)
                continue;
            // Cuts the ending off, so that Coins_Few becomes Coins and each form can be attached
            // in turn.
            var stem = key[..^form.Length];
            foreach (var other in forms)
            {
                if (!keys.Contains(stem + other))
                    problems.Add($"[{key}] has no [{stem + other}]");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Every_key_named_by_other_content_has_a_translation()
    {
        var keys = Parse(English).Sections.ToHashSet(StringComparer.Ordinal);
        var missing = new List<string>();

        var worlds = IniFile.Parse(ContentFiles.ReadText("WorldsData.ini"));
        foreach (var world in worlds.Sections)
        {
            var name = worlds.GetString(world, "worldName");
            if (!keys.Contains(name))
                missing.Add($"WorldsData.ini [{world}] worldName={name}");
        }

        // Templates are searched as raw text in all subfolders, so a field is found at any depth
        // and in any component without knowing the template's structure. A new field that names a
        // translation must be added to the pattern to be covered.
        foreach (var path in Directory.EnumerateFiles(ContentFiles.Root, "*.template.json", SearchOption.AllDirectories))
        {
            foreach (Match match in TranslationKeyField().Matches(File.ReadAllText(path)))
            {
                // An empty value names no translation and is let through.
                var key = match.Groups["key"].Value;
                if (key.Length > 0 && !keys.Contains(key))
                    missing.Add($"{Path.GetRelativePath(ContentFiles.Root, path)}: \"{match.Groups["field"].Value}\": \"{key}\"");
            }
        }
        Assert.True(missing.Count == 0, "no translation for:\n" + string.Join("\n", missing));
    }

    private static IniFile Parse(string file) => IniFile.Parse(ContentFiles.ReadText(file));

    /// <summary>
    /// A set ignores order and repetition, so a translation may move {1} ahead of {0} or use one
    /// twice, but may not drop or add one.
    /// </summary>
    private static HashSet<string> Placeholders(string text) =>
        PlaceholderPattern().Matches(text).Select(m => m.Value).ToHashSet(StringComparer.Ordinal);

    /// <summary>
    /// Matches plain numbered placeholders such as {0} or {12}; a form with a format part, such as
    /// {0:N0}, is not recognised.
    /// </summary>
    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex PlaceholderPattern();

    // the fields through which templates name a translation: the localized text components'
    // sectionName, the rewarded-video button's onGainTextSection, and plain key fields
    [GeneratedRegex("\"(?<field>key|translationKey|sectionName|onGainTextSection)\"\\s*:\\s*\"(?<key>[^\"]*)\"")]
    private static partial Regex TranslationKeyField();
}
