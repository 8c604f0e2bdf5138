using System.Text.Encodings.Web;
using System.Text.Json;

namespace Game.Persistence;

/// <summary>
/// The JSON form of saved records: compact, public fields by name in declaration order (plus
/// fields marked to be included), enums as numbers, unknown keys ignored, missing keys leaving a
/// new record's defaults. Every saved file uses it, so the files keep one shape.
/// </summary>
public static class SaveJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        // keep texts readable as written (Polish letters, dates), the file is enciphered anyway
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string Serialize<T>(T record) => JsonSerializer.Serialize(record, Options);

    /// <summary>The record, or null for the JSON literal null; throws <see cref="JsonException"/> for text that is not such a record.</summary>
    public static T? Deserialize<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);
}
