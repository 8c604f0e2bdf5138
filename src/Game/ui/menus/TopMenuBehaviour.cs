using System.Globalization;
using Engine;
using Engine.Content;
using Engine.UI;
using Game.Audio;
using Game.Persistence;

namespace Game.UI;

/// <summary>
/// The main menu's top bar: writes the coins and gems once when created and wires its options
/// button, which opens the options panel or, when one is open, closes it.
/// </summary>
public sealed class TopMenuBehaviour : Component
{
    public Button? OptionsButton;

    /// <summary>Made from "UI/OptionsPanel" when not set in the template.</summary>
    public Template? optionsPanelTemplate;
    public Text? CoinsText;
    public Text? GemsText;

    public void OptionsButtonPressed()
    {
        AudioController.instance?.Play("snd_button");
        var open = Engine.FindFirst<OptionsBehaviour>();
        if (open is not null)
        {
            open.CloseOptionsPanel();
            return;
        }
        optionsPanelTemplate ??= Engine.Resources.Load<Template>(MainMenuController.OPTIONS_PANEL_PATH);
        optionsPanelTemplate?.Instantiate().GetComponentInChildren<OptionsBehaviour>()?.Initialize();
    }

    public void setButtons() => OptionsButton?.OnClick.AddListener(OptionsButtonPressed);

    public void setCurrencyValues()
    {
        if (CoinsText is not null)
            CoinsText.Content = PlayerCurrency.Money.ToString(CultureInfo.InvariantCulture);
        if (GemsText is not null)
            GemsText.Content = PlayerCurrency.Gems.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnCreated()
    {
        setButtons();
        setCurrencyValues();
    }
}
