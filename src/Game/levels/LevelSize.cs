namespace Game.Levels;

/// <summary>How much of a level the camera shows (half-widths 5.4, 6.75 and 8.1 units).</summary>
public enum LevelSize
{
    Small = 0,
    Medium = 1,
    Large = 2,
}
