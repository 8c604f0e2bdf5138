using Engine;
using Engine.Sequences;
using Game.Analytics;
using Game.Audio;
using Game.Core;
using Game.Levels;
using Game.Localization;
using Game.Persistence;
using Game.Skins;

namespace Game.UI;

/// <summary>
/// The first scene's start-up: once its object is active it starts the outside client libraries,
/// waits a second of game time, brings the single-instance services up in a fixed order, loads the
/// player record, counts this launch in it (saved) and opens "MainMenu" through the loading screen.
/// It runs once per launch; the first scene is never entered again.
/// </summary>
public sealed class LoadingSceneController : Component
{
    public const string MAIN_MENU_SCENE = "MainMenu";
    public const float START_DELAY = 1f;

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
        yield return Wait.ForSeconds(START_DELAY);
        InitSingletons();

        var preferences = _userPreferences;
        if (preferences is not null)
        {
            var finished = false;
            preferences.StartSequence(RunToEnd(preferences.InitializePlayerData(), () => finished = true));
            yield return Wait.Until(() => finished || !EngineObject.IsAlive(preferences));
        }

        IncrementGamesRuns();
        LoadingCanvasController.LoadScene(MAIN_MENU_SCENE);
    }

    // the analytics sinks are built on first touch; the ad network starts later, with the player's consent
    private static void StartClientLibraries() => _ = AnalyticsController.listener;

    private static IEnumerator<Wait> RunToEnd(IEnumerator<Wait> routine, Action finished)
    {
        yield return Wait.For(routine);
        finished();
    }
}
