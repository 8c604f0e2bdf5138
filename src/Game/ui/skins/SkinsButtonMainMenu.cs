using Engine;
using Game.Audio;
using Game.Core;

namespace Game.UI;

/// <summary>Opens the skins menu as a panel of its own, from its template (the notched one on a notched screen).</summary>
public sealed class SkinsButtonMainMenu : Component
{
    public const string SKINS_PANEL_PATH = "UI/SkinsPanel/SkinsPanel";
    public const string SKINS_PANEL_NOTCH_PATH = "UI/SkinsPanel/SkinsPanelNotchAdjusted";

    public void OnSkinsButtonPressed()
    {
        AudioController.instance?.Play("snd_button");
        var panel = Engine.Resources.Instantiate(NotchFinder.IsNotch() ? SKINS_PANEL_NOTCH_PATH : SKINS_PANEL_PATH);
        panel?.GetComponentInChildren<MenuPanelAnimation>()?.SlideIn();
    }

    public void SetSkinsCounter()
    {
    }
}
