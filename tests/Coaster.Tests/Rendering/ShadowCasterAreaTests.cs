using System.Numerics;
using Coaster.Desktop;
using Raylib_cs;

namespace Coaster.Tests.Rendering;

/// <summary>Which shadow casters can darken what the camera sees: those over its view, seen along the light.</summary>
[Collection(NoEngineCollection.Name)]
public class ShadowCasterAreaTests
{
    // What the camera sees, on the ground: a wedge from the eye at the origin out to z = 30,
    // 20 m wide at its far end (its top a few metres up).
    private static readonly Vector3[] _wedge =
    [
        new(-0.1f, 0, 0.5f), new(0.1f, 0, 0.5f), new(-0.1f, 2, 0.5f), new(0.1f, 2, 0.5f),
        new(-10, 0, 30), new(10, 0, 30), new(-10, 8, 30), new(10, 8, 30),
    ];

    private static ShadowCasterArea Area(Vector3 lightDir)
    {
        lightDir = Vector3.Normalize(lightDir);
        var up = MathF.Abs(lightDir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var area = new ShadowCasterArea();
        // A square far larger than the wedge: only the view's outline narrows it.
        area.Reset(Raymath.MatrixLookAt(Vector3.Zero, lightDir, up), -500, 500, -500, 500);
        area.RestrictTo(_wedge);
        return area;
    }

    [Theory]
    // Sun straight overhead: what stands over the wedge casts into it, what stands beside it does not.
    [InlineData(0f, -1f, 0f, 0f, 10f, 20f, true)]    // above the middle
    [InlineData(0f, -1f, 0f, 9f, 1f, 29f, true)]     // at a far corner
    [InlineData(0f, -1f, 0f, 20f, 1f, 20f, false)]   // beside it
    [InlineData(0f, -1f, 0f, 0f, 1f, -20f, false)]   // behind the eye
    // Inside the wedge's bounding box but outside the wedge itself, near the eye.
    [InlineData(0f, -1f, 0f, 8f, 1f, 3f, false)]
    [InlineData(0f, -1f, 0f, -8f, 1f, 3f, false)]
    // A low sun from the left: a tall caster well left of the wedge throws its shadow across it.
    [InlineData(1f, -0.5f, 0f, -30f, 14f, 20f, true)]
    [InlineData(1f, -0.5f, 0f, 30f, 14f, 20f, false)]
    public void CastersCountOnlyWhereTheirShadowCanFallInView(float lx, float ly, float lz, float x, float y, float z, bool counts)
    {
        var area = Area(new Vector3(lx, ly, lz));
        Assert.Equal(counts, area.Covers(new Vector3(x, y, z), new Vector3(1, 1, 1)));
    }

    [Fact]
    public void AMapSquareSmallerThanTheViewStillBoundsTheCasters()
    {
        var area = new ShadowCasterArea();
        var view = Raymath.MatrixLookAt(Vector3.Zero, -Vector3.UnitY, Vector3.UnitZ);
        area.Reset(view, -5, 5, -5, 5);
        area.RestrictTo(_wedge);
        // Over the wedge, but beyond the map's square.
        Assert.False(area.Covers(new Vector3(0, 1, 25), Vector3.One));
        Assert.True(area.Covers(new Vector3(0, 1, 3), Vector3.One));
    }

    [Theory]
    // Sun overhead over a square 10 m a side: a caster is held while its outline, and the inset, fit inside.
    [InlineData(0f, 0f, 1f, 0f, true)]
    [InlineData(3f, 0f, 1f, 0f, true)]
    [InlineData(3f, 0f, 1f, 1.5f, false)]
    [InlineData(4.5f, -2f, 1f, 0f, false)]
    [InlineData(-2f, 3.9f, 1f, 0.05f, true)]
    [InlineData(0f, 0f, 6f, 0f, false)]
    public void ACasterHeldInsideTheSquareDarkensNothingBeyondIt(float x, float z, float half, float inset, bool held)
    {
        var area = new ShadowCasterArea();
        area.Reset(Raymath.MatrixLookAt(Vector3.Zero, -Vector3.UnitY, Vector3.UnitZ), -5, 5, -5, 5);
        // Its height is along the light: it widens nothing.
        Assert.Equal(held, area.Holds(new Vector3(x, 20f, z), new Vector3(half, 30f, half), inset));
    }
}
