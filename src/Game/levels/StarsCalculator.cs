namespace Game.Levels;

/// <summary>
/// Star ratings. A normal level gives 3 stars when no normal bullet was needed, then by the share of
/// normal bullets left (60 % and 30 % marks); a killing-spree level by the share of its kill target
/// reached (95, 60 and 30 %). Percentages are worked out in single precision on purpose: the
/// rounding of the 30 % product decides the minimum kills.
/// </summary>
public static class StarsCalculator
{
    public static int GetBulletStars(LevelData levelData, int bulletsLeft)
    {
        var all = levelData.AllBullets;
        var used = all - bulletsLeft;
        if (used <= levelData.goldBulletCount)
            return 3;
        var percent = bulletsLeft / (float)(all - levelData.goldBulletCount) * 100f;
        if (percent >= 60f)
            return 2;
        return percent >= 30f ? 1 : 0;
    }

    public static int CalculateKillingSpreeStars(LevelDataKillingSpreeMode levelData, int enemiesKilled)
    {
        var percent = enemiesKilled / (float)levelData.enemiesToKill * 100f;
        if (percent >= 95f)
            return 3;
        if (percent >= 60f)
            return 2;
        return percent >= 30f ? 1 : 0;
    }

    /// <summary>The kills that pass a level: 30 % of the target, rounded up (a target of 100 needs 31).</summary>
    public static int GetMinKillsForKillingSpreeWin(LevelDataKillingSpreeMode levelData)
    {
        float product = levelData.enemiesToKill * 0.3f;
        return (int)MathF.Ceiling(product);
    }
}
