namespace Game.Editor;

/// <summary>
/// What is kept beside a player level's document (<c>&lt;name&gt;.level.json</c>): the golden bullets,
/// whether the solver found a win (a level without one is saved but unproven) and the share of
/// random single shots that win.
/// </summary>
public sealed record PlayerLevelInfo(int GoldBullets, bool Proven, double RandomWinRate);
