namespace Engine.UI;

/// <summary>
/// Keeps at most one of its toggles on (the enabled toggles whose <see cref="Toggle.Group"/> is
/// this group). Unless <see cref="AllowSwitchOff"/>, it also keeps one on: when it starts with
/// none on it turns the first one on, and with several on it keeps only the first.
/// </summary>
public sealed class ToggleGroup : Component
{
    public bool AllowSwitchOff;

    /// <summary>The enabled toggles of this group, in the order they were enabled.</summary>
    public List<Toggle> GetToggles()
    {
        var list = new List<Toggle>();
        foreach (var s in Engine.Ui.Selectables)
        {
            if (s is Toggle t && ReferenceEquals(t.Group, this))
                list.Add(t);
        }
        return list;
    }

    public bool AnyTogglesOn() => GetToggles().Exists(static t => t.IsOn);

    public IEnumerable<Toggle> ActiveToggles() => GetToggles().Where(static t => t.IsOn);

    /// <summary>Turns every toggle off, even when the group does not allow none to be on.</summary>
    public void SetAllTogglesOff(bool sendCallback = true)
    {
        foreach (var t in GetToggles())
            t.Set(false, sendCallback, force: true);
    }

    protected internal override void OnStart()
    {
        if (AllowSwitchOff)
            return;
        var toggles = GetToggles();
        var first = toggles.Find(static t => t.IsOn);
        if (first is null)
        {
            if (toggles.Count > 0)
                toggles[0].IsOn = true;
            return;
        }
        foreach (var t in toggles)
        {
            if (!ReferenceEquals(t, first) && t.IsOn)
                t.Set(false, notify: true, force: true);
        }
    }

    internal bool AnyOtherOn(Toggle toggle) => GetToggles().Exists(t => !ReferenceEquals(t, toggle) && t.IsOn);

    internal void TurnOffOthers(Toggle toggle, bool notify)
    {
        foreach (var t in GetToggles())
        {
            if (!ReferenceEquals(t, toggle) && t.IsOn)
                t.Set(false, notify, force: true);
        }
    }
}
