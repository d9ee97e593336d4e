namespace Coaster.Engine.UI;

/// <summary>What one canvas draws this frame, back to front.</summary>
public sealed class UIDrawList
{
    public UIDrawList(Canvas canvas) => this.canvas = canvas;

    /// <summary>A list in window pixels with no canvas (the developer overlay).</summary>
    public UIDrawList() { }

    public Canvas? canvas { get; }
    public float scaleFactor => canvas is null ? 1f : canvas.scaleFactor <= 0 ? 1f : canvas.scaleFactor;
    public List<UIDrawItem> Items { get; } = new();
    public int QuadCount { get; internal set; }
    public int TextCount { get; internal set; }

    internal Rect _clip;
    internal bool _clipped;
    internal float _alpha = 1f;

    public void AddQuad(Rect rect, Rect uv, Color color, Texture? texture)
    {
        color.a *= _alpha;
        if (color.a <= 0.001f || rect.width <= 0 || rect.height <= 0) return;
        if (_clipped && !rect.Overlaps(_clip)) return;
        Items.Add(new UIDrawItem { Rect = rect, Uv = uv, Color = color, Texture = texture, Clip = _clip, Clipped = _clipped });
        QuadCount++;
    }

    public void AddText(string line, float x, float baseline, float fontSize, Font font, Color color, Rect bounds)
    {
        color.a *= _alpha;
        if (color.a <= 0.001f || line.Length == 0) return;
        if (_clipped && !bounds.Overlaps(_clip)) return;
        Items.Add(new UIDrawItem { IsText = true, Text = line, X = x, Baseline = baseline, FontSize = fontSize, Font = font, Color = color, Rect = bounds, Clip = _clip, Clipped = _clipped });
        TextCount++;
    }

    /// <summary>Index of the top-most item covering a canvas point (tests and tools).</summary>
    public int TopItemAt(Vector2 p)
    {
        for (int i = Items.Count - 1; i >= 0; i--)
            if (Items[i].Rect.Contains(p) && (!Items[i].Clipped || Items[i].Clip.Contains(p))) return i;
        return -1;
    }

    public void Clear()
    {
        Items.Clear();
        QuadCount = TextCount = 0;
        _clipped = false;
        _alpha = 1f;
    }
}
