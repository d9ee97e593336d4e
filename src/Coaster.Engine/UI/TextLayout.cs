namespace Coaster.Engine.UI;

/// <summary>One laid-out line: its text, the left end of its baseline (rectangle space, y up) and its width.</summary>
public readonly record struct TextLine(string Text, float X, float Baseline, float Width);

/// <summary>
/// Breaks text into lines inside a rectangle: word wrap, alignment, line spacing and best fit.
/// Pure arithmetic on font metrics, so the window and the tests agree on every position.
/// </summary>
public sealed class TextLayout
{
    public List<TextLine> Lines { get; } = new();
    /// <summary>The font size used (best fit may choose a smaller one).</summary>
    public int FontSize { get; private set; }
    public float Width { get; private set; }
    public float Height { get; private set; }

    public static TextLayout Build(string text, Font font, int fontSize, Rect rect, TextAnchor anchor, HorizontalWrapMode wrap,
        VerticalWrapMode vertical, float lineSpacing = 1f, bool bestFit = false, int minSize = 10, int maxSize = 40)
    {
        var layout = new TextLayout();
        if (bestFit)
        {
            int hi = Math.Max(1, maxSize), lo = Math.Clamp(minSize, 1, hi);
            int size = lo;
            // Largest size whose lines fit both ways; sizes are few, a binary search keeps it cheap.
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                layout.Run(text, font, mid, rect, anchor, wrap, lineSpacing, true);
                bool fits = layout.Height <= rect.height + 0.01f && layout.Width <= rect.width + 0.01f;
                if (fits) { size = mid; lo = mid + 1; } else hi = mid - 1;
            }
            fontSize = size;
        }
        layout.Run(text, font, fontSize, rect, anchor, wrap, lineSpacing, false);
        if (vertical == VerticalWrapMode.Truncate)
        {
            // Lines whose box leaves the rectangle are dropped, as a fixed-height label would.
            float lh = font.LineHeight(layout.FontSize) * lineSpacing;
            int keep = Math.Max(1, (int)((rect.height + 0.01f) / Math.Max(1f, lh)));
            if (layout.Lines.Count > keep && rect.height > 0) layout.Lines.RemoveRange(keep, layout.Lines.Count - keep);
        }
        return layout;
    }

    private void Run(string text, Font font, int fontSize, Rect rect, TextAnchor anchor, HorizontalWrapMode wrap, float lineSpacing, bool measureOnly)
    {
        Lines.Clear();
        FontSize = fontSize;
        var raw = new List<(string text, float width)>();
        float maxWidth = wrap == HorizontalWrapMode.Wrap ? rect.width : float.PositiveInfinity;
        foreach (var paragraph in (text ?? "").Replace("\r\n", "\n").Split('\n'))
            Wrap(paragraph, font, fontSize, maxWidth, raw);
        float lh = font.LineHeight(fontSize) * lineSpacing;
        Width = raw.Count == 0 ? 0 : raw.Max(l => l.width);
        Height = raw.Count * lh;
        if (measureOnly) return;
        int col = (int)anchor % 3, row = (int)anchor / 3;
        float top = row switch
        {
            0 => rect.yMax,
            1 => rect.y + (rect.height + Height) * 0.5f,
            _ => rect.y + Height,
        };
        float ascent = font.metrics.Ascent * fontSize + (lh - font.LineHeight(fontSize)) * 0.5f;
        for (int i = 0; i < raw.Count; i++)
        {
            var (line, w) = raw[i];
            float x = col switch { 0 => rect.x, 1 => rect.x + (rect.width - w) * 0.5f, _ => rect.xMax - w };
            Lines.Add(new TextLine(line, x, top - i * lh - ascent, w));
        }
    }

    private static void Wrap(string paragraph, Font font, int size, float maxWidth, List<(string, float)> output)
    {
        float full = font.MeasureWidth(paragraph, size);
        if (full <= maxWidth) { output.Add((paragraph, full)); return; }
        int start = 0;
        while (start < paragraph.Length)
        {
            int lastBreak = -1;
            float w = 0;
            int i = start;
            for (; i < paragraph.Length; i++)
            {
                float adv = font.metrics.Advance(paragraph[i]) * size;
                if (w + adv > maxWidth && i > start) break;
                w += adv;
                if (paragraph[i] == ' ') lastBreak = i;
            }
            if (i >= paragraph.Length) { AddLine(paragraph[start..], font, size, output); break; }
            // Break after the last space on the line; a word longer than the line breaks where it must.
            int end = lastBreak > start ? lastBreak : i;
            AddLine(paragraph[start..end], font, size, output);
            start = end;
            while (start < paragraph.Length && paragraph[start] == ' ') start++;
        }
    }

    private static void AddLine(string line, Font font, int size, List<(string, float)> output)
    {
        line = line.TrimEnd(' ');
        output.Add((line, font.MeasureWidth(line, size)));
    }
}
