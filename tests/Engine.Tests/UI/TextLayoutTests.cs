/*
 * Checks how text is split into lines and styled runs, and where these are placed. Label makes a
 * text in a rect of known size, and the tests read Lines and Runs straight after changing a
 * property, without stepping the host, so reading must give an up-to-date layout. Expected numbers
 * follow from the default measurer's fixed advance per character.
 */
using System.Numerics;
using Engine.UI;
using static Engine.Tests.UI.UiKit;

namespace Engine.Tests.UI;

public class TextLayoutTests
{
    /// <summary>A text of font size 20 (10 units a character, 24 a line with the default measurer) in a rect of the given size.</summary>
    private static Text Label(Vector2 size, string content, TextAnchor alignment = TextAnchor.UpperLeft)
    {
        var canvas = Canvas();
        var rt = Rect("label", canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100f, 100f), size);
        var text = rt.GameObject.AddComponent<Text>();
        text.FontSize = 20f;
        text.Alignment = alignment;
        text.Content = content;
        return text;
    }

    /// <summary>
    /// A line refers to its runs by first index and count, so its text is put together from that
    /// slice of Runs.
    /// </summary>
    private static string[] LineTexts(Text text) =>
        text.Lines.Select(l => string.Concat(Enumerable.Range(l.FirstRun, l.RunCount).Select(i => text.Runs[i].Text))).ToArray();

    /// <summary>
    /// The width of 100 holds ten characters. "hello world" needs eleven and wraps, while "two
    /// three" and "dddd eeeee" need exactly ten and stay whole.
    /// </summary>
    [Theory]
    [InlineData("hello world foo", new[] { "hello", "world foo" })]
    [InlineData("abcdefghijklmnop", new[] { "abcdefghij", "klmnop" })]
    [InlineData("one\ntwo  three\n\nfour", new[] { "one", "two  three", "", "four" })]
    [InlineData("a bb ccc dddd eeeee", new[] { "a bb ccc", "dddd eeeee" })]
    public void Default_measurer_wraps_at_blanks_breaks_long_words_and_keeps_hard_breaks(string content, string[] expected)
    {
        using var host = Host();
        var text = Label(new(100f, 200f), content);
        Assert.Equal(expected, LineTexts(text));
        Assert.All(text.Lines, l => Assert.True(l.Width <= 100f + 1e-3f));
    }

    [Fact]
    public void Lines_sit_from_the_top_by_the_alignment_and_give_the_preferred_sizes()
    {
        using var host = Host();
        var text = Label(new(100f, 200f), "hello world foo", TextAnchor.MiddleCenter);

        // the rect's local space has its pivot at the bottom-left corner
        var lines = text.Lines;
        Assert.Equal(2, lines.Count);
        // Two lines make a block 48 high, centred in 200: its top is at 100 + 24 = 124.
        // Horizontally the first line starts at (100 - 50) / 2 = 25. The preferred width below is
        // that of the unwrapped text, 15 characters.
        Assert.Equal(new TextLine(25f, 100f + 24f, 50f, 24f, 0, 1), lines[0]);
        Assert.Equal(new TextLine(5f, 100f, 90f, 24f, 1, 1), lines[1]);
        Assert.Equal(150f, text.PreferredWidth);
        Assert.Equal(48f, text.PreferredHeight);

        text.Alignment = TextAnchor.LowerRight;
        text.LineSpacing = 1.5f;
        // The last line rests on the bottom edge with its top at 24, and the first lies 24 × 1.5 =
        // 36 higher, at 60. Spacing counts between lines only, so the preferred height is also 60.
        Assert.Equal(new TextLine(50f, 24f * 1.5f + 24f, 50f, 24f, 0, 1), text.Lines[0]);
        Assert.Equal(24f * 1.5f + 24f, text.PreferredHeight);
    }

    [Fact]
    public void A_size_tag_sets_the_size_of_its_part_and_unknown_tags_stay_text()
    {
        using var host = Host();
        var text = Label(new(400f, 200f), "ab<size=40>cd</size>e <b>x</b>");

        var runs = text.Runs;
        Assert.Equal(new[] { "ab", "cd", "e <b>x</b>" }, runs.Select(r => r.Text).ToArray());
        Assert.Equal(new[] { 20f, 40f, 20f }, runs.Select(r => r.FontSize).ToArray());
        // the bigger run sets the line's height; the smaller ones share its bottom edge
        Assert.Equal(48f, text.Lines[0].Height);
        Assert.Equal(new[] { 200f - 24f, 200f, 200f - 24f }, runs.Select(r => r.Top).ToArray());
        // "ab" takes 2 × 10 units and "cd", at twice the size, 2 × 20, so the third run starts at
        // 60.
        Assert.Equal(new[] { 0f, 20f, 60f }, runs.Select(r => r.X).ToArray());

        text.RichText = false;
        Assert.Equal("ab<size=40>cd</size>e <b>x</b>", Assert.Single(text.Runs).Text);
    }

    [Fact]
    public void An_installed_measurer_drives_wrapping()
    {
        using var host = Host();
        var text = Label(new(100f, 200f), "aaaa aaaa aaaa");
        Assert.Equal(2, text.Lines.Count);

        // At a quarter em a character is 5 units wide, so 14 characters need 70 and fit on one
        // line. The text itself is not touched: swapping the measurer must be enough to lay it out
        // again.
        host.Context.Ui.TextMeasurer = new MonospaceTextMeasurer { AdvanceEm = 0.25f };
        Assert.Single(text.Lines);
    }
}
