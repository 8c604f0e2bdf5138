/*
 * Parses content JSON and reports syntax errors and repeated keys as ContentLoadException, with
 * the file and the place in it. Properties lists an object's members, while Key and Index each
 * extend a JSON path by one step, so an error can name the exact spot. Nothing is kept between
 * calls but the parse options.
 */
using System.Text.Json;

namespace Engine.Content;

/// <summary>JSON as content files write it: comments and trailing commas allowed, duplicate keys refused.</summary>
internal static class JsonText
{
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 256,
    };

    public static JsonDocument Parse(string text, string file)
    {
        try
        {
            return JsonDocument.Parse(text, Options);
        }
        catch (JsonException ex)
        {
            var where = ex.LineNumber is { } line ? $"$ (line {line + 1}, byte {(ex.BytePositionInLine ?? 0) + 1})" : "$";
            throw new ContentLoadException(file, where, "not valid JSON: " + FirstSentence(ex.Message), ex);
        }
    }

    /// <summary>The properties of an object in order; a key given twice is an error.</summary>
    public static List<JsonProperty> Properties(JsonElement obj, string jsonPath, string file)
    {
        var list = new List<JsonProperty>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in obj.EnumerateObject())
        {
            // The parser itself accepts repeated keys, so they are caught here; the comparison is
            // ordinal, so "Speed" and "speed" are different keys.
            if (!seen.Add(p.Name))
                throw new ContentLoadException(file, Key(jsonPath, p.Name), $"key '{p.Name}' is given twice");
            list.Add(p);
        }
        return list;
    }

    public static string Key(string jsonPath, string key)
    {
        foreach (var ch in key)
        {
            // Such a character needs the bracket form: "a.b" under $ gives $['a.b'], as $.a.b
            // would read as two steps.
            if (!char.IsLetterOrDigit(ch) && ch != '_' && ch != '$')
                return $"{jsonPath}['{key.Replace("'", "\\'")}']";
        }
        return key.Length == 0 ? $"{jsonPath}['']" : $"{jsonPath}.{key}";
    }

    public static string Index(string jsonPath, int index) => $"{jsonPath}[{index}]";

    public static string KindName(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    private static string FirstSentence(string message)
    {
        // The parser appends its own path and position, which the caller already reports.
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }
}
