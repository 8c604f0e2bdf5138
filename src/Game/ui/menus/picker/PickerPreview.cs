using Engine;
using Engine.Content;
using Game.Audio;
using Game.Core;
using Game.Levels;
using Game.Localization;
using Game.Persistence;

namespace Game.UI;

/// <summary>
/// A developer scene's component for looking at the level picker, the world title card, the options
/// and the rate-app prompt without playing up to them: it brings the services up, optionally records
/// some finished levels, and opens the chosen screen on its first frame.
/// </summary>
public sealed class PickerPreview : Component
{
    public enum Screen
    {
        LevelPicker = 0,
        WorldBegin = 1,
        Options = 2,
        RateApp = 3,
    }

    public Screen screen;
    public int worldId = 1;

    /// <summary>Levels 1 … n are recorded as won, with stars cycling 3, 2, 1 (the next one unlocks).</summary>
    public int completedLevels;

    /// <summary>Stands in for the platform's store page so the rate entries show.</summary>
    public string rateAppLink = "";

    protected override void OnStart()
    {
        _ = Globals.instance;
        _ = LanguageController.instance;
        _ = AudioController.instance;
        _ = BackManager.instance;
        _ = UserPreferences.instance;
        var catalogue = GameModeDataManager.instance?.GetGameModeData(GameMode.Standard);
        var progress = GameProgress.instance?.GetProgress(GameMode.Standard);
        for (var level = 1; level <= completedLevels && progress is not null; level++)
            progress.CompleteLvl(level, 3 - (level - 1) % 3);
        if (rateAppLink.Length > 0 && Globals.instance is { } globals)
            globals.rateAppLink = rateAppLink;

        var resources = Engine.Resources;
        switch (screen)
        {
            case Screen.LevelPicker when catalogue is not null:
                resources.Instantiate(MainMenuController.LEVEL_PICKER_PATH)?.GetComponent<UI_LevelPicker>()?.InitializeLevelPicker(catalogue);
                break;
            case Screen.WorldBegin:
                resources.Instantiate(MainMenuController.WORLD_BEGIN_PATH)?.GetComponent<UI_WorldBegin>()?.InitializePanel(worldId);
                break;
            case Screen.Options:
                resources.Instantiate(MainMenuController.OPTIONS_PANEL_PATH);
                break;
            case Screen.RateApp:
                resources.Instantiate("UI/RateAppPanel");
                break;
        }
    }
}
