using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A text drawn in its element's rect: <see cref="Content"/> in the font <see cref="FontName"/>
/// (a name the desktop backend knows, such as "DejaVuSans") at <see cref="FontSize"/> canvas
/// units, wrapped at blanks to the rect's width when <see cref="Wrap"/> is on, and placed by the
/// 9-way <see cref="Alignment"/>. With <see cref="RichText"/> a <c>&lt;size=N&gt;…&lt;/size&gt;</c>
/// tag sets the size of a part. Text that does not fit the rect's height overflows it; a mask
/// above can cut it.
/// <para>
/// The renderer draws <see cref="Runs"/>: each run at its own font size, its top-left corner at
/// (<see cref="TextRun.X"/>, <see cref="TextRun.Top"/>) in the element's local space, with
/// <see cref="Effect"/> drawn first when set. Measuring goes through the engine's
/// <see cref="UiSystem.TextMeasurer"/>, so the headless layout and the drawn one agree when the
/// backend installs its font measurer.
/// </para>
/// </summary>
public sealed class Text : Graphic, ILayoutElement, ILayoutTracked
{
    public string Content = "";

    public string FontName = "DejaVuSans";

    public float FontSize = 36f;

    public TextAnchor Alignment = TextAnchor.UpperLeft;

    /// <summary>Break lines to fit the rect's width; off keeps each paragraph on one line.</summary>
    public bool Wrap = true;

    /// <summary>Multiplies the distance between lines.</summary>
    public float LineSpacing = 1f;

    public bool RichText = true;

    public TextEffect Effect = TextEffect.None;

    public Color EffectColor = new(0f, 0f, 0f, 0.5f);

    /// <summary>Offset of the shadow (or of each outline copy), in canvas units.</summary>
    public Vector2 EffectDistance = new(1f, -1f);

    private readonly TextLayout _layout = new();
    private readonly List<TextLine> _lines = new();
    private readonly List<TextRun> _runs = new();
    private ParseKey _parsed;
    private bool _hasParsed;
    private PlacedKey _placed;
    private bool _hasPlaced;
    private (ParseKey, string, ITextMeasurer?) _preferredWidthKey;
    private float _preferredWidth;
    private (ParseKey, string, ITextMeasurer?, float, bool, float) _preferredHeightKey;
    private float _preferredHeight;
    private bool _hasPreferredWidth;
    private bool _hasPreferredHeight;
    private (string, bool, string, float, float, bool, ITextMeasurer?, bool) _snapshot;

    /// <summary>The laid-out lines, top to bottom, for the current content and rect.</summary>
    public IReadOnlyList<TextLine> Lines
    {
        get
        {
            EnsurePlaced(RectTransform.Rect);
            return _lines;
        }
    }

    /// <summary>The runs of every line, in reading order.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            EnsurePlaced(RectTransform.Rect);
            return _runs;
        }
    }

    /// <summary>The width of the longest paragraph set on one line.</summary>
    public float PreferredWidth
    {
        get
        {
            var measurer = Measurer;
            var key = (ParseKeyNow(), FontName, (ITextMeasurer?)measurer);
            if (_hasPreferredWidth && key == _preferredWidthKey)
                return _preferredWidth;
            EnsureParsed();
            _layout.BreakLines(FontName, measurer, FontSize, wrap: false, float.PositiveInfinity);
            var w = 0f;
            foreach (var line in _layout.Lines)
                w = MathF.Max(w, line.Width);
            _hasPlaced = false;
            _preferredWidthKey = key;
            _preferredWidth = w;
            _hasPreferredWidth = true;
            return w;
        }
    }

    /// <summary>The height of all lines when wrapped to the rect's current width.</summary>
    public float PreferredHeight
    {
        get
        {
            var measurer = Measurer;
            var width = Transform is RectTransform rt ? rt.Rect.Width : 0f;
            var key = (ParseKeyNow(), FontName, (ITextMeasurer?)measurer, LineSpacing, Wrap, width);
            if (_hasPreferredHeight && key == _preferredHeightKey)
                return _preferredHeight;
            EnsureParsed();
            _layout.BreakLines(FontName, measurer, FontSize, Wrap, width);
            _hasPlaced = false;
            _preferredHeightKey = key;
            _preferredHeight = BlockHeight(_layout.Lines, LineSpacing);
            _hasPreferredHeight = true;
            return _preferredHeight;
        }
    }

    float ILayoutElement.MinWidth => 0f;

    float ILayoutElement.FlexibleWidth => -1f;

    float ILayoutElement.MinHeight => 0f;

    float ILayoutElement.FlexibleHeight => -1f;

    int ILayoutElement.LayoutPriority => 0;

    void ILayoutElement.CalculateLayoutInputHorizontal()
    {
    }

    void ILayoutElement.CalculateLayoutInputVertical()
    {
    }

    bool ILayoutTracked.RefreshLayoutSnapshot()
    {
        var now = (Content, RichText, FontName, FontSize, LineSpacing, Wrap, (ITextMeasurer?)Measurer, IsActiveAndEnabled);
        if (now == _snapshot)
            return false;
        _snapshot = now;
        return true;
    }

    private ITextMeasurer Measurer => GameObject.Context.Ui.TextMeasurer;

    private ParseKey ParseKeyNow() => new(Content ?? "", RichText, FontSize);

    private void EnsureParsed()
    {
        var key = ParseKeyNow();
        if (_hasParsed && key == _parsed)
            return;
        _layout.Parse(key.Content, key.Rich, key.Size);
        _parsed = key;
        _hasParsed = true;
        _hasPlaced = false;
    }

    /// <summary>The runs for the rect as last laid out (the draw list reads them right after a layout).</summary>
    internal IReadOnlyList<TextRun> RunsRaw()
    {
        EnsurePlaced(RectTransform.RawRect);
        return _runs;
    }

    private void EnsurePlaced(UiRect rect)
    {
        var measurer = Measurer;
        var key = new PlacedKey(ParseKeyNow(), FontName, measurer, LineSpacing, Wrap, Alignment, rect);
        if (_hasPlaced && key == _placed)
            return;
        EnsureParsed();
        _layout.BreakLines(FontName, measurer, FontSize, Wrap, rect.Width);
        PlaceLines(rect);
        _placed = key;
        _hasPlaced = true;
    }

    private void PlaceLines(UiRect rect)
    {
        _lines.Clear();
        _runs.Clear();
        var spans = _layout.Lines;
        var block = BlockHeight(spans, LineSpacing);
        var row = (int)Alignment / 3;
        var column = (int)Alignment % 3;
        var top = row switch
        {
            0 => rect.Top,
            1 => rect.Center.Y + block * 0.5f,
            _ => rect.Bottom + block,
        };
        var measurer = Measurer;
        foreach (var span in spans)
        {
            var left = column switch
            {
                0 => rect.Left,
                1 => rect.Center.X - span.Width * 0.5f,
                _ => rect.Right - span.Width,
            };
            var first = _runs.Count;
            var x = left;
            var i = span.Start;
            while (i < span.End)
            {
                var size = _layout.SizeAt(i);
                var j = i + 1;
                while (j < span.End && _layout.SizeAt(j) == size)
                    j++;
                var w = _layout.WidthOf(i, j, FontName, measurer);
                var lh = measurer.LineHeight(FontName, size);
                _runs.Add(new TextRun(_layout.Slice(i, j), x, top - (span.Height - lh), w, size, lh));
                x += w;
                i = j;
            }
            _lines.Add(new TextLine(left, top, span.Width, span.Height, first, _runs.Count - first));
            top -= span.Height * LineSpacing;
        }
    }

    private static float BlockHeight(IReadOnlyList<TextLayout.LineSpan> lines, float spacing)
    {
        var h = 0f;
        for (var i = 0; i < lines.Count; i++)
            h += i < lines.Count - 1 ? lines[i].Height * spacing : lines[i].Height;
        return h;
    }

    private readonly record struct ParseKey(string Content, bool Rich, float Size);

    private readonly record struct PlacedKey(ParseKey Parse, string Font, ITextMeasurer Measurer, float Spacing, bool Wrap, TextAnchor Alignment, UiRect Rect);
}
