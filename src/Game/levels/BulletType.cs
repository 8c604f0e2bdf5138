namespace Game.Levels;

/// <summary>The kind of bullet a level's character fires; the HUD picks its icons by it.</summary>
public enum BulletType
{
    LightningBolt = 0,
    Fireball = 1,
    Potion = 2,
}
