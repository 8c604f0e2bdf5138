using System.Text.Json;

namespace Game.Ads.CrossPromotion;

/// <summary>
/// One cross-promotion ad as the server sends it. Every member is optional and read by exactly this
/// name; a reply that is not such a record is no ad at all, never a default one.
/// </summary>
public sealed class AdJson
{
    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    public string? AdImagePath;
    public string? AdName;
    public int ShowType;
    public string? AddictionalText;
    public string? AdditionalIntValue;
    public string? AdUrl;
    public string? ButtonPressed;
    public string? ButtonReleased;

    /// <summary>The record in <paramref name="data"/>, or null when the text is not one.</summary>
    public static AdJson? Parse(string? data)
    {
        if (string.IsNullOrWhiteSpace(data))
            return null;
        try
        {
            using (var document = JsonDocument.Parse(data))
            {
                if (document.RootElement.ValueKind != JsonValueKind.Object)
                    return null;
            }
            return JsonSerializer.Deserialize<AdJson>(data, Options);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
