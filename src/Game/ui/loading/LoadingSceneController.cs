using Engine;
using Engine.Sequences;
using Game.Analytics;
using Game.Audio;
using Game.Core;
using Game.Levels;
using Game.Localization;
using Game.Persistence;
using Game.Play;
using Game.Skins;

namespace Game.UI;

/// <summary>
/// The first scene's start-up: once its object is active it starts the outside client libraries,
/// then, within a second of game time, brings the single-instance services up in a fixed order,
/// loads the player record and brings the achievements up on it; once that second is over (and the
/// record is loaded) it counts this launch in the record (saved) and opens "MainMenu" through the
/// loading screen.
/// It runs once per launch; the first scene is never entered again.
/// </summary>
[StaticState]
public sealed class LoadingSceneController : Component
{
    public const string MAIN_MENU_SCENE = "MainMenu";
    public const float START_DELAY = 1f;

    /// <summary>
    /// A level of the standard mode the launch opens instead of the main menu (0: the menu). The
    /// command line sets it; the music starts first, as the menu would start it, so the level finds
    /// it playing and lowers it as after the menu.
    /// </summary>
    public static int levelAfterLaunch;

    public static void ResetStatics() => levelAfterLaunch = 0;

    private UserPreferences? _userPreferences;

    protected override void OnStart() => StartSequence(LaunchSequence());

    /// <summary>Gets every service the menus and levels rely on, creating those that do not exist yet.</summary>
    public void InitSingletons()
    {
        _ = Globals.instance;
        _ = LanguageController.instance;
        _ = SkinsManager.instance;
        _ = AudioController.instance;
        _ = GameModeDataManager.instance;
        _ = GameProgress.instance;
    }

    public void IncrementGamesRuns()
    {
        if (_userPreferences is null)
            return;
        _userPreferences.playerData.gameRuns++;
        _userPreferences.Save();
    }

    private IEnumerator<Wait> LaunchSequence()
    {
        StartClientLibraries();
        _userPreferences = UserPreferences.instance;

        // the second of waiting is spent bringing the services up and reading the player record,
        // rather than waiting first and working after; the first scene's picture is drawn once
        // before that work holds up a frame
        var waitStart = Time.GameTime;
        yield return Wait.NextFrame;
        InitSingletons();

        var preferences = _userPreferences;
        if (preferences is not null)
        {
            var finished = false;
            preferences.StartSequence(RunToEnd(preferences.InitializePlayerData(), () => finished = true));
            yield return Wait.Until(() => finished || !EngineObject.IsAlive(preferences));
        }

        InitAchievements();
        yield return Wait.Until(() => Time.GameTime - waitStart >= START_DELAY);
        IncrementGamesRuns();
        // after the count, so the ad server hears this start's number
        Game.Ads.CrossPromotion.NetworkAdsManager.CreateOnce();
        if (levelAfterLaunch > 0 && GameplayeHelper.InitializeGameData(GameMode.Standard, levelAfterLaunch) is not null)
        {
            AudioController.instance?.PlayBackgroundMusicInLoop(0);
            LoadingCanvasController.LoadScene(MainMenuController.GAME_ROOM_SCENE);
            yield break;
        }
        LoadingCanvasController.LoadScene(MAIN_MENU_SCENE);
    }

    /// <summary>Merges the achievements with the record just loaded and starts listening to play for them.</summary>
    public static void InitAchievements()
    {
        Game.Achievements.AchievementsManager.instance?.Initialize();
        _ = Game.Achievements.AchievementsEventHandler.instance;
    }

    // the analytics sinks are built on first touch; the ad network starts later, with the player's consent
    private static void StartClientLibraries() => _ = AnalyticsController.listener;

    private static IEnumerator<Wait> RunToEnd(IEnumerator<Wait> routine, Action finished)
    {
        yield return Wait.For(routine);
        finished();
    }
}
