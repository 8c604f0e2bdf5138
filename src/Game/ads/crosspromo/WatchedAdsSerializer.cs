using System.Text.Json;
using Engine;
using Game.Persistence;
using Game.Platform;

namespace Game.Ads.CrossPromotion;

/// <summary>
/// The followed ads, kept in "/seenads.dat" of the data folder as <c>{"listOfVisitedAds":[...]}</c>.
/// The file goes through the game's safe save files: rewritten whole and atomically on every change,
/// and a file that does not read is kept aside while the list starts empty.
/// </summary>
public sealed class WatchedAdsSerializer : Component
{
    public const string FILE_NAME = "/seenads.dat";

    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    public VisitedAds visitedAds = new();
    public string savePath = "";

    protected override void OnCreated()
    {
        savePath = GamePlatform.DataPath(FILE_NAME);
        LoadSeenAds();
    }

    public void AddSeenAd(string adName)
    {
        ArgumentNullException.ThrowIfNull(adName);
        visitedAds.listOfVisitedAds.Add(adName);
        SaveSeenAds();
    }

    public bool WasAdVisited(string? adName) => adName is not null && visitedAds.listOfVisitedAds.Contains(adName, StringComparer.Ordinal);

    public void SaveSeenAds()
    {
        try
        {
            SafeTextFile.Write(savePath, JsonSerializer.Serialize(visitedAds, Options));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // the list stays in memory; the next followed ad writes the whole of it again
            Log.Warning("[CrossPromotion] The followed ads could not be saved: " + ex.Message);
        }
    }

    public void LoadSeenAds()
    {
        var status = SafeTextFile.TryRead(savePath, ConvertVisitedAdsJsonToObject, out var loaded);
        visitedAds = status is FileReadStatus.Loaded or FileReadStatus.RestoredFromBackup && loaded is not null ? loaded : new VisitedAds();
    }

    /// <summary>The list in <paramref name="json"/>, or null when the text is not one.</summary>
    public static VisitedAds? ConvertVisitedAdsJsonToObject(string json)
    {
        try
        {
            var value = JsonSerializer.Deserialize<VisitedAds>(json, Options);
            return value?.listOfVisitedAds is { } list && !list.Contains(null!) ? value : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
