/*
 * Holds the tints for a selectable's states and turns a state into the colour to apply, by picking
 * the matching tint and scaling it.
 */
namespace Engine.UI;

/// <summary>The tints of a selectable's states; each is multiplied by <see cref="ColorMultiplier"/>.</summary>
public struct ColorBlock
{
    public Color NormalColor;
    public Color PressedColor;
    public Color DisabledColor;
    public float ColorMultiplier;

    public static ColorBlock Default => new()
    {
        NormalColor = Color.White,
        PressedColor = new Color(0.78431374f, 0.78431374f, 0.78431374f, 1f),
        DisabledColor = new Color(0.78431374f, 0.78431374f, 0.78431374f, 0.5019608f),
        ColorMultiplier = 1f,
    };

    public readonly Color ColorFor(SelectionState state)
    {
        var c = state switch
        {
            SelectionState.Pressed => PressedColor,
            SelectionState.Disabled => DisabledColor,
            _ => NormalColor,
        };
        // The multiplier scales alpha too, and each channel is capped at 1 but not floored at 0. A
        // zero-initialised block has multiplier 0 and yields zero in every channel, so start from
        // Default.
        var m = ColorMultiplier;
        return new Color(Math.Min(1f, c.R * m), Math.Min(1f, c.G * m), Math.Min(1f, c.B * m), Math.Min(1f, c.A * m));
    }
}
