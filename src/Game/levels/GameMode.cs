namespace Game.Levels;

/// <summary>A game mode. Its number names the mode's progress file, so the values never change.</summary>
public enum GameMode
{
    /// <summary>No mode chosen yet.</summary>
    Non = 0,

    /// <summary>The normal game: plain, hostage and grenade levels.</summary>
    Standard = 1,

    /// <summary>Killing spree: timed levels where targets appear at spawn points (progress file pgrs_2.bin).</summary>
    KillingSpree = 2,
}
