using Engine;
using Game.Core;
using Game.Levels;

namespace Game.Persistence;

/// <summary>
/// The progress service: one <see cref="GameModeProgress"/> per game mode, built (loaded or
/// created) when the service is created: the standard mode and the killing-spree mode.
/// </summary>
public sealed class GameProgress : Singleton<GameProgress>
{
    public Dictionary<GameMode, GameModeProgress> gameModesProgress = [];

    protected override void OnCreated()
    {
        gameModesProgress[GameMode.Standard] = GameModeProgress.Build(GameMode.Standard);
        gameModesProgress[GameMode.KillingSpree] = GameModeProgress.Build(GameMode.KillingSpree);
    }

    /// <summary>The mode's progress; null (logged as an error) for a mode without one.</summary>
    public GameModeProgress? GetProgress(GameMode mode)
    {
        if (gameModesProgress.TryGetValue(mode, out var progress))
            return progress;
        Log.Error("GAME MODE PROGRESS NO INITIALIZED: " + mode);
        return null;
    }

    /// <summary>Records a finished (or skipped) level of the mode: best stars kept, next level unlocked, file saved.</summary>
    public void SetProgress(GameMode mode, int level, int score) => GetProgress(mode)?.CompleteLvl(level, score);
}
