using Engine;
using Engine.Content;
using Engine.Rendering;
using Engine.UI;
using Game.Audio;
using Game.Ads.Consent;
using Game.Persistence;

namespace Game.UI;

/// <summary>What both options panels do: the sound and music switches (each change saved at once), privacy and rate.</summary>
internal static class OptionsActions
{
    public static bool SoundPreference => UserPreferences.instance?.playerData.sound ?? true;

    public static bool MusicPreference => UserPreferences.instance?.playerData.music ?? true;

    public static void Show(Image? image, bool isOn, Sprite? on, Sprite? off)
    {
        if (image is not null && (isOn ? on : off) is { } picture)
            image.Sprite = picture;
    }

    /// <summary>Turning sound off is silent; turning it on clicks, after the switch is stored so the click is heard.</summary>
    public static bool FlipSound(bool isSoundOn, Image? image, Sprite? on, Sprite? off)
    {
        var preferences = UserPreferences.instance;
        if (isSoundOn)
        {
            Show(image, false, on, off);
            if (preferences is not null)
                preferences.playerData.sound = false;
        }
        else
        {
            if (preferences is not null)
                preferences.playerData.sound = true;
            AudioController.instance?.Play("snd_button");
            Show(image, true, on, off);
        }
        preferences?.Save();
        return !isSoundOn;
    }

    /// <summary>Clicks, then switches the music; its volume follows at once.</summary>
    public static bool FlipMusic(bool isMusicOn, Image? image, Sprite? on, Sprite? off)
    {
        var audio = AudioController.instance;
        audio?.Play("snd_button");
        var preferences = UserPreferences.instance;
        if (preferences is not null)
            preferences.playerData.music = !isMusicOn;
        Show(image, !isMusicOn, on, off);
        // the volume can only rise once the switch is stored as on
        audio?.SetBackgroundVolume(isMusicOn ? 0f : 1f, 0f);
        preferences?.Save();
        return !isMusicOn;
    }

    public static void OpenPrivacyMenu()
    {
        AudioController.instance?.Play("snd_button");
        var resources = EngineContext.RequireCurrent().Resources;
        if (!resources.Exists<Template>(RODO.RODO_PRIVACY_MENU))
        {
            Log.Info("[Options] there is no privacy menu (" + RODO.RODO_PRIVACY_MENU + ") to open yet");
            return;
        }
        resources.Instantiate(RODO.RODO_PRIVACY_MENU);
    }

    public static void OpenRateLink()
    {
        AudioController.instance?.Play("snd_button");
        RateAppPanelController.OpenRateLink();
    }
}
