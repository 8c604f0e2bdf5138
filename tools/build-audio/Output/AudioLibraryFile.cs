using System.Globalization;
using System.Text;
using System.Text.Json;

namespace BuildAudio.Output;

/// <summary>
/// Writes the game's audio library asset: every clip's resource path, sorted by name so the file
/// diffs cleanly. The bus levels (the mix's gain staging) are set by hand and kept from the file
/// being replaced.
/// </summary>
internal static class AudioLibraryFile
{
    private static readonly string[] Levels = ["musicLevel", "effectsLevel"];

    public static void Write(string path, IEnumerable<string> clipNames)
    {
        var sorted = clipNames.OrderBy(n => n, StringComparer.Ordinal).ToList();
        var text = new StringBuilder();
        text.Append("{\n");
        foreach ((string name, double value) in KeptLevels(path))
        {
            text.Append("  \"").Append(name).Append("\": ").Append(value.ToString(CultureInfo.InvariantCulture)).Append(",\n");
        }
        text.Append("  \"clips\": [\n");
        for (int i = 0; i < sorted.Count; i++)
        {
            text.Append("    \"Audio/").Append(sorted[i]).Append('"').Append(i + 1 < sorted.Count ? ",\n" : "\n");
        }
        text.Append("  ]\n}\n");
        File.WriteAllText(path, text.ToString(), new UTF8Encoding(false));
    }

    private static IEnumerable<(string Name, double Value)> KeptLevels(string path)
    {
        if (!File.Exists(path))
            yield break;
        using JsonDocument old = JsonDocument.Parse(File.ReadAllText(path));
        foreach (string name in Levels)
        {
            if (old.RootElement.TryGetProperty(name, out JsonElement value) && value.ValueKind == JsonValueKind.Number)
                yield return (name, value.GetDouble());
        }
    }
}
