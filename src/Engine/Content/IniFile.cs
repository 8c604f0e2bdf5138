using System.Globalization;

namespace Engine.Content;

/// <summary>
/// An INI text: <c>[section]</c> lines and <c>key=value</c> entries. Lines whose first non-blank
/// character is ';' or '#' are comments; a '#' later in a line is part of the value (translations
/// use it as a line-break mark). Keys and values are trimmed; a value wrapped in double quotes
/// keeps what is inside them, blanks included. Entries before the first section belong to the
/// section "". Names compare exactly. A repeated key keeps its last value; a repeated section
/// gathers the entries of all its parts. Typed reads return the default when the key is absent
/// or its value does not parse.
/// </summary>
public sealed class IniFile
{
    private readonly Dictionary<string, Dictionary<string, string>> _sections = new(StringComparer.Ordinal);
    private readonly List<string> _order = new();
    private readonly Dictionary<string, List<string>> _keyOrder = new(StringComparer.Ordinal);

    private IniFile()
    {
    }

    public static IniFile Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var ini = new IniFile();
        var section = "";
        var lines = text.AsSpan();
        if (lines.Length > 0 && lines[0] == '\uFEFF')
            lines = lines[1..];
        foreach (var range in lines.EnumerateLines())
        {
            var line = range.Trim();
            if (line.IsEmpty || line[0] == ';' || line[0] == '#')
                continue;
            if (line[0] == '[')
            {
                var close = line.IndexOf(']');
                if (close > 0)
                {
                    section = line[1..close].Trim().ToString();
                    ini.Section(section);
                    continue;
                }
            }
            var eq = line.IndexOf('=');
            if (eq <= 0)
                continue;
            var key = line[..eq].TrimEnd().ToString();
            var value = line[(eq + 1)..].Trim();
            if (value.Length >= 2 && value[0] == '"' && value[^1] == '"')
                value = value[1..^1];
            var entries = ini.Section(section);
            if (!entries.ContainsKey(key))
                ini._keyOrder[section].Add(key);
            entries[key] = value.ToString();
        }
        return ini;
    }

    public static IniFile FromAsset(TextAsset asset) => Parse(asset.Text);

    /// <summary>Section names in the order they first appear.</summary>
    public IReadOnlyList<string> Sections => _order;

    public bool HasSection(string section) => _sections.ContainsKey(section);

    public bool HasKey(string section, string key) => _sections.TryGetValue(section, out var s) && s.ContainsKey(key);

    /// <summary>The keys of a section in the order they first appear (empty for an absent section).</summary>
    public IReadOnlyList<string> GetKeys(string section) => _keyOrder.TryGetValue(section, out var keys) ? keys : Array.Empty<string>();

    public bool TryGetValue(string section, string key, out string value)
    {
        value = "";
        return _sections.TryGetValue(section, out var s) && s.TryGetValue(key, out value!);
    }

    public string GetString(string section, string key, string defaultValue = "") =>
        TryGetValue(section, key, out var v) ? v : defaultValue;

    public int GetInt(string section, string key, int defaultValue = 0) =>
        TryGetValue(section, key, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : defaultValue;

    public long GetLong(string section, string key, long defaultValue = 0) =>
        TryGetValue(section, key, out var v) && long.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : defaultValue;

    public float GetFloat(string section, string key, float defaultValue = 0f) =>
        TryGetValue(section, key, out var v) && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : defaultValue;

    public double GetDouble(string section, string key, double defaultValue = 0) =>
        TryGetValue(section, key, out var v) && double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : defaultValue;

    /// <summary>true/false, yes/no, on/off or 1/0, in any case.</summary>
    public bool GetBool(string section, string key, bool defaultValue = false)
    {
        if (!TryGetValue(section, key, out var v))
            return defaultValue;
        return v.ToLowerInvariant() switch
        {
            "true" or "yes" or "on" or "1" => true,
            "false" or "no" or "off" or "0" => false,
            _ => defaultValue,
        };
    }

    private Dictionary<string, string> Section(string name)
    {
        if (!_sections.TryGetValue(name, out var entries))
        {
            entries = new Dictionary<string, string>(StringComparer.Ordinal);
            _sections[name] = entries;
            _keyOrder[name] = new List<string>();
            _order.Add(name);
        }
        return entries;
    }
}
