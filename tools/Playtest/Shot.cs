using System.Numerics;

namespace Playtest;

/// <summary>
/// One shot of a solution. A bolt (<see cref="Thrown"/> false): the pointer goes down at
/// <see cref="DownFrame"/> on the screen position of <see cref="Aim"/> (world units) and is released
/// at <see cref="UpFrame"/>, which fires. A throw of a grenade level (<see cref="Thrown"/> true):
/// <see cref="Aim"/> is the drag, in world units, from the fixed point below the thrower where every
/// throw is anchored; the pointer goes down there at <see cref="DownFrame"/>, is drawn out along the
/// drag frame by frame and released at its end at <see cref="UpFrame"/>, which throws. Frames count
/// from the first frame in which the level takes input (after its banner or tutorial).
/// </summary>
public sealed record Shot(int DownFrame, Vector2 Aim, int UpFrame, bool Thrown = false)
{
    /// <summary>A throw: the drag from the throw's anchor, pressed and released on these frames.</summary>
    public static Shot Throw(int downFrame, Vector2 drag, int upFrame) => new(downFrame, drag, upFrame, Thrown: true);

    /// <summary>The drag of a throw; only meaningful when <see cref="Thrown"/>.</summary>
    public Vector2 Drag => Aim;
}
