using Engine;
using Engine.Content;
using Game.Audio;
using Game.Core;
using Game.Skins;

namespace Game.UI;

/// <summary>
/// The main menu's bottom tab row: the single-player tab shows the main panel, the skins tab the
/// skins menu (made on its first press and kept), the modes tab only slides the current panel away.
/// Only tabs whose component is enabled take part. The back button returns from any other panel to
/// the main panel; on the main panel itself it asks whether to quit the game (<see cref="UI_QuitPanel"/>).
/// </summary>
public sealed class BotMenuBehaviour : Component, IBackAction
{
    public MenuPanelAnimation? menuAnimator;
    public BotMenuTabBehaviour? SingleButton;
    public BotMenuTabBehaviour? MultiButton;
    public BotMenuTabBehaviour? SkinsButton;
    public Template? skinsMenuTemplate;

    /// <summary>Handed to the skins menu as its preview; with none the menu keeps the wizard of its own template.</summary>
    public CharacterSkin? skinPreview;
    public MenuPanelAnimation? skinsMenuAnimator;
    public List<BotMenuTabBehaviour> ToggleGroup = [];
    public MenuPanelAnimation? currentAnimator;

    /// <summary>Made from "UI/QuitPanel" when not set in the template.</summary>
    public Template? quitPanelTemplate;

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
        {
            var menu = skinsMenuTemplate.Instantiate();
            if (skinPreview is not null && menu.GetComponentInChildren<SkinsMenu>() is { } skins)
                skins.characterSkinPreview = skinPreview;
            skinsMenuAnimator = menu.GetComponentInChildren<MenuPanelAnimation>();
        }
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
        {
            AskToQuit();
            return;
        }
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

    private void AskToQuit()
    {
        // the question answers back itself while it is up, so this runs only when none is
        quitPanelTemplate ??= Engine.Resources.Load<Template>(UI_QuitPanel.QUIT_PANEL_PATH);
        quitPanelTemplate?.Instantiate();
    }

    private static void PlayButtonSound() => AudioController.instance?.Play("snd_button");
}
