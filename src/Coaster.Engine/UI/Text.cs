/*
 * Lays a string out in the element's own unscaled rectangle, keeps the result, and maps it line by
 * line into the rectangle being drawn. GetLayout rebuilds only when its key differs, and both
 * Populate and cachedFontSize go through it. The preferred sizes bypass that cache and measure at
 * fontSize, without best fit.
 */
namespace Coaster.Engine.UI;

/// <summary>Text in a rectangle: font size, best fit between a minimum and a maximum, colour, alignment and wrap.</summary>
public sealed class Text : Graphic
{
    private string _text = "";
    [NonSerialized] private TextLayout? _layout;
    [NonSerialized] private (string text, int size, float w, float h, int key) _layoutKey;

    public string text { get => _text; set => _text = value ?? ""; }
    public Font? font { get; set; }
    public int fontSize { get; set; } = UIStyle.FontSize;
    public FontStyle fontStyle { get; set; }
    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow { get; set; } = VerticalWrapMode.Truncate;
    public float lineSpacing { get; set; } = 1f;
    public bool resizeTextForBestFit { get; set; }
    public int resizeTextMinSize { get; set; } = 10;
    public int resizeTextMaxSize { get; set; } = 40;
    public bool supportRichText { get; set; }

    public Font usedFont => font ?? Font.defaultFont;

    /// <summary>
    /// Keeps a label lying over a control from taking the pointer hits meant for the control.
    /// </summary>
    public Text() => raycastTarget = false;

    /// <summary>The lines as laid out in the current rectangle (canvas units).</summary>
    public TextLayout GetLayout()
    {
        var r = rectTransform.rect;
        // Settings handed to TextLayout.Build must be part of this hash or of the tuple below, or
        // a change to them would keep showing the old lines. Colour is applied when drawing, so it
        // stays out.
        int key = HashCode.Combine(alignment, horizontalOverflow, verticalOverflow, lineSpacing, resizeTextForBestFit, resizeTextMinSize, resizeTextMaxSize, usedFont);
        var k = (_text, fontSize, r.width, r.height, key);
        if (_layout is null || _layoutKey != k)
        {
            _layout = TextLayout.Build(_text, usedFont, fontSize, new Rect(0, 0, r.width, r.height), alignment, horizontalOverflow,
                verticalOverflow, lineSpacing, resizeTextForBestFit, resizeTextMinSize, resizeTextMaxSize);
            _layoutKey = k;
        }
        return _layout;
    }

    /// <summary>Font size actually drawn (best fit may pick a smaller one).</summary>
    public int cachedFontSize => GetLayout().FontSize;

    public override float preferredWidth => usedFont.MeasureWidth(_text.Split('\n').OrderByDescending(l => l.Length).FirstOrDefault() ?? "", fontSize);

    public override float preferredHeight
    {
        get
        {
            var w = rectTransform.rect.width;
            // The very tall rectangle and Overflow keep every line, so the height is what the text
            // needs at the current width.
            var l = TextLayout.Build(_text, usedFont, fontSize, new Rect(0, 0, w, 1E6f), alignment, horizontalOverflow, VerticalWrapMode.Overflow, lineSpacing);
            return l.Height;
        }
    }

    protected internal override void Populate(UIDrawList list, Rect r, float scale)
    {
        if (_text.Length == 0) return;
        var layout = GetLayout();
        var c = drawColor;
        // Ratio of drawn to unscaled width, used for both axes: 200 units drawn across 100 give
        // 0.5, so size 20 becomes 10. A zero width falls back to 1.
        float sx = r.width / Math.Max(1E-5f, rectTransform.rect.width);
        if (float.IsNaN(sx) || sx <= 0) sx = 1;
        float size = layout.FontSize * sx;
        float lh = usedFont.LineHeight(size);
        foreach (var line in layout.Lines)
        {
            float x = r.x + line.X * sx, baseline = r.y + line.Baseline * sx;
            // AddText tests this box against the clip rectangle, so it spans one line height up
            // from the descent.
            var bounds = new Rect(x, baseline - usedFont.metrics.Descent * size, line.Width * sx, lh);
            list.AddText(line.Text, x, baseline, size, usedFont, c, bounds);
        }
    }
}
