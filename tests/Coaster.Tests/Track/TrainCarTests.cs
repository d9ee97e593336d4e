/*
 * Builds the train car's mesh under a green theme and checks its vertex data: winding, colours,
 * wheel positions and what a rider in the front seat can see. Both tests call TrainCar.BuildMesh
 * inside a HeadlessHost; the view test then has NoseAndGrip pick out parts by exact vertex colour
 * and position.
 */
using Coaster.Engine;

namespace Coaster.Tests.Track;

public class TrainCarTests
{
    /// <summary>
    /// Its paint must differ from the default theme's, or the check that no default paint remains
    /// would fail on a correct mesh.
    /// </summary>
    private static readonly RideTheme _green = RideTheme.Default with { Paint = new Color(0.1f, 0.6f, 0.2f), Trim = new Color(0.9f, 0.9f, 0.95f) };

    [Fact]
    public void TheCarIsClosedTakesItsThemesColoursAndRunsOnTheRails()
    {
        using var host = new HeadlessHost();
        var mesh = TrainCar.BuildMesh(_green);
        var v = mesh.vertices;
        var n = mesh.normals;
        var c = mesh.colors;
        var t = mesh.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            // The winding's cross product must not point against the summed vertex normals; a
            // zero-area triangle gives 0 and passes.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(Vector3.Dot(face, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) >= 0f, $"triangle {i / 3} faces inwards");
        }
        Assert.Contains(c, k => k == _green.Paint);
        Assert.Contains(c, k => k == _green.Trim);
        Assert.DoesNotContain(c, k => k == RideTheme.Default.Paint);
        // Running wheels touch the top of each rail at both axles.
        const float railTop = TrainCar.RailY + 0.06f;
        foreach (float x in new[] { -TrainCar.RailX, TrainCar.RailX })
            foreach (float axle in new[] { 0.8f, -1.05f })
                Assert.Contains(v, p => MathF.Abs(p.x - x) < 0.06f && MathF.Abs(p.y - railTop) < 0.01f && MathF.Abs(p.z - axle) < 0.3f);
    }

    [Fact]
    public void FromTheFrontSeatTheNoseAndTheRestraintsGripAreInView()
    {
        using var host = new HeadlessHost();
        var mesh = TrainCar.BuildMesh(_green);
        // The builder's camera in the seat: 55 degrees high, level, in a 16:9 window.
        float halfHigh = 55f / 2f * MathF.PI / 180f, halfWide = MathF.Atan(MathF.Tan(halfHigh) * 16f / 9f);
        bool InView(Vector3 p)
        {
            // With the camera level and facing +z, the offset alone gives both angles: the limits
            // are 27.5 degrees up or down and about 42.8 to either side.
            var d = p - TrainCar.FrontRowHead;
            return d.z > 0.1f && MathF.Abs(MathF.Atan2(d.y, d.z)) < halfHigh && MathF.Abs(MathF.Atan2(d.x, d.z)) < halfWide;
        }
        var (nose, grip) = NoseAndGrip(mesh, _green);
        // The strict comparison also fails on an empty nose list, since 0 > 0 is false.
        Assert.True(nose.Count(InView) > nose.Count / 4, $"{nose.Count(InView)} of {nose.Count} nose points in view");
        Assert.True(grip.Count(InView) > grip.Count / 2, $"{grip.Count(InView)} of {grip.Count} grip points in view");
    }

    /// <summary>The car's points (its own space) of the nose's paint and of the front row's grip.</summary>
    internal static (List<Vector3> nose, List<Vector3> grip) NoseAndGrip(Mesh mesh, RideTheme theme)
    {
        var v = mesh.vertices;
        var c = mesh.colors;
        var nose = Enumerable.Range(0, v.Length).Where(i => c[i] == theme.Paint && v[i].z > 0.7f).Select(i => v[i]).ToList();
        // Height and a 0.1 band either side of the grip's z leave out trim elsewhere on the car.
        var grip = Enumerable.Range(0, v.Length).Where(i => c[i] == theme.Trim && v[i].y > TrainCar.GripHeight - 0.1f
            && MathF.Abs(v[i].z - (TrainCar.FrontRow + TrainCar.GripAhead)) < 0.1f).Select(i => v[i]).ToList();
        Assert.NotEmpty(grip);
        return (nose, grip);
    }
}
