/*
 * Checks what a SpriteRenderer derives from its sprite and its object: the local quad, the world
 * bounds, the texture coordinates and the place in the drawing order. Each test opens a
 * HeadlessHost before it creates objects, and Picture makes the sprites from a size, a part, a
 * pivot and a scale.
 */
using Coaster.Engine;

namespace Coaster.Tests.Rendering;

public class SpriteRendererTests
{
    /// <summary>
    /// Without a part the sprite covers the whole texture, and without a pivot it is centred. At
    /// the default scale 200 by 100 pixels make a quad of 2 by 1 units.
    /// </summary>
    private static Sprite Picture(int w, int h, Rect? part = null, Vector2? pivot = null, float ppu = 100) =>
        Sprite.Create(new Texture2D(w, h), part ?? new Rect(0, 0, w, h), pivot ?? new Vector2(0.5f, 0.5f), ppu);

    /// <summary>
    /// In the second row 200 by 100 pixels at 50 per unit give 4 by 2 units; the pivot at (0.5, 0)
    /// puts the left edge at -0.5 * 4 = -2 and the bottom at 0.
    /// </summary>
    [Theory]
    // pixels, pixels per unit, pivot: the quad in the object's plane
    [InlineData(200, 100, 100, 0.5f, 0.5f, -1f, -0.5f, 2f, 1f)]
    [InlineData(200, 100, 50, 0.5f, 0f, -2f, 0f, 4f, 2f)]
    [InlineData(64, 64, 32, 0f, 1f, 0f, -2f, 2f, 2f)]
    public void TheQuadIsTheSpritesPixelsOverItsPixelsPerUnitPlacedByItsPivot(int w, int h, float ppu, float px, float py, float x, float y, float width, float height)
    {
        using var host = new HeadlessHost();
        var sr = new GameObject("sprite").AddComponent<SpriteRenderer>();
        Assert.Equal(default, sr.localRect);
        sr.sprite = Picture(w, h, pivot: new Vector2(px, py), ppu: ppu);
        Assert.Equal(new Rect(x, y, width, height), sr.localRect);
    }

    [Fact]
    public void BoundsFollowTheObjectsPlaceScaleAndTurn()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("slice");
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = Picture(200, 100);
        go.transform.position = new Vector3(3, 1, 2);
        go.transform.localScale = new Vector3(2, 2, 2);
        // The quad of 2 by 1 units doubles to 4 by 2 around (3, 1), so x runs from 1 to 5 and y
        // from 0 to 2, while z stays at 2.
        Assert.Equal(new Vector3(1, 0, 2), sr.bounds.min);
        Assert.Equal(new Vector3(5, 2, 2), sr.bounds.max);
        // A quarter turn about z stands the quad up; about y it lies along z, flat in x.
        go.transform.rotation = Quaternion.Euler(0, 0, 90);
        Assert.Equal(new Vector3(2, 4, 0), sr.bounds.size, new Vector3Comparer(1e-4f));
        go.transform.rotation = Quaternion.Euler(0, 90, 0);
        Assert.Equal(new Vector3(0, 2, 4), sr.bounds.size, new Vector3Comparer(1e-4f));
    }

    [Fact]
    public void TextureCoordinatesAreTheSpritesPartFlippedAsAsked()
    {
        using var host = new HeadlessHost();
        var sr = new GameObject("sprite").AddComponent<SpriteRenderer>();
        sr.sprite = Picture(256, 128, new Rect(64, 32, 128, 64));
        // The part's pixels over the texture's size: 64/256, 32/128, 128/256 and 64/128.
        Assert.Equal(new Rect(0.25f, 0.25f, 0.5f, 0.5f), sr.uvRect);
        sr.flipX = true;
        // A flip starts at the opposite edge, 0.25 + 0.5 = 0.75, and negates the width, so the
        // same span is read backwards.
        Assert.Equal(new Rect(0.75f, 0.25f, -0.5f, 0.5f), sr.uvRect);
        sr.flipY = true;
        Assert.Equal(new Rect(0.75f, 0.75f, -0.5f, -0.5f), sr.uvRect);
        Assert.Equal(Color.white, sr.color);
    }

    [Fact]
    public void SpritesDrawBySortingOrderAndInTheOrderTheyJoinedWithinOne()
    {
        using var host = new HeadlessHost();
        var made = new[] { 2, 0, 1, 0, 2, -1 }.Select((order, i) =>
        {
            var sr = new GameObject("s" + i).AddComponent<SpriteRenderer>();
            sr.sortingOrder = order;
            return sr;
        }).ToList();
        // Each joins the engine's renderers while enabled, as the window host finds them.
        Assert.All(made, sr => Assert.Contains(sr, host.Engine.Render.Renderers));
        // Sorting works on a copy, so made keeps the order of creation and made[0] is still s0
        // below.
        var list = made.ToList();
        SpriteRenderer.SortForDrawing(list);
        Assert.Equal(["s5", "s1", "s3", "s2", "s0", "s4"], list.Select(s => s.name));
        made[0].enabled = false;
        Assert.DoesNotContain(made[0], host.Engine.Render.Renderers);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => (a - b).magnitude <= tolerance;
        /// <summary>
        /// Vectors within the tolerance may differ in their bits, so only a constant hash keeps
        /// equal values on equal hashes.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
