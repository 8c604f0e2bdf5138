namespace Game.Levels;

/// <summary>
/// A catalogue whose level list is in the killing-spree form; its <see cref="GameModeData.levelsData"/>
/// holds <see cref="LevelDataKillingSpreeMode"/> records. No mode registers one yet.
/// </summary>
public class KillingSpreeGameModeData : GameModeData
{
    public KillingSpreeGameModeData(GameMode mode, string levelsDataFile, string worldsDataFile)
        : base(mode, LevelDataParserKillingSpreeMode.ParseLevelData(levelsDataFile), WorldDataParser.ParseWorldData(worldsDataFile))
    {
    }
}
