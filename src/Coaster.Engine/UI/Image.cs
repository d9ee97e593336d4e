/*
 * Turns a sprite and a rectangle into textured quads. Populate picks the texture and its UV area,
 * narrows the rectangle if the aspect ratio is kept, then emits one quad, a partly filled quad, or
 * up to nine quads through Sliced. Raycast follows the fill amount as well, so the empty part of a
 * filled image lets the pointer through. Positions are in canvas units and UVs are fractions of
 * the texture, so each cut has to be made in both.
 */
namespace Coaster.Engine.UI;

/// <summary>A sprite (or flat colour) in a rectangle: simple, nine-sliced or filled by an amount.</summary>
public sealed class Image : Graphic
{
    public enum Type { Simple = 0, Sliced = 1, Tiled = 2, Filled = 3 }
    public enum FillMethod { Horizontal = 0, Vertical = 1, Radial90 = 2, Radial180 = 3, Radial360 = 4 }

    private float _fillAmount = 1f;

    public Sprite? sprite { get; set; }
    public Sprite? overrideSprite { get => sprite; set => sprite = value; }
    public Type type { get; set; } = Type.Simple;
    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>0 starts from the left (bottom); 1 from the right (top).</summary>
    public int fillOrigin { get; set; }
    public float fillAmount { get => _fillAmount; set => _fillAmount = Mathx.Clamp01(value); }
    public bool fillCenter { get; set; } = true;
    public bool preserveAspect { get; set; }

    /// <summary>
    /// At 100 pixels per unit one sprite pixel is one canvas unit; a 64-pixel sprite at 50 pixels
    /// per unit prefers 128.
    /// </summary>
    public override float preferredWidth => sprite is null ? 0 : sprite.rect.width * 100f / sprite.pixelsPerUnit;
    public override float preferredHeight => sprite is null ? 0 : sprite.rect.height * 100f / sprite.pixelsPerUnit;

    public override bool Raycast(Vector2 canvasPoint)
    {
        if (type != Type.Filled) return true;
        var r = rectTransform.canvasRect;
        // The point's place along the fill axis, 0 to 1; the small minimum prevents division by
        // zero in a flat rectangle.
        float t = fillMethod == FillMethod.Vertical ? (canvasPoint.y - r.y) / Math.Max(1E-5f, r.height) : (canvasPoint.x - r.x) / Math.Max(1E-5f, r.width);
        // Measures from the far edge instead. With fill 0.25, a point at 0.8 becomes 0.2 and hits.
        if (fillOrigin == 1) t = 1 - t;
        return t <= _fillAmount;
    }

    protected internal override void Populate(UIDrawList list, Rect r, float scale)
    {
        var c = drawColor;
        Texture tex = sprite?.texture ?? UIStyle.atlas;
        // Without a sprite the quad samples the style atlas at its white area, so only the draw
        // colour shows.
        Rect uv = sprite is null ? UIStyle.WhiteUv : UvOf(sprite);
        if (preserveAspect && sprite is not null && sprite.rect.height > 0 && r.height > 0)
        {
            float aspect = sprite.rect.width / sprite.rect.height;
            // Shrinks the longer side and centres the result: a square sprite in a 200 by 100
            // rectangle gets width 100, moved right by 50.
            if (r.width / r.height > aspect) { float w = r.height * aspect; r = new Rect(r.x + (r.width - w) * 0.5f, r.y, w, r.height); }
            else { float h = r.width / aspect; r = new Rect(r.x, r.y + (r.height - h) * 0.5f, r.width, h); }
        }
        switch (type)
        {
            // A sliced image with no sprite or no border fails this guard and is drawn as one
            // plain quad by the default case.
            case Type.Sliced when sprite is not null && sprite.border != default:
                Sliced(list, r, sprite, c, scale);
                break;
            case Type.Filled:
                if (_fillAmount <= 0) return;
                bool vertical = fillMethod == FillMethod.Vertical;
                float a = _fillAmount;
                if (vertical)
                {
                    // Rectangle and UV are cut by the same fraction, so the sprite is uncovered
                    // gradually and not squashed.
                    float h = r.height * a, vh = uv.height * a;
                    if (fillOrigin == 1) list.AddQuad(new Rect(r.x, r.yMax - h, r.width, h), new Rect(uv.x, uv.yMax - vh, uv.width, vh), c, tex);
                    else list.AddQuad(new Rect(r.x, r.y, r.width, h), new Rect(uv.x, uv.y, uv.width, vh), c, tex);
                }
                else
                {
                    float w = r.width * a, vw = uv.width * a;
                    if (fillOrigin == 1) list.AddQuad(new Rect(r.xMax - w, r.y, w, r.height), new Rect(uv.xMax - vw, uv.y, vw, uv.height), c, tex);
                    else list.AddQuad(new Rect(r.x, r.y, w, r.height), new Rect(uv.x, uv.y, vw, uv.height), c, tex);
                }
                break;
            default:
                list.AddQuad(r, uv, c, tex);
                break;
        }
    }

    private static Rect UvOf(Sprite s) =>
        new(s.rect.x / s.texture.width, s.rect.y / s.texture.height, s.rect.width / s.texture.width, s.rect.height / s.texture.height);

    private void Sliced(UIDrawList list, Rect r, Sprite s, Color c, float scale)
    {
        var b = s.border;
        float unit = 100f / s.pixelsPerUnit;
        // Border sizes go from sprite pixels to canvas units, by the same rule as the preferred
        // size.
        float l = b.left * unit, rt = b.right * unit, bt = b.bottom * unit, tp = b.top * unit;
        // Corners shrink together when the rectangle is smaller than the borders.
        float fx = l + rt > r.width && l + rt > 0 ? r.width / (l + rt) : 1f;
        // Borders of 30 and 30 in a height of 40 give 40 / 60, so each becomes 20 and the middle
        // row has no height. The test for a positive sum prevents division by zero.
        float fy = bt + tp > r.height && bt + tp > 0 ? r.height / (bt + tp) : 1f;
        l *= fx; rt *= fx; bt *= fy; tp *= fy;
        float tw = s.texture.width, th = s.texture.height;
        // Four cut lines per axis bound three columns and three rows.
        float[] xs = { r.x, r.x + l, r.xMax - rt, r.xMax };
        float[] ys = { r.y, r.y + bt, r.yMax - tp, r.yMax };
        // UV cuts use the unscaled borders, so shrunken corners still show their whole artwork.
        float[] us = { s.rect.x / tw, (s.rect.x + b.left) / tw, (s.rect.xMax - b.right) / tw, s.rect.xMax / tw };
        float[] vs = { s.rect.y / th, (s.rect.y + b.bottom) / th, (s.rect.yMax - b.top) / th, s.rect.yMax / th };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                // Leaving out the middle cell draws only the frame.
                if (i == 1 && j == 1 && !fillCenter) continue;
                var q = new Rect(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]);
                list.AddQuad(q, new Rect(us[i], vs[j], us[i + 1] - us[i], vs[j + 1] - vs[j]), c, s.texture);
            }
    }
}
