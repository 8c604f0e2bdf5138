using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine;
using Game.Core;
using Game.Enemies;
using Game.Levels;
using Game.Platform;
using Game.Play;
using Game.Play.Hints;
using Game.UI;

namespace Game.Editor;

/// <summary>The outcome of a sweep: whether a single shot won, the share of shots that won, and the winning aim (in the middle of the widest run of wins).</summary>
public sealed record SweepResult(bool Proven, double RandomWinRate, int Trials, int Directions, HintShot? Winning, int Stars, bool Stopped, string? Error);

/// <summary>
/// Proves a player level the way the content's levels are proven, at the size a player's machine
/// can afford: single shots swept evenly round the wizard, each a fresh replay of the real level
/// scene "GameRoom" from a fixed seed (so a found shot replays the same anywhere), until the
/// directions are done, the time budget is spent or the caller cancels. The level document is
/// compiled into each trial's engine under a level number no catalogue uses, and each trial's
/// records go to a scratch folder: the player's own progress is never touched.
/// </summary>
/// <remarks>
/// A trial builds a whole engine with the game installed, so the sweep needs the process to
/// itself: the game keeps process-wide state (the event hub, the counts of enemies and bullets,
/// its services). The editor runs it in a child process of the game (<c>--solve-player-level</c>)
/// and reads its progress lines; tests run it directly with no game around it.
/// </remarks>
public sealed class LevelSweep
{
    public const int SweepLevelId = 100_000;
    public const int DefaultDirections = 360;
    public const int ReadyLimitFrames = 60 * 20;
    public const int TrialLimitFrames = 60 * 20;
    public const int QuietFrames = 150;
    public const int Seed = 7;

    private readonly string _document;
    private readonly int _goldBullets;
    private readonly string _scratchFolder;

    public LevelSweep(string document, int goldBullets, string scratchFolder)
    {
        _document = document;
        _goldBullets = goldBullets;
        _scratchFolder = scratchFolder;
    }

    public int Directions { get; init; } = DefaultDirections;

    /// <summary>Sweeps; <paramref name="progress"/> hears (trials done, directions, wins) after each trial.</summary>
    public SweepResult Run(TimeSpan budget, Func<bool>? cancelled = null, Action<int, int, int>? progress = null)
    {
        var clock = Stopwatch.StartNew();
        var wins = new bool[Directions];
        var stars = new int[Directions];
        var aims = new Vector2[Directions];
        var trials = 0;
        var winCount = 0;
        var stopped = false;
        for (var i = 0; i < Directions; i++)
        {
            if ((cancelled?.Invoke() ?? false) || clock.Elapsed > budget)
            {
                stopped = true;
                break;
            }
            // from straight right anticlockwise, so the first trials try the level's likely side
            var angle = i * (2f * MathF.PI / Directions);
            var outcome = Trial(new Vector2(MathF.Cos(angle), MathF.Sin(angle)), out var aim, out var error);
            if (error is not null)
                return new SweepResult(false, 0, trials, Directions, null, 0, false, error);
            wins[i] = outcome > 0;
            if (wins[i])
                winCount++;
            stars[i] = outcome;
            aims[i] = aim;
            trials++;
            progress?.Invoke(trials, Directions, winCount);
        }
        if (winCount == 0)
            return new SweepResult(false, 0, trials, Directions, null, 0, stopped, null);
        // the middle of the widest run of wins is the aim with the most room either side
        int bestStart = 0, bestLength = 0;
        for (var i = 0; i < trials; i++)
        {
            if (!wins[i] || (i > 0 && wins[i - 1]))
                continue;
            var length = 0;
            while (i + length < trials && wins[i + length])
                length++;
            if (length > bestLength)
            {
                bestLength = length;
                bestStart = i;
            }
        }
        var middle = bestStart + bestLength / 2;
        var shot = new HintShot(1, aims[middle], 3);
        return new SweepResult(true, (double)winCount / Math.Max(1, trials), trials, Directions, shot, stars[middle], stopped, null);
    }

    /// <summary>One shot along <paramref name="direction"/> from the shoulder: its stars when it wins, 0 when it loses.</summary>
    public int Trial(Vector2 direction, out Vector2 aim, out string? error)
    {
        aim = Vector2.Zero;
        using var room = new SweepRoom(_document, _goldBullets, _scratchFolder, out error);
        if (error is not null)
            return 0;
        if (!room.WaitUntilReady())
        {
            error = "the level never takes aim" + (room.Errors.Count > 0 ? ": " + room.Errors[0] : "");
            return 0;
        }
        aim = room.Shoulder + Vector2.Normalize(direction) * 4f;
        var result = room.Play(new HintShot(1, aim, 3));
        return result;
    }

    /// <summary>The solution file of a found shot, in the shape of the content's solutions.</summary>
    public static string SolutionJson(HintShot shot, int stars)
    {
        var b = new StringBuilder();
        b.Append("{\n  \"level\": 0,\n  \"expectedStars\": ").Append(stars.ToString(CultureInfo.InvariantCulture))
            .Append(",\n  \"shots\": [\n    { \"downFrame\": ").Append(shot.DownFrame.ToString(CultureInfo.InvariantCulture))
            .Append(", \"aim\": [").Append(shot.Aim.X.ToString("R", CultureInfo.InvariantCulture)).Append(", ")
            .Append(shot.Aim.Y.ToString("R", CultureInfo.InvariantCulture)).Append("], \"upFrame\": ")
            .Append(shot.UpFrame.ToString(CultureInfo.InvariantCulture)).Append(" }\n  ]\n}\n");
        return b.ToString();
    }
}

/// <summary>
/// One attempt at a player level in a headless engine of its own: the real "GameRoom" with the
/// level compiled in, the banner skipped, shots fired on the play clock (frames from the first
/// frame the level takes input). Disposing resets the game's process-wide state.
/// </summary>
public sealed class SweepRoom : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly LevelData _level;
    private int _frame;
    private int _readyFrame = -1;

    public SweepRoom(string document, int goldBullets, string scratchFolder, out string? error)
    {
        error = null;
        Directory.CreateDirectory(scratchFolder);
        _host = new HeadlessHost(new HeadlessHostOptions { Seed = LevelSweep.Seed, ScreenWidth = 1080, ScreenHeight = 1920, FrameSeconds = 1f / 60f });
        var engine = _host.Context;
        engine.MakeCurrent();
        engine.Log.Logged += e =>
        {
            if (e.Level == LogLevel.Error)
                Errors.Add(e.Message);
        };
        Globals.DeterministicRandom = true;
        Game.Audio.AudioController.PreloadEffects = false;
        Globals.ServerAddressOverride = "";
        GameSetup.Install(engine, new LocalGamePlatform(scratchFolder, "English"));
        try
        {
            engine.Resources.CompileTemplate(NormalModeLevelPathParser.LEVEL_PATH_PREFIX + LevelSweep.SweepLevelId.ToString(CultureInfo.InvariantCulture),
                document, "player level");
        }
        catch (Engine.Content.ContentLoadException e)
        {
            error = e.Message;
        }
        // a world of its own, so that no world's tutorial or title card comes up
        _level = new LevelData(LevelSweep.SweepLevelId, 999, 99, goldBullets);
        Globals.instance!.gameData = new SinglePlayerGameData(GameMode.Standard, _level);
        LevelInfoPanel.lastLevelID = LevelSweep.SweepLevelId;
        if (error is null)
            engine.Scenes.LoadImmediately(GameController.GAME_ROOM_SCENE);
    }

    public EngineContext Engine => _host.Context;

    public HeadlessHost Host => _host;

    /// <summary>Every error the game logged in this room.</summary>
    public List<string> Errors { get; } = [];

    public Vector2 Shoulder => Engine.FindFirst<CharacterController>()?.armTransform?.Position ?? Vector2.Zero;

    public int PlayFrame => _readyFrame < 0 ? -1 : _frame - _readyFrame;

    public void Step()
    {
        _host.Step();
        _frame++;
        if (_readyFrame < 0 && Engine.FindFirst<InputController>() is { inputEnable: true })
            _readyFrame = _frame;
    }

    public bool WaitUntilReady()
    {
        while (_readyFrame < 0)
        {
            if (_frame >= LevelSweep.ReadyLimitFrames)
                return false;
            Engine.FindFirst<TutorialController>()?.OnOkButtonPressed();
            Step();
        }
        return true;
    }

    /// <summary>Fires one shot on its frames and plays on: its stars when every enemy falls and no hostage, 0 otherwise.</summary>
    public int Play(HintShot shot)
    {
        // a hostage struck at any time before the win settles loses the level, as in the game
        var hostageDown = false;
        Action onHostageDie = () => hostageDown = true;
        GameActions.OnHostageDie.Register(onHostageDie);
        try
        {
            return PlayOut(shot, () => hostageDown);
        }
        finally
        {
            GameActions.OnHostageDie.Unregister(onHostageDie);
        }
    }

    private int PlayOut(HintShot shot, Func<bool> hostageDown)
    {
        while (PlayFrame < shot.DownFrame)
            Step();
        _host.PointerDownWorld(shot.Aim);
        while (PlayFrame < Math.Max(shot.UpFrame, shot.DownFrame + 1))
            Step();
        _host.PointerUp();
        var quiet = 0;
        for (var f = 0; f < LevelSweep.TrialLimitFrames; f++)
        {
            Step();
            if (hostageDown())
                return 0;
            if (EnemyController.ENEMIES_ALIVE <= 0 && GameController.GetGameModeBulletsExisting() == 0)
            {
                // the game lets the win's frame end first: a hostage felled in it still loses
                Step();
                return hostageDown() ? 0 : StarsCalculator.GetBulletStars(_level, _level.AllBullets - 1);
            }
            quiet = GameController.GetGameModeBulletsExisting() == 0 ? quiet + 1 : 0;
            if (quiet >= LevelSweep.QuietFrames)
                return 0;
        }
        return 0;
    }

    public void Dispose()
    {
        GameSetup.ResetStatics();
        _host.Dispose();
    }
}
