/*
 * Writes the unboxing time and opening price into the texts of a preview action button. The
 * preview panel sets a locked box's time once, but for an unboxing box registers both setters with
 * the chest, which then drives them.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Game.Core;
using Game.Localization;

namespace Game.UI;

/// <summary>The preview's action button: it may show the unboxing time and the open price.</summary>
public sealed class LootBoxPreviewPanelActionButton : Component
{
    public const string OPEN_KEY = "LootBoxes_PreviewActionButton_Open";

    public Text? unboxTime;
    public Text? unboxPriceText;
    public Button? buttonComponent;

    public void SetUnboxTime(int seconds)
    {
        // The chest may hold this setter as a listener, so the text is checked on every call.
        if (EngineObject.IsAlive(unboxTime))
            unboxTime!.Content = StringFormater.FormatSeconds(seconds);
    }

    public void SetUnboxPrice(int price)
    {
        // A label "Open" and price 120 give "Open 120".
        if (EngineObject.IsAlive(unboxPriceText))
            unboxPriceText!.Content = (LanguageController.instance?.GetString(OPEN_KEY) ?? "") + " " + price.ToString(CultureInfo.InvariantCulture);
    }

    public void SetActionOnButtonPressed(Action onButtonPressedAction)
    {
        DefineConnections();
        buttonComponent?.OnClick.AddListener(onButtonPressedAction);
    }

    public void DefineConnections() => buttonComponent ??= GetComponent<Button>();
}
