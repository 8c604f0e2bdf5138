using System.Globalization;
using Engine;

namespace Game.Core;

/// <summary>
/// The game's reader for its INI text assets (level and world lists, translations).
/// Dialect: <c>[section]</c> lines and <c>key=value</c> lines; the value is everything after the
/// first "=" exactly as written (translations use "#" and "^" as markers and may start with a
/// blank), the key is trimmed; lines starting with ";" are comments; blank lines are ignored;
/// entries before any section belong to the section "". A key repeated within a section keeps its
/// first value and the repeat is logged; a section written twice gathers its parts. Names compare
/// exactly. Typed reads return their default for an absent key, and also (logged) for a value that
/// is not a number. After <see cref="Close"/> the reader holds nothing.
/// </summary>
public sealed class IniReader
{
    private readonly Dictionary<string, Dictionary<string, string>> _sections = new(StringComparer.Ordinal);
    private string _sourceName = "";

    /// <summary>Name used in log lines (a resource path, for instance).</summary>
    public string SourceName => _sourceName;

    public bool IsOpen { get; private set; }

    /// <summary>A reader opened on <paramref name="text"/>.</summary>
    public static IniReader Parse(string text, string sourceName = "")
    {
        var reader = new IniReader();
        reader.Open(text, sourceName);
        return reader;
    }

    /// <summary>Loads the text asset at <paramref name="resourcePath"/> and opens a reader on it; null (logged by the loader) when absent.</summary>
    public static IniReader? Load(string resourcePath)
    {
        var asset = EngineContext.RequireCurrent().Resources.Load<Engine.Content.TextAsset>(resourcePath);
        return asset is null ? null : Parse(asset.Text, resourcePath);
    }

    /// <summary>Replaces whatever the reader held by the entries of <paramref name="text"/>.</summary>
    public void Open(string text, string sourceName = "")
    {
        ArgumentNullException.ThrowIfNull(text);
        _sections.Clear();
        _sourceName = sourceName;
        IsOpen = true;

        var current = Section("");
        var currentName = "";
        var lineNumber = 0;
        foreach (var rawLine in text.ReplaceLineEndings("\n").Split('\n'))
        {
            lineNumber++;
            var line = lineNumber == 1 ? rawLine.TrimStart('\uFEFF') : rawLine;
            var trimmed = line.Trim();
            if (trimmed.Length == 0 || trimmed[0] == ';')
                continue;

            if (trimmed[0] == '[' && trimmed[^1] == ']')
            {
                currentName = trimmed[1..^1].Trim();
                current = Section(currentName);
                continue;
            }

            var equals = line.IndexOf('=');
            if (equals < 0)
            {
                Log.Warning($"[INI] {Where(lineNumber)}: line without '=' ignored: {trimmed}");
                continue;
            }

            var key = line[..equals].Trim();
            var value = line[(equals + 1)..];
            if (!current.TryAdd(key, value))
                Log.Warning($"[INI] {Where(lineNumber)}: key '{key}' repeated in [{currentName}]; the first value is kept");
        }
    }

    /// <summary>Forgets every entry; reads answer with their defaults from now on.</summary>
    public void Close()
    {
        _sections.Clear();
        IsOpen = false;
    }

    public IEnumerable<string> Sections => _sections.Keys;

    public bool HasSection(string section) => _sections.ContainsKey(section);

    public bool HasKey(string section, string key) => _sections.TryGetValue(section, out var entries) && entries.ContainsKey(key);

    public bool TryGetValue(string section, string key, out string value)
    {
        if (_sections.TryGetValue(section, out var entries) && entries.TryGetValue(key, out var found))
        {
            value = found;
            return true;
        }
        value = "";
        return false;
    }

    public string GetString(string section, string key, string defaultValue = "") =>
        TryGetValue(section, key, out var value) ? value : defaultValue;

    public int GetInt(string section, string key, int defaultValue = 0)
    {
        if (!TryGetValue(section, key, out var value))
            return defaultValue;
        if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number))
            return number;
        LogNotANumber(section, key, value, defaultValue.ToString(CultureInfo.InvariantCulture));
        return defaultValue;
    }

    public float GetFloat(string section, string key, float defaultValue = 0f)
    {
        if (!TryGetValue(section, key, out var value))
            return defaultValue;
        if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var number))
            return number;
        LogNotANumber(section, key, value, defaultValue.ToString(CultureInfo.InvariantCulture));
        return defaultValue;
    }

    private Dictionary<string, string> Section(string name)
    {
        if (!_sections.TryGetValue(name, out var entries))
        {
            entries = new Dictionary<string, string>(StringComparer.Ordinal);
            _sections.Add(name, entries);
        }
        return entries;
    }

    private void LogNotANumber(string section, string key, string value, string defaultText) =>
        Log.Warning($"[INI] {Where(0)}: [{section}] {key}='{value}' is not a number; using {defaultText}");

    private string Where(int lineNumber)
    {
        var name = _sourceName.Length > 0 ? _sourceName : "(text)";
        return lineNumber > 0 ? $"{name} line {lineNumber}" : name;
    }
}
