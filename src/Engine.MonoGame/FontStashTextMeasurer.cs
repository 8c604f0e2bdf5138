namespace Engine.MonoGame;

using System.Text;
using Engine.UI;
using FontStashSharp;
using Microsoft.Xna.Framework;

/// <summary>
/// The UI layout's text measurer on the desktop: widths and line heights from the real font, so
/// that lines wrap where the drawn glyphs end. A size is the font's line height (FontStashSharp's
/// pixel size), in whatever units the layout uses.
/// </summary>
/// <remarks>
/// FontStashSharp rounds glyph advances to whole pixels of the size it rasterises at, so small
/// sizes do not scale evenly. Everything is measured once at <see cref="ReferenceSize"/> and
/// scaled linearly; the UI renderer draws each text scaled to the same linear size, so a
/// measured line and its drawn glyphs agree to well under a pixel per glyph at any screen size.
/// </remarks>
public sealed class FontStashTextMeasurer : ITextMeasurer
{
    /// <summary>The pixel size all measuring happens at.</summary>
    public const float ReferenceSize = 128f;

    private readonly FontLibrary _fonts;
    private readonly StringBuilder _scratch = new();

    public FontStashTextMeasurer(FontLibrary fonts)
    {
        ArgumentNullException.ThrowIfNull(fonts);
        _fonts = fonts;
    }

    public float MeasureWidth(string fontName, float fontSize, ReadOnlySpan<char> text)
    {
        if (text.IsEmpty || fontSize <= 0f)
        {
            return 0f;
        }

        FontSystem? system = _fonts.Resolve(fontName);
        if (system == null)
        {
            return 0f;
        }

        _scratch.Clear().Append(text);
        Bounds bounds = system.GetFont(ReferenceSize).TextBounds(_scratch, Vector2.Zero);

        // the right edge of the pen, not of the ink: a trailing blank counts, an overhang does not
        return bounds.X2 * (fontSize / ReferenceSize);
    }

    public float LineHeight(string fontName, float fontSize)
    {
        FontSystem? system = _fonts.Resolve(fontName);
        return system == null ? fontSize : system.GetFont(ReferenceSize).LineHeight * (fontSize / ReferenceSize);
    }
}
