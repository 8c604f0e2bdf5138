using System.Numerics;
using Engine;
using Engine.Content;
using Game.Core;
using Game.Enemies;
using Game.Levels;
using Game.Persistence;
using Game.Play;
using Game.UI;

namespace Game.Tests.Play;

/// <summary>
/// The scene "GameRoom" over a catalogue of the test's own: every level of the catalogue is the
/// small test level "Levels/Test/OneGoblin" (the wizard, one goblin straight ahead, open sky), so
/// a shot straight up is a miss that leaves the level and a level shot kills the goblin.
/// </summary>
internal sealed class GameControllerFixture : IDisposable
{
    public const string TestLevelPath = "Levels/Test/OneGoblin";

    public GameControllerFixture(params (int world, int level, int gold)[] levels)
        : this(TestLevelPath, levels)
    {
    }

    /// <summary>Every level of the catalogue plays <paramref name="levelPath"/>.</summary>
    public GameControllerFixture(string levelPath, params (int world, int level, int gold)[] levels)
    {
        Game = new GameHost(screenWidth: 540, screenHeight: 960);
        var catalogue = new List<LevelData>();
        for (var i = 0; i < levels.Length; i++)
        {
            catalogue.Add(new LevelData(i + 1, levels[i].world, levels[i].level, levels[i].gold));
            Game.Engine.Resources.RegisterTemplate(NormalModeLevelPathParser.LEVEL_PATH_PREFIX + (i + 1),
                ctx => ctx.Resources.Require<Template>(levelPath).Build());
        }
        var worlds = levels.Select(l => l.world).Distinct().Select(w => new WorldData(w, "World_" + w + "_Name", "4CAF50"));
        GameModeDataManager.instance!.gameModesData[0] = new GameModeData(GameMode.Standard, catalogue, worlds);
    }

    public GameHost Game { get; }

    public EngineContext Engine => Game.Engine;

    public GameController Controller => Engine.FindFirst<GameController>()!;

    public PlayerData Record => UserPreferences.instance!.playerData;

    public GameModeProgress Progress => GameProgress.instance!.GetProgress(GameMode.Standard)!;

    public bool InputEnabled => Engine.FindFirst<InputController>()!.inputEnable;

    /// <summary>Opens the scene and waits until the player may aim (the banner skipped unless asked for).</summary>
    public void Open(bool skipBanner = true)
    {
        if (skipBanner)
            LevelInfoPanel.lastLevelID = Globals.instance!.gameData.levelData?.absoluteLevelId ?? 1;
        var errors = new List<string>();
        Action<LogEntry> onLog = e =>
        {
            if (e.Level == LogLevel.Error)
                errors.Add(e.Message);
        };
        Engine.Log.Logged += onLog;
        Engine.Scenes.Load(GameController.GAME_ROOM_SCENE);
        // the scene is built at the end of this frame and the opening turns input off in the next
        Game.Step(2);
        Game.Host.RunUntil(() =>
        {
            // the first levels of a world open with a tutorial: a player reads it and presses OK
            Engine.FindFirst<Game.UI.TutorialController>()?.OnOkButtonPressed();
            return Engine.FindFirst<InputController>() is { inputEnable: true };
        }, maxFrames: 600);
        Engine.Log.Logged -= onLog;
        Assert.True(Engine.FindFirst<InputController>() is { inputEnable: true }, string.Join("\n", errors));
    }

    public Vector2 Goblin => Engine.FindObject("Goblin")!.Transform.Position;

    public Vector2 Player => Engine.FindObject("Player")!.Transform.Position;

    public void Shoot(Vector2 target)
    {
        Game.Host.PointerDownWorld(target);
        Game.Step(2);
        Game.Host.PointerUp();
        Game.Step();
    }

    /// <summary>A shot straight up, out of the level; returns once the bullet is gone.</summary>
    public void Miss()
    {
        Shoot(Player + new Vector2(0f, 8f));
        Game.Host.RunUntil(() => BulletBehaviour.BULLETS_EXISTS == 0, maxFrames: 600);
        Assert.Equal(0, BulletBehaviour.BULLETS_EXISTS);
    }

    /// <summary>A level shot at the goblin's chest; returns when the goblin has died.</summary>
    public void Kill()
    {
        Shoot(Goblin + new Vector2(0f, 0.9f));
        Game.Host.RunUntil(() => EnemyController.ENEMIES_ALIVE == 0, maxFrames: 300);
        Assert.Equal(0, EnemyController.ENEMIES_ALIVE);
    }

    public void RunUntilBulletsGone()
    {
        Game.Host.RunUntil(() => BulletBehaviour.BULLETS_EXISTS == 0, maxFrames: 900);
        Assert.Equal(0, BulletBehaviour.BULLETS_EXISTS);
    }

    public T? Find<T>() where T : class => Engine.FindFirst<T>();

    public void Dispose() => Game.Dispose();
}
