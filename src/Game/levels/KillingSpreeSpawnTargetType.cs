namespace Game.Levels;

/// <summary>One entry of a killing-spree level's spawn sequence.</summary>
public enum KillingSpreeSpawnTargetType
{
    None = 0,
    Enemy = 1,
    DoubleEnemy = 2,
    Hostage = 3,
}
