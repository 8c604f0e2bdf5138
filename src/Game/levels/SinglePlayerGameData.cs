namespace Game.Levels;

/// <summary>
/// The level chosen for play and its mode, carried from the menus into a level scene. A value:
/// copies are independent. The default has mode <see cref="GameMode.Non"/> and no level.
/// </summary>
public readonly struct SinglePlayerGameData
{
    public readonly GameMode mode;
    public readonly LevelData? levelData;

    public SinglePlayerGameData(GameMode mode, LevelData? data)
    {
        this.mode = mode;
        levelData = data;
    }

    public GameMode Mode => mode;

    public LevelData? LevelData => levelData;

    public override string ToString() => $"{mode}: {levelData?.ToString() ?? "no level"}";
}
