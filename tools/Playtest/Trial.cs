namespace Playtest;

/// <summary>
/// What a tried sequence of shots did: whether it cleared the level, with how many stars, how many
/// enemies fell, and the play frame at which the last shot's bullet was gone (-1 if it never went).
/// </summary>
public sealed record Trial(IReadOnlyList<Shot> Shots, bool Won, int Stars, int Kills, int BulletGoneFrame);
