using System.Globalization;
using Engine;
using Engine.UI;

namespace Game.UI;

/// <summary>
/// The reward lines of the win panel: the coins always, the gems and chests only when above 0. The
/// lower row that holds the gem and chest lines shows exactly when one of them does.
/// </summary>
public sealed class UI_WinPrize : Component
{
    public Text? prizeText;
    public GameObject? gemsObject;
    public Text? gemsText;
    public GameObject? chestsObject;
    public Text? chestsText;
    public GameObject? lowerPrizesPanel;

    protected override void OnCreated()
    {
        gemsObject?.SetActive(false);
        chestsObject?.SetActive(false);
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
