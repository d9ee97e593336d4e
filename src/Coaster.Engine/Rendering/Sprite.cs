namespace Coaster.Engine;

/// <summary>Sizes of a sprite's edges that stay unstretched when it is drawn sliced (pixels).</summary>
public readonly record struct SpriteBorder(float left, float bottom, float right, float top);

/// <summary>A rectangle of a texture shown by UI images and sprites.</summary>
public sealed class Sprite : EngineObject
{
    private Sprite(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit, SpriteBorder border)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit <= 0 ? 100f : pixelsPerUnit;
        this.border = border;
    }

    public Texture texture { get; }
    /// <summary>Pixels of the texture, bottom-left origin.</summary>
    public Rect rect { get; }
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }
    public SpriteBorder border { get; }
    public Rect textureRect => rect;

    public static Sprite Create(Texture texture, Rect rect, Vector2 pivot) => Create(texture, rect, pivot, 100f, default);

    public static Sprite Create(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit) => Create(texture, rect, pivot, pixelsPerUnit, default);

    public static Sprite Create(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit, SpriteBorder border) =>
        new(texture, rect, pivot, pixelsPerUnit, border) { name = texture.name };
}
