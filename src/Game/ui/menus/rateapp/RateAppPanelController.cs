using System.Numerics;
using Engine;
using Engine.Tweens;
using Game.Audio;
using Game.Core;
using Game.Persistence;
using Game.Platform;

namespace Game.UI;

/// <summary>
/// The rate-app prompt ("UI/RateAppPanel"), made over a win or lose panel. Rate opens the store page
/// of the running platform (<see cref="Globals.rateAppLink"/>) and, only if the page really opened,
/// marks the game rated in the player record so it is never offered again; later (or back) just
/// closes it. Its pop-in and pop-out run in real time, so it works over a paused game. Where the
/// platform has no store page the prompt is not offered: it removes itself as soon as it is made.
/// </summary>
public sealed class RateAppPanelController : Component, IBackAction
{
    public const string SCALABLE_CONTENT = "ScalableContent";

    public Transform? scalableContent;

    private bool _closing;

    /// <summary>The store page of the running platform; empty where there is none.</summary>
    public static string RateLink => Globals.instance?.rateAppLink ?? "";

    public static bool HasRateLink => !string.IsNullOrWhiteSpace(RateLink);

    /// <summary>Asks the platform to open the store page; false when there is none or it did not open.</summary>
    public static bool OpenRateLink()
    {
        var link = RateLink;
        if (string.IsNullOrWhiteSpace(link))
        {
            Log.Info("[RateApp] this platform has no store page to rate the game on");
            return false;
        }
        return GamePlatform.Current.OpenUrl(link);
    }

    protected override void OnCreated()
    {
        if (!HasRateLink)
        {
            _closing = true;
            GameObject.Destroy(GameObject);
            return;
        }
        scalableContent = Transform.FindDeepChild(SCALABLE_CONTENT);
        BackManager.instance?.RegisterObject(this);
        AppearPanel();
        PanelScaleTween(0f);
    }

    public void OnRateUsButtonPressed()
    {
        if (_closing)
            return;
        AudioController.instance?.Play("snd_button");
        if (OpenRateLink() && UserPreferences.instance is { } preferences)
        {
            preferences.playerData.gameRated = true;
            preferences.Save();
        }
        DisappearPanel();
    }

    public void OnCancelButtonPressed()
    {
        if (_closing)
            return;
        AudioController.instance?.Play("snd_button");
        DisappearPanel();
    }

    public void OnBackAction() => OnCancelButtonPressed();

    public void AppearPanel()
    {
        Engine.Tweens.Value(GameObject, 0f, 1f, 0.3f, PanelScaleTween).SetEase(Ease.OutQuad).SetUnscaled(true);
    }

    public void DisappearPanel()
    {
        _closing = true;
        if (BackManager.HasInstance)
            BackManager.instance?.UnregisterObject(this);
        Engine.Tweens.Cancel(GameObject);
        Engine.Tweens.Value(GameObject, 1f, 0f, 0.2f, PanelScaleTween)
            .SetEase(Ease.InQuad)
            .SetUnscaled(true)
            .SetOnComplete(OnDisappearPanelEnd);
    }

    public void PanelScaleTween(float scale)
    {
        if (scalableContent is not null)
            scalableContent.LocalScale = new Vector2(scale, scale);
    }

    public void OnDisappearPanelEnd() => GameObject.Destroy(GameObject);
}
