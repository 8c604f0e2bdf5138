using Engine;
using Observable;

namespace Game.Core;

/// <summary>
/// The event hub that connects the actors of a level. Senders raise a channel; the listeners
/// (level controllers, input controllers, HUD) hear it at once, most recently registered first.
/// The channels live for the whole process and are never emptied by a scene load, so every
/// listener unregisters when it is destroyed. Counters that listeners read (living enemies,
/// bullets in flight) are changed before the matching channel is raised.
/// The hooks are callback slots for listeners outside the level's actors (the achievements, tests);
/// they are invoked only when set, and a listener adds itself to a slot rather than replacing it.
/// </summary>
[StaticState]
public static class GameActions
{
    public static readonly Subject<GameObject> OnPlayerShoot = new();
    public static readonly Subject OnPlayerLostLife = new();
    public static readonly Subject OnEnemyDie = new();
    public static readonly Subject<GameObject> OnSpecificEnemyDie = new();
    public static readonly Subject OnEnemyRessurection = new();
    public static readonly Subject<GameObject> OnSpecificEnemyRessurection = new();
    public static readonly Subject OnHostageDie = new();
    public static readonly Subject OnBulletDestroyed = new();
    public static readonly Subject<bool> OnInputEnableChanged = new();
    public static readonly Subject OnReviveUsed = new();
    public static readonly Subject OnPlayNext = new();
    public static readonly Subject OnBackToMenu = new();
    public static readonly Subject OnRestartLevel = new();
    public static readonly Subject OnSkipLevel = new();
    public static readonly Subject OnTargetDisappear = new();
    public static readonly Subject OnTimeEnd = new();

    public static Action<int>? OnBulletCombo;
    public static Action? OnBoxExplode;
    public static Action? OnBoxDestroyed;
    public static Action<int>? OnClockUpdateTick;
    public static Action? OnRicochet;
    public static Action<int>? OnLifeLostWithCount;
    public static Action? OnBalloonPoped;
    public static Action? OnButtonPushed;
    public static Action<int>? OnKillingSpreeKill;
    public static Action? OnLostAmmo;
    public static Action<Game.Enemies.EnemyController, Game.Enemies.DeathCause>? OnEnemyDeathWithCause;

    /// <summary>
    /// A level won, with its mode and the stars of this win, raised before the win's save so what its
    /// listeners change in the player record is written with it.
    /// </summary>
    public static Action<Game.Levels.GameMode, Game.Levels.LevelData, int>? OnLevelWon;

    /// <summary>
    /// Empties every channel and hook. The game itself never does this; a host calls it when it
    /// starts a fresh game in the same process (tests, the level runner), so listeners left by an
    /// earlier engine cannot be called.
    /// </summary>
    public static void ResetStatics()
    {
        OnPlayerShoot.Clear();
        OnPlayerLostLife.Clear();
        OnEnemyDie.Clear();
        OnSpecificEnemyDie.Clear();
        OnEnemyRessurection.Clear();
        OnSpecificEnemyRessurection.Clear();
        OnHostageDie.Clear();
        OnBulletDestroyed.Clear();
        OnInputEnableChanged.Clear();
        OnReviveUsed.Clear();
        OnPlayNext.Clear();
        OnBackToMenu.Clear();
        OnRestartLevel.Clear();
        OnSkipLevel.Clear();
        OnTargetDisappear.Clear();
        OnTimeEnd.Clear();
        OnBulletCombo = null;
        OnBoxExplode = null;
        OnBoxDestroyed = null;
        OnClockUpdateTick = null;
        OnRicochet = null;
        OnLifeLostWithCount = null;
        OnBalloonPoped = null;
        OnButtonPushed = null;
        OnKillingSpreeKill = null;
        OnLostAmmo = null;
        OnEnemyDeathWithCause = null;
        OnLevelWon = null;
    }
}
