using Game.Levels;

namespace Playtest;

/// <summary>
/// Replays a solution in the real level scene: waits for the level to take input, fires each shot
/// on its frames, then runs until the level shows its decision or <see cref="SettleLimitFrames"/>
/// pass after the last shot (a timeout).
/// </summary>
public static class LevelRunner
{
    public const int SettleLimitFrames = 60 * 25;

    public static RunResult Run(LevelSolution solution, string dataFolder, IEnumerable<string>? without = null, Action<LevelSession>? afterFrame = null)
    {
        using var session = new LevelSession(solution.Level, dataFolder, without) { AfterFrame = afterFrame };
        return Run(session, solution);
    }

    public static RunResult Run(LevelSession session, LevelSolution solution)
    {
        var level = session.Level;
        if (session.WaitUntilReady())
        {
            session.FireAll(solution.Shots);
            int limit = session.Frame + SettleLimitFrames;
            while (session.Outcome is null && session.Frame < limit)
                session.Step();
        }
        return new RunResult(level.absoluteLevelId, level.worldId, session.Outcome ?? RunResult.Timeout,
            session.Outcome == RunResult.Win ? session.Stars : 0, solution.ExpectedStars, session.ShotsFired, session.Frame);
    }

    /// <summary>The levels of the standard mode's catalogue, in order.</summary>
    public static IReadOnlyList<LevelData> Levels()
    {
        using var host = new Engine.HeadlessHost();
        host.Context.MakeCurrent();
        return LevelDataParser.ParseLevelData("LevelsData");
    }
}
