using Engine;
using Game.Achievements;
using Game.Persistence;

namespace Game.UI;

/// <summary>One shelf of the trophies panel: its trophy buttons (at least four), hidden until filled in order.</summary>
public sealed class TrophiesShelf : Component
{
    public List<TrophyButton> buttons = [];
    public int nextButtonIndex;

    protected override void OnCreated()
    {
        buttons = GetComponentsInChildren<TrophyButton>(includeInactive: true).ToList();
        foreach (var button in buttons)
            button.GameObject.SetActive(false);
    }

    /// <summary>The next trophy of the shelf, shown and filled in; null (logged) when the shelf is full.</summary>
    public TrophyButton? CreateButton(AchievementDefinition definition, AchievementSaveData data, TrophiesPanelController? controller = null)
    {
        if (nextButtonIndex >= buttons.Count)
        {
            Log.Error("[Trophies] A shelf holds " + buttons.Count + " trophies; " + definition.serviceId + " has no place on it.");
            return null;
        }
        var button = buttons[nextButtonIndex++];
        button.controller = controller;
        button.GameObject.SetActive(true);
        button.Initialize(definition, data);
        return button;
    }
}
