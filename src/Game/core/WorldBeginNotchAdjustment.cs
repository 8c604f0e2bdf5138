namespace Game.Core;

/// <summary>On a notched screen, moves the world title card's element 90 units down.</summary>
public sealed class WorldBeginNotchAdjustment : NotchAdjustment
{
    protected override void Adjust() => MoveDown(Element, NOTCH_OFFSET);
}
