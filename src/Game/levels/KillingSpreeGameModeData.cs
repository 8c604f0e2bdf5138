namespace Game.Levels;

/// <summary>
/// A catalogue whose level list is in the killing-spree form; its <see cref="GameModeData.levelsData"/>
/// holds <see cref="LevelDataKillingSpreeMode"/> records. The killing-spree mode registers one.
/// The list is checked as it is read (<see cref="KillingSpreeLevelCheck"/>): it ends before the first
/// level that cannot be played.
/// </summary>
public class KillingSpreeGameModeData : GameModeData
{
    public KillingSpreeGameModeData(GameMode mode, string levelsDataFile, string worldsDataFile)
        : base(mode, KillingSpreeLevelCheck.KeepPlayable(LevelDataParserKillingSpreeMode.ParseLevelData(levelsDataFile)), WorldDataParser.ParseWorldData(worldsDataFile))
    {
    }
}
