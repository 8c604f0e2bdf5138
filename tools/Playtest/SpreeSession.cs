using Game;
using Game.Core;
using Game.KillingSpree;
using Game.Levels;

namespace Playtest;

/// <summary>
/// One attempt at one killing-spree level in a headless engine of its own, as <see cref="LevelSession"/>
/// is for the adventure: the game installed over a data folder, the level chosen in the killing-spree
/// catalogue and the scene "KillingSpreeGameModeRoom" loaded, frames at a fixed 1/60 s from a fixed
/// seed. The spots a target takes are drawn from that seed, so the same shots on the same frames give
/// the same attempt. Shots are fired through the pointer; the referee reports the decision.
/// </summary>
public sealed class SpreeSession : PlaySession
{
    public const int ReadyLimitFrames = 60 * 5;

    public SpreeSession(int levelId, string dataFolder)
        : base(dataFolder, ReadyLimitFrames)
    {
        Level = GameModeDataManager.instance?.GetGameModeData(GameMode.KillingSpree)?.GetLevel(levelId) as LevelDataKillingSpreeMode
            ?? throw new ArgumentException("level " + levelId + " is not in KillingSpreeLevelsData", nameof(levelId));
        Globals.instance!.gameData = new SinglePlayerGameData(GameMode.KillingSpree, Level);
        Open(KillingSpreeGameController.SCENE_NAME);
    }

    public LevelDataKillingSpreeMode Level { get; }

    public KillingSpreeGameController? Controller => Engine.FindFirst<KillingSpreeGameController>();

    public int Kills => Controller?.enemiesKilled ?? 0;

    public int BulletsLeft => Controller?.BulletsLeft ?? 0;
}
