using Game.Levels;

namespace Playtest;

/// <summary>
/// Replays a killing-spree solution: waits for the level to take input, fires each shot on its
/// frames, then runs until the level shows its decision or the level's time and
/// <see cref="SettleSeconds"/> more have passed (a timeout).
/// </summary>
public static class SpreeRunner
{
    public const float SettleSeconds = 8f;

    public static RunResult Run(LevelSolution solution, string dataFolder)
    {
        using var session = new SpreeSession(solution.Level, dataFolder);
        return Run(session, solution);
    }

    public static RunResult Run(SpreeSession session, LevelSolution solution)
    {
        if (session.WaitUntilReady())
        {
            session.FireAll(solution.Shots);
            var limit = session.ReadyFrame + (int)((session.Level.levelTime + SettleSeconds) * 60f);
            while (session.Outcome is null && session.Frame < limit)
                session.Step();
        }
        return Result(session, solution.ExpectedStars);
    }

    public static RunResult Result(SpreeSession session, int expectedStars) =>
        new(session.Level.absoluteLevelId, session.Level.worldId, session.Outcome ?? RunResult.Timeout,
            session.Outcome == RunResult.Win ? session.Stars : 0, expectedStars, session.ShotsFired, session.Frame);

    /// <summary>The levels of the killing-spree catalogue, in order.</summary>
    public static IReadOnlyList<LevelDataKillingSpreeMode> Levels()
    {
        using var host = new Engine.HeadlessHost();
        host.Context.MakeCurrent();
        return KillingSpreeLevelCheck.KeepPlayable(LevelDataParserKillingSpreeMode.ParseLevelData(GameModeDataManager.KILLING_SPREE_LEVELS_DATA_FILE));
    }
}
