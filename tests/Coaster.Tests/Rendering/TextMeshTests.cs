/*
 * Checks where a TextMesh lays its text relative to its object, in the local rectangle and in the
 * world bounds. Expected values are computed from the text's own measured Size, so no font metrics
 * are written into the tests.
 */
using Coaster.Engine;
using Coaster.Engine.UI;

namespace Coaster.Tests.Rendering;

public class TextMeshTests
{
    /// <summary>
    /// The factors give the rectangle's lower left corner in units of the text's size: UpperLeft
    /// hangs the text below the object, so y starts at -1 heights.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, -1f)]
    [InlineData(TextAnchor.MiddleCenter, -0.5f, -0.5f)]
    [InlineData(TextAnchor.LowerRight, -1f, 0f)]
    [InlineData(TextAnchor.MiddleLeft, 0f, -0.5f)]
    public void AnchorPutsThatPointOfTheTextAtTheObject(TextAnchor anchor, float fx, float fy)
    {
        using var host = new HeadlessHost();
        var text = new GameObject("sign").AddComponent<TextMesh>();
        text.text = "Loop\nthe loop";
        text.anchor = anchor;
        var size = text.Size;
        // With an empty size each product below would be zero and the anchors could not be told
        // apart.
        Assert.True(size.x > 0 && size.y > 0);
        var r = text.localRect;
        Assert.Equal(fx * size.x, r.x, 4);
        Assert.Equal(fy * size.y, r.y, 4);
        Assert.Equal((size.x, size.y), (r.width, r.height));
    }

    [Fact]
    public void BoundsFollowTheAnchorScaleAndTurn()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("sign");
        var text = go.AddComponent<TextMesh>();
        text.text = "Queue here";
        text.anchor = TextAnchor.LowerLeft;
        go.transform.position = new Vector3(5, 0, 0);
        go.transform.localScale = new Vector3(2, 2, 2);
        var size = text.Size;
        Assert.Equal(new Vector3(5, 0, 0), text.bounds.min);
        // Anchored at its lower left, the text grows only to the right and upwards from x = 5, at
        // twice its size.
        Assert.Equal(new Vector3(5 + size.x * 2, size.y * 2, 0), text.bounds.max);

        // Turned to face sideways, the text runs along z.
        go.transform.rotation = Quaternion.Euler(0, 90, 0);
        Assert.Equal(size.x * 2, text.bounds.size.z, 3);
        Assert.Equal(0f, text.bounds.size.x, 3);
    }
}
