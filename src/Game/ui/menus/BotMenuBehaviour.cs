using Engine;
using Engine.Content;
using Game.Audio;
using Game.Core;

namespace Game.UI;

/// <summary>
/// The main menu's bottom tab row: the single-player tab shows the main panel, the skins tab the
/// skins menu (made on its first press and kept), the modes tab only slides the current panel away.
/// Only tabs whose component is enabled take part. The back button returns from any other panel to
/// the main panel and does nothing on the main panel itself.
/// </summary>
public sealed class BotMenuBehaviour : Component, IBackAction
{
    public MenuPanelAnimation? menuAnimator;
    public BotMenuTabBehaviour? SingleButton;
    public BotMenuTabBehaviour? MultiButton;
    public BotMenuTabBehaviour? SkinsButton;
    public Template? skinsMenuTemplate;
    public MenuPanelAnimation? skinsMenuAnimator;
    public List<BotMenuTabBehaviour> ToggleGroup = [];
    public MenuPanelAnimation? currentAnimator;

    public void SingleButtonPressed()
    {
        PlayButtonSound();
        ToggleThisButton(SingleButton);
        currentAnimator?.SlideOut();
        currentAnimator = menuAnimator;
        currentAnimator?.SlideIn();
    }

    public void MultiButtonPressed()
    {
        PlayButtonSound();
        ToggleThisButton(MultiButton);
        currentAnimator?.SlideOut();
    }

    public void SkinsButtonPressed()
    {
        PlayButtonSound();
        ToggleThisButton(SkinsButton);
        if (!EngineObject.IsAlive(skinsMenuAnimator) && skinsMenuTemplate is not null)
            skinsMenuAnimator = skinsMenuTemplate.Instantiate().GetComponentInChildren<MenuPanelAnimation>();
        currentAnimator?.SlideOut();
        currentAnimator = skinsMenuAnimator;
        currentAnimator?.SlideIn();
    }

    public void ToggleThisButton(BotMenuTabBehaviour? enabledButton)
    {
        PlayButtonSound();
        foreach (var tab in ToggleGroup)
            tab.AnimateButton(BotMenuTabBehaviour.ANIMATION_TIME, 0f, false);
        enabledButton?.AnimateButton(BotMenuTabBehaviour.ANIMATION_TIME, 0f, true);
    }

    public void OnBackAction()
    {
        if (currentAnimator == menuAnimator)
            return;
        ToggleThisButton(SingleButton);
        currentAnimator?.SlideOut();
        menuAnimator?.SlideIn();
        currentAnimator = menuAnimator;
    }

    protected override void OnCreated()
    {
        ToggleGroup.Clear();
        foreach (var tab in new[] { SingleButton, MultiButton, SkinsButton })
        {
            if (tab is not null && tab.Enabled)
                ToggleGroup.Add(tab);
        }
        BackManager.instance?.RegisterObject(this);
    }

    protected override void OnStart()
    {
        ToggleThisButton(SingleButton);
        currentAnimator = menuAnimator;
    }

    protected override void OnDestroyed()
    {
        if (BackManager.HasInstance)
            BackManager.instance?.UnregisterObject(this);
    }

    private static void PlayButtonSound() => AudioController.instance?.Play("snd_button");
}
