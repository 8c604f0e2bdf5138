using System.Text.Json;
using System.Text.Json.Serialization;

namespace RicochetWizard.Server;

/// <summary>
/// The ads this server can serve and the rules that pick one: each rule names the ad type, the
/// applications and platforms it applies to and the range of game starts it covers; the first rule
/// that fits a request wins and its ads take turns by start count. A catalogue that names a missing
/// ad or picture is refused when the server starts, not when a player asks.
/// </summary>
public sealed class AdCatalogue
{
    private static readonly JsonSerializerOptions ReadOptions = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public Dictionary<string, CatalogueAd> Ads { get; init; } = new(StringComparer.Ordinal);

    public List<CatalogueRule> Rules { get; init; } = [];

    public static AdCatalogue Load(string path, string picturesFolder)
    {
        var catalogue = JsonSerializer.Deserialize<AdCatalogue>(File.ReadAllText(path), ReadOptions)
            ?? throw new InvalidDataException($"{path}: the catalogue is empty.");
        catalogue.Validate(path, picturesFolder);
        return catalogue;
    }

    /// <summary>The ad (and its name) for one request, or null when no rule fits.</summary>
    public (string Name, CatalogueAd Ad)? Choose(int adType, int applicationId, int runs, int platform)
    {
        foreach (var rule in Rules)
        {
            if (rule.AdType != adType
                || (rule.ApplicationIds.Count > 0 && !rule.ApplicationIds.Contains(applicationId))
                || (rule.Platforms.Count > 0 && !rule.Platforms.Contains(platform))
                || runs < rule.MinRuns
                || (rule.MaxRuns > 0 && runs > rule.MaxRuns))
                continue;
            var name = rule.Ads[(runs - rule.MinRuns) % rule.Ads.Count];
            return (name, Ads[name]);
        }
        return null;
    }

    private void Validate(string path, string picturesFolder)
    {
        foreach (var (name, ad) in Ads)
        {
            if (ad.ShowType is not (1 or 2))
                throw new InvalidDataException($"{path}: ad '{name}' has ShowType {ad.ShowType}; 1 (full screen) or 2 (banner) expected.");
            var pictures = ad.ShowType == 1 ? new[] { ad.AdImagePath, ad.ButtonPressed, ad.ButtonReleased } : [ad.AdImagePath];
            foreach (var picture in pictures)
            {
                if (string.IsNullOrEmpty(picture) || !PictureStore.IsPictureName(picture) || !File.Exists(Path.Combine(picturesFolder, picture)))
                    throw new InvalidDataException($"{path}: ad '{name}' names a picture '{picture}' that is not in {picturesFolder}.");
            }
            if (!Uri.TryCreate(ad.AdUrl, UriKind.Absolute, out var link) || (link.Scheme != Uri.UriSchemeHttps && link.Scheme != Uri.UriSchemeHttp))
                throw new InvalidDataException($"{path}: ad '{name}' links to '{ad.AdUrl}', which is not an http or https address.");
        }
        foreach (var rule in Rules)
        {
            if (rule.Ads.Count == 0)
                throw new InvalidDataException($"{path}: a rule for ad type {rule.AdType} names no ads.");
            foreach (var name in rule.Ads)
            {
                if (!Ads.ContainsKey(name))
                    throw new InvalidDataException($"{path}: a rule names the ad '{name}', which the catalogue does not hold.");
            }
        }
    }
}

/// <summary>One ad as the catalogue holds it: picture names are files of the pictures folder.</summary>
public sealed class CatalogueAd
{
    public int ShowType { get; init; }
    public string AdImagePath { get; init; } = "";
    public string ButtonPressed { get; init; } = "";
    public string ButtonReleased { get; init; } = "";
    public string AdUrl { get; init; } = "";
    public string AddictionalText { get; init; } = "";
    public string AdditionalIntValue { get; init; } = "";
}

public sealed class CatalogueRule
{
    [JsonPropertyName("adType")]
    public int AdType { get; init; }

    [JsonPropertyName("applicationIds")]
    public List<int> ApplicationIds { get; init; } = [];

    [JsonPropertyName("platforms")]
    public List<int> Platforms { get; init; } = [];

    /// <summary>The first game start the rule covers.</summary>
    [JsonPropertyName("minRuns")]
    public int MinRuns { get; init; }

    /// <summary>The last game start the rule covers; 0 for no end.</summary>
    [JsonPropertyName("maxRuns")]
    public int MaxRuns { get; init; }

    [JsonPropertyName("ads")]
    public List<string> Ads { get; init; } = [];
}
