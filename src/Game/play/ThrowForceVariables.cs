using Game.Levels;

namespace Game.Play;

/// <summary>How hard a drag throws, per level size: larger levels are drawn smaller, so the same drag must throw further.</summary>
public class ThrowForceVariables
{
    public float throwForceForSmallLevelSize = 0.9375f;
    public float throwForceForMediumLevelSize = 0.9375f;
    public float throwForceForLargeLevelSize = 0.9375f;

    public float GetForceForLevelSize(LevelSize size) => size switch
    {
        LevelSize.Large => throwForceForLargeLevelSize,
        LevelSize.Medium => throwForceForMediumLevelSize,
        _ => throwForceForSmallLevelSize,
    };
}
