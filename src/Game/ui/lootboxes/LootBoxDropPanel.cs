/*
 * Reveals what an opened loot box gave and lets the player dismiss it. The shelf instantiates the
 * panel and calls SetUpDropPanel, which fills the chest picture and the prize line, then starts
 * the pop-out tween. The OK button and the back action share one closing path, which the _closing
 * flag lets run only once.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweens;
using Engine.UI;
using Game.Audio;
using Game.Core;
using Game.Localization;
using Game.LootBoxes;

namespace Game.UI;

/// <summary>
/// The reveal after an opening: the open chest of the kind, then the prize popping out of it. Coins
/// and gems show their amount; a skin shows its own picture and name, and a skin already owned
/// says what it paid instead.
/// </summary>
public sealed class LootBoxDropPanel : Component, IBackAction
{
    public const string SKIN_OWNED_KEY = "LootBoxes_SkinOwned";
    public const float REVEAL_DELAY = 0.35f;

    public LootBoxDropItem? dropItem;
    public Image? chestImage;
    public List<Sprite> openChestSprites = [];
    public Text? note;
    public PopUpPanelAnimator? panelAnimationsController;

    private bool _closing;

    public LootBoxOpening? Opening { get; private set; }

    protected override void OnCreated()
    {
        panelAnimationsController ??= GetComponent<PopUpPanelAnimator>();
        panelAnimationsController?.SetStartingValues();
        panelAnimationsController?.AppearPopUp();
        note?.GameObject.SetActive(false);
        BackManager.instance?.RegisterObject(this);
    }

    protected override void OnDestroyed()
    {
        if (BackManager.HasInstance)
            BackManager.instance?.UnregisterObject(this);
    }

    public void SetUpDropPanel(LootBoxOpening opening, Persistence.LootBoxType kind)
    {
        Opening = opening;
        // Kinds count from 1 and sprites from 0, so kind 2 takes openChestSprites[1]. Kind 0 gives
        // -1, fails the range check and keeps the picture already set.
        var index = (int)kind - 1;
        if (chestImage is not null && index >= 0 && index < openChestSprites.Count)
            chestImage.Sprite = openChestSprites[index];
        if (dropItem is null || opening.prize is not { } prize)
            return;
        dropItem.Show(prize);
        if (opening.skin is { } skin)
        {
            // Must follow Show, which has just set the skin card and blank text that these two
            // calls replace. With no picture at all, SetPicture ignores the null and the card
            // stays.
            dropItem.SetPicture(skin.previewImage ?? skin.Sprite);
            dropItem.SetItemName(LanguageController.instance?.GetString(skin.NameKey) is { Length: > 0 } name ? name : skin.name);
            if (opening.coinsInstead > 0 && note is not null)
            {
                // With no language controller, 50 coins read "+50".
                var format = LanguageController.instance?.GetString(SKIN_OWNED_KEY) ?? "+{0}";
                note.Content = string.Format(CultureInfo.InvariantCulture, format, opening.coinsInstead);
                note.GameObject.SetActive(true);
            }
        }
        // the prize pops out of the chest
        var item = dropItem.GameObject;
        // Shrunk at once so the prize stays hidden through REVEAL_DELAY, before the tween grows
        // it.
        item.Transform.LocalScale = Vector2.Zero;
        Engine.Tweens.Value(item, 0f, 1f, 0.45f, v => item.Transform.LocalScale = new Vector2(v, v))
            .SetDelay(REVEAL_DELAY).SetEase(Ease.OutBack).SetUnscaled();
    }

    public void OnOkButtonPressed()
    {
        if (_closing)
            return;
        // Set before the disappear animation, so a second press or back action meanwhile does
        // nothing.
        _closing = true;
        AudioController.instance?.Play("snd_button");
        if (BackManager.HasInstance)
            BackManager.instance?.UnregisterObject(this);
        if (panelAnimationsController is not null)
            panelAnimationsController.DisappearPopUp();
        else
            GameObject.Destroy(GameObject);
    }

    public void OnBackAction() => OnOkButtonPressed();
}
