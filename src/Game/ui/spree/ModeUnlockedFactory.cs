using Engine;
using Game.Levels;

namespace Game.UI;

/// <summary>Holds the level scene's mode-unlocked panel templates, one per game mode, and creates the panel for a mode.</summary>
public sealed class ModeUnlockedFactory : Component
{
    public List<ModeUnlockedPanel> panels = [];

    /// <summary>The panel of the first record for the mode; none (logged) for a mode without a panel.</summary>
    public ModeUnlockedPanelController? SpawnPanel(GameMode mode)
    {
        var record = panels.FirstOrDefault(p => p is not null && p.mode == mode);
        if (record?.panel is null)
        {
            Log.Warning("[ModeUnlockedFactory] no mode-unlocked panel for game mode " + mode);
            return null;
        }
        var root = record.panel.Instantiate();
        var controller = root.GetComponent<ModeUnlockedPanelController>() ?? root.GetComponentInChildren<ModeUnlockedPanelController>(includeInactive: true);
        if (controller is null)
            Log.Error("[ModeUnlockedFactory] " + record.panel.Path + " has no ModeUnlockedPanelController");
        return controller;
    }
}
