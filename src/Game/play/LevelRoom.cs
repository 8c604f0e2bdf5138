using Game.Audio;
using Game.Core;
using Game.Levels;
using Game.Persistence;
using Game.UI;

namespace Game.Play;

/// <summary>
/// What the level controllers of both modes (<see cref="GameController"/> and the killing spree's)
/// do alike when a level opens and when it is won or skipped. Keeps nothing itself.
/// </summary>
public static class LevelRoom
{
    /// <summary>What a win paid; <see cref="WorldFinished"/> when it was the last level of its world and opened the next.</summary>
    public readonly record struct WinPayout(int OldStars, int Money, int Gems, bool WorldFinished);

    /// <summary>Lowers and muffles the music that plays on from the menu, so the level's own sounds stand out.</summary>
    public static void MuffleMusic()
    {
        var audio = AudioController.instance;
        if (audio is not null && audio.IsBackgroundPlaying())
        {
            audio.SetBackgroundVolume(GameController.MUSIC_VOLUME_IN_LEVEL, 0f);
            audio.SetBackgroundLowPassFilter(GameController.MUSIC_LOW_PASS_IN_LEVEL);
        }
    }

    /// <summary>
    /// Pays the win of <paramref name="level"/> with <paramref name="stars"/>: the coins of the
    /// improvement over the stars it had, and the world-end gems when it is the last level of its
    /// world and the next one is still locked. Read before the new stars are stored.
    /// </summary>
    public static WinPayout PayForWin(GameMode mode, LevelData level, int stars)
    {
        var progress = GameProgress.instance?.GetProgress(mode);
        var oldStars = progress?.GetLevelStatus(level.absoluteLevelId).levelScore ?? 0;
        var nextLocked = progress?.GetLevelStatus(level.absoluteLevelId + 1).isLocked ?? false;
        var lastOfWorld = GameModeDataManager.instance?.GetGameModeData(mode)?.IsLastWorldLevel(level.absoluteLevelId) ?? false;

        var money = GameplayeHelper.GetWonMoney(oldStars, stars);
        PlayerCurrency.AddMoney(money);

        var worldFinished = nextLocked && lastOfWorld;
        var gems = 0;
        if (worldFinished)
        {
            gems = GameData.GEMS_FOR_WORLD_END;
            PlayerCurrency.AddGems(gems);
        }
        return new WinPayout(oldStars, money, gems, worldFinished);
    }

    /// <summary>Leaves the level for the main menu: the level stops, input is off until the menu is up.</summary>
    public static void LoadMainMenu()
    {
        TimeManager.SetTimeScale(0f);
        GameActions.OnInputEnableChanged.Rise(false);
        AudioController.instance?.Play("snd_button");
        LoadingCanvasController.LoadScene(GameController.MAIN_MENU_SCENE);
    }

    /// <summary>One more level finished (won or skipped) in the player's record; saved by the caller.</summary>
    public static void CountLevelCompleted()
    {
        var preferences = UserPreferences.instance;
        if (preferences is not null && preferences.playerData.levelsCompleted < int.MaxValue)
            preferences.playerData.levelsCompleted++;
    }
}
