using Game.Core;
using Game.Enemies;
using Game.Levels;
using Game.Persistence;
using Game.UI.Notices;

namespace Game.Achievements;

/// <summary>
/// Turns what happens in play into achievement progress. It listens to the event hub for the whole run:
/// wins (levels, stars, three-star levels, finished worlds), deaths by cause (bolts, ricochets, falls,
/// goblins felled by goblins, and grenades and saws once they exist), shots that fell several goblins,
/// ricochets, explosions, restarts of one level, play time and the coins and gems the player gains.
/// A win's progress goes into the player record before the win is saved, so both are written together;
/// leaving a level for the menu or a restart saves what changed since. Each unlock shows a short notice.
/// The wardrobe and the timed mode report through <see cref="OnSkinBought"/>,
/// <see cref="OnSkinSetCompleted"/> and <see cref="OnKillingSpreeLevelWon"/>.
/// </summary>
public sealed class AchievementsEventHandler : Singleton<AchievementsEventHandler>
{
    public const int RicochetsForTrickShot = 3;

    private static readonly string[] WorldAchievements =
        [AchievementIds.ForestExplorer, AchievementIds.DesertWanderer, AchievementIds.PeakClimber, AchievementIds.FireWalker, AchievementIds.MoonlitHero];

    public AchievementsManager? manager;
    public SerializableTimeSpan currentSessionTime = new();
    public int restartedLevelID;

    private int _restartsInARow;
    private int _ricochetsThisShot;
    private int _lastMoney;
    private int _lastGems;
    private int _lastPlayMinutes = -1;
    private bool _listening;

    protected override void OnCreated()
    {
        GameObject.KeepAcrossSceneLoads();
        manager = AchievementsManager.instance;
        if (manager is not null)
            manager.OnAchivementUnlock = (_, definition) => AchievementUnlockNotice.Show(definition);
        _lastMoney = PlayerCurrency.Money;
        _lastGems = PlayerCurrency.Gems;
        Listen(true);
        // the trophy count's outfits come with the trophies, from the launch on
        _ = AchievementSkinRewards.instance;
    }

    protected override void OnDestroyed()
    {
        Listen(false);
        base.OnDestroyed();
    }

    public void OnLevelWon(GameMode mode, LevelData level, int stars)
    {
        if (manager is null || mode != GameMode.Standard)
            return;
        manager.ProgressAchievement(AchievementIds.FirstVictory, 1f);
        manager.ProgressAchievement(AchievementIds.Apprentice, 1f);
        manager.ProgressAchievement(AchievementIds.ArchMage, 1f);

        // the win's stars are not in the progress yet: it is saved after this, with what changes here
        var progress = GameProgress.instance?.GetProgress(mode);
        var records = progress?.levelsCompleted.Where(l => l is not null).ToList() ?? [];
        var scores = records.GroupBy(l => l.absoluteLevelId).ToDictionary(g => g.Key, g => g.Max(l => Math.Clamp(l.levelScore, 0, 3)));
        scores[level.absoluteLevelId] = Math.Max(scores.GetValueOrDefault(level.absoluteLevelId), Math.Clamp(stars, 0, 3));
        var catalogue = GameModeDataManager.instance?.GetGameModeData(mode);
        var inCatalogue = catalogue is null ? scores.Keys.ToHashSet() : catalogue.levelsData.Select(l => l.absoluteLevelId).ToHashSet();
        var starsInMode = scores.Where(s => inCatalogue.Contains(s.Key)).Sum(s => s.Value);
        manager.SetAchievementProgress(AchievementIds.StarGazer, starsInMode);
        manager.SetAchievementProgress(AchievementIds.Perfectionist, scores.Count(s => inCatalogue.Contains(s.Key) && s.Value == 3));
        if (stars >= 3)
            manager.UnlockAchievement(AchievementIds.GoldenTouch);

        if (catalogue is not null)
        {
            var unlocked = records.Where(l => !l.isLocked).Select(l => l.absoluteLevelId).ToHashSet();
            // a level is finished once the one after it is open; the level just won counts already
            bool Finished(LevelData l) => l.absoluteLevelId == level.absoluteLevelId || unlocked.Contains(l.absoluteLevelId + 1);
            foreach (var world in catalogue.GetWorlds())
            {
                if (world.worldId < 1 || world.worldId > WorldAchievements.Length)
                    continue;
                var levels = catalogue.GetWorldLevels(world.worldId);
                if (levels.Count > 0 && levels.All(Finished))
                    manager.UnlockAchievement(WorldAchievements[world.worldId - 1]);
            }
        }

        _restartsInARow = 0;
        manager.StoreProgress();
    }

    public void OnEnemyDeath(EnemyController enemy, DeathCause cause)
    {
        if (manager is null)
            return;
        switch (cause)
        {
            case DeathCause.Bullet:
                manager.ProgressAchievement(AchievementIds.GoblinHunter, 1f);
                manager.ProgressAchievement(AchievementIds.GoblinBane, 1f);
                if (_ricochetsThisShot >= RicochetsForTrickShot)
                    manager.UnlockAchievement(AchievementIds.RicochetMaster);
                break;
            case DeathCause.Grenade:
                manager.ProgressAchievement(AchievementIds.Grenadier, 1f);
                break;
            case DeathCause.DeadlySaw:
                manager.ProgressAchievement(AchievementIds.SawBones, 1f);
                break;
            case DeathCause.Falling:
                manager.UnlockAchievement(AchievementIds.LongFall);
                break;
            case DeathCause.OtherEnemy:
                manager.UnlockAchievement(AchievementIds.Domino);
                break;
        }
    }

    public void OnBulletCombo(int killedByOneBullet)
    {
        if (manager is null)
            return;
        RaiseTo(AchievementIds.DoubleTrouble, killedByOneBullet);
        RaiseTo(AchievementIds.HatTrick, killedByOneBullet);
    }

    public void OnPlayerShoot(Engine.GameObject bullet) => _ricochetsThisShot = 0;

    public void OnRicochet()
    {
        _ricochetsThisShot++;
        manager?.ProgressAchievement(AchievementIds.BouncingBolts, 1f);
    }

    public void OnExplosion() => manager?.ProgressAchievement(AchievementIds.Kaboom, 1f);

    public void OnRestartLevel()
    {
        var level = Globals.instance?.gameData.levelData?.absoluteLevelId ?? 0;
        _restartsInARow = level == restartedLevelID ? _restartsInARow + 1 : 1;
        restartedLevelID = level;
        manager?.SetAchievementProgress(AchievementIds.NeverGiveUp, _restartsInARow);
        manager?.SaveProgress(false);
    }

    public void OnBackToMenu() => manager?.SaveProgress(false);

    public void OnClockTick(int seconds)
    {
        currentSessionTime.AddSeconds(seconds);
        if (UserPreferences.instance?.playerData.totalPlayTime is not { } total)
            return;
        var minutes = total.Hours * 60 + total.Minutes;
        if (minutes == _lastPlayMinutes)
            return;
        _lastPlayMinutes = minutes;
        manager?.SetAchievementProgress(AchievementIds.NightOwl, minutes);
    }

    public void OnMoneyChanged()
    {
        var money = PlayerCurrency.Money;
        if (money > _lastMoney)
            manager?.ProgressAchievement(AchievementIds.TreasureHunter, money - _lastMoney);
        _lastMoney = money;
    }

    public void OnGemsChanged()
    {
        var gems = PlayerCurrency.Gems;
        if (gems > _lastGems)
            manager?.ProgressAchievement(AchievementIds.GemCollector, gems - _lastGems);
        _lastGems = gems;
    }

    /// <summary>For the wardrobe: a piece of clothing was bought (a set counts once per part it bought).</summary>
    public void OnSkinBought() => manager?.ProgressAchievement(AchievementIds.NewLook, 1f);

    /// <summary>For the wardrobe: the player now owns every piece of a set.</summary>
    public void OnSkinSetCompleted() => manager?.UnlockAchievement(AchievementIds.FullWardrobe);

    /// <summary>For the timed mode: one of its levels was won.</summary>
    public void OnKillingSpreeLevelWon()
    {
        manager?.ProgressAchievement(AchievementIds.SpreeWinner, 1f);
        manager?.ProgressAchievement(AchievementIds.SpreeLegend, 1f);
    }

    // raises progress to the value, never lowers it
    private void RaiseTo(string id, float value)
    {
        if (manager?.GetAchievementSaveData(id) is { } record && value > record.completionValue)
            manager.SetAchievementProgress(id, value);
    }

    private void Listen(bool on)
    {
        if (on == _listening)
            return;
        _listening = on;
        if (on)
        {
            GameActions.OnLevelWon += OnLevelWon;
            GameActions.OnEnemyDeathWithCause += OnEnemyDeath;
            GameActions.OnBulletCombo += OnBulletCombo;
            GameActions.OnRicochet += OnRicochet;
            GameActions.OnBoxExplode += OnExplosion;
            GameActions.OnClockUpdateTick += OnClockTick;
            GameActions.OnPlayerShoot.Register(OnPlayerShoot);
            GameActions.OnRestartLevel.Register(OnRestartLevel);
            GameActions.OnBackToMenu.Register(OnBackToMenu);
            PlayerCurrency.OnMoneyValueChanged.Register(OnMoneyChanged);
            PlayerCurrency.OnGemsValueChanged.Register(OnGemsChanged);
        }
        else
        {
            GameActions.OnLevelWon -= OnLevelWon;
            GameActions.OnEnemyDeathWithCause -= OnEnemyDeath;
            GameActions.OnBulletCombo -= OnBulletCombo;
            GameActions.OnRicochet -= OnRicochet;
            GameActions.OnBoxExplode -= OnExplosion;
            GameActions.OnClockUpdateTick -= OnClockTick;
            GameActions.OnPlayerShoot.Unregister(OnPlayerShoot);
            GameActions.OnRestartLevel.Unregister(OnRestartLevel);
            GameActions.OnBackToMenu.Unregister(OnBackToMenu);
            PlayerCurrency.OnMoneyValueChanged.Unregister(OnMoneyChanged);
            PlayerCurrency.OnGemsValueChanged.Unregister(OnGemsChanged);
        }
    }
}
