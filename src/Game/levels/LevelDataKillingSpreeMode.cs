namespace Game.Levels;

/// <summary>A killing-spree level: a time limit, a starting ammunition, a kill target and the order in which targets appear. It has no golden bullets.</summary>
public class LevelDataKillingSpreeMode : LevelData
{
    /// <summary>Seconds the level lasts.</summary>
    public float levelTime;

    public int bulletsOnStart;

    public int enemiesToKill;

    public List<KillingSpreeSpawnTargetType> spawnSequence;

    public LevelDataKillingSpreeMode(int absoluteLevelId, int worldId, int levelId, float levelTime, int bulletsOnStart, int enemiesToKill, List<KillingSpreeSpawnTargetType> spawnSequence)
        : base(absoluteLevelId, worldId, levelId, 0)
    {
        this.levelTime = levelTime;
        this.bulletsOnStart = bulletsOnStart;
        this.enemiesToKill = enemiesToKill;
        this.spawnSequence = spawnSequence;
    }
}
