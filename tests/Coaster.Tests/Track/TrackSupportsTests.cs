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

        var (v, n, colours, t) = Merged(supports);
        Assert.InRange(supports.columnCount, 10, 18);
        Assert.Equal(v.Length, colours.Length);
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
        var versions = supports.meshes.Select(m => m.version).ToList();
        static float Tallest(Vector3[] v) => v.Where(p => p.z > 42f && p.z < 66f).Max(p => p.y);
        float tallest = Tallest(v);
        high.startPose = new TrackPose(high.startPose.position + Vector3.up * 5f, Quaternion.identity);
        host.Step(2);
        Assert.NotEqual(versions, supports.meshes.Select(m => m.version).ToList());
        Assert.True(Tallest(Merged(supports).v) > tallest + 1f);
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

    [Fact]
    public void EditsMakeAgainOnlyWhatTheyReachAndEndAsAFullBuildWould()
    {
        using var host = new HeadlessHost();
        // Five laps of a circle stacked 4 m over each other, eight segments a lap: every column above the first lap
        // has track beneath it, and the ride spans three meshes.
        var eighth = new TrackPose(new Vector3(12f * (1f - MathF.Cos(MathF.PI / 4f)), 0.5f, 12f * MathF.Sin(MathF.PI / 4f)), Quaternion.Euler(0, 45, 0));
        var chain = new List<TrackSegment> { Segment("s0", new TrackPose(new Vector3(0, 2, 0), Quaternion.identity), eighth) };
        TrackSegment Append()
        {
            var s = Segment("s" + chain.Count, new TrackPose(Vector3.zero, Quaternion.identity), eighth);
            s.SnapTo(chain[^1]);
            chain.Add(s);
            return s;
        }
        for (int i = 1; i < 40; i++) Append();
        var supports = new GameObject("supports").AddComponent<TrackSupports>();
        supports.firstSegment = chain[0];
        supports.segmentsPerMesh = 16;
        var full = new GameObject("full").AddComponent<TrackSupports>();
        full.firstSegment = chain[0];
        host.Step(2);
        AssertSameAsFull(supports, full);
        Assert.Equal(3, supports.meshes.Count);
        Assert.Contains(supports.members, m => m.kind == TrackSupports.MemberKind.Arm && m.from.y > 10f && MathF.Abs(m.to.y - m.from.y) < 0.01f);

        // Added at the end: the new segments' supports alone, in one mesh.
        Append();
        Append();
        host.Step(2);
        AssertSameAsFull(supports, full);
        Assert.Equal((2, 1), (supports.segmentsRebuilt, supports.meshesWritten));

        // The last one reshaped: it, and nothing of the laps below it.
        chain[^1].localEndPose = new TrackPose(eighth.position + new Vector3(0, 1.5f, 0), eighth.rotation);
        host.Step(2);
        AssertSameAsFull(supports, full);
        Assert.Equal((1, 1), (supports.segmentsRebuilt, supports.meshesWritten));

        // A first-lap segment bowed with its ends kept: it, and the laps standing over it, in both meshes.
        chain[2].curveStartStrength = 0.2f;
        host.Step(2);
        AssertSameAsFull(supports, full);
        Assert.InRange(supports.segmentsRebuilt, 5, 10);
        Assert.Equal(3, supports.meshesWritten);

        // One taken out of the middle, the chain joined over the gap, then put back: the laps over it follow both times.
        var taken = chain[4];
        chain[3].nextSegment = chain[5];
        host.Step(2);
        AssertSameAsFull(supports, full);
        Assert.InRange(supports.segmentsRebuilt, 1, 10);
        chain[3].nextSegment = taken;
        host.Step(2);
        AssertSameAsFull(supports, full);

        // A lap lifted from the middle on, as laying a taller piece moves all after it; then the last one deleted.
        chain[16].localEndPose = new TrackPose(eighth.position + new Vector3(0, 2f, 0), eighth.rotation);
        for (int i = 17; i < chain.Count; i++) chain[i].SnapTo(chain[i - 1]);
        host.Step(2);
        AssertSameAsFull(supports, full);
        Assert.True(supports.segmentsRebuilt >= chain.Count - 16, $"{supports.segmentsRebuilt} made again");
        chain[^2].nextSegment = null;
        EngineObject.Destroy(chain[^1].gameObject);
        chain.RemoveAt(chain.Count - 1);
        host.Step(2);
        AssertSameAsFull(supports, full);
        Assert.Equal(0, supports.segmentsRebuilt);

        // A chain that links back into its own middle is followed round once: nothing new to carry.
        var once = supports.members.ToList();
        chain[^1].nextSegment = chain[30];
        host.Step(2);
        AssertSameAsFull(supports, full);
        Assert.Equal(once, supports.members);
        AssertClearOfTheRiders(supports, chain[0], chain.Count);
    }

    // The supports as kept up frame by frame equal the same chain's supports built from nothing.
    internal static void AssertSameAsFull(TrackSupports supports, TrackSupports full)
    {
        full.Rebuild();
        Assert.Equal(full.columnCount, supports.columnCount);
        Assert.Equal(full.members, supports.members);
        static List<(Vector3, Color)> Sorted(TrackSupports s)
        {
            var (v, _, c, t) = Merged(s);
            return t.Select(i => (v[i], c[i])).OrderBy(p => p.Item1.x).ThenBy(p => p.Item1.y).ThenBy(p => p.Item1.z).ToList();
        }
        Assert.Equal(Sorted(full), Sorted(supports));
    }

    // All the supports' meshes as one: vertices, normals, colours and triangles.
    internal static (Vector3[] v, Vector3[] n, Color[] c, int[] t) Merged(TrackSupports supports)
    {
        List<Vector3> v = [], n = [];
        List<Color> c = [];
        List<int> t = [];
        foreach (var m in supports.meshes)
        {
            int o = v.Count;
            v.AddRange(m.vertices); n.AddRange(m.normals); c.AddRange(m.colors);
            t.AddRange(m.triangles.Select(i => i + o));
        }
        return (v.ToArray(), n.ToArray(), c.ToArray(), t.ToArray());
    }

    // Samples the cart's box along the whole chain and measures each strut against it.
    internal static void AssertClearOfTheRiders(TrackSupports supports, TrackSegment first, int segments = 100)
    {
        var s = first;
        for (int guard = 0; s is not null && guard < segments; guard++, s = s.nextSegment)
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
