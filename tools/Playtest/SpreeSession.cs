using System.Numerics;
using Engine;
using Game;
using Game.Core;
using Game.KillingSpree;
using Game.Levels;
using Game.Platform;
using Game.Play;

namespace Playtest;

/// <summary>
/// One attempt at one killing-spree level in a headless engine of its own, as <see cref="LevelSession"/>
/// is for the adventure: the game installed over a data folder, the level chosen in the killing-spree
/// catalogue and the scene "KillingSpreeGameModeRoom" loaded, frames at a fixed 1/60 s from a fixed
/// seed. The spots a target takes are drawn from that seed, so the same shots on the same frames give
/// the same attempt. Shots are fired through the pointer; the referee reports the decision.
/// </summary>
public sealed class SpreeSession : IDisposable
{
    public const int ReadyLimitFrames = 60 * 5;

    public SpreeSession(int levelId, string dataFolder)
    {
        Host = LevelSession.InstallGame(dataFolder, Errors, out var platform);
        Platform = platform;

        Level = GameModeDataManager.instance?.GetGameModeData(GameMode.KillingSpree)?.GetLevel(levelId) as LevelDataKillingSpreeMode
            ?? throw new ArgumentException("level " + levelId + " is not in KillingSpreeLevelsData", nameof(levelId));
        Globals.instance!.gameData = new SinglePlayerGameData(GameMode.KillingSpree, Level);
        Referee = new RoomReferee(Host);
        Engine.Scenes.LoadImmediately(KillingSpreeGameController.SCENE_NAME);
    }

    public HeadlessHost Host { get; }

    public EngineContext Engine => Host.Context;

    public LocalGamePlatform Platform { get; }

    public LevelDataKillingSpreeMode Level { get; }

    public List<string> Errors { get; } = [];

    public RoomReferee Referee { get; }

    public Action<SpreeSession>? AfterFrame { get; init; }

    public int Frame { get; private set; }

    public int ReadyFrame { get; private set; } = -1;

    public int ShotsFired { get; private set; }

    public int PlayFrame => ReadyFrame < 0 ? -1 : Frame - ReadyFrame;

    public string? Outcome => Referee.Outcome;

    public int Stars => Referee.Stars;

    public KillingSpreeGameController? Controller => Engine.FindFirst<KillingSpreeGameController>();

    public int Kills => Controller?.enemiesKilled ?? 0;

    public int BulletsLeft => Controller?.BulletsLeft ?? 0;

    /// <summary>Where the wizard's arm turns from.</summary>
    public Vector2 Shoulder => Engine.FindFirst<CharacterController>()?.armTransform?.Position ?? Vector2.Zero;

    public void Step()
    {
        Host.Step();
        Frame++;
        Referee.Update();
        if (ReadyFrame < 0 && Referee.TakesInput)
            ReadyFrame = Frame;
        AfterFrame?.Invoke(this);
    }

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

    /// <summary>Presses at the aim point on its play frame and releases on the release frame.</summary>
    public void Fire(Shot shot)
    {
        RunToPlayFrame(shot.DownFrame);
        if (Outcome is not null)
            return;
        Press(shot.Aim);
        RunToPlayFrame(Math.Max(shot.UpFrame, shot.DownFrame + 1));
        Release();
    }

    public void Dispose()
    {
        GameSetup.ResetStatics();
        Host.Dispose();
    }
}
