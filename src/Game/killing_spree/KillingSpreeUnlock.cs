using Game.Levels;
using Game.Persistence;

namespace Game.KillingSpree;

/// <summary>
/// When the killing-spree mode opens: once the last level of the adventure's first world has been
/// finished (it has stars, or the level after it is open). It is worked out from the standard
/// progress every time it is asked, so a player who finished that world before the mode existed
/// has it too. The announcement and the tab's "new" tag are flags of the player record.
/// </summary>
public static class KillingSpreeUnlock
{
    /// <summary>The absolute id of the last level of the standard mode's first world; 0 without a catalogue.</summary>
    public static int UnlockingLevelId()
    {
        var catalogue = GameModeDataManager.instance?.GetGameModeData(GameMode.Standard);
        if (catalogue is null || catalogue.worldsData.Count == 0)
            return 0;
        var firstWorld = catalogue.worldsData.Min(w => w.worldId);
        var levels = catalogue.GetWorldLevels(firstWorld);
        return levels.Count == 0 ? 0 : levels.Max(l => l.absoluteLevelId);
    }

    public static bool IsUnlocked()
    {
        var level = UnlockingLevelId();
        var progress = GameProgress.instance?.GetProgress(GameMode.Standard);
        if (level == 0 || progress is null)
            return false;
        return progress.levelsCompleted.Any(l => l is not null && l.absoluteLevelId == level && l.levelScore > 0)
            || progress.levelsCompleted.Any(l => l is not null && l.absoluteLevelId == level + 1 && !l.isLocked);
    }

    /// <summary>True when the mode is open and the player has not been told yet.</summary>
    public static bool NeedsAnnouncement() =>
        UserPreferences.instance is { } preferences && !preferences.playerData.killingSpreeUnlockAnnounced && IsUnlocked();

    public static void MarkAnnounced()
    {
        if (UserPreferences.instance is not { } preferences || preferences.playerData.killingSpreeUnlockAnnounced)
            return;
        preferences.playerData.killingSpreeUnlockAnnounced = true;
        preferences.Save();
    }

    /// <summary>The tab wears the "new" tag from the unlock until it is first opened.</summary>
    public static bool ShowNewTag() =>
        IsUnlocked() && UserPreferences.instance is { } preferences && !preferences.playerData.killingSpreeTabOpened;

    public static void MarkTabOpened()
    {
        if (UserPreferences.instance is not { } preferences || preferences.playerData.killingSpreeTabOpened)
            return;
        preferences.playerData.killingSpreeTabOpened = true;
        preferences.Save();
    }
}
