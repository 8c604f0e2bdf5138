using System.Globalization;

namespace Engine.UI;

/// <summary>
/// Breaks a text into lines and runs. The markup is small: <c>&lt;size=N&gt;…&lt;/size&gt;</c>
/// (nestable) sets the font size of what it encloses; any other tag, or an unmatched closing
/// tag, is ordinary text. "\n" starts a new line. Wrapping breaks at blanks; a word wider than
/// the whole line is broken between characters. The blanks at a wrap are dropped.
/// </summary>
internal sealed class TextLayout
{
    private char[] _chars = new char[64];
    private int _length;
    private readonly List<float> _sizes = new();
    private readonly List<LineSpan> _lines = new();
    private readonly List<float> _sizeStack = new();

    /// <summary>The characters once the markup is taken out, and the font size of each.</summary>
    public int Length => _length;

    public IReadOnlyList<LineSpan> Lines => _lines;

    public void Parse(string content, bool rich, float baseSize)
    {
        _length = 0;
        _sizes.Clear();
        _sizeStack.Clear();
        var size = baseSize;
        var i = 0;
        while (i < content.Length)
        {
            if (rich && content[i] == '<')
            {
                if (TryOpenSize(content, i, out var newSize, out var next))
                {
                    _sizeStack.Add(size);
                    size = newSize;
                    i = next;
                    continue;
                }
                if (_sizeStack.Count > 0 && string.CompareOrdinal(content, i, "</size>", 0, 7) == 0)
                {
                    size = _sizeStack[^1];
                    _sizeStack.RemoveAt(_sizeStack.Count - 1);
                    i += 7;
                    continue;
                }
            }
            // a carriage return before a line feed would otherwise draw as a box
            if (content[i] != '\r')
            {
                if (_length == _chars.Length)
                    Array.Resize(ref _chars, _chars.Length * 2);
                _chars[_length++] = content[i];
                _sizes.Add(size);
            }
            i++;
        }
    }

    /// <summary>Fills <see cref="Lines"/>: paragraphs at "\n", wrapped at <paramref name="maxWidth"/> when <paramref name="wrap"/>.</summary>
    public void BreakLines(string font, ITextMeasurer measurer, float baseSize, bool wrap, float maxWidth)
    {
        _lines.Clear();
        if (_length == 0)
            return;
        var start = 0;
        for (var i = 0; i <= _length; i++)
        {
            if (i < _length && _chars[i] != '\n')
                continue;
            var hint = i < _length ? _sizes[i] : start > 0 ? _sizes[start - 1] : baseSize;
            BreakParagraph(start, i, font, measurer, wrap, maxWidth, hint);
            start = i + 1;
        }
    }

    public float WidthOf(int start, int end, string font, ITextMeasurer measurer)
    {
        var width = 0f;
        var i = start;
        while (i < end)
        {
            var size = _sizes[i];
            var j = i + 1;
            while (j < end && _sizes[j] == size)
                j++;
            width += measurer.MeasureWidth(font, size, Chars(i, j));
            i = j;
        }
        return width;
    }

    public float SizeAt(int index) => _sizes[index];

    public string Slice(int start, int end) => new(_chars, start, end - start);

    private ReadOnlySpan<char> Chars(int start, int end) => new(_chars, start, end - start);

    private void BreakParagraph(int p0, int p1, string font, ITextMeasurer measurer, bool wrap, float maxWidth, float sizeHint)
    {
        if (p0 == p1)
        {
            _lines.Add(new LineSpan(p0, p0, 0f, measurer.LineHeight(font, sizeHint)));
            return;
        }
        var lineStart = p0;
        while (lineStart < p1)
        {
            var lineEnd = lineStart;
            var pos = lineStart;
            while (pos < p1)
            {
                var wordEnd = pos;
                while (wordEnd < p1 && _chars[wordEnd] != ' ')
                    wordEnd++;
                var width = WidthOf(lineStart, wordEnd, font, measurer);
                if (wrap && width > maxWidth + 1e-3f)
                {
                    if (lineEnd > lineStart)
                        break;
                    // the first word alone is too wide: cut it where it stops fitting
                    var cut = lineStart + 1;
                    while (cut < wordEnd && WidthOf(lineStart, cut + 1, font, measurer) <= maxWidth + 1e-3f)
                        cut++;
                    lineEnd = cut;
                    pos = cut;
                    break;
                }
                lineEnd = wordEnd;
                pos = wordEnd;
                while (pos < p1 && _chars[pos] == ' ')
                    pos++;
            }
            AddLine(lineStart, lineEnd, font, measurer);
            lineStart = pos;
        }
    }

    private void AddLine(int start, int end, string font, ITextMeasurer measurer)
    {
        var height = 0f;
        for (var i = start; i < end; i++)
            height = MathF.Max(height, measurer.LineHeight(font, _sizes[i]));
        if (end == start)
            height = measurer.LineHeight(font, _sizes[Math.Min(start, _sizes.Count - 1)]);
        _lines.Add(new LineSpan(start, end, WidthOf(start, end, font, measurer), height));
    }

    private static bool TryOpenSize(string s, int at, out float size, out int next)
    {
        size = 0f;
        next = at;
        const string open = "<size=";
        if (string.CompareOrdinal(s, at, open, 0, open.Length) != 0)
            return false;
        var close = s.IndexOf('>', at + open.Length);
        if (close < 0)
            return false;
        var number = s.AsSpan(at + open.Length, close - at - open.Length).Trim();
        if (!float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out size) || size <= 0f)
            return false;
        next = close + 1;
        return true;
    }

    /// <summary>Characters [Start, End) of the parsed text on one line, its width and its line height.</summary>
    internal readonly record struct LineSpan(int Start, int End, float Width, float Height);
}
