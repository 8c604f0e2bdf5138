namespace Engine.UI;

/// <summary>
/// Measures text for wrapping and preferred sizes. Sizes are in the units the text is laid out
/// in (canvas units), at a font size in the same units. The headless default is
/// <see cref="MonospaceTextMeasurer"/>; the desktop backend installs one that asks the real font.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>The advance width of <paramref name="text"/> set on one line.</summary>
    float MeasureWidth(string fontName, float fontSize, ReadOnlySpan<char> text);

    /// <summary>The distance from one line's top to the next at line spacing 1.</summary>
    float LineHeight(string fontName, float fontSize);
}
