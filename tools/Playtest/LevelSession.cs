using System.Numerics;
using Engine;
using Game;
using Game.Audio;
using Game.Core;
using Game.Enemies;
using Game.Levels;
using Game.Platform;
using Game.Play;

namespace Playtest;

/// <summary>
/// One attempt at one level in a headless engine of its own: the game installed over a data
/// folder, the level chosen in <c>Globals.gameData</c> and the level scene loaded. Frames run at a
/// fixed 1/60 s from a fixed seed, so the same calls give the same attempt on every machine. The
/// session knows when the level takes input (<see cref="ReadyFrame"/>), fires shots through the
/// pointer and reports what the level decided.
/// </summary>
public sealed class LevelSession : IDisposable
{
    public const int Seed = 7;
    public const int ScreenWidth = 1080;
    public const int ScreenHeight = 1920;
    public const float FrameSeconds = 1f / 60f;

    /// <summary>Frames to wait for the level to open input before giving up.</summary>
    public const int ReadyLimitFrames = 60 * 20;

    private readonly LevelData _level;
    private readonly List<string> _toRemove;

    /// <summary>Frames a throw's drag is drawn out over when its solution asks for fewer.</summary>
    public const int MinDragFrames = 2;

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
    {
        _toRemove = without?.ToList() ?? [];
        Host = InstallGame(dataFolder, Errors, out var platform);
        Platform = platform;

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
        Referee = new RoomReferee(Host);
        Engine.Scenes.LoadImmediately(RoomReferee.SceneName);
    }

    /// <summary>
    /// The game installed over <paramref name="dataFolder"/> in a headless engine made current, with
    /// the fixed seed, screen and frame of every session; the errors it logs go to <paramref name="errors"/>.
    /// </summary>
    internal static HeadlessHost InstallGame(string dataFolder, List<string> errors, out LocalGamePlatform platform)
    {
        Directory.CreateDirectory(dataFolder);
        platform = new LocalGamePlatform(dataFolder, "English");
        var host = new HeadlessHost(new HeadlessHostOptions
        {
            Seed = Seed,
            ScreenWidth = ScreenWidth,
            ScreenHeight = ScreenHeight,
            FrameSeconds = FrameSeconds,
        });
        host.Context.MakeCurrent();
        host.Context.Log.Logged += e =>
        {
            if (e.Level == LogLevel.Error)
                errors.Add(e.Message);
        };
        Globals.DeterministicRandom = true;
        // decoding every sound up front buys smooth frames in the window, nothing here
        AudioController.PreloadEffects = false;
        GameSetup.Install(host.Context, platform);
        return host;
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

    public HeadlessHost Host { get; }

    public EngineContext Engine => Host.Context;

    public LocalGamePlatform Platform { get; }

    public LevelData Level => _level;

    /// <summary>Every error the game logged during the attempt.</summary>
    public List<string> Errors { get; } = [];

    public RoomReferee Referee { get; }

    /// <summary>Called after every frame (the runner's trace uses it).</summary>
    public Action<LevelSession>? AfterFrame { get; init; }

    /// <summary>Frames run since the scene was loaded.</summary>
    public int Frame { get; private set; }

    /// <summary>The frame in which the level first took input; -1 before that.</summary>
    public int ReadyFrame { get; private set; } = -1;

    public int ShotsFired { get; private set; }

    /// <summary>Frames since the level took input: the clock solution shots are written in.</summary>
    public int PlayFrame => ReadyFrame < 0 ? -1 : Frame - ReadyFrame;

    public string? Outcome => Referee.Outcome;

    public int Stars => Referee.Stars;

    public int EnemiesAlive => EnemyController.ENEMIES_ALIVE;

    /// <summary>
    /// True once a hostage of the level has died: the level is lost, though its lose panel comes
    /// only 1.5 s later and the last enemy may already be down.
    /// </summary>
    public bool HostageDown => Engine.FindAll<HostageController>().Any(h => h.IsDead);

    /// <summary>Bolts and grenades (fragments included) still in the level, as the level controller counts them.</summary>
    public int BulletsInFlight => GameController.GetGameModeBulletsExisting();

    /// <summary>
    /// In a grenade level, the fixed point below the thrower every throw's drag starts from (where a
    /// press anchors it); null in a bolt level.
    /// </summary>
    public Vector2? ThrowAnchor =>
        Engine.FindFirst<GrenadeThrowingInputController>() is { } input
            ? input.Transform.Position - GrenadeThrowingInputController.PressBelowCharacter
            : null;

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

    /// <summary>Where the wizard's arm turns from, so aim points can be laid out around it.</summary>
    public Vector2 Shoulder =>
        Engine.FindFirst<CharacterController>()?.armTransform?.Position ?? Vector2.Zero;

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

    public void Step()
    {
        RemovePending();
        Host.Step();
        Frame++;
        Referee.Update();
        if (ReadyFrame < 0 && Referee.TakesInput)
            ReadyFrame = Frame;
        AfterFrame?.Invoke(this);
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

    /// <summary>Runs until the level takes input; false when it never does.</summary>
    public bool WaitUntilReady()
    {
        while (ReadyFrame < 0)
        {
            if (Frame >= ReadyLimitFrames)
                return false;
            Step();
        }
        return true;
    }

    /// <summary>Runs to <paramref name="playFrame"/> of the play clock, or until the level is decided.</summary>
    public void RunToPlayFrame(int playFrame)
    {
        while (Outcome is null && PlayFrame < playFrame)
            Step();
    }

    /// <summary>
    /// A bolt: presses at the aim point on its play frame, holds, releases on the release frame. A
    /// throw: presses at the anchor below the thrower, draws the pointer out along the drag a
    /// step each frame and releases at the drag's end.
    /// </summary>
    public void Fire(Shot shot)
    {
        RunToPlayFrame(shot.DownFrame);
        if (Outcome is not null)
            return;
        if (shot.Thrown)
        {
            Throw(shot);
            return;
        }
        Host.PointerDownWorld(shot.Aim);
        RunToPlayFrame(Math.Max(shot.UpFrame, shot.DownFrame + 1));
        Host.PointerUp();
        ShotsFired++;
    }

    private void Throw(Shot shot)
    {
        var anchor = ThrowAnchor ?? throw new InvalidOperationException("a throw in a level without a grenade thrower");
        int up = Math.Max(shot.UpFrame, shot.DownFrame + MinDragFrames);
        Host.PointerDownWorld(anchor);
        Step();
        while (Outcome is null && PlayFrame < up)
        {
            float t = (PlayFrame - shot.DownFrame) / (float)(up - shot.DownFrame);
            Host.PointerMoveWorld(anchor + shot.Drag * MathF.Min(1f, t));
            Step();
        }
        Host.PointerUp(Host.WorldToScreen(anchor + shot.Drag));
        ShotsFired++;
    }

    public void Dispose()
    {
        GameSetup.ResetStatics();
        Host.Dispose();
    }
}
