using Engine;
using Engine.Content;
using Engine.Sequences;
using Game.Analytics;
using Game.Audio;
using Game.Core;
using Game.Enemies;
using Game.Levels;
using Game.Persistence;
using Game.UI;

namespace Game.Play;

/// <summary>
/// Runs one attempt at one level of the normal mode in the scene "GameRoom". When created it takes
/// the chosen level (absolute level 1 when none was chosen), spawns its template, gives the HUD the
/// level's bullet budget and muffles the music; when it first becomes active it shows the level
/// banner or the level's tutorial and then lets the player aim. It never holds the level's actors:
/// it reads <see cref="EnemyController.ENEMIES_ALIVE"/> and the projectiles in flight (bullets and grenades)
/// and listens to the event hub. The first of win, loss for lack of bullets and hostage death
/// decides (<see cref="specialPanelVisible"/>), except that a win counts only at the end of its frame:
/// a hostage that dies before then (in the step that felled the last enemy) turns it into the
/// hostage loss; a revive reopens the attempt. Once the scene is
/// being left (<see cref="isGameExiting"/>) later next, skip, restart and menu requests are ignored,
/// so a double tap cannot skip two levels or pay twice.
/// </summary>
public sealed class GameController : Component
{
    public const string GAME_ROOM_SCENE = "GameRoom";
    public const string MAIN_MENU_SCENE = "MainMenu";
    public const float MUSIC_VOLUME_IN_LEVEL = 0.37f;
    public const float MUSIC_LOW_PASS_IN_LEVEL = 1610f;
    public const float OPENING_DELAY = 0.4f;
    public const float WIN_PANEL_DELAY = 2f;
    public const float HOSTAGE_LOSE_PANEL_DELAY = 1.5f;
    public const float WORLD_BEGIN_DELAY = 3f;
    public const float MODE_UNLOCKED_DELAY = 1.5f;

    private GameRoomUIController? _gameRoomUI;

    public EndPanelsFactory? endPanelsFactory;

    /// <summary>The scene's mode-unlocked panels; found in the scene when not set.</summary>
    public ModeUnlockedFactory? modeUnlockedFactory;
    public TutorialData[] tutorials = [];

    /// <summary>The world title card, shown before the first level of a world entered for the first time.</summary>
    public Template? worldBeginPanel;

    /// <summary>The level number banner shown at the start.</summary>
    public Template? levelInfoPanel;

    public List<BulletSprites> bulletSpritesList = [];
    public BulletSprites? currentBulletSprites;
    public int initialBullets;
    public int initialGoldBullets;
    public SinglePlayerGameData gameData;
    public bool isGameExiting;
    public bool specialPanelVisible;

    // a win waits for the end of the frame before it counts, so a hostage felled in the same step
    // as the last enemy (one blast, one bolt) loses the level instead
    private bool _winPending;

    // the tutorial the level's own document names, shown when the list above has none for it
    private TutorialData? _levelTutorial;
    private SequenceHandle _winSequence;

    public GameRoomUIController? GameRoomUI
    {
        get => _gameRoomUI;
        set => _gameRoomUI = value;
    }

    public int CurrentLevelID => gameData.levelData?.absoluteLevelId ?? 0;

    /// <summary>Normal plus golden bullets left, as the HUD counts them.</summary>
    public int BulletsLeft => BulletsList?.BulletsLeft ?? 0;

    private UI_BulletsList? BulletsList => EngineObject.IsAlive(_gameRoomUI) ? _gameRoomUI!.Bullets : null;

    /// <summary>Projectiles still in flight.</summary>
    public static int GetGameModeBulletsExisting() => BulletBehaviour.BULLETS_EXISTS + GrenadeBehaviour.GRENADES_EXISTS;

    protected override void OnCreated()
    {
        GameActions.OnPlayerShoot.Register(OnPlayerShoot);
        GameActions.OnEnemyDie.Register(OnEnemyDie);
        GameActions.OnEnemyRessurection.Register(OnEnemyDie);
        GameActions.OnHostageDie.Register(OnHostageDie);
        GameActions.OnBulletDestroyed.Register(OnBulletDestroyed);
        GameActions.OnReviveUsed.Register(OnReviveUsed);
        GameActions.OnRestartLevel.Register(OnRestartLevel);
        GameActions.OnBackToMenu.Register(OnBackToMenu);
        GameActions.OnPlayNext.Register(OnNextLevel);
        GameActions.OnSkipLevel.Register(OnSkipLevel);
        EnemyNecroBehaviour.OnResurrectionSettled.Register(OnResurrectionSettled);

        endPanelsFactory ??= GetComponent<EndPanelsFactory>() ?? Engine.FindFirst<EndPanelsFactory>();
        if (!EngineObject.IsAlive(_gameRoomUI))
            _gameRoomUI = Engine.FindFirst<GameRoomUIController>();

        var globals = Globals.instance;
        if (globals is not null)
        {
            if (globals.gameData.mode == GameMode.Non)
                GameplayeHelper.InitializeGameData(GameMode.Standard, 1);
            gameData = globals.gameData;
        }
        if (gameData.levelData is not { } level)
        {
            Log.Error("[GameController] no level to play: " + gameData);
            return;
        }

        initialBullets = level.AllBullets;
        initialGoldBullets = level.goldBulletCount;

        SpawnLevel(level);
        // read now, while the level opens: the first kill would otherwise load it mid-flight
        Engine.Resources.Load<Template>(Game.Enemies.EnemyController.SmokeParticlesPath);

        if (BulletsList is { } bullets)
            bullets.InitializeBulletSprites(initialBullets, initialGoldBullets, currentBulletSprites);
        else
            Log.Error("[GameController] the scene has no level HUD with a bullet row; bullets cannot be counted");

        LevelRoom.MuffleMusic();

        BulletBehaviour.DESTROY_BULLETS = false;
        Game.Enemies.RocketBehaviour.DESTROY_ROCKETS = false;
    }

    protected override void OnStart() => StartSequence(OpeningSequence());

    protected override void OnDestroyed()
    {
        GameActions.OnPlayerShoot.Unregister(OnPlayerShoot);
        GameActions.OnEnemyDie.Unregister(OnEnemyDie);
        GameActions.OnEnemyRessurection.Unregister(OnEnemyDie);
        GameActions.OnHostageDie.Unregister(OnHostageDie);
        GameActions.OnBulletDestroyed.Unregister(OnBulletDestroyed);
        GameActions.OnReviveUsed.Unregister(OnReviveUsed);
        GameActions.OnRestartLevel.Unregister(OnRestartLevel);
        GameActions.OnBackToMenu.Unregister(OnBackToMenu);
        GameActions.OnPlayNext.Unregister(OnNextLevel);
        GameActions.OnSkipLevel.Unregister(OnSkipLevel);
        EnemyNecroBehaviour.OnResurrectionSettled.Unregister(OnResurrectionSettled);
    }

    private void SpawnLevel(LevelData level)
    {
        var spawned = LevelsBuilder.SpawnLevel(gameData.mode, level.absoluteLevelId);
        if (spawned is null)
            return;
        if (spawned.GetComponent<LevelTutorial>()?.tutorialObject is { } ownTutorial)
            _levelTutorial = new TutorialData { gameMode = gameData.mode, worldId = level.worldId, levelId = level.levelId, tutorialObject = ownTutorial };
        var templateData = spawned.GetComponent<LevelTemplateData>();
        if (templateData is null)
        {
            Log.Error(spawned.Name + ": the LevelTemplateData component is missing on the level's root, and the level needs it");
            return;
        }
        foreach (var sprites in bulletSpritesList)
        {
            if (sprites.bulletType == templateData.bulletType)
            {
                currentBulletSprites = sprites;
                break;
            }
        }
    }

    private IEnumerator<Wait> OpeningSequence()
    {
        var tutorial = FindTutorial();
        LevelInfoPanel? banner = null;
        if (LevelInfoPanel.lastLevelID != CurrentLevelID && tutorial is null && levelInfoPanel is not null)
        {
            banner = levelInfoPanel.Instantiate().GetComponent<LevelInfoPanel>();
            banner?.Initialize(currentBulletSprites?.levelInfoSprite);
        }

        GameActions.OnInputEnableChanged.Rise(false);
        yield return Wait.ForSeconds(OPENING_DELAY);

        if (banner is not null)
        {
            LevelInfoPanel.lastLevelID = CurrentLevelID;
            yield return Wait.For(banner.AnimationSequence());
        }

        if (tutorial?.tutorialObject is { } tutorialTemplate)
        {
            var shown = tutorialTemplate.Instantiate();
            yield return Wait.While(() => EngineObject.IsAlive(shown));
        }
        GameActions.OnInputEnableChanged.Rise(true);
    }

    private TutorialData? FindTutorial()
    {
        if (gameData.levelData is not { } level)
            return null;
        foreach (var tutorial in tutorials)
        {
            if (tutorial.worldId == level.worldId && tutorial.levelId == level.levelId && tutorial.gameMode == gameData.mode)
                return tutorial;
        }
        return _levelTutorial;
    }

    public void OnPlayerShoot(GameObject firedObject)
    {
        BulletsList?.UseBullet();
        if (BulletsLeft <= 0)
            GameActions.OnInputEnableChanged.Rise(false);
    }

    /// <summary>Enemies alive, and those a necromancer has begun to raise: they count as alive.</summary>
    public static int EnemiesStanding() => EnemyController.ENEMIES_ALIVE + EnemyNecroBehaviour.RESURRECTIONS_PENDING;

    public void OnEnemyDie()
    {
        if (EnemiesStanding() > 0)
            return;
        BulletBehaviour.DESTROY_BULLETS = true;
        Game.Enemies.RocketBehaviour.DESTROY_ROCKETS = true;
        if (GetGameModeBulletsExisting() == 0)
            FinishGame();
    }

    public void OnBulletDestroyed()
    {
        if (GetGameModeBulletsExisting() > 0)
            return;
        if (EnemiesStanding() <= 0)
            FinishGame();
        if (BulletsLeft <= 0)
            OnLoseNoBullets();
    }

    /// <summary>A resurrection that had begun is over, done or cancelled: the level is decided again.</summary>
    public void OnResurrectionSettled()
    {
        if (!GameObject.ActiveInHierarchy || EnemyNecroBehaviour.RESURRECTIONS_PENDING > 0)
            return;
        OnEnemyDie();
        if (GetGameModeBulletsExisting() == 0 && EnemyController.ENEMIES_ALIVE > 0 && BulletsLeft <= 0)
            OnLoseNoBullets();
    }

    public void FinishGame() => FinishGame(settleFrame: true);

    private void FinishGame(bool settleFrame)
    {
        if (isGameExiting || specialPanelVisible)
            return;
        DestroyBullets();
        specialPanelVisible = true;
        GameActions.OnInputEnableChanged.Rise(false);
        _winPending = settleFrame;
        _winSequence = StartSequence(WinSequence(settleFrame));
    }

    private IEnumerator<Wait> WinSequence(bool settleFrame)
    {
        if (settleFrame)
            yield return Wait.EndOfFrame;
        _winPending = false;
        var mode = gameData.mode;
        var level = gameData.levelData!;
        var stars = StarsCalculator.GetBulletStars(level, BulletsLeft);
        var paid = LevelRoom.PayForWin(mode, level, stars);

        // judged before the stars are stored, and saved by the win's own save below
        var boxes = LootBoxes.LootBoxAwards.AwardForWin(mode, level, paid.OldStars, stars, paid.WorldFinished);

        // the count goes into the record before the progress commit writes both files together
        LevelRoom.CountLevelCompleted();
        GameActions.OnLevelWon?.Invoke(mode, level, stars);
        SaveCompletion(mode, level.absoluteLevelId, stars);

        yield return Wait.ForSeconds(WIN_PANEL_DELAY);

        var panel = endPanelsFactory?.CreateWinPanel(stars);
        AudioController.instance?.Play("snd_win");
        panel?.Initialize(stars, paid.Money, paid.Gems, boxes.Count);
        panel?.SetLootBoxes(boxes);

        // finishing the first world opens the killing-spree mode: told once, over the win panel
        if (mode == GameMode.Standard && Game.KillingSpree.KillingSpreeUnlock.NeedsAnnouncement())
            StartSequence(AnnounceUnlockedMode(GameMode.KillingSpree));
    }

    private IEnumerator<Wait> AnnounceUnlockedMode(GameMode unlocked)
    {
        // the win panel's stars come first
        yield return Wait.ForRealSeconds(MODE_UNLOCKED_DELAY);
        if (isGameExiting)
            yield break;
        if (SpawnUnlockedModePanel(unlocked) is not null)
            Game.KillingSpree.KillingSpreeUnlock.MarkAnnounced();
    }

    /// <summary>Shows the panel that announces <paramref name="mode"/>; none (logged by the factory) when the scene has no panel for it.</summary>
    public ModeUnlockedPanelController? SpawnUnlockedModePanel(GameMode mode)
    {
        if (!EngineObject.IsAlive(modeUnlockedFactory))
            modeUnlockedFactory = GetComponent<ModeUnlockedFactory>() ?? Engine.FindFirst<ModeUnlockedFactory>();
        var panel = modeUnlockedFactory?.SpawnPanel(mode);
        if (panel is not null)
            panel.ModeFinished = mode;
        return panel;
    }

    public void OnLoseNoBullets()
    {
        if (isGameExiting || specialPanelVisible)
            return;
        DestroyBullets();
        GameActions.OnInputEnableChanged.Rise(false);
        specialPanelVisible = true;
        endPanelsFactory?.CreateLosePanel(LoseType.NoAmmo, enableReviveButton: true, showSkipLevel: CanSkip());
        AudioController.instance?.Play("snd_lose");
        AnalyticsController.OnAmmunitionDepleted(CurrentLevelID);
        GameActions.OnLostAmmo?.Invoke();
    }

    public void OnHostageDie()
    {
        if (isGameExiting || (specialPanelVisible && !_winPending))
            return;
        if (_winPending)
        {
            _winPending = false;
            StopSequence(_winSequence);
        }
        specialPanelVisible = true;
        GameActions.OnInputEnableChanged.Rise(false);
        AudioController.instance?.Play("snd_death_hostage");
        StartSequence(HostageLoseSequence());
    }

    private IEnumerator<Wait> HostageLoseSequence()
    {
        yield return Wait.ForSeconds(HOSTAGE_LOSE_PANEL_DELAY);
        DestroyBullets();
        endPanelsFactory?.CreateLosePanel(LoseType.HostageDead, enableReviveButton: false, showSkipLevel: CanSkip());
        AudioController.instance?.Play("snd_lose");
    }

    public void OnReviveUsed()
    {
        if (EnemiesStanding() <= 0)
        {
            isGameExiting = false;
            specialPanelVisible = false;
            // nothing moved behind the lose panel (game time stood still), so no hostage can fall now
            FinishGame(settleFrame: false);
            return;
        }
        BulletBehaviour.DESTROY_BULLETS = false;
        Game.Enemies.RocketBehaviour.DESTROY_ROCKETS = false;
        BulletsList?.InitializeBulletSprites(initialBullets, initialGoldBullets, currentBulletSprites);
        GameActions.OnInputEnableChanged.Rise(true);
        specialPanelVisible = false;
    }

    public void OnRestartLevel()
    {
        if (isGameExiting)
            return;
        isGameExiting = true;
        GameActions.OnInputEnableChanged.Rise(false);
        LoadingCanvasController.LoadScene(GAME_ROOM_SCENE);
    }

    public void OnBackToMenu()
    {
        if (isGameExiting)
            return;
        BackToMenu();
    }

    /// <summary>A control of the scene may be bound here; it is the same as going back to the menu.</summary>
    public void OnBackAction() => OnBackToMenu();

    public void OnNextLevel()
    {
        if (isGameExiting)
            return;
        NextLevel();
    }

    public void OnSkipLevel()
    {
        if (isGameExiting)
            return;
        var level = gameData.levelData;
        if (level is null)
            return;
        if (!PlayerCurrency.HaveGems(GameData.SKIP_LEVEL_PRICE))
        {
            AnalyticsController.OnSkipLevelDenied(level.worldId, level.levelId);
            return;
        }
        PlayerCurrency.ConsumeGems(GameData.SKIP_LEVEL_PRICE);
        LevelRoom.CountLevelCompleted();
        SaveCompletion(gameData.mode, level.absoluteLevelId, 0);
        NextLevel();
        AnalyticsController.OnSkipLevelGranted(level.worldId, level.levelId);
    }

    // the progress commit writes the record with it, so one save holds the level's whole result;
    // a mode without progress still saves the record
    private static void SaveCompletion(GameMode mode, int absoluteLevelId, int stars)
    {
        if (GameProgress.instance?.GetProgress(mode) is { } progress)
            progress.CompleteLvl(absoluteLevelId, stars);
        else
            UserPreferences.instance?.Save();
    }

    private void BackToMenu()
    {
        MainMenuController.hasToOpenPicker = true;
        MainMenuController.modeFinished = gameData.mode;
        isGameExiting = true;
        LevelRoom.LoadMainMenu();
    }

    private void NextLevel()
    {
        isGameExiting = true;
        var next = GameplayeHelper.GetNextLevel(gameData);
        if (next is null)
        {
            MainMenuController.scrollToBottomOpenedPicker = true;
            BackToMenu();
            return;
        }

        GameplayeHelper.InitializeGameData(gameData.mode, next);
        if (GameplayeHelper.NeedShowPapers(next) && worldBeginPanel is not null)
        {
            worldBeginPanel.Instantiate().GetComponent<UI_WorldBegin>()?.InitializePanel(next.worldId);
            StartSequence(LoadGameRoomDelayed());
            return;
        }
        LoadingCanvasController.LoadScene(GAME_ROOM_SCENE);
    }

    private static IEnumerator<Wait> LoadGameRoomDelayed()
    {
        yield return Wait.ForRealSeconds(WORLD_BEGIN_DELAY);
        LoadingCanvasController.LoadScene(GAME_ROOM_SCENE);
    }

    private bool CanSkip() => gameData.levelData is { } level && GameplayeHelper.CanLevelBeSkipped(gameData.mode, level);

    private void DestroyBullets()
    {
        foreach (var bullet in Engine.FindAll<BulletBehaviour>())
            GameObject.Destroy(bullet.GameObject);
        foreach (var grenade in Engine.FindAll<GrenadeBehaviour>())
            GameObject.Destroy(grenade.GameObject);
    }
}
