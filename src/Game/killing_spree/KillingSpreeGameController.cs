using Engine;
using Engine.Content;
using Engine.Sequences;
using Game.Achievements;
using Game.Analytics;
using Game.Audio;
using Game.Core;
using Game.Enemies;
using Game.Levels;
using Game.Persistence;
using Game.Play;
using Game.UI;

namespace Game.KillingSpree;

/// <summary>
/// Runs one attempt at one killing-spree level in the scene "KillingSpreeGameModeRoom". Targets
/// appear at the level's spawn points one after another, in the order of its spawn sequence (which
/// repeats), for <see cref="targetStayTime"/> each. Every entry of the sequence is a
/// <see cref="SpawnGroup"/>: the first of its targets to go (killed or vanished unhit) schedules the
/// next target, 0.7 s after a kill and 0.5 s after a vanish; a hostage comes together with the next
/// entry and takes no part in the count. The level is won at the kill target, or, when the time is up
/// or the last bullet is gone, with at least 30 % of it (stars by share); it is lost below that, when
/// the hearts run out, or when a hostage dies. A revive refills hearts, time and bullets and makes sure
/// the chain of targets goes on. The real-time waits stand still while the pause panel is up
/// (<see cref="SpreeWait"/>). Kills, the position in the sequence and the groups survive a revive.
/// </summary>
public sealed class KillingSpreeGameController : Component
{
    public const string SCENE_NAME = "KillingSpreeGameModeRoom";
    public const float targetStayTime = 3f;
    public const float targetSpawnDelay = 0.5f;
    public const float vanishingCorpsTime = 0.7f;
    public const float OPENING_DELAY = 0.5f;
    public const float WIN_PANEL_DELAY = 2f;
    public const float HOSTAGE_LOSE_PANEL_DELAY = 1.5f;

    private KillingSpreeGameRoomUIController? gameRoomUI;

    public EndPanelsFactory? endPanelsFactory;
    public TargetSpawnsManager? targetSpawnsManager;
    public EnemiesSkinsSetter? skinsSetter;
    public Template? worldBeginPanel;
    public BulletSprites? bulletSprites;
    public SinglePlayerGameData gameData;
    public LevelDataKillingSpreeMode? levelData;
    public int sequenceIndex;
    public int enemiesKilled;
    public bool isGameExiting;
    public bool specialPanelVisible;

    private SequenceHandle _pendingNextTarget;

    public KillingSpreeGameRoomUIController? GameRoomUI
    {
        get => gameRoomUI;
        set => gameRoomUI = value;
    }

    public bool ActionsAllowed => !isGameExiting && !specialPanelVisible;

    /// <summary>True while a next-target wait is under way.</summary>
    public bool NextTargetPending => !_pendingNextTarget.IsNone;

    private UI_BulletsList? Bullets => EngineObject.IsAlive(gameRoomUI) ? gameRoomUI!.Bullets : null;

    public int BulletsLeft => Bullets?.BulletsLeft ?? 0;

    protected override void OnCreated()
    {
        GameActions.OnPlayerShoot.Register(OnPlayerShoot);
        GameActions.OnPlayerLostLife.Register(OnPlayerLostLife);
        GameActions.OnTargetDisappear.Register(OnTargetDisappear);
        GameActions.OnSpecificEnemyDie.Register(OnEnemyDie);
        // a necromancer's raised goblin is not a kill, so resurrections are not heard here
        GameActions.OnHostageDie.Register(OnHostageDie);
        GameActions.OnReviveUsed.Register(OnReviveUsed);
        GameActions.OnRestartLevel.Register(OnRestartLevel);
        GameActions.OnBulletDestroyed.Register(OnBulletDestroyed);
        GameActions.OnTimeEnd.Register(OnTimeEnd);
        GameActions.OnPlayNext.Register(OnNextLevel);
        GameActions.OnBackToMenu.Register(OnBackToMenu);
        GameActions.OnSkipLevel.Register(OnSkipLevel);

        endPanelsFactory ??= GetComponent<EndPanelsFactory>() ?? Engine.FindFirst<EndPanelsFactory>();
        targetSpawnsManager ??= GetComponent<TargetSpawnsManager>() ?? Engine.FindFirst<TargetSpawnsManager>();
        skinsSetter ??= GetComponent<EnemiesSkinsSetter>() ?? Engine.FindFirst<EnemiesSkinsSetter>();
        if (!EngineObject.IsAlive(gameRoomUI))
            gameRoomUI = Engine.FindFirst<KillingSpreeGameRoomUIController>();

        if (Globals.instance is { } globals)
        {
            if (globals.gameData.mode != GameMode.KillingSpree)
                GameplayeHelper.InitializeGameData(GameMode.KillingSpree, 1);
            gameData = globals.gameData;
        }
        levelData = gameData.levelData as LevelDataKillingSpreeMode;
        if (levelData is null)
        {
            Log.Error("[KillingSpreeGameController] the chosen level is not a killing-spree level: " + gameData);
            return;
        }

        if (gameRoomUI is { } hud)
        {
            hud.Lifes?.SetHeartsCount(GameData.PLAYER_LIFES);
            hud.EnemiesKilled?.SetTarget(levelData.enemiesToKill);
            hud.EnemiesKilled?.SetCurrentCount(0);
            hud.Timer?.SetTimer(levelData.levelTime);
            hud.Bullets?.InitializeBulletSprites(levelData.bulletsOnStart, 0, bulletSprites);
        }
        else
        {
            Log.Error("[KillingSpreeGameController] the scene has no killing-spree HUD");
        }

        LevelsBuilder.SpawnLevel(gameData.mode, levelData.absoluteLevelId);
        skinsSetter?.SetEnemiesSkins(EnemyLookWorld(gameData.mode, levelData));
        Engine.Resources.Load<Template>(EnemyController.SmokeParticlesPath);
        targetSpawnsManager?.FindTargetSpawns(skinsSetter);

        LevelRoom.MuffleMusic();
        BulletBehaviour.DESTROY_BULLETS = false;
    }

    /// <summary>The adventure world whose enemy looks the level's world names ("enemyLook"); its own number when it names none.</summary>
    public static int EnemyLookWorld(GameMode mode, LevelData level) =>
        GameModeDataManager.instance?.GetGameModeData(mode)?.GetWorld(level.worldId)?.enemyLookWorld ?? level.worldId;

    protected override void OnStart()
    {
        if (levelData is not null)
            StartSequence(OpeningSequence());
    }

    protected override void OnDestroyed()
    {
        GameActions.OnPlayerShoot.Unregister(OnPlayerShoot);
        GameActions.OnPlayerLostLife.Unregister(OnPlayerLostLife);
        GameActions.OnTargetDisappear.Unregister(OnTargetDisappear);
        GameActions.OnSpecificEnemyDie.Unregister(OnEnemyDie);
        GameActions.OnHostageDie.Unregister(OnHostageDie);
        GameActions.OnReviveUsed.Unregister(OnReviveUsed);
        GameActions.OnRestartLevel.Unregister(OnRestartLevel);
        GameActions.OnBulletDestroyed.Unregister(OnBulletDestroyed);
        GameActions.OnTimeEnd.Unregister(OnTimeEnd);
        GameActions.OnPlayNext.Unregister(OnNextLevel);
        GameActions.OnBackToMenu.Unregister(OnBackToMenu);
        GameActions.OnSkipLevel.Unregister(OnSkipLevel);
    }

    private IEnumerator<Wait> OpeningSequence()
    {
        GameActions.OnInputEnableChanged.Rise(false);
        yield return Wait.ForSeconds(OPENING_DELAY);
        gameRoomUI?.Timer?.StartTimer();
        GameActions.OnInputEnableChanged.Rise(true);
        SpawnNextTarget();
    }

    /// <summary>
    /// Shows the next entry of the sequence. A hostage always comes with the entry after it; an
    /// entry that finds no spot at all tries again after <see cref="targetSpawnDelay"/>, so the chain
    /// never stops. A sequence without an enemy entry is refused when the level is read, so the loop ends.
    /// </summary>
    public void SpawnNextTarget()
    {
        if (levelData is null || levelData.spawnSequence.Count == 0)
            return;
        var count = levelData.spawnSequence.Count;
        for (var guard = 0; guard <= count && ActionsAllowed; guard++)
        {
            var entry = levelData.spawnSequence[sequenceIndex % count];
            sequenceIndex++;
            switch (entry)
            {
                case KillingSpreeSpawnTargetType.Hostage:
                    var hostageSpot = ChooseSpawn(hostage: true);
                    hostageSpot?.SpawnHostage(targetStayTime);
                    continue;
                case KillingSpreeSpawnTargetType.DoubleEnemy:
                    SpawnEnemies(2);
                    return;
                case KillingSpreeSpawnTargetType.Enemy:
                    SpawnEnemies(1);
                    return;
                default:
                    continue;
            }
        }
    }

    private void SpawnEnemies(int count)
    {
        var group = new SpawnGroup();
        var spawned = 0;
        for (var i = 0; i < count; i++)
        {
            if (ChooseSpawn(hostage: false)?.SpawnEnemy(targetStayTime, group) is not null)
                spawned++;
        }
        if (spawned == 0)
            WaitToSpawnNextTarget(targetSpawnDelay);
    }

    // a free spot of the kind other than the last one; else the last one itself when it is free again
    private TargetSpawn? ChooseSpawn(bool hostage)
    {
        var manager = targetSpawnsManager;
        if (manager is null)
            return null;
        var spot = hostage ? manager.GetRandomHostageSpawn() : manager.GetRandomEnemySpawn();
        if (spot is not null)
            return spot;
        var previous = manager.Previous;
        if (previous is not null && previous.IsAvailable && (hostage ? previous.spawnHostage : previous.spawnEnemy))
            return previous;
        return null;
    }

    /// <summary>Schedules the next target after <paramref name="time"/> seconds of real time (pause not counted), replacing a wait under way.</summary>
    public void WaitToSpawnNextTarget(float time)
    {
        StopPendingWait();
        _pendingNextTarget = StartSequence(NextTargetAfter(time));
    }

    private IEnumerator<Wait> NextTargetAfter(float time)
    {
        yield return Wait.For(SpreeWait.RealSeconds(Engine, time));
        _pendingNextTarget = SequenceHandle.None;
        SpawnNextTarget();
    }

    private bool StopPendingWait()
    {
        if (_pendingNextTarget.IsNone)
            return false;
        StopSequence(_pendingNextTarget);
        _pendingNextTarget = SequenceHandle.None;
        return true;
    }

    public void OnEnemyDie(GameObject enemy)
    {
        if (levelData is null)
            return;
        enemiesKilled++;
        gameRoomUI?.EnemiesKilled?.IncrementCurrentCount();
        GameActions.OnKillingSpreeKill?.Invoke((int)MathF.Floor(gameRoomUI?.Timer?.RoundTime ?? 0f));
        if (enemiesKilled == levelData.enemiesToKill)
        {
            FinishGame();
            return;
        }
        var element = enemy.GetComponentInParent<TargetSpawnElement>(includeInactive: true);
        if (element is null)
            return;
        element.itsTargetSpawn?.ClearSpawn();
        element.DisappearCorpseInTime(vanishingCorpsTime);
        if (element.group is null || element.group.TakeTurn())
            WaitToSpawnNextTarget(vanishingCorpsTime);
    }

    public void OnTargetDisappear()
    {
        var group = TargetSpawn.Vanishing?.group;
        if (group is null || group.TakeTurn())
            WaitToSpawnNextTarget(targetSpawnDelay);
    }

    public void OnPlayerShoot(GameObject firedObject)
    {
        Bullets?.UseBullet();
        AudioController.instance?.Play("snd_shot");
        if (BulletsLeft <= 0)
            GameActions.OnInputEnableChanged.Rise(false);
    }

    public void OnBulletDestroyed()
    {
        // a bullet still in flight may yet make the kill that wins
        if (BulletsLeft <= 0 && BulletBehaviour.BULLETS_EXISTS == 0)
            CheckFinishGameConditions();
    }

    public void OnTimeEnd() => CheckFinishGameConditions();

    public void CheckFinishGameConditions()
    {
        if (!ActionsAllowed || levelData is null)
            return;
        if (StarsCalculator.CalculateKillingSpreeStars(levelData, enemiesKilled) > 0)
        {
            FinishGame();
            return;
        }
        specialPanelVisible = true;
        GameActions.OnInputEnableChanged.Rise(false);
        gameRoomUI?.Timer?.StopTimer();
        DestroyBullets();
        var panel = endPanelsFactory?.CreateLosePanel(LoseType.NotEnoughKills, enableReviveButton: true, showSkipLevel: CanSkip());
        panel?.GetComponent<UI_LosePanel_NotEnoughKills>()?.SetTexts(enemiesKilled, StarsCalculator.GetMinKillsForKillingSpreeWin(levelData), levelData.enemiesToKill);
        AudioController.instance?.Play("snd_lose");
    }

    public void FinishGame()
    {
        if (!ActionsAllowed || levelData is null)
            return;
        DestroyBullets();
        gameRoomUI?.Timer?.StopTimer();
        specialPanelVisible = true;
        GameActions.OnInputEnableChanged.Rise(false);
        StartSequence(WinSequence(levelData));
    }

    private IEnumerator<Wait> WinSequence(LevelDataKillingSpreeMode level)
    {
        var mode = gameData.mode;
        var stars = StarsCalculator.CalculateKillingSpreeStars(level, enemiesKilled);
        var paid = LevelRoom.PayForWin(mode, level, stars);

        LevelRoom.CountLevelCompleted();
        GameActions.OnLevelWon?.Invoke(mode, level, stars);
        AchievementsEventHandler.instance?.OnKillingSpreeLevelWon();
        GameProgress.instance?.SetProgress(mode, level.absoluteLevelId, stars);
        UserPreferences.instance?.Save();

        yield return Wait.ForSeconds(WIN_PANEL_DELAY);

        var panel = endPanelsFactory?.CreateWinPanel(stars);
        AudioController.instance?.Play("snd_win");
        panel?.Initialize(stars, paid.Money, paid.Gems, 0);
    }

    public void OnPlayerLostLife()
    {
        if (!ActionsAllowed)
            return;
        var hearts = gameRoomUI?.Lifes;
        hearts?.UseHeart();
        var left = hearts?.LifesLeft ?? 0;
        GameActions.OnLifeLostWithCount?.Invoke(left);
        if (left == 2)
            AudioController.instance?.Play("snd_lose_heart_1");
        else if (left == 1)
            AudioController.instance?.Play("snd_lose_heart_2");
        if (left <= 0)
            OnLoseNoLifes();
    }

    public void OnLoseNoLifes()
    {
        if (!ActionsAllowed)
            return;
        DestroyBullets();
        specialPanelVisible = true;
        gameRoomUI?.Timer?.StopTimer();
        endPanelsFactory?.CreateLosePanel(LoseType.NoLifes, enableReviveButton: true, showSkipLevel: CanSkip());
        var audio = AudioController.instance;
        if (audio is not null)
        {
            var clips = Math.Max(1, audio.CalculateSoundCount("snd_death_good_guy_"));
            audio.Play("snd_death_good_guy_" + Engine.Random.Range(1, clips + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            audio.Play("snd_lose");
        }
        GameActions.OnInputEnableChanged.Rise(false);
    }

    public void OnHostageDie()
    {
        if (!ActionsAllowed)
            return;
        specialPanelVisible = true;
        GameActions.OnInputEnableChanged.Rise(false);
        gameRoomUI?.Timer?.StopTimer();
        AudioController.instance?.Play("snd_death_hostage");
        StartSequence(HostageLoseSequence());
    }

    private IEnumerator<Wait> HostageLoseSequence()
    {
        yield return Wait.ForSeconds(HOSTAGE_LOSE_PANEL_DELAY);
        DestroyBullets();
        endPanelsFactory?.CreateLosePanel(LoseType.HostageDead, enableReviveButton: true, showSkipLevel: CanSkip());
        AudioController.instance?.Play("snd_lose");
    }

    /// <summary>
    /// Hearts, time and bullets back to full. A next-target wait the loss left under way starts again
    /// at <see cref="targetSpawnDelay"/>; with none, the chain is restarted unless a live enemy target is
    /// up that will itself bring the next one (a hostage or a body does not).
    /// </summary>
    public void OnReviveUsed()
    {
        if (isGameExiting || levelData is null)
            return;
        GameActions.OnInputEnableChanged.Rise(true);
        specialPanelVisible = false;
        if (gameRoomUI is { } hud)
        {
            hud.Lifes?.SetHeartsCount(GameData.PLAYER_LIFES);
            hud.Timer?.SetTimer(levelData.levelTime);
            hud.Timer?.StartTimer();
            hud.Bullets?.InitializeBulletSprites(levelData.bulletsOnStart, 0, bulletSprites);
        }
        BulletBehaviour.DESTROY_BULLETS = false;
        var hadPending = StopPendingWait();
        if (hadPending || !LiveEnemyTargetWillScheduleNext())
            WaitToSpawnNextTarget(targetSpawnDelay);
        if (enemiesKilled >= levelData.enemiesToKill)
        {
            isGameExiting = false;
            specialPanelVisible = false;
            FinishGame();
        }
    }

    private bool LiveEnemyTargetWillScheduleNext()
    {
        foreach (var element in Engine.FindAll<TargetSpawnElement>())
        {
            if (element.isHostage || element.group is not { NextScheduled: false })
                continue;
            var enemy = element.GetComponentInChildren<EnemyController>();
            if (enemy is not null && !enemy.getDeadStatus() && element.itsTargetSpawn?.spawnedInstance == element.GameObject)
                return true;
        }
        return false;
    }

    public void OnRestartLevel()
    {
        if (isGameExiting)
            return;
        isGameExiting = true;
        GameActions.OnInputEnableChanged.Rise(false);
        LoadingCanvasController.LoadScene(SCENE_NAME);
    }

    public void OnBackToMenu()
    {
        if (isGameExiting)
            return;
        isGameExiting = true;
        LevelRoom.LoadMainMenu();
    }

    public void OnNextLevel()
    {
        if (isGameExiting)
            return;
        isGameExiting = true;
        var next = GameplayeHelper.GetNextLevel(gameData);
        if (next is null)
        {
            MainMenuController.scrollToBottomOpenedPicker = true;
            MainMenuController.hasToOpenPicker = true;
            MainMenuController.modeFinished = GameMode.KillingSpree;
            isGameExiting = false;
            OnBackToMenu();
            return;
        }
        GameplayeHelper.InitializeGameData(gameData.mode, next);
        LoadingCanvasController.LoadScene(SCENE_NAME);
    }

    public void OnSkipLevel()
    {
        if (isGameExiting || levelData is null)
            return;
        if (!PlayerCurrency.HaveGems(GameData.SKIP_LEVEL_PRICE))
        {
            AnalyticsController.OnSkipLevelDenied(levelData.worldId, levelData.levelId);
            return;
        }
        PlayerCurrency.ConsumeGems(GameData.SKIP_LEVEL_PRICE);
        GameProgress.instance?.SetProgress(gameData.mode, levelData.absoluteLevelId, 0);
        LevelRoom.CountLevelCompleted();
        UserPreferences.instance?.Save();
        var level = levelData;
        OnNextLevel();
        AnalyticsController.OnSkipLevelGranted(level.worldId, level.levelId);
    }

    private bool CanSkip() => levelData is not null && GameplayeHelper.CanLevelBeSkipped(gameData.mode, levelData);

    private void DestroyBullets()
    {
        foreach (var bullet in Engine.FindAll<BulletBehaviour>())
            GameObject.Destroy(bullet.GameObject);
    }
}
