using System.Numerics;
using Engine;
using Game;
using Game.Audio;
using Game.Core;
using Game.Platform;
using Game.Play;

namespace Playtest;

/// <summary>
/// What an attempt at a level in a headless engine of its own shares, whatever the mode: the game
/// installed over a data folder with a fixed seed, screen and 1/60 s frame, the play clock that
/// starts when the level first takes input, shots fired through the pointer, and the referee's
/// decision. <see cref="LevelSession"/> and <see cref="SpreeSession"/> choose the level and load its scene.
/// </summary>
public abstract class PlaySession : IDisposable
{
    public const int Seed = 7;
    public const int ScreenWidth = 1080;
    public const int ScreenHeight = 1920;
    public const float FrameSeconds = 1f / 60f;

    /// <summary>Frames a throw's drag is drawn out over when its solution asks for fewer.</summary>
    public const int MinDragFrames = 2;

    private readonly int _readyLimitFrames;

    /// <param name="readyLimitFrames">frames to wait for the level to open input before giving up</param>
    protected PlaySession(string dataFolder, int readyLimitFrames)
    {
        _readyLimitFrames = readyLimitFrames;
        Directory.CreateDirectory(dataFolder);
        Platform = new LocalGamePlatform(dataFolder, "English");
        Host = new HeadlessHost(new HeadlessHostOptions
        {
            Seed = Seed,
            ScreenWidth = ScreenWidth,
            ScreenHeight = ScreenHeight,
            FrameSeconds = FrameSeconds,
        });
        Engine.MakeCurrent();
        Engine.Log.Logged += e =>
        {
            if (e.Level == LogLevel.Error)
                Errors.Add(e.Message);
        };
        Globals.DeterministicRandom = true;
        // decoding every sound up front buys smooth frames in the window, nothing here
        AudioController.PreloadEffects = false;
        GameSetup.Install(Engine, Platform);
    }

    /// <summary>Starts the referee and loads the level's scene, once the level is chosen.</summary>
    protected void Open(string scene)
    {
        Referee = new RoomReferee(Host);
        Engine.Scenes.LoadImmediately(scene);
    }

    public HeadlessHost Host { get; }

    public EngineContext Engine => Host.Context;

    public LocalGamePlatform Platform { get; }

    /// <summary>Every error the game logged during the attempt.</summary>
    public List<string> Errors { get; } = [];

    public RoomReferee Referee { get; private set; } = null!;

    /// <summary>Frames run since the scene was loaded.</summary>
    public int Frame { get; private set; }

    /// <summary>The frame in which the level first took input; -1 before that.</summary>
    public int ReadyFrame { get; private set; } = -1;

    public int ShotsFired { get; private set; }

    /// <summary>Frames since the level took input: the clock solution shots are written in.</summary>
    public int PlayFrame => ReadyFrame < 0 ? -1 : Frame - ReadyFrame;

    public string? Outcome => Referee.Outcome;

    public int Stars => Referee.Stars;

    /// <summary>Where the wizard's arm turns from, so aim points can be laid out around it.</summary>
    public Vector2 Shoulder =>
        Engine.FindFirst<CharacterController>()?.armTransform?.Position ?? Vector2.Zero;

    /// <summary>
    /// In a grenade level, the fixed point below the thrower every throw's drag starts from (where a
    /// press anchors it); null in a bolt level.
    /// </summary>
    public Vector2? ThrowAnchor =>
        Engine.FindFirst<GrenadeThrowingInputController>() is { } input
            ? input.Transform.Position - GrenadeThrowingInputController.PressBelowCharacter
            : null;

    public void Step()
    {
        BeforeStep();
        Host.Step();
        Frame++;
        Referee.Update();
        if (ReadyFrame < 0 && Referee.TakesInput)
            ReadyFrame = Frame;
        AfterStep();
    }

    protected virtual void BeforeStep()
    {
    }

    protected virtual void AfterStep()
    {
    }

    /// <summary>Runs until the level takes input; false when it never does.</summary>
    public bool WaitUntilReady()
    {
        while (ReadyFrame < 0)
        {
            if (Frame >= _readyLimitFrames)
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

    public void Press(Vector2 aim) => Host.PointerDownWorld(aim);

    public void Release()
    {
        Host.PointerUp();
        ShotsFired++;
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
        Press(shot.Aim);
        RunToPlayFrame(Math.Max(shot.UpFrame, shot.DownFrame + 1));
        Release();
    }

    /// <summary>Fires the shots in turn on their frames, until the level is decided.</summary>
    public void FireAll(IEnumerable<Shot> shots)
    {
        foreach (var shot in shots)
        {
            Fire(shot);
            if (Outcome is not null)
                break;
        }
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
