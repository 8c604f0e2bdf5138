/*
 * Measures texts with a real font and checks relations between the results, such as double size
 * giving double width, because exact widths would tie the tests to one font file. Each test builds
 * its own library through Fonts, hands it to a measurer and disposes of it at the end.
 */
using Engine.MonoGame;

namespace Desktop.Tests;

public class FontStashTextMeasurerTests
{
    private static FontLibrary Fonts(List<string>? log = null)
    {
        var fonts = new FontLibrary { Log = log == null ? null : log.Add };
        fonts.AddFile("DejaVuSans", Path.Combine(AppContext.BaseDirectory, "fonts", "DejaVuSans.ttf"));
        return fonts;
    }

    [Theory]
    [InlineData("Ricochet Wizard")]
    [InlineData("Zażółć gęślą jaźń")]
    public void Widths_scale_with_the_size_and_add_up_over_pieces(string text)
    {
        using FontLibrary fonts = Fonts();
        var measurer = new FontStashTextMeasurer(fonts);

        float small = measurer.MeasureWidth("DejaVuSans", 36f, text);
        float large = measurer.MeasureWidth("DejaVuSans", 72f, text);
        int cut = text.IndexOf(' ');
        // The second piece starts with the blank, so no character is lost. The 2% margin leaves
        // room for small differences where the text is cut.
        float pieces = measurer.MeasureWidth("DejaVuSans", 36f, text.AsSpan(0, cut)) + measurer.MeasureWidth("DejaVuSans", 36f, text.AsSpan(cut));

        // A rough check of the unit: 15 characters at size 36 must measure between 189 and 432.
        Assert.InRange(small, text.Length * 36f * 0.35f, text.Length * 36f * 0.8f);
        Assert.Equal(2f * small, large, 2);
        Assert.InRange(pieces, small * 0.98f, small * 1.02f);
    }

    [Fact]
    public void Blanks_count_lines_follow_the_size_and_a_missing_font_falls_back()
    {
        var log = new List<string>();
        using FontLibrary fonts = Fonts(log);
        var measurer = new FontStashTextMeasurer(fonts);

        Assert.True(measurer.MeasureWidth("DejaVuSans", 40f, "a ") > measurer.MeasureWidth("DejaVuSans", 40f, "a"));
        Assert.Equal(0f, measurer.MeasureWidth("DejaVuSans", 40f, ""));
        Assert.Equal(2f * measurer.LineHeight("DejaVuSans", 20f), measurer.LineHeight("DejaVuSans", 40f), 3);
        Assert.InRange(measurer.LineHeight("DejaVuSans", 40f), 36f, 52f);

        Assert.Equal(measurer.MeasureWidth("DejaVuSans", 40f, "Play"), measurer.MeasureWidth("NoSuchFont", 40f, "Play"));
        // Asking again for the missing font must not add a second log line, since texts may be
        // measured very often.
        measurer.MeasureWidth("NoSuchFont", 40f, "again");
        Assert.Single(log, line => line.Contains("NoSuchFont", StringComparison.Ordinal));
    }
}
