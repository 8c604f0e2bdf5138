namespace Game.Editor;

/// <summary>
/// A reference a piece holds to another piece of the level, written as its override
/// <see cref="Component"/>.<see cref="Field"/> = "../Name": a rail rider's rail, a portal's twin, a
/// shield's enemy. The editor links a new piece to the nearest piece <see cref="Accepts"/> takes (a
/// <see cref="Mutual"/> link, a portal's, is made both ways); a piece that
/// <see cref="FollowsMoves"/> links again to the nearest one wherever it is moved.
/// </summary>
/// <remarks>A link with a <see cref="Reach"/> is made by the editor only to a piece that near (a rope to the body at its end).</remarks>
public sealed record PieceLink(string Component, string Field, Func<PaletteEntry, bool> Accepts, bool Mutual = false, bool FollowsMoves = true, float Reach = float.PositiveInfinity);
