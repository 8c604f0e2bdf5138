namespace Game.Levels;

/// <summary>Which picture of a world is wanted: the bare id, the level background or the world sketch.</summary>
public enum ArtworkType
{
    DEFAULT = 0,
    BACKGROUND = 1,
    SKETCH = 2,
}
