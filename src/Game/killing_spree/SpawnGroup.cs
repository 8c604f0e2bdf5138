namespace Game.KillingSpree;

/// <summary>
/// The targets of one entry of the spawn sequence (one enemy, or the two of a pair). The first of
/// them to go, killed or vanished, schedules the next target; the others do not. Each entry gets its
/// own group, so back-to-back pairs never share a count, and a pair whose second enemy found no spot
/// is a group of one that still moves the chain on.
/// </summary>
public sealed class SpawnGroup
{
    /// <summary>True once a member has gone and the next target has been asked for.</summary>
    public bool NextScheduled { get; private set; }

    /// <summary>True for the first member to go: that one schedules the next target.</summary>
    public bool TakeTurn()
    {
        if (NextScheduled)
            return false;
        NextScheduled = true;
        return true;
    }
}
