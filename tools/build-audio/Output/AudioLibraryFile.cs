using System.Text;

namespace BuildAudio.Output;

/// <summary>Writes the game's audio library asset: every clip's resource path, sorted by name so the file diffs cleanly.</summary>
internal static class AudioLibraryFile
{
    public static void Write(string path, IEnumerable<string> clipNames)
    {
        var sorted = clipNames.OrderBy(n => n, StringComparer.Ordinal).ToList();
        var text = new StringBuilder();
        text.Append("{\n  \"clips\": [\n");
        for (int i = 0; i < sorted.Count; i++)
        {
            text.Append("    \"Audio/").Append(sorted[i]).Append('"').Append(i + 1 < sorted.Count ? ",\n" : "\n");
        }
        text.Append("  ]\n}\n");
        File.WriteAllText(path, text.ToString(), new UTF8Encoding(false));
    }
}
