namespace Coaster.Engine;

/// <summary>
/// A sprite drawn in the world as a flat quad in its object's x-y plane, tinted by <see cref="color"/>;
/// among sprites, a higher <see cref="Renderer.sortingOrder"/> draws over a lower one.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite { get; set; }
    public Color color { get; set; } = Color.white;
    public bool flipX { get; set; }
    public bool flipY { get; set; }

    /// <summary>The quad's rectangle in the object's plane (before scale): the sprite's pixels over its pixels per unit, placed by its pivot.</summary>
    public Rect localRect
    {
        get
        {
            if (sprite is null) return default;
            float w = sprite.rect.width / sprite.pixelsPerUnit, h = sprite.rect.height / sprite.pixelsPerUnit;
            return new Rect(-sprite.pivot.x * w, -sprite.pivot.y * h, w, h);
        }
    }

    /// <summary>The sprite's part of its texture as 0..1 coordinates, flipped as asked.</summary>
    public Rect uvRect
    {
        get
        {
            if (sprite is null || sprite.texture.width <= 0 || sprite.texture.height <= 0) return new Rect(0, 0, 1, 1);
            var r = sprite.rect;
            float tw = sprite.texture.width, th = sprite.texture.height;
            var uv = new Rect(r.x / tw, r.y / th, r.width / tw, r.height / th);
            if (flipX) uv = new Rect(uv.xMax, uv.y, -uv.width, uv.height);
            if (flipY) uv = new Rect(uv.x, uv.yMax, uv.width, -uv.height);
            return uv;
        }
    }

    /// <summary>Sprites in the order they are drawn: by sorting order, then in the order they joined.</summary>
    public static void SortForDrawing(List<SpriteRenderer> sprites)
    {
        // Insertion sort: stable, and the list is small and mostly in order from the frame before.
        for (int i = 1; i < sprites.Count; i++)
        {
            var s = sprites[i];
            int j = i - 1;
            while (j >= 0 && sprites[j].sortingOrder > s.sortingOrder)
            {
                sprites[j + 1] = sprites[j];
                j--;
            }
            sprites[j + 1] = s;
        }
    }

    protected override Bounds WorldBounds() => PlaneBounds(localRect);
}
