using System.Globalization;
using Engine;
using Engine.Content;
using Engine.Rendering;
using Engine.Sequences;
using Engine.UI;
using Game.Audio;
using Game.Core;
using Game.Levels;
using Game.Persistence;
using Game.Play;
using Game.Skins;

namespace Game.UI;

/// <summary>
/// The main menu scene's controller. When created it shows the art of the furthest world reached,
/// the star progress of the standard mode ("41/180") and starts or restores the menu music; when
/// first active it reopens the level picker if a level asked for it through the static flags.
/// Play goes to the furthest unlocked level (through the world title card, with a 3 s wait, on the
/// first visit of a new world), or to the picker when that level is not in the catalogue. Once a
/// level has been chosen further presses are ignored until the scene changes.
/// </summary>
[StaticState]
public sealed class MainMenuController : Component
{
    public const string MAIN_PANEL_MASK = "MainPanelMask";
    public const string GAME_ROOM_SCENE = "GameRoom";
    public const string LEVEL_PICKER_PATH = "UI/LevelPicker";
    public const string WORLD_BEGIN_PATH = "UI/WorldBegin";
    public const string OPTIONS_PANEL_PATH = "UI/OptionsPanel";
    public const string TROPHIES_PANEL_PATH = "UI/TrophiesPanel";
    public const float WORLD_BEGIN_DELAY = 3f;

    /// <summary>Open the level picker as soon as the menu starts (set by a level going back to the menu).</summary>
    public static bool hasToOpenPicker;

    /// <summary>The game mode whose level picker <see cref="hasToOpenPicker"/> opens.</summary>
    public static GameMode modeFinished;

    /// <summary>The reopened picker starts scrolled to its end (after the game's last level).</summary>
    public static bool scrollToBottomOpenedPicker;

    public Transform? worldArtworkOrigin;
    public List<Sprite> buttonMaskSrites = [];
    public Text? progressText;
    public Text? trophiesText;
    public MoneyPanelController? moneyPanelController;
    public Image? buttonMask;

    /// <summary>The menu's wizard, dressed in the worn skins.</summary>
    public CharacterSkin? menuCharacterPreview;

    /// <summary>The full-screen background; it takes entry n − 1 of <see cref="backgroundSprites"/> for world n, like the art window.</summary>
    public Image? backgroundImage;
    public List<Sprite> backgroundSprites = [];

    /// <summary>Made from <see cref="LEVEL_PICKER_PATH"/> when not set in the template.</summary>
    public Template? levelPickerTemplate;

    /// <summary>Made from <see cref="WORLD_BEGIN_PATH"/> when not set in the template.</summary>
    public Template? worldBeginTemplate;
    public Template? skinsMenuTemplate;
    public RectTransform? scalableContent;

    private bool _levelChosen;

    /// <summary>True once play has chosen a level and the menu is on its way out.</summary>
    public bool IsLeaving => _levelChosen;

    public static void ResetStatics()
    {
        hasToOpenPicker = false;
        modeFinished = GameMode.Non;
        scrollToBottomOpenedPicker = false;
    }

    public void OnPlayButtonPressed()
    {
        PlayButtonSound();
        if (_levelChosen)
            return;

        var level = LastUnlockedLevelData();
        if (level is null)
        {
            // the click has sounded already: open the picker as its button would, without a second one
            OpenLevelPicker(GameMode.Standard);
            return;
        }

        GameplayeHelper.InitializeGameData(GameMode.Standard, level.absoluteLevelId);
        _levelChosen = true;
        if (!GameplayeHelper.NeedShowPapers(level))
        {
            LoadingCanvasController.LoadScene(GAME_ROOM_SCENE);
            return;
        }

        var card = LoadTemplate(ref worldBeginTemplate, WORLD_BEGIN_PATH)?.Instantiate();
        card?.GetComponent<UI_WorldBegin>()?.InitializePanel(level.worldId);
        StartSequence(GoToGameRoomDelayed());
    }

    public void OnLevelsButtonPressed()
    {
        PlayButtonSound();
        if (_levelChosen)
            return;
        OpenLevelPicker(GameMode.Standard);
    }

    public void OnOptionsButtonPressed()
    {
        PlayButtonSound();
        Engine.Resources.Instantiate(OPTIONS_PANEL_PATH)?.GetComponentInChildren<OptionsBehaviour>()?.Initialize();
    }

    /// <summary>Dresses the menu's wizard in what the player wears (after the skins menu changed it).</summary>
    public void UpdateSkinPreview() => menuCharacterPreview?.EquipCurrentSkinSet();

    public void OnTrophiesButtonPressed()
    {
        PlayButtonSound();
        Engine.Resources.Instantiate(TROPHIES_PANEL_PATH);
    }

    /// <summary>
    /// The world of the furthest unlocked level of the standard mode; the catalogue's last world
    /// when that level is not in the catalogue; 0 with no catalogue at all.
    /// </summary>
    public int GetLastUnlockedWorld()
    {
        var modeData = GameModeDataManager.instance?.GetGameModeData(GameMode.Standard);
        var level = LastUnlockedLevelData();
        if (level is not null)
            return level.worldId;
        return modeData?.GetLastWorld()?.worldId ?? 0;
    }

    public void LoadWorldArtwork()
    {
        var world = GetLastUnlockedWorld();
        if (buttonMask is not null && PictureOfWorld(buttonMaskSrites, world) is { } picture)
            buttonMask.Sprite = picture;
        if (backgroundImage is not null && PictureOfWorld(backgroundSprites, world) is { } background)
            backgroundImage.Sprite = background;
    }

    public void SetNormalModeLevelsProgress()
    {
        if (progressText is null)
            return;
        var stars = GameProgress.instance?.GetProgress(GameMode.Standard)?.GetStarsInMode() ?? 0;
        var levels = GameModeDataManager.instance?.GetGameModeData(GameMode.Standard)?.OverallLevels ?? 0;
        progressText.Content = stars.ToString(CultureInfo.InvariantCulture) + "/" + (3 * levels).ToString(CultureInfo.InvariantCulture);
    }

    public void PlayBackgroundMusic()
    {
        var audio = AudioController.instance;
        if (audio is null)
            return;
        if (!audio.IsBackgroundPlaying())
        {
            audio.PlayBackgroundMusicInLoop(0);
            return;
        }
        // a level leaves its music lowered and muffled
        audio.ResetBackgroundLowPassFilter();
        if (UserPreferences.instance?.playerData.music ?? true)
            audio.SetBackgroundVolume(1f, 0f);
    }

    public void DefineConnections()
    {
        worldArtworkOrigin ??= Transform.FindDeepChild(MAIN_PANEL_MASK);
        moneyPanelController ??= Engine.FindFirst<MoneyPanelController>() ?? GetComponentInChildren<MoneyPanelController>();
    }

    public IEnumerator<Wait> GoToGameRoomDelayed()
    {
        yield return Wait.ForSeconds(WORLD_BEGIN_DELAY);
        LoadingCanvasController.LoadScene(GAME_ROOM_SCENE);
    }

    protected override void OnCreated()
    {
        DefineConnections();
        LoadWorldArtwork();
        SetNormalModeLevelsProgress();
        PlayBackgroundMusic();
    }

    protected override void OnStart()
    {
        if (hasToOpenPicker)
            OpenLevelPicker(modeFinished);
    }

    /// <summary>Opens the level picker of the mode over the menu; a mode without a catalogue is logged and opens nothing.</summary>
    public void OpenLevelPicker(GameMode mode)
    {
        var modeData = GameModeDataManager.instance?.GetGameModeData(mode);
        if (modeData is null)
        {
            Log.Warning("[MainMenu] No catalogue for game mode " + mode + "; the level picker stays closed");
            return;
        }
        var picker = LoadTemplate(ref levelPickerTemplate, LEVEL_PICKER_PATH)?.Instantiate();
        picker?.GetComponent<UI_LevelPicker>()?.InitializeLevelPicker(modeData);
    }

    private Template? LoadTemplate(ref Template? field, string path) => field ??= Engine.Resources.Load<Template>(path);

    private static LevelData? LastUnlockedLevelData()
    {
        var last = GameProgress.instance?.GetProgress(GameMode.Standard)?.LastUnlockedLevel();
        if (last is null)
            return null;
        return GameModeDataManager.instance?.GetGameModeData(GameMode.Standard)?.GetLevel(last.absoluteLevelId);
    }

    // world n uses entry n − 1; a world outside the list has no picture
    private static Sprite? PictureOfWorld(List<Sprite> pictures, int world) =>
        world >= 1 && world <= pictures.Count ? pictures[world - 1] : null;

    private static void PlayButtonSound() => AudioController.instance?.Play("snd_button");
}
