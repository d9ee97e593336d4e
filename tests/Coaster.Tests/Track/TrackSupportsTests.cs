using Coaster.Engine;
using static Coaster.Tests.Track.TrackSegmentTests;

namespace Coaster.Tests.Track;

public class TrackSupportsTests
{
    [Fact]
    public void ColumnsStandUnderHighTrackInOneMeshAndFollowItsShape()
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
        Assert.InRange(supports.columnCount, 10, 18);
        Assert.Equal(v.Length, supports.mesh.colors.Length);
        // Every column reaches the ground on a footer wider than itself, and none stands under the low start.
        Assert.Equal(0f, v.Min(p => p.y), 3);
        Assert.DoesNotContain(v, p => p.z < 20f);
        var columns = supports.members.Where(m => m.kind == TrackSupports.MemberKind.Column).ToList();
        Assert.Equal(supports.columnCount, columns.Count);
        Assert.All(columns, c => Assert.Equal(0f, c.from.y, 3));
        Assert.All(columns, c => Assert.Contains(v, p => p.y > 0.2f && p.y < 0.4f && Dist2(p, c.from) > c.radius * 1.5f && Dist2(p, c.from) < c.radius * 3f));
        // The tall ones are braced; the loop's top hangs from an arm beside it, at the loop's height.
        Assert.Contains(supports.members, m => m.kind == TrackSupports.MemberKind.Brace);
        Assert.Contains(supports.members, m => m.kind == TrackSupports.MemberKind.Arm && m.from.y > 34f);
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(Vector3.Dot(face, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) > 0f, $"triangle {i / 3} faces inwards");
        }
        AssertClearOfTheRiders(supports, low);

        // Lifting the track lengthens the columns at the next frame.
        int version = supports.mesh.version;
        static float Tallest(Vector3[] v) => v.Where(p => p.z > 42f && p.z < 66f).Max(p => p.y);
        float tallest = Tallest(v);
        high.startPose = new TrackPose(high.startPose.position + Vector3.up * 5f, Quaternion.identity);
        host.Step(2);
        Assert.NotEqual(version, supports.mesh.version);
        Assert.True(Tallest(supports.mesh.vertices) > tallest + 1f);
    }

    [Fact]
    public void AFullLoopAndTrackOverTrackAreCarriedWithNoStrutThroughTheRidersPath()
    {
        using var host = new HeadlessHost();
        // A run at 4 m into a full loop that comes out beside its entry, then, crossing under it, a second run.
        var run = Segment("run", new TrackPose(new Vector3(0, 4, 0), Quaternion.identity), Straight(14f));
        TrackSegment last = run;
        for (int q = 0; q < 4; q++)
        {
            var quarter = Segment($"q{q}", new TrackPose(Vector3.zero, Quaternion.identity), new TrackPose(new Vector3(q == 3 ? 2.5f : 0f, 9, 9), Quaternion.Euler(-90, 0, 0)));
            quarter.SnapTo(last);
            last.nextSegment = quarter;
            last = quarter;
        }
        var under = Segment("under", new TrackPose(new Vector3(-20, 1.5f, 20), Quaternion.Euler(0, 90, 0)), Straight(40f));
        var over = Segment("over", new TrackPose(new Vector3(-20, 5.5f, 24), Quaternion.Euler(0, 90, 0)), new TrackPose(new Vector3(10, 0, 0), Quaternion.identity));
        var crossing = Segment("crossing", new TrackPose(new Vector3(4, 5.5f, 14), Quaternion.identity), Straight(20f));
        last.nextSegment = under;
        under.nextSegment = crossing;
        crossing.nextSegment = over;
        var supports = new GameObject("supports").AddComponent<TrackSupports>();
        supports.firstSegment = run;
        supports.spacing = 3f;
        host.Step();

        AssertClearOfTheRiders(supports, run);
        // Over the lower run the crossing stands on columns beside it, reached by arms.
        Assert.Contains(supports.members, m => m.kind == TrackSupports.MemberKind.Arm && m.from.y > 4.5f && MathF.Abs(m.from.z - 20f) < 2f);
        // Every quarter of the loop is carried: a member reaches each within a hand's breadth of its spine.
        foreach (var name in new[] { "q0", "q1", "q2", "q3" })
        {
            var q = GameObject.Find(name)!.GetComponent<TrackSegment>()!;
            var spine = Enumerable.Range(0, 41).Select(i => q.WorldPoseAt(i / 40f)).Select(p => p.position - p.up * (q.spineDrop + q.spineRadius * 0.5f)).ToList();
            Assert.True(supports.members.Any(m => spine.Any(p => Distance(p, m.from, m.to) < 0.1f)), $"{name} floats");
        }
    }

    // Samples the cart's box along the whole chain and measures each strut against it.
    internal static void AssertClearOfTheRiders(TrackSupports supports, TrackSegment first)
    {
        var s = first;
        for (int guard = 0; s is not null && guard < 100; guard++, s = s.nextSegment)
            for (float f = 0f; f <= 1f; f += 0.1f / s.length)
            {
                var pose = s.WorldPoseAt(f);
                foreach (float x in new[] { -0.6f, 0f, 0.6f })
                    foreach (float y in new[] { 0.1f, 0.6f, 1.1f, 1.6f })
                    {
                        var p = pose.position + pose.right * x + pose.up * y;
                        // The message is only written for a strut that fails: these checks run by the hundred thousand.
                        foreach (var m in supports.members)
                            if (!(Distance(p, m.from, m.to) > m.radius + 0.05f))
                                Assert.Fail($"{m.kind} {m.from}->{m.to} crosses the riders at {p} on {s.name}");
                    }
            }
    }

    private static float Distance(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float t = Mathx.Clamp01(Vector3.Dot(p - a, ab) / Vector3.Dot(ab, ab));
        return (a + ab * t - p).magnitude;
    }

    private static float Dist2(Vector3 p, Vector3 q) => new Vector2(p.x - q.x, p.z - q.z).magnitude;
}
