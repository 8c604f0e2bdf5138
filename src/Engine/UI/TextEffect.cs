namespace Engine.UI;

/// <summary>A second, offset copy of the text drawn behind it.</summary>
public enum TextEffect
{
    None = 0,

    /// <summary>One copy moved by the effect distance.</summary>
    Shadow = 1,

    /// <summary>Copies moved by the effect distance in all four diagonal directions.</summary>
    Outline = 2,
}
