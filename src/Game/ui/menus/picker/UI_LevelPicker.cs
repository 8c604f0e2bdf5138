using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Sequences;
using Engine.Tweens;
using Engine.UI;
using Game.Audio;
using Game.Core;
using Game.Levels;
using Game.Persistence;
using Game.Play;

namespace Game.UI;

/// <summary>
/// The level picker: a panel that slides up over the main menu listing the worlds of one game mode
/// top to bottom, each a <see cref="UI_LevelSection"/> with its <see cref="UI_LevelTile"/>s.
/// <see cref="InitializeLevelPicker"/>, called right after creation, builds the list once and scrolls
/// to the section of the furthest unlocked level, or to the very end when
/// <see cref="MainMenuController.scrollToBottomOpenedPicker"/> is set (the player finished the last
/// level); either way it clears the main menu's reopen flags. Choosing a tile makes that level the
/// one to play and loads "GameRoom", after the world title card and a 3 s wait on the first visit
/// of a new world; the first choice wins. Back (or the close button) slides the picker away.
/// </summary>
public sealed class UI_LevelPicker : Component, IBackAction
{
    public const string LEVELS_VERTICAL_LINE = "UI_LevelsVerticalLine";
    public const string SECTION_LEVELS = "Lvls";
    public const string GAME_ROOM_SCENE = "GameRoom";
    public const string WORLD_BEGIN_PATH = "UI/WorldBegin";
    public const float HIDDEN_Y = -2500f;
    public const float SHOWN_Y = -50f;
    public const float SLIDE_OUT_FROM_Y = -100f;
    public const float SNAP_TOP_MARGIN = 100f;
    public const float WORLD_BEGIN_DELAY = 3f;

    public Template? sectionTemplate;
    public Template? tileTemplate;
    public Template? MoreLvlsSoon;

    /// <summary>Made from <see cref="WORLD_BEGIN_PATH"/> when not set in the template.</summary>
    public Template? worldBeginTemplate;
    public RectTransform? UI_LevelsPanel;

    /// <summary>The sliding panel's anchored position from the template; only its y is animated.</summary>
    public Vector2 levelsPanelPos;
    public RectTransform? UI_LevelsVerticalLine;
    public VerticalLayoutGroup? VerticalLayoutGroup;
    public GameModeData? selectedModeData;
    public List<GameObject> sectionList = [];
    public int actualSectionId;

    private bool _levelChosen;
    private bool _exiting;

    /// <summary>True once a level has been chosen and the picker is on its way to it.</summary>
    public bool IsLeaving => _levelChosen;

    protected override void OnCreated()
    {
        BackManager.instance?.RegisterObject(this);
        UI_LevelsVerticalLine ??= Transform.FindDeepChild(LEVELS_VERTICAL_LINE) as RectTransform;
        VerticalLayoutGroup = UI_LevelsVerticalLine?.GameObject.GetComponent<VerticalLayoutGroup>();
        if (UI_LevelsPanel is not null)
        {
            levelsPanelPos = UI_LevelsPanel.AnchoredPosition;
            OnSlideIn(HIDDEN_Y);
        }
    }

    protected override void OnStart()
    {
        BotSlideIn();
        Reload();
    }

    public void InitializeLevelPicker(GameModeData modeData)
    {
        selectedModeData = modeData;
        var progress = GameProgress.instance?.GetProgress(modeData.GameMode);
        var lastUnlocked = progress?.LastUnlockedLevel()?.absoluteLevelId ?? 1;
        var unlockAll = Globals.instance?.unlockAll ?? false;

        foreach (var world in modeData.GetWorlds())
        {
            var section = sectionTemplate?.Instantiate(UI_LevelsVerticalLine);
            if (section is null)
                break;
            var sectionBehaviour = section.GetComponent<UI_LevelSection>();
            if (sectionBehaviour is not null)
            {
                sectionBehaviour.Initialize(world.worldId, world.worldName, world.worldColors.Count > 0 ? world.worldColors[0] : Color.White);
                sectionBehaviour.InitializePanel();
            }
            sectionList.Add(section);
            Reload();

            var tilesParent = section.Transform.FindDeepChild(SECTION_LEVELS) ?? section.Transform;
            foreach (var level in modeData.GetWorldLevels(world.worldId))
            {
                var record = progress?.GetLevelStatus(level.absoluteLevelId);
                var tile = tileTemplate?.Instantiate(tilesParent)?.GetComponent<UI_LevelTile>();
                if (tile is not null)
                {
                    var locked = !unlockAll && (record?.isLocked ?? level.absoluteLevelId != 1);
                    tile.Initialize(level.levelId, world.worldColors, level.absoluteLevelId, record?.levelScore ?? 0, locked);
                    tile.InitializePanel();
                }
                if (level.absoluteLevelId == lastUnlocked)
                    actualSectionId = sectionList.Count - 1;
            }
        }

        MoreLvlsSoon?.Instantiate(UI_LevelsVerticalLine);
        if (UI_LevelsVerticalLine is not null)
            Game.Editor.PlayerLevelsSection.Build(UI_LevelsVerticalLine, Engine);
        Reload();

        if (MainMenuController.scrollToBottomOpenedPicker)
            ScrollToBotton();
        else
            StartSequence(SnapToSection());
    }

    public void OnLevelSelected(int levelId)
    {
        if (_levelChosen || selectedModeData is null)
            return;
        var mode = selectedModeData.GameMode;
        var level = GameplayeHelper.InitializeGameData(mode, levelId);
        if (level is null)
            return;
        _levelChosen = true;

        // the world title cards belong to the adventure
        if (mode == GameMode.Standard && GameplayeHelper.NeedShowPapers(level))
        {
            worldBeginTemplate ??= Engine.Resources.Load<Template>(WORLD_BEGIN_PATH);
            var card = worldBeginTemplate?.Instantiate();
            card?.GetComponent<UI_WorldBegin>()?.InitializePanel(level.worldId);
            StartSequence(GoToGameRoomDelayed());
            return;
        }
        LoadSceneOfGameMode(mode);
    }

    public void ExitLvlPicker()
    {
        // the close button and back may both land before the picker is gone
        if (_exiting)
            return;
        _exiting = true;
        AudioController.instance?.Play("snd_button");
        if (BackManager.HasInstance)
            BackManager.instance?.UnregisterObject(this);
        BotSlideOut();
        GameObject.Destroy(GameObject, 0.2f);
    }

    public void OnBackAction() => ExitLvlPicker();

    public void Reload()
    {
        if (RectTransform is { } own)
            LayoutRebuilder.ForceRebuild(own);
        if (UI_LevelsVerticalLine is not null)
            LayoutRebuilder.ForceRebuild(UI_LevelsVerticalLine);
    }

    public void ScrollToBotton()
    {
        StartSequence(ForceScrollToBottom());
        MainMenuController.hasToOpenPicker = false;
        MainMenuController.scrollToBottomOpenedPicker = false;
        MainMenuController.modeFinished = GameMode.Non;
        Reload();
    }

    public IEnumerator<Wait> ForceScrollToBottom()
    {
        yield return Wait.EndOfFrame;
        var scroll = ScrollView;
        if (scroll is not null)
            scroll.VerticalNormalizedPosition = 0f;
    }

    /// <summary>Puts the top of the furthest unlocked level's section just below the top of the view.</summary>
    public IEnumerator<Wait> SnapToSection()
    {
        // the sections have their places only once the frame's layout has run
        yield return Wait.EndOfFrame;
        if (UI_LevelsVerticalLine is not null && actualSectionId >= 0 && actualSectionId < sectionList.Count
            && sectionList[actualSectionId].Transform is RectTransform section)
        {
            var position = UI_LevelsVerticalLine.AnchoredPosition;
            UI_LevelsVerticalLine.AnchoredPosition = new Vector2(position.X, -SNAP_TOP_MARGIN - section.AnchoredPosition.Y);
        }
        MainMenuController.hasToOpenPicker = false;
        MainMenuController.modeFinished = GameMode.Non;
    }

    public IEnumerator<Wait> GoToGameRoomDelayed()
    {
        yield return Wait.ForSeconds(WORLD_BEGIN_DELAY);
        LoadSceneOfGameMode(selectedModeData?.GameMode ?? GameMode.Standard);
    }

    /// <summary>The killing-spree levels have a scene of their own; every other mode plays in the level scene.</summary>
    public void LoadSceneOfGameMode(GameMode gameMode) =>
        LoadingCanvasController.LoadScene(gameMode == GameMode.KillingSpree ? Game.KillingSpree.KillingSpreeGameController.SCENE_NAME : GAME_ROOM_SCENE);

    public void BotSlideIn()
    {
        Engine.Tweens.Value(GameObject, HIDDEN_Y, SHOWN_Y, 0.55f, OnSlideIn).SetEase(Ease.OutQuint);
    }

    public void BotSlideOut()
    {
        Engine.Tweens.Cancel(GameObject);
        Engine.Tweens.Value(GameObject, SLIDE_OUT_FROM_Y, HIDDEN_Y, 0.35f, OnSlideIn).SetEase(Ease.InCubic);
    }

    public void OnSlideIn(float value)
    {
        if (UI_LevelsPanel is not null)
            UI_LevelsPanel.AnchoredPosition = new Vector2(levelsPanelPos.X, value);
    }

    private RectTransform? RectTransform => Transform as RectTransform;

    private ScrollRect? ScrollView => UI_LevelsVerticalLine?.Parent?.GameObject.GetComponentInParent<ScrollRect>();
}
