using Engine;

namespace Game.Core;

/// <summary>On a notched screen, shows the level picker's notch filler and moves its element 90 units down.</summary>
public sealed class LevelPickerNotchAdjustment : NotchAdjustment
{
    /// <summary>The image that fills the cut-out's band; hidden in the template.</summary>
    public GameObject? notchFiller;

    protected override void Adjust()
    {
        notchFiller?.SetActive(true);
        MoveDown(Element, NOTCH_OFFSET);
    }
}
