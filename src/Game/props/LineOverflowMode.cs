namespace Game.Props;

/// <summary>
/// How the last segment of a rope being laid out fits its length (see <see cref="RopeLayout"/>).
/// </summary>
public enum LineOverflowMode
{
    /// <summary>Whole segments only: the rope ends with the last segment that starts on it.</summary>
    None = 0,

    /// <summary>The last segment is shrunk so the rope ends exactly at its last node.</summary>
    Shrink = 1,

    /// <summary>The last segment keeps its full length and the rope reaches beyond its last node.</summary>
    Extend = 2,
}
