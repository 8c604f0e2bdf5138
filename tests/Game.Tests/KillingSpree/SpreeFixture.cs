using System.Numerics;
using Engine;
using Game.Core;
using Game.Enemies;
using Game.KillingSpree;
using Game.Levels;
using Game.Persistence;
using Game.Play;
using Game.UI;

namespace Game.Tests.KillingSpree;

/// <summary>
/// The scene "KillingSpreeGameModeRoom" playing a killing-spree level of the shipped catalogue,
/// headless at 60 frames a second. A test may swap the level's numbers (time, bullets, target,
/// sequence) before the scene opens; the level's template, spots and goblins are the real ones.
/// </summary>
internal sealed class SpreeFixture : IDisposable
{
    private readonly List<string> _errors = [];

    public SpreeFixture(int levelId = 1, Action<LevelDataKillingSpreeMode>? change = null)
    {
        Game = new GameHost(screenWidth: 540, screenHeight: 960);
        var catalogue = GameModeDataManager.instance!.GetGameModeData(GameMode.KillingSpree)!;
        var shipped = (LevelDataKillingSpreeMode)catalogue.GetLevel(levelId)!;
        Level = new LevelDataKillingSpreeMode(shipped.absoluteLevelId, shipped.worldId, shipped.levelId, shipped.levelTime,
            shipped.bulletsOnStart, shipped.enemiesToKill, [.. shipped.spawnSequence]);
        change?.Invoke(Level);
        catalogue.levelsData[catalogue.levelsData.IndexOf(shipped)] = Level;
        Globals.instance!.gameData = new SinglePlayerGameData(GameMode.KillingSpree, Level);
        Engine.Log.Logged += e =>
        {
            if (e.Level == LogLevel.Error)
                _errors.Add(e.Message);
        };
    }

    public GameHost Game { get; }

    public EngineContext Engine => Game.Engine;

    public LevelDataKillingSpreeMode Level { get; }

    public KillingSpreeGameController Controller => Engine.FindFirst<KillingSpreeGameController>()!;

    public KillingSpreeGameRoomUIController Hud => Engine.FindFirst<KillingSpreeGameRoomUIController>()!;

    public TargetSpawnsManager Spots => Engine.FindFirst<TargetSpawnsManager>()!;

    public GameModeProgress Progress => GameProgress.instance!.GetProgress(GameMode.KillingSpree)!;

    public bool InputEnabled => Engine.FindFirst<InputController>() is { inputEnable: true };

    /// <summary>The targets up now, in scene order.</summary>
    public List<TargetSpawnElement> Targets => Engine.FindAll<TargetSpawnElement>();

    public List<TargetSpawnElement> Enemies => Targets.Where(t => !t.isHostage && IsAliveEnemy(t)).ToList();

    public List<TargetSpawnElement> Hostages => Targets.Where(t => t.isHostage).ToList();

    /// <summary>Opens the scene and runs until the first target is up.</summary>
    public void Open(Action? onceBuilt = null)
    {
        Engine.Scenes.Load(KillingSpreeGameController.SCENE_NAME);
        Game.Step(2);
        onceBuilt?.Invoke();
        Game.Host.RunUntil(() => InputEnabled && Targets.Count > 0, maxFrames: 300);
        Assert.True(InputEnabled && Targets.Count > 0, "the level never showed a target: " + string.Join("\n", _errors));
    }

    public void Run(float seconds) => Game.Host.RunSeconds(seconds);

    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        Game.Host.RunUntil(condition, maxFrames: (int)(maxSeconds * 60f) + 1);
        return condition();
    }

    public static bool IsAliveEnemy(TargetSpawnElement target) =>
        target.GetComponentInChildren<EnemyController>() is { } enemy && !enemy.getDeadStatus();

    /// <summary>Where the wizard's arm turns from.</summary>
    public Vector2 Shoulder => Engine.FindFirst<CharacterController>()!.armTransform!.Position;

    /// <summary>Two thirds up the target's hit box, clear of the ledge it stands on.</summary>
    public static Vector2 AimPoint(TargetSpawnElement target)
    {
        var box = target.Transform.FindDeepChild(TargetSpawn.ENEMY_HIT_BOX) ?? target.Transform;
        return box.Position + new Vector2(0f, 1.2f * box.LossyScale.Y);
    }

    public void Shoot(Vector2 at)
    {
        Game.Host.PointerDownWorld(at);
        Game.Step(2);
        Game.Host.PointerUp();
        Game.Step();
    }

    /// <summary>
    /// Fires at the target once it can be hit, and runs until it has died; a bolt that the last
    /// body's ragdoll turned aside is followed by one more, a little lower.
    /// </summary>
    public void Kill(TargetSpawnElement target)
    {
        RunUntil(() => Revealed(target), 1f);
        foreach (var lift in new[] { 0f, -0.35f })
        {
            Shoot(AimPoint(target) + new Vector2(0f, lift));
            if (RunUntil(() => !EngineObject.IsAlive(target) || !IsAliveEnemy(target), 0.8f))
                return;
        }
        Assert.Fail("the shots missed " + target.itsTargetSpawn?.Name + " at " + target.Transform.Position + " aim " + AimPoint(target) + " input " + InputEnabled
            + " bullets " + Hud.Bullets?.BulletsLeft + " alive " + EngineObject.IsAlive(target) + " enemy " + IsAliveEnemy(target) + " revealed " + Revealed(target));
    }

    public static bool Revealed(TargetSpawnElement target) =>
        target.Transform.FindDeepChild(TargetSpawn.ENEMY_HIT_BOX)?.GameObject.GetComponent<Engine.Physics.Collider2D>() is { Enabled: true };

    /// <summary>A shot straight up, out of the level, that hits nothing.</summary>
    public void Miss()
    {
        Shoot(Shoulder + new Vector2(-0.4f, 8f));
    }

    public IReadOnlyList<string> Errors => _errors;

    public void Dispose() => Game.Dispose();
}
