using System.Numerics;
using Engine;
using Game;
using Game.Core;
using Game.Enemies;
using Game.Levels;
using Game.Play;

namespace Playtest;

/// <summary>
/// One attempt at one level in a headless engine of its own: the game installed over a data
/// folder, the level chosen in <c>Globals.gameData</c> and the level scene loaded. Frames run at a
/// fixed 1/60 s from a fixed seed, so the same calls give the same attempt on every machine. The
/// session knows when the level takes input (<see cref="ReadyFrame"/>), fires shots through the
/// pointer and reports what the level decided.
/// </summary>
public sealed class LevelSession : PlaySession
{
    /// <summary>Frames to wait for the level to open input before giving up.</summary>
    public const int ReadyLimitFrames = 60 * 20;

    private readonly LevelData _level;
    private readonly List<string> _toRemove;

    /// <param name="without">names of level objects taken out as soon as they exist, to see whether the level can be won without them</param>
    public LevelSession(int levelId, string dataFolder, IEnumerable<string>? without = null)
        : this(levelId, dataFolder, without, null)
    {
    }

    /// <summary>
    /// A session over a level of the test's own: <paramref name="fixture"/> is put in the catalogue
    /// and played from the template at <paramref name="templatePath"/>.
    /// </summary>
    public LevelSession(LevelData fixture, string templatePath, string dataFolder)
        : this(fixture.absoluteLevelId, dataFolder, null, (fixture, templatePath))
    {
    }

    private LevelSession(int levelId, string dataFolder, IEnumerable<string>? without, (LevelData Level, string Template)? fixture)
        : base(dataFolder, ReadyLimitFrames)
    {
        _toRemove = without?.ToList() ?? [];
        var catalogue = GameModeDataManager.instance?.GetGameModeData(GameMode.Standard);
        if (fixture is { } f)
        {
            Engine.Resources.RegisterTemplate(NormalModeLevelPathParser.LEVEL_PATH_PREFIX + levelId.ToString(System.Globalization.CultureInfo.InvariantCulture),
                ctx => ctx.Resources.Require<Engine.Content.Template>(f.Template).Build());
            catalogue?.levelsData.Add(f.Level);
        }
        _level = catalogue?.GetLevel(levelId)
            ?? BeyondTheCatalogue(catalogue, levelId)
            ?? throw new ArgumentException("level " + levelId + " is not in LevelsData", nameof(levelId));
        Globals.instance!.gameData = new SinglePlayerGameData(GameMode.Standard, _level);
        Open(RoomReferee.SceneName);
    }

    /// <summary>
    /// A level whose section exists but lies past a gap in the numbering (the catalogue ends at the
    /// first missing number): it is added to the catalogue so it can be played and solved on its
    /// own while the levels before it are still being made. Null when it has no section.
    /// </summary>
    private static LevelData? BeyondTheCatalogue(GameModeData? catalogue, int levelId)
    {
        if (catalogue is null || IniReader.Load("LevelsData") is not { } ini)
            return null;
        var section = "Level_" + levelId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        LevelData? level = null;
        if (ini.HasSection(section) && ini.HasKey(section, "worldId") && ini.HasKey(section, "levelId") && ini.HasKey(section, "goldBullets"))
        {
            level = new LevelData(levelId, ini.GetInt(section, "worldId", -1), ini.GetInt(section, "levelId", -1), ini.GetInt(section, "goldBullets", 0));
            catalogue.levelsData.Add(level);
        }
        ini.Close();
        return level;
    }

    public LevelData Level => _level;

    /// <summary>Called after every frame (the runner's trace uses it).</summary>
    public Action<LevelSession>? AfterFrame { get; init; }

    protected override void BeforeStep() => RemovePending();

    protected override void AfterStep() => AfterFrame?.Invoke(this);

    public int EnemiesAlive => EnemyController.ENEMIES_ALIVE;

    /// <summary>
    /// True once a hostage of the level has died: the level is lost, though its lose panel comes
    /// only 1.5 s later and the last enemy may already be down.
    /// </summary>
    public bool HostageDown => Engine.FindAll<HostageController>().Any(h => h.IsDead);

    /// <summary>Bolts and grenades (fragments included) still in the level, as the level controller counts them.</summary>
    public int BulletsInFlight => GameController.GetGameModeBulletsExisting();

    /// <summary>
    /// True while some loose body (a prop, a fallen enemy) still falls or flies faster than
    /// <paramref name="speed"/>: what it sets going may yet fell an enemy.
    /// </summary>
    public bool SomethingMoves(float speed)
    {
        var limit = speed * speed;
        foreach (var body in Engine.FindAll<global::Engine.Physics.Rigidbody2D>())
        {
            if (body.BodyType == global::Engine.Physics.RigidbodyType2D.Dynamic && body.Velocity.LengthSquared() > limit)
                return true;
        }
        return false;
    }

    /// <summary>Half the visible width and height of the level camera in world units.</summary>
    public Vector2 ViewHalfSize
    {
        get
        {
            var camera = Engine.MainCamera;
            if (camera is null)
                return new Vector2(6.75f, 12f);
            return new Vector2(camera.OrthographicSize * camera.Aspect, camera.OrthographicSize);
        }
    }

    private void RemovePending()
    {
        for (int i = _toRemove.Count - 1; i >= 0; i--)
        {
            if (Engine.FindObject(_toRemove[i]) is { } found)
            {
                GameObject.Destroy(found);
                _toRemove.RemoveAt(i);
            }
        }
    }
}
