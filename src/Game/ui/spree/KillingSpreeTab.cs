using Engine;
using Engine.UI;
using Game.Audio;
using Game.KillingSpree;
using Game.Levels;

namespace Game.UI;

/// <summary>
/// The main menu's killing-spree tab. Locked (greyed, with a padlock) until the first world of the
/// adventure is finished; then it opens the mode's level picker, and wears the "new" tag until the
/// first time it is opened.
/// </summary>
public sealed class KillingSpreeTab : Component
{
    public Button? button;
    public GameObject? newTag;
    public GameObject? lockIcon;
    public MainMenuController? menu;

    protected override void OnCreated()
    {
        button ??= GetComponent<Button>();
        Refresh();
    }

    public void Refresh()
    {
        var unlocked = KillingSpreeUnlock.IsUnlocked() || (Game.Core.Globals.instance?.unlockAll ?? false);
        if (button is not null)
            button.Interactable = unlocked;
        lockIcon?.SetActive(!unlocked);
        newTag?.SetActive(unlocked && KillingSpreeUnlock.ShowNewTag());
    }

    public void OnPressed()
    {
        AudioController.instance?.Play("snd_button");
        if (menu is null && !EngineObject.IsAlive(menu))
            menu = Engine.FindFirst<MainMenuController>();
        if (menu is null || menu.IsLeaving)
            return;
        KillingSpreeUnlock.MarkTabOpened();
        newTag?.SetActive(false);
        menu.OpenLevelPicker(GameMode.KillingSpree);
    }
}
