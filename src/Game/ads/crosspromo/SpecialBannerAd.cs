using Engine;
using Engine.Rendering;
using Engine.Scenes;
using Game.Core;
using LittleRequester;

namespace Game.Ads.CrossPromotion;

/// <summary>
/// A banner ad for the run: it downloads its picture, then fills the banner place
/// ("UI_BannerAd") of every scene that has one. A failed download ends it.
/// </summary>
public sealed class SpecialBannerAd : Component, ILittleReceiver
{
    public const string BANNER_PLACE = "UI_BannerAd";

    public AdJson? jsonForAd;
    public Sprite? adSprite;
    public bool readyToShow;

    private LittleRequest? _request;
    private bool _subscribed;

    protected override void OnCreated()
    {
        GameObject.KeepAcrossSceneLoads();
        Engine.Scenes.SceneLoaded += OnSceneLoaded;
        _subscribed = true;
    }

    protected override void OnDestroyed()
    {
        if (_subscribed)
            Engine.Scenes.SceneLoaded -= OnSceneLoaded;
        _subscribed = false;
    }

    public void SetAdJson(AdJson adJson)
    {
        jsonForAd = adJson;
        _request = new LittleRequest(adJson.AdImagePath ?? "", this);
        LittleHttpNetworkRequester.instance?.DownloadSprite(_request);
    }

    public void OnMessageReceived(LittleResponse response)
    {
        if (!ReferenceEquals(response.request, _request))
            return;
        if (!response.result || response.sprite is null)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        adSprite = response.sprite;
        readyToShow = true;
        TryShowAd();
    }

    public void OnSceneLoaded(Scene scene)
    {
        if (readyToShow)
            TryShowAd();
    }

    /// <summary>Fills the first banner place of the active scene; without one the banner waits for a later scene.</summary>
    public void TryShowAd()
    {
        if (adSprite is null)
            return;
        foreach (var root in Engine.Scenes.ActiveScene.GetRootObjects())
        {
            var place = root.Name == BANNER_PLACE ? root.Transform : root.Transform.FindDeepChild(BANNER_PLACE);
            if (place is null)
                continue;
            place.GameObject.SetActive(true);
            if (place.GameObject.GetComponent<BannerAds>() is { } banner)
            {
                banner.SetSprite(adSprite);
                banner.SetUrl(jsonForAd?.AdUrl ?? "");
            }
            return;
        }
    }
}
