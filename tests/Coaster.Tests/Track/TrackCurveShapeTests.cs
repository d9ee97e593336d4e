using Coaster.Engine;
using static Coaster.Tests.Track.TrackSegmentTests;

namespace Coaster.Tests.Track;

/// <summary>The curve shapes against the circles and straights they join: radius, length, and curvature at the ends.</summary>
public class TrackCurveShapeTests
{
    /// <summary>The pose at the end of a circular arc of <paramref name="degrees"/> turning right, or pulling up when <paramref name="vertical"/>.</summary>
    private static TrackPose ArcEnd(float radius, float degrees, bool vertical)
    {
        float a = degrees * Mathx.Deg2Rad;
        var across = radius * (1f - MathF.Cos(a));
        return vertical
            ? new TrackPose(new Vector3(0, across, radius * MathF.Sin(a)), Quaternion.Euler(-degrees, 0, 0))
            : new TrackPose(new Vector3(across, 0, radius * MathF.Sin(a)), Quaternion.Euler(0, degrees, 0));
    }

    public static TheoryData<TrackCurveType, float, bool> Arcs()
    {
        var data = new TheoryData<TrackCurveType, float, bool>();
        foreach (float degrees in new[] { 10f, 45f, 90f, 180f })
            foreach (bool vertical in new[] { false, true })
                data.Add(TrackCurveType.Arc, degrees, vertical);
        // The smooth shape meeting arcs at both ends follows them up to a quarter turn.
        foreach (float degrees in new[] { 10f, 45f, 90f }) data.Add(TrackCurveType.Smooth, degrees, false);
        return data;
    }

    [Theory]
    [MemberData(nameof(Arcs))]
    public void AnArcHoldsItsRadiusAndLength(TrackCurveType type, float degrees, bool vertical)
    {
        using var host = new HeadlessHost();
        const float radius = 12f;
        var s = Segment("arc", new TrackPose(new Vector3(4, 2, 1), Quaternion.Euler(0, 30, 0)), ArcEnd(radius, degrees, vertical));
        s.curveType = type;
        s.curveStartStrength = 1f;
        s.curveEndStrength = 1f;
        float exact = radius * degrees * Mathx.Deg2Rad;
        Assert.InRange(s.length, exact * 0.99f, exact * 1.01f);
        for (int i = 0; i <= 40; i++)
        {
            float r = 1f / s.curve.CurvatureAt(i / 40f).magnitude;
            Assert.InRange(r, radius * 0.98f, radius * 1.02f);
        }
        Assert.True(s.LocalPoseAt(1f).Approximately(s.localEndPose));
    }

    public static TheoryData<TrackPose> Eased => new()
    {
        QuarterRight(10f),
        new TrackPose(new Vector3(0, -4, 20), Quaternion.identity),
        new TrackPose(new Vector3(3, 2, 25), Quaternion.Euler(-20, 30, 40)),
    };

    [Theory]
    [MemberData(nameof(Eased))]
    public void ASmoothCurveWithZeroStrengthsMeetsStraightsWithoutACurvatureStep(TrackPose end)
    {
        using var host = new HeadlessHost();
        var s = Segment("eased", new TrackPose(Vector3.zero, Quaternion.identity), end);
        s.curveType = TrackCurveType.Smooth;
        s.curveStartStrength = 0f;
        s.curveEndStrength = 0f;
        Assert.Equal(0f, s.curve.CurvatureAt(0f).magnitude, 1E-4f);
        Assert.Equal(0f, s.curve.CurvatureAt(1f).magnitude, 1E-4f);
        // The curvature changes gradually: over a quarter metre by far less than its peak.
        float step = 0.25f / s.length;
        var k = new List<float>();
        for (float f = 0f; f <= 1f; f += step) k.Add(s.curve.CurvatureAt(f).magnitude);
        float peak = k.Max();
        Assert.True(peak > 0f);
        for (int i = 1; i < k.Count; i++)
            Assert.True(MathF.Abs(k[i] - k[i - 1]) < peak / 4f, $"curvature jumps from {k[i - 1]} to {k[i]} at {i * step:0.000}");
        Assert.True(s.LocalPoseAt(1f).Approximately(s.localEndPose));
    }
}
