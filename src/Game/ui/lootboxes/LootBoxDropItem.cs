using System.Globalization;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.LootBoxes;

namespace Game.UI;

/// <summary>One prize line: a picture (coins, gems, a skin card or the skin itself) and "+amount" or a name.</summary>
public sealed class LootBoxDropItem : Component
{
    public Image? itemImage;
    public Text? itemText;
    public Sprite? moneySprite;
    public Sprite? gemsSprite;
    public Sprite? skinCardSprite;

    public void SetItemName(string name)
    {
        if (itemText is not null)
            itemText.Content = name;
    }

    public void SetItemAmount(int amount) => SetItemName("+" + amount.ToString(CultureInfo.InvariantCulture));

    /// <summary>Shows a prize of the table: coins and gems with their amount, every other kind as the skin card without text.</summary>
    public void Show(ItemInfo prize)
    {
        switch (prize.itemType)
        {
            case ItemType.MONEY:
                SetPicture(moneySprite);
                SetItemAmount(prize.value);
                break;
            case ItemType.DIAMONDS:
                SetPicture(gemsSprite);
                SetItemAmount(prize.value);
                break;
            default:
                SetPicture(skinCardSprite);
                SetItemName("");
                break;
        }
    }

    public void SetPicture(Sprite? sprite)
    {
        if (itemImage is not null && sprite is not null)
            itemImage.Sprite = sprite;
    }
}
