using System.Globalization;
using Engine;
using Engine.Content;
using Engine.UI;
using Game.Persistence;

namespace Game.UI;

/// <summary>
/// A live coin and gem counter: it follows the currency channels from creation to destruction.
/// <see cref="onUpdated"/> runs after each update, so a template can bind <see cref="StretchPanel"/>
/// to it and let the counter's backing grow with the number of digits.
/// </summary>
public sealed class MoneyPanelController : Component
{
    public float baseWidth = 330f;
    public float widthPerCharacter = 32f;
    public Text? moneyText;
    public Text? gemsText;
    public ActionList onUpdated = new();

    public void UpdateMoneyIndicator()
    {
        if (moneyText is not null)
            moneyText.Content = PlayerCurrency.Money.ToString(CultureInfo.InvariantCulture);
        if (gemsText is not null)
            gemsText.Content = PlayerCurrency.Gems.ToString(CultureInfo.InvariantCulture);
        onUpdated.Invoke();
    }

    /// <summary>The counter's width becomes <see cref="baseWidth"/> plus <see cref="widthPerCharacter"/> per character of the coin text; its height stays.</summary>
    public void StretchPanel()
    {
        var rect = GameObject.RectTransform;
        if (rect is null)
            return;
        var characters = moneyText?.Content.Length ?? 0;
        rect.SetSizeWithCurrentAnchors(RectAxis.Horizontal, baseWidth + widthPerCharacter * characters);
    }

    protected override void OnCreated()
    {
        PlayerCurrency.OnMoneyValueChanged.Register(UpdateMoneyIndicator);
        PlayerCurrency.OnGemsValueChanged.Register(UpdateMoneyIndicator);
        UpdateMoneyIndicator();
    }

    protected override void OnDestroyed()
    {
        PlayerCurrency.OnMoneyValueChanged.Unregister(UpdateMoneyIndicator);
        PlayerCurrency.OnGemsValueChanged.Unregister(UpdateMoneyIndicator);
    }
}
