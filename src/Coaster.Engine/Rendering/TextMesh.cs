using Coaster.Engine.UI;

namespace Coaster.Engine;

/// <summary>Text drawn in the 3D scene at its object's place, facing its forward axis.</summary>
public sealed class TextMesh : Renderer
{
    public string text { get; set; } = "";
    public int fontSize { get; set; } = 48;
    /// <summary>World units per font pixel at the font's size.</summary>
    public float characterSize { get; set; } = 0.05f;
    public TextAnchor anchor { get; set; } = TextAnchor.MiddleCenter;
    public TextAlignment alignment { get; set; } = TextAlignment.Center;
    public Color color { get; set; } = Color.white;
    public Font? font { get; set; }
    public float lineSpacing { get; set; } = 1f;

    public Font usedFont => font ?? Font.defaultFont;

    /// <summary>Width and height in world units before the object's scale.</summary>
    public Vector2 Size
    {
        get
        {
            var layout = TextLayout.Build(text, usedFont, fontSize, new Rect(0, 0, 1E6f, 1E6f), TextAnchor.UpperLeft, HorizontalWrapMode.Overflow, VerticalWrapMode.Overflow, lineSpacing);
            float k = characterSize * 0.1f;
            return new Vector2(layout.Width * k, layout.Height * k);
        }
    }

    /// <summary>The text's rectangle in the object's local plane (before scale): the anchor sits at the origin.</summary>
    public Rect localRect
    {
        get
        {
            var size = Size;
            int col = (int)anchor % 3, row = (int)anchor / 3;
            float ax = col * 0.5f, ay = row == 0 ? 1f : row == 1 ? 0.5f : 0f;
            return new Rect(-ax * size.x, -ay * size.y, size.x, size.y);
        }
    }

    protected override Bounds WorldBounds() => PlaneBounds(localRect);
}

public enum TextAlignment { Left = 0, Center = 1, Right = 2 }
