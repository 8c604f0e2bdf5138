using Engine;
using Engine.Content;
using Game.UI;

namespace Game.Play;

/// <summary>
/// Creates the end-of-level panels of a level scene: the lose panel for a cause (with its revive
/// and skip buttons set) and the win panel for a star count. A cause or star count without a
/// template, or a template whose root lacks the panel component, creates nothing.
/// </summary>
public sealed class EndPanelsFactory : Component
{
    public Template? losePanelNoAmmo;
    public Template? losePanelNoLifes;
    public Template? losePanelHostageDead;
    public Template? losePanelNotEnoughKills;

    public Template? winPanel_starts0;
    public Template? winPanel_starts1;
    public Template? winPanel_starts2;
    public Template? winPanel_starts3;

    public UI_LosePanel? CreateLosePanel(LoseType type, bool enableReviveButton, bool showSkipLevel)
    {
        var template = type switch
        {
            LoseType.NoAmmo => losePanelNoAmmo,
            LoseType.NoLifes => losePanelNoLifes,
            LoseType.HostageDead => losePanelHostageDead,
            LoseType.NotEnoughKills => losePanelNotEnoughKills,
            _ => null,
        };
        var panel = Create<UI_LosePanel>(template);
        if (panel is null)
            return null;
        panel.EnableReviveButton(enableReviveButton);
        if (!showSkipLevel)
            panel.DisableSkipButton();
        return panel;
    }

    public UI_WinPanel? CreateWinPanel(int stars)
    {
        var template = stars switch
        {
            0 => winPanel_starts0,
            1 => winPanel_starts1,
            2 => winPanel_starts2,
            3 => winPanel_starts3,
            _ => null,
        };
        return Create<UI_WinPanel>(template);
    }

    private static T? Create<T>(Template? template) where T : Component
    {
        if (template is null)
            return null;
        var root = template.Instantiate();
        var panel = root.GetComponent<T>() ?? root.GetComponentInChildren<T>(includeInactive: true);
        if (panel is null)
            Log.Error("[EndPanelsFactory] " + template.Path + " has no " + typeof(T).Name + " component");
        return panel;
    }
}
