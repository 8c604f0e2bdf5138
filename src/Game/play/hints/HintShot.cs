using System.Numerics;

namespace Game.Play.Hints;

/// <summary>
/// One shot of a level's stored solution: the aim goes down at <see cref="DownFrame"/> towards
/// <see cref="Aim"/> (world units) and fires at <see cref="UpFrame"/>. Frames count from the first
/// frame in which the level takes input.
/// </summary>
public readonly record struct HintShot(int DownFrame, Vector2 Aim, int UpFrame);
