using System.Globalization;
using Engine;
using Engine.Sequences;
using Game.Core;
using Game.Persistence;
using Game.Platform;
using LittleRequester;

namespace Game.Ads.CrossPromotion;

/// <summary>
/// Fetches this run's cross-promotion ads from the game's server: once the player has answered
/// the consent question it asks for the start ad and the special banner, and hands each ad that
/// was not followed before to <see cref="AdsCreator"/>. It is made once per run, after the launch
/// has counted this start, and outlives scene loads. Without a server, or with a broken one, the
/// game goes on as if there were no ads; the first failure of the run is logged in one line.
/// </summary>
[StaticState]
public sealed class NetworkAdsManager : Component, ILittleReceiver
{
    public const string AD_DATA_PATH = "AdsData/GetAdData.php";
    public const string OBJECT_NAME = "NetworkAdsManager";

    private static NetworkAdsManager? _current;
    private static bool _reportedFailure;

    public string adsServerAddress = "";
    public WatchedAdsSerializer? watchedAdsSerializer;
    public int platformId = -1;

    /// <summary>The manager of this run, if it has been made.</summary>
    public static NetworkAdsManager? Current => EngineObject.IsAlive(_current) ? _current : null;

    public static void ResetStatics()
    {
        _current = null;
        _reportedFailure = false;
    }

    /// <summary>Makes the run's manager unless there is one already, and returns it.</summary>
    public static NetworkAdsManager CreateOnce()
    {
        if (Current is { } existing)
            return existing;
        if (EngineContext.RequireCurrent().FindFirst<NetworkAdsManager>() is { } found)
            return _current = found;
        var holder = new GameObject(OBJECT_NAME);
        holder.KeepAcrossSceneLoads();
        return holder.AddComponent<NetworkAdsManager>();
    }

    protected override void OnCreated()
    {
        if (Current is { } other && other != this)
        {
            GameObject.Destroy(this);
            return;
        }
        _current = this;
        GameObject.KeepAcrossSceneLoads();
        CreateDependecies();
        SetPlatformId();
        adsServerAddress = ServerAddress.Of(AD_DATA_PATH) ?? "";
    }

    protected override void OnStart()
    {
        if (_current == this)
            StartSequence(RequestWhenAllowed());
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(_current, this))
            _current = null;
    }

    public void CreateDependecies() => watchedAdsSerializer = GetComponent<WatchedAdsSerializer>() ?? GameObject.AddComponent<WatchedAdsSerializer>();

    public void SetPlatformId() =>
        platformId = string.Equals(GamePlatform.Current.PlatformName, "iOS", StringComparison.OrdinalIgnoreCase) ? (int)PlatformID.IOS : (int)PlatformID.Android;

    public void DownloadOnStartGameAd() => Send(AdType.OnGameStart);

    public void DonwloadSpecialGameAd() => Send(AdType.SpecialAd);

    public string CreateDownloadAdURL(AdType adType, int value) =>
        string.Create(CultureInfo.InvariantCulture,
            $"{adsServerAddress}?AdTypeRequest={(int)adType}&ApplicationID={Globals.instance?.applicationId ?? Globals.OTHER_APPLICATION_ID}&ValueOfRequest={value}&PlatfromID={platformId}");

    public void OnMessageReceived(LittleResponse response)
    {
        if (!response.result)
        {
            ReportFailure("no answer from the ad server at " + adsServerAddress);
            return;
        }
        ParseReceivedResponse(response);
    }

    public void ParseReceivedResponse(LittleResponse response)
    {
        // an empty reply is the server's way of saying "no ad this time"
        if (string.IsNullOrEmpty(response.data))
            return;
        var ad = ParseAdJson(response.data);
        if (ad is null)
        {
            ReportFailure("the ad server's reply is not an ad record");
            return;
        }
        if (watchedAdsSerializer is not null && watchedAdsSerializer.WasAdVisited(ad.AdName))
            return;
        AdsCreator.CreateAdFromJson(ad);
    }

    public static AdJson? ParseAdJson(string? data) => AdJson.Parse(data);

    private IEnumerator<Wait> RequestWhenAllowed()
    {
        if (adsServerAddress.Length == 0)
        {
            ReportFailure("no server address is set");
            yield break;
        }
        // nothing goes out before the player has answered the consent question
        yield return Wait.Until(() => LittleHttpNetworkRequester.MayRequest());
        DownloadOnStartGameAd();
        DonwloadSpecialGameAd();
    }

    private void Send(AdType adType)
    {
        var runs = UserPreferences.instance?.playerData.gameRuns ?? 0;
        LittleHttpNetworkRequester.instance?.SendRequest(new LittleRequest(CreateDownloadAdURL(adType, runs), this));
    }

    private static void ReportFailure(string why)
    {
        if (_reportedFailure)
            return;
        _reportedFailure = true;
        Log.Info("[CrossPromotion] No cross-promotion this run: " + why + ".");
    }
}
