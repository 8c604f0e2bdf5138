using System.Globalization;
using Engine;
using Engine.Content;
using Engine.UI;
using Game.Audio;
using Game.Persistence;

namespace Game.UI;

/// <summary>
/// The main menu's top bar: writes the coins and gems once when created and wires its options
/// button, which opens the options panel or, when one is open, closes it. While a panel it opened
/// is up, the button is drawn (and pressed) above that panel's darkened screen through a canvas of
/// its own, so the second press can reach it.
/// </summary>
public sealed class TopMenuBehaviour : Component
{
    public Button? OptionsButton;

    /// <summary>Made from "UI/OptionsPanel" when not set in the template.</summary>
    public Template? optionsPanelTemplate;
    public Text? CoinsText;
    public Text? GemsText;

    private GameObject? _openedPanel;

    public void OptionsButtonPressed()
    {
        AudioController.instance?.Play("snd_button");
        // either kind of options panel may be up: the slide-out bar or the pop-up
        var bar = Engine.FindFirst<OptionsBehaviour>();
        if (bar is not null)
        {
            bar.CloseOptionsPanel();
            return;
        }
        var popUp = Engine.FindFirst<OptionsPanelController>();
        if (popUp is not null)
        {
            popUp.OnOptionExit();
            return;
        }
        optionsPanelTemplate ??= Engine.Resources.Load<Template>(MainMenuController.OPTIONS_PANEL_PATH);
        var panel = optionsPanelTemplate?.Instantiate();
        if (panel is null)
            return;
        panel.GetComponentInChildren<OptionsBehaviour>()?.Initialize();
        _openedPanel = panel;
        RaiseButton(panel.GetComponent<Canvas>());
    }

    protected override void OnUpdate()
    {
        if (_openedPanel is not null && !EngineObject.IsAlive(_openedPanel))
        {
            _openedPanel = null;
            RaiseButton(null);
        }
    }

    private void RaiseButton(Canvas? above)
    {
        if (OptionsButton?.GameObject.GetComponent<Canvas>() is not { } own)
            return;
        own.OverrideSorting = above is not null;
        if (above is not null)
            own.SortOrder = above.SortOrder + 1;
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
