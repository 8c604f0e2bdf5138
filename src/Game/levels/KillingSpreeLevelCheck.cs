using Engine;

namespace Game.Levels;

/// <summary>
/// What a killing-spree level needs to be playable: a kill target and a time above zero, and a spawn
/// sequence with at least one enemy entry. Without them the level could never be won (no target),
/// its timer dial would divide by zero, or the scheduler would have nothing to show and loop forever.
/// </summary>
public static class KillingSpreeLevelCheck
{
    /// <summary>Why the level cannot be played, or null when it can.</summary>
    public static string? Problem(LevelDataKillingSpreeMode level)
    {
        if (level.enemiesToKill <= 0)
            return "enemiesToKill must be above 0 (it is " + level.enemiesToKill + ")";
        if (!(level.levelTime > 0f))
            return "levelTime must be above 0 (it is " + level.levelTime + ")";
        if (level.spawnSequence is null || level.spawnSequence.Count == 0)
            return "spawnSequence is empty";
        if (!level.spawnSequence.Exists(e => e is KillingSpreeSpawnTargetType.Enemy or KillingSpreeSpawnTargetType.DoubleEnemy))
            return "spawnSequence has no enemy (only hostages or nothing)";
        return null;
    }

    /// <summary>
    /// The levels up to the first that cannot be played; that one is logged with its section and ends
    /// the list, as an incomplete section does, so the ids of the levels kept stay in step.
    /// </summary>
    public static List<LevelDataKillingSpreeMode> KeepPlayable(List<LevelDataKillingSpreeMode> levels)
    {
        for (var i = 0; i < levels.Count; i++)
        {
            if (Problem(levels[i]) is { } problem)
            {
                Log.Warning("Section: " + LevelDataParser.SectionName(levels[i].absoluteLevelId) + " refused: " + problem + ", STOPPING");
                return levels.GetRange(0, i);
            }
        }
        return levels;
    }
}
