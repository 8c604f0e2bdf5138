using System.Numerics;

namespace Playtest;

/// <summary>
/// One shot of a solution: the pointer goes down at <see cref="DownFrame"/> on the screen position of
/// <see cref="Aim"/> (world units) and is released at <see cref="UpFrame"/>, which fires. Frames count
/// from the first frame in which the level takes input (after its banner or tutorial).
/// </summary>
public sealed record Shot(int DownFrame, Vector2 Aim, int UpFrame);
