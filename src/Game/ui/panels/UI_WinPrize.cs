using System.Globalization;
using Engine;
using Engine.UI;

namespace Game.UI;

/// <summary>
/// The reward lines of the win panel: the coins always, the gems and chests only when above 0. The
/// lower row that holds the gem and chest lines shows exactly when one of them does. Boxes won with
/// the shelf full are paid in coins, and the note under the lines says so.
/// </summary>
public sealed class UI_WinPrize : Component
{
    public Text? prizeText;
    public GameObject? gemsObject;
    public Text? gemsText;
    public GameObject? chestsObject;
    public Text? chestsText;
    public GameObject? lowerPrizesPanel;
    public Text? chestsNote;

    /// <summary>The chest line's picture, and one picture per kind of box (common, epic, legendary).</summary>
    public Image? chestsIcon;
    public List<Engine.Rendering.Sprite> chestSprites = [];

    public const string SHELF_FULL_KEY = "WinPanel_ShelfFull";

    protected override void OnCreated()
    {
        gemsObject?.SetActive(false);
        chestsObject?.SetActive(false);
        chestsNote?.GameObject.SetActive(false);
    }

    /// <summary>Shows the chest line with the picture of the rarest kind won.</summary>
    public void SetChestKind(Game.Persistence.LootBoxType kind)
    {
        var index = (int)kind - 1;
        if (chestsIcon is not null && index >= 0 && index < chestSprites.Count)
            chestsIcon.Sprite = chestSprites[index];
    }

    /// <summary>Tells that <paramref name="boxes"/> boxes found the shelf full and paid <paramref name="coins"/> coins; hidden for none.</summary>
    public void SetChestsPaid(int boxes, int coins)
    {
        if (chestsNote is null)
            return;
        chestsNote.GameObject.SetActive(boxes > 0);
        if (boxes > 0)
        {
            var format = Game.Localization.LanguageController.instance?.GetString(SHELF_FULL_KEY) ?? "{0}";
            chestsNote.Content = string.Format(CultureInfo.InvariantCulture, format, coins);
        }
        Rebuild();
    }

    public void SetMoney(int money)
    {
        if (prizeText is not null)
            prizeText.Content = money.ToString(CultureInfo.InvariantCulture);
        Rebuild();
    }

    public void SetGems(int gems) => SetLine(gems, gemsObject, gemsText, chestsObject);

    public void SetChests(int count) => SetLine(count, chestsObject, chestsText, gemsObject);

    public void SetLowerPanel(bool value) => lowerPrizesPanel?.SetActive(value);

    private void SetLine(int amount, GameObject? line, Text? text, GameObject? otherLine)
    {
        if (amount <= 0)
        {
            line?.SetActive(false);
            if (otherLine is null || !otherLine.ActiveSelf)
                SetLowerPanel(false);
        }
        else
        {
            SetLowerPanel(true);
            line?.SetActive(true);
            if (text is not null)
                text.Content = amount.ToString(CultureInfo.InvariantCulture);
        }
        Rebuild();
    }

    private void Rebuild()
    {
        if (GameObject.RectTransform is { } rect)
            LayoutRebuilder.ForceRebuild(rect);
    }
}
