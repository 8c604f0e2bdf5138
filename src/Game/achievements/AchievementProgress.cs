using Game.Persistence;

namespace Game.Achievements;

/// <summary>What a progress record means: its completion in percent and whether it is unlocked.</summary>
public static class AchievementProgress
{
    // float progress over a float target can land a hair under a whole percent (28.999…)
    private const double PercentEpsilon = 1e-4;

    /// <summary>Completion in percent, 0–100 (0 for a record without a positive target).</summary>
    public static double CompletionPercent(this AchievementSaveData data)
    {
        if (!(data.valueNeededToUnlock > 0f))
            return 0.0;
        var percent = 100.0 * data.completionValue / data.valueNeededToUnlock;
        return double.IsNaN(percent) ? 0.0 : Math.Clamp(percent, 0.0, 100.0);
    }

    /// <summary>The whole percent shown to the player: rounded down, never 99 for a value that is 100 but for rounding.</summary>
    public static int ShownPercent(this AchievementSaveData data) =>
        (int)Math.Clamp(Math.Floor(data.CompletionPercent() + PercentEpsilon), 0.0, 100.0);

    public static bool IsUnlocked(this AchievementSaveData data) =>
        data.valueNeededToUnlock > 0f && data.completionValue >= data.valueNeededToUnlock;

    public static AchievementSaveData Clone(this AchievementSaveData data) => new()
    {
        serviceName = data.serviceName,
        serviceId = data.serviceId,
        revealed = data.revealed,
        completionValue = data.completionValue,
        valueNeededToUnlock = data.valueNeededToUnlock,
        lastSaved = data.lastSaved,
    };
}
