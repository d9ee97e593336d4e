namespace Coaster.Engine.UI;

/// <summary>
/// One thing to draw for a canvas, in canvas units: a textured quad, or a line of text whose
/// glyphs the host places by the engine's font metrics. Clipping is a rectangle in canvas units.
/// </summary>
public struct UIDrawItem
{
    public bool IsText;
    public Rect Rect;
    /// <summary>Texture coordinates, 0..1, v up.</summary>
    public Rect Uv;
    public Color Color;
    public Texture? Texture;
    public Rect Clip;
    public bool Clipped;
    public string? Text;
    public float FontSize;
    public Font? Font;
    /// <summary>Text: left end of the baseline.</summary>
    public float X, Baseline;
}
