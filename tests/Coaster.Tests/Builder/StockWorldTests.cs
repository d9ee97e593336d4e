using Coaster.Engine;
using Coaster.Game.Builder;

namespace Coaster.Tests.Builder;

public class StockWorldTests
{
    [Fact]
    public void TheLandIsFlatOverTheBuildingAreaRisesGentlyBeyondAndEndsInsideTheSky()
    {
        using var host = new HeadlessHost();
        // The building area's corners lie on the flat.
        float half = BuilderScene.BoundarySize.x / 2f, corner = MathF.Sqrt(2f) * half;
        Assert.True(corner < StockWorld.FlatRadius);
        for (float x = -half; x <= half; x += 9f)
            for (float z = -half; z <= half; z += 9f)
                Assert.Equal(0f, StockWorld.Height(x, z));

        var hills = StockWorld.Hills(5f);
        var v = hills.vertices;
        var t = hills.triangles;
        Assert.Equal(v.Length, hills.colors.Length);
        Assert.True(v.Max(p => p.y) > 30f, "no hills on the skyline");
        Assert.True(v.Max(p => new Vector2(p.x, p.z).magnitude) < StockWorld.SkyRadius);
        // Gentle: no face of the land steeper than 25 degrees, and all face up.
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).normalized;
            Assert.True(face.y > MathF.Cos(25f * MathF.PI / 180f), $"triangle {i / 3} is too steep or faces down ({face})");
        }
        // The hills meet the building disc's edge with no gap.
        float discEdge = StockWorld.Disc(8f).vertices.Max(p => new Vector2(p.x, p.z).magnitude);
        float hillsInner = v.Min(p => new Vector2(p.x, p.z).magnitude);
        Assert.Equal(discEdge, hillsInner, 2);

        // The tree lines stand on the hills, well outside the building area.
        var trees = StockWorld.TreeLines().vertices;
        Assert.All(trees, p => Assert.True(new Vector2(p.x, p.z).magnitude > corner + 50f, $"a tree at {p}"));
    }
}
