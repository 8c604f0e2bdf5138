namespace Game.Props;

/// <summary>How a rope being laid out picks the sprite of each segment.</summary>
public enum SegmentSelectionMode
{
    RoundRobin = 0,
    Random = 1,
}
