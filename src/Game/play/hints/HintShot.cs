using System.Numerics;

namespace Game.Play.Hints;

/// <summary>
/// One shot of a level's stored solution. A bolt (<see cref="Thrown"/> false): the aim goes down at
/// <see cref="DownFrame"/> towards <see cref="Aim"/> (world units) and fires at <see cref="UpFrame"/>.
/// A throw of a grenade level (<see cref="Thrown"/> true): <see cref="Aim"/> is the drag from the
/// throw's anchor below the thrower, drawn out from <see cref="DownFrame"/> and released, which
/// throws, at <see cref="UpFrame"/>. Frames count from the first frame in which the level takes input.
/// </summary>
public readonly record struct HintShot(int DownFrame, Vector2 Aim, int UpFrame, bool Thrown = false)
{
    public static HintShot Throw(int downFrame, Vector2 drag, int upFrame) => new(downFrame, drag, upFrame, Thrown: true);

    /// <summary>The drag of a throw; only meaningful when <see cref="Thrown"/>.</summary>
    public Vector2 Drag => Aim;
}
