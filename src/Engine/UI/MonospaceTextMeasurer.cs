namespace Engine.UI;

/// <summary>
/// A font-free stand-in: every character advances <see cref="AdvanceEm"/> of the font size and
/// a line is <see cref="LineHeightEm"/> of it. Close enough to a proportional font on average
/// for layouts to behave, and exact arithmetic for tests.
/// </summary>
public sealed class MonospaceTextMeasurer : ITextMeasurer
{
    public float AdvanceEm { get; init; } = 0.5f;

    public float LineHeightEm { get; init; } = 1.2f;

    public float MeasureWidth(string fontName, float fontSize, ReadOnlySpan<char> text)
    {
        var count = 0;
        foreach (var ch in text)
        {
            // a surrogate pair is one character on screen
            if (!char.IsLowSurrogate(ch))
                count++;
        }
        return count * AdvanceEm * fontSize;
    }

    public float LineHeight(string fontName, float fontSize) => LineHeightEm * fontSize;
}
