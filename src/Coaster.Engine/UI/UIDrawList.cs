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
    /// <summary>
    /// Index of the last item that paints the whole canvas opaque, or -1: nothing drawn before it
    /// can be seen, so the draw lists leave it out.
    /// </summary>
    public int CoverIndex { get; private set; } = -1;

    internal Rect _clip;
    internal bool _clipped;
    internal float _alpha = 1f;
    // The canvas's whole rectangle while it is being visited; empty for lists with no canvas.
    internal Rect _bounds;

    public void AddQuad(Rect rect, Rect uv, Color color, Texture? texture)
    {
        color.a *= _alpha;
        if (color.a <= 0.001f || rect.width <= 0 || rect.height <= 0) return;
        if (_clipped && !rect.Overlaps(_clip)) return;
        if (Covers(rect, uv, color, texture)) CoverIndex = Items.Count;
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

    // Only flat colour is known to be opaque; a sprite may have see-through texels (rounded corners).
    private bool Covers(Rect rect, Rect uv, Color color, Texture? texture) =>
        _bounds.width > 0 && color.a >= 1f && ReferenceEquals(texture, UIStyle.atlas) && uv == UIStyle.WhiteUv
        && Contains(rect, _bounds) && (!_clipped || Contains(_clip, _bounds));

    private static bool Contains(Rect outer, Rect inner) =>
        outer.xMin <= inner.xMin && outer.yMin <= inner.yMin && outer.xMax >= inner.xMax && outer.yMax >= inner.yMax;

    /// <summary>Drops the items a cover hides; they stay out of the list until it is built again.</summary>
    internal void DropHidden()
    {
        if (CoverIndex <= 0) return;
        Items.RemoveRange(0, CoverIndex);
        QuadCount = TextCount = 0;
        foreach (var item in Items)
            if (item.IsText) TextCount++;
            else QuadCount++;
        CoverIndex = 0;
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
        CoverIndex = -1;
        _clipped = false;
        _alpha = 1f;
    }
}
