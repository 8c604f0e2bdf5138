using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Sequences;
using Engine.UI;
using Game.Ads.Consent;
using Game.Core;
using LittleRequester;

namespace Game.Ads.CrossPromotion;

/// <summary>
/// A full-screen cross-promotion ad over the main menu: the ad's picture (a button that follows its
/// link) with a close button whose two pictures come with the ad. It downloads its three pictures,
/// waits hidden until all are there and the main menu is the active scene (and no consent question
/// is up), then plays in once. If a picture is still missing 5 s after the main menu was reached
/// it gives up. It outlives scene loads until shown and closed; a followed ad is remembered so it
/// is never offered again, a closed one comes back at the next start.
/// </summary>
public sealed class FullScreenAd : Component, ILittleReceiver, IBackAction
{
    public int canvasOrder = 100;
    public string sceneNameToApear = "MainMenu";
    public string closeButtonName = "FullScreenAdCloseButton";
    public string centerImageName = "FullScreenAdImage";
    public float endScaleModifier = 0.9f;
    public float maxTimeToDestroyAd = 5f;
    public AdJson? jsonForAd;
    public Sprite? CenterImageSprite;
    public Sprite? PressedButtonSprite;
    public Sprite? ReleasedButtonSprite;
    public bool isActive;

    public Canvas? mainAdCanvas;
    public GameObject? closeButtonObject;
    public Button? closeButton;
    public Image? closeButtonImage;
    public GameObject? centerImageObject;
    public Image? centerImage;
    public Button? centerImageButton;
    public AdsAnimationsController? animationsController;

    private LittleRequest? _centerRequest;
    private LittleRequest? _pressedRequest;
    private LittleRequest? _releasedRequest;
    private bool _shown;
    private bool _subscribed;
    private bool _waitingForConsent;

    /// <summary>Whether the panel has begun to show (it shows once).</summary>
    public bool Shown => _shown;

    protected override void OnCreated()
    {
        GameObject.KeepAcrossSceneLoads();
        mainAdCanvas = GetComponent<Canvas>();
        closeButtonObject = Transform.FindDeepChild(closeButtonName)?.GameObject;
        centerImageObject = Transform.FindDeepChild(centerImageName)?.GameObject;
        closeButton = closeButtonObject?.GetComponent<Button>();
        closeButtonImage = closeButtonObject?.GetComponent<Image>();
        centerImage = centerImageObject?.GetComponent<Image>();
        centerImageButton = centerImageObject?.GetComponent<Button>();
        animationsController = GetComponent<AdsAnimationsController>();
        Engine.Scenes.SceneLoaded += OnSceneLoaded;
        _subscribed = true;
        if (mainAdCanvas is not null)
        {
            mainAdCanvas.SortOrder = canvasOrder;
            mainAdCanvas.Enabled = false;
        }
        closeButton?.OnClick.AddListener(OnCloseButtonClicked);
        centerImageButton?.OnClick.AddListener(OnAdClicked);
    }

    protected override void OnDestroyed()
    {
        Unsubscribe();
        if (BackManager.HasInstance)
            BackManager.instance?.UnregisterObject(this);
    }

    public void SetAdJson(AdJson adJson)
    {
        jsonForAd = adJson;
        _centerRequest = new LittleRequest(adJson.AdImagePath ?? "", this);
        _pressedRequest = new LittleRequest(adJson.ButtonPressed ?? "", this);
        _releasedRequest = new LittleRequest(adJson.ButtonReleased ?? "", this);
        var requester = LittleHttpNetworkRequester.instance;
        requester?.DownloadSprite(_centerRequest);
        requester?.DownloadSprite(_pressedRequest);
        requester?.DownloadSprite(_releasedRequest);
        // made while the main menu is already up (the usual case once consent is asked there):
        // the wait for missing pictures starts now, as it would have on reaching the menu
        if (IsInShowScene())
            StartSequence(GiveUpUnlessComplete());
    }

    public void OnMessageReceived(LittleResponse response)
    {
        var valid = response.result && response.sprite is not null;
        if (ReferenceEquals(response.request, _centerRequest))
        {
            if (valid)
            {
                CenterImageSprite = response.sprite;
                if (centerImage is not null)
                {
                    centerImage.Sprite = CenterImageSprite;
                    centerImage.SetNativeSize();
                }
            }
        }
        else if (ReferenceEquals(response.request, _releasedRequest))
        {
            if (valid)
            {
                ReleasedButtonSprite = response.sprite;
                if (closeButtonImage is not null)
                {
                    closeButtonImage.Sprite = ReleasedButtonSprite;
                    closeButtonImage.SetNativeSize();
                }
            }
        }
        else if (ReferenceEquals(response.request, _pressedRequest))
        {
            if (valid)
            {
                PressedButtonSprite = response.sprite;
                if (closeButton is not null)
                    closeButton.PressedSprite = PressedButtonSprite;
            }
        }
        else
        {
            return;
        }
        CheckForAdFinalization();
    }

    public void OnSceneLoaded(Scene scene)
    {
        if (CanAdBeShow())
            ShowCurrentAd();
        else if (IsRoomToShowButSpritesNotLoaded())
            StartSequence(GiveUpUnlessComplete());
        else
            CheckForAdFinalization();
    }

    public bool CanAdBeShow() => !_shown && IsInShowScene() && AreAllSpritesDownloaded() && !ConsentQuestionUp();

    public bool IsRoomToShowButSpritesNotLoaded() => IsInShowScene() && !AreAllSpritesDownloaded();

    public bool AreAllSpritesDownloaded() => CenterImageSprite is not null && PressedButtonSprite is not null && ReleasedButtonSprite is not null;

    public void CheckForAdFinalization()
    {
        if (CanAdBeShow())
        {
            ShowCurrentAd();
        }
        else if (!_shown && !_waitingForConsent && IsInShowScene() && AreAllSpritesDownloaded() && ConsentQuestionUp())
        {
            // an ad never covers the consent question: it waits for the answer
            _waitingForConsent = true;
            StartSequence(ShowAfterConsent());
        }
    }

    public void ShowCurrentAd()
    {
        if (_shown)
            return;
        _shown = true;
        if (mainAdCanvas is not null)
            mainAdCanvas.Enabled = true;
        SetEndAdScale();
        BackManager.instance?.RegisterObject(this);
        if (animationsController is not null)
            animationsController.PlayApearAnimation(ApearingAnimationEnd);
        else
            ApearingAnimationEnd();
    }

    /// <summary>
    /// Scales the picture to fill <see cref="endScaleModifier"/> of the canvas in its limiting
    /// direction, both sizes taken in canvas units, so the result is the same at any window size.
    /// </summary>
    public void SetEndAdScale()
    {
        if (centerImageObject is null || centerImage is null || CenterImageSprite is null || mainAdCanvas is null)
            return;
        var canvasSize = mainAdCanvas.Size;
        var picture = centerImage.SpriteSize;
        if (picture.X <= 0f || picture.Y <= 0f || canvasSize.X <= 0f || canvasSize.Y <= 0f)
            return;
        var s = MathF.Min(canvasSize.X / picture.X, canvasSize.Y / picture.Y) * endScaleModifier;
        centerImageObject.Transform.LocalScale = new Vector2(s, s);
    }

    public void OnCloseButtonClicked()
    {
        if (isActive)
            DisapearPanel();
    }

    public void OnAdClicked()
    {
        if (!isActive)
            return;
        if (AdLink.IsWebAddress(jsonForAd?.AdUrl))
        {
            SaveCurrentAdAsWatched();
            AdLink.TryOpen(jsonForAd!.AdUrl);
        }
        else
        {
            AdLink.TryOpen(jsonForAd?.AdUrl);
        }
        DisapearPanel();
    }

    public void SaveCurrentAdAsWatched()
    {
        if (jsonForAd?.AdName is not { } name)
            return;
        var store = NetworkAdsManager.Current?.watchedAdsSerializer ?? Engine.FindFirst<WatchedAdsSerializer>();
        store?.AddSeenAd(name);
    }

    public void DisapearPanel()
    {
        isActive = false;
        if (animationsController is not null)
            animationsController.PlayDisapearAnimation(DisapearingAnimationEnd);
        else
            DisapearingAnimationEnd();
    }

    public void ApearingAnimationEnd() => isActive = true;

    public void DisapearingAnimationEnd()
    {
        Unsubscribe();
        GameObject.Destroy(GameObject);
    }

    /// <summary>Escape closes the ad like its close button, once it is fully shown.</summary>
    public void OnBackAction() => OnCloseButtonClicked();

    private bool IsInShowScene() => Engine.Scenes.ActiveScene.Name == sceneNameToApear;

    private bool ConsentQuestionUp() =>
        Engine.FindFirst<RODOInfoPanelController>() is not null || Engine.FindFirst<RODOCancelConsentSucessfully>() is not null;

    private IEnumerator<Wait> GiveUpUnlessComplete()
    {
        yield return Wait.ForSeconds(maxTimeToDestroyAd);
        if (!isActive && !_shown && !AreAllSpritesDownloaded())
        {
            Unsubscribe();
            GameObject.Destroy(GameObject);
        }
    }

    private IEnumerator<Wait> ShowAfterConsent()
    {
        yield return Wait.Until(() => !ConsentQuestionUp());
        _waitingForConsent = false;
        CheckForAdFinalization();
    }

    private void Unsubscribe()
    {
        if (!_subscribed)
            return;
        _subscribed = false;
        Engine.Scenes.SceneLoaded -= OnSceneLoaded;
    }
}
