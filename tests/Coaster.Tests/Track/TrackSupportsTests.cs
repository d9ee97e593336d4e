using Coaster.Engine;
using static Coaster.Tests.Track.TrackSegmentTests;

namespace Coaster.Tests.Track;

public class TrackSupportsTests
{
    [Fact]
    public void ColumnsStandUnderHighUprightTrackInOneMeshAndFollowItsShape()
    {
        using var host = new HeadlessHost();
        // Low, then a climb to 20 m, then a loop's first half (upside down at its top).
        var low = Segment("low", new TrackPose(new Vector3(0, 0.5f, 0), Quaternion.identity), Straight(20f));
        var climb = Segment("climb", new TrackPose(Vector3.zero, Quaternion.identity), new TrackPose(new Vector3(0, 20, 40), Quaternion.identity));
        climb.SnapTo(low);
        var high = Segment("high", new TrackPose(Vector3.zero, Quaternion.identity), Straight(28f));
        high.SnapTo(climb);
        var up = Segment("up", new TrackPose(Vector3.zero, Quaternion.identity), new TrackPose(new Vector3(0, 8, 8), Quaternion.Euler(-90, 0, 0)));
        up.SnapTo(high);
        var over = Segment("over", new TrackPose(Vector3.zero, Quaternion.identity), new TrackPose(new Vector3(0, 8, 8), Quaternion.Euler(-90, 0, 0)));
        over.SnapTo(up);
        var supports = new GameObject("supports").AddComponent<TrackSupports>();
        supports.firstSegment = low;
        supports.spacing = 7f;
        host.Step();

        var v = supports.mesh.vertices;
        var n = supports.mesh.normals;
        var t = supports.mesh.triangles;
        Assert.InRange(supports.columnCount, 8, 14);
        Assert.Equal(supports.columnCount * TrackSupports.Sides * 2, v.Length);
        // Every column reaches the ground, and none stands under the low start or the loop's top.
        Assert.Equal(0f, v.Min(p => p.y), 3);
        Assert.DoesNotContain(v, p => p.z < 20f);
        Assert.DoesNotContain(v, p => p.y > 30f);
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(Vector3.Dot(face, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) > 0f, $"triangle {i / 3} faces inwards");
        }

        // Lifting the track lengthens the columns at the next frame.
        int version = supports.mesh.version;
        float tallest = v.Max(p => p.y);
        high.startPose = new TrackPose(high.startPose.position + Vector3.up * 5f, Quaternion.identity);
        host.Step(2);
        Assert.NotEqual(version, supports.mesh.version);
        Assert.True(supports.mesh.vertices.Max(p => p.y) > tallest + 1f);
    }
}
