using Engine.Content;

namespace Engine.UI;

/// <summary>
/// A control with an on/off state that a click flips. <see cref="Graphic"/> (the check mark) is
/// drawn only while on. In a <see cref="ToggleGroup"/> (an enabled one), turning one toggle on
/// turns the others off, and unless the group allows it the toggle that is on cannot be clicked
/// off. <see cref="OnValueChanged"/> runs with the new state whenever it changes (the toggles
/// a group turns off report before the one turned on).
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    /// <summary>The check mark, shown while on.</summary>
    public Graphic? Graphic;

    public ToggleGroup? Group;

    private bool _isOn = true;

    public ActionList<bool> OnValueChanged { get; set; } = new();

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true, force: false);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false, force: false);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable())
            return;
        IsOn = !IsOn;
    }

    /// <summary>Changes the state; <paramref name="force"/> lets the group turn off its last toggle that is on.</summary>
    internal void Set(bool value, bool notify, bool force)
    {
        if (_isOn == value)
            return;
        var group = ActiveGroup;
        if (!value && !force && group is { AllowSwitchOff: false } && !group.AnyOtherOn(this))
            return;
        _isOn = value;
        ShowGraphic();
        if (value)
            group?.TurnOffOthers(this, notify);
        if (notify)
            OnValueChanged.Invoke(value);
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        ShowGraphic();
    }

    private ToggleGroup? ActiveGroup => Group is { } g && EngineObject.IsAlive(g) && g.IsActiveAndEnabled && IsActiveAndEnabled ? g : null;

    private void ShowGraphic()
    {
        if (Graphic is not null)
            Graphic._hiddenByToggle = !_isOn;
    }
}
