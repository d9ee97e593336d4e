/*
 * Checks a track segment's geometry, links, cloning and generated mesh and collider, together with
 * the pose type it is built on. The internal helpers at the top make segments and shapes, and the
 * other track tests import them statically. A segment's start is its object's transform and its
 * end is stored relative to that start. Changing the shape marks it dirty; the mesh and collider
 * follow at the next update or at once through Regenerate, so tests that read them step the host
 * or call Regenerate first.
 */
using Coaster.Engine;

namespace Coaster.Tests.Track;

public class TrackSegmentTests
{
    /// <summary>
    /// The start is a world pose written to the object's transform, while the end is measured from
    /// that start. Moving the object therefore carries the whole segment along without changing its
    /// shape.
    /// </summary>
    internal static TrackSegment Segment(string name, TrackPose start, TrackPose localEnd)
    {
        var go = new GameObject(name);
        start.ApplyTo(go.transform);
        var s = go.AddComponent<TrackSegment>();
        s.localEndPose = localEnd;
        return s;
    }

    /// <summary>
    /// Forward is +z, so the shape runs along the segment's own heading, whichever way its start is
    /// turned.
    /// </summary>
    internal static TrackPose Straight(float metres) => new(new Vector3(0, 0, metres), Quaternion.identity);

    /// <summary>A quarter circle turning right (yaw +90) of the given radius.</summary>
    internal static TrackPose QuarterRight(float radius) => new(new Vector3(radius, 0, radius), Quaternion.Euler(0, 90, 0));

    /// <summary>
    /// Start position and yaw are arbitrary on purpose: the length must come from the shape and not
    /// from where it lies.
    /// </summary>
    [Fact]
    public void StraightSegmentLengthIsTheDistance()
    {
        using var host = new HeadlessHost();
        var s = Segment("s", new TrackPose(new Vector3(3, 1, 2), Quaternion.Euler(0, 30, 0)), Straight(12.5f));
        Assert.Equal(12.5f, s.length, 3);
    }

    /// <summary>
    /// The exact length is πr / 2, for instance 18.85 m at a radius of 12 m, where half a percent
    /// allows 9 cm. The error is relative, so one limit serves the three radii.
    /// </summary>
    [Fact]
    public void QuarterCircleLengthWithinHalfAPercent()
    {
        using var host = new HeadlessHost();
        foreach (float r in new[] { 5f, 12f, 30f })
        {
            var s = Segment("q", new TrackPose(Vector3.zero, Quaternion.identity), QuarterRight(r));
            float expected = MathF.PI * r / 2f;
            Assert.InRange(MathF.Abs(s.length - expected) / expected, 0f, 0.005f);
        }
    }

    /// <summary>
    /// In local space the bend's centre is at (10, 0, 0), so the middle must lie 10 m from it with
    /// half the turn, 45 degrees. The last arguments of these two checks are decimal places, one
    /// for the radius and none for the angle.
    /// </summary>
    [Fact]
    public void PoseAtZeroAndOneAreTheEndsAndTheMiddleLiesOnTheArc()
    {
        using var host = new HeadlessHost();
        var start = new TrackPose(new Vector3(1, 2, 3), Quaternion.Euler(0, 45, 0));
        var s = Segment("q", start, QuarterRight(10f));
        var p0 = s.LocalPoseAt(0f);
        var p1 = s.LocalPoseAt(1f);
        Assert.True(p0.Approximately(new TrackPose(Vector3.zero, Quaternion.identity)));
        Assert.True(p1.Approximately(QuarterRight(10f)));
        Assert.True(s.WorldPoseAt(1f).Approximately(s.endPose));
        Assert.True(s.WorldPoseAt(0f).Approximately(start));
        var mid = s.LocalPoseAt(0.5f);
        Assert.Equal(10f, (mid.position - new Vector3(10, 0, 0)).magnitude, 1);
        Assert.Equal(45f, mid.rotation.eulerAngles.y, 0);
    }

    /// <summary>
    /// Points before the start or past the end must give exactly 0 or 1, without a tolerance. In
    /// between only the position along the track counts: (1, 1, 2.5) lies beside and above the 10 m
    /// straight and still gives 0.25.
    /// </summary>
    [Fact]
    public void NearestFractionIsClampedToTheSegment()
    {
        using var host = new HeadlessHost();
        var s = Segment("s", new TrackPose(Vector3.zero, Quaternion.identity), Straight(10f));
        Assert.Equal(0f, s.NearestFraction(new Vector3(0, 3, -50)));
        Assert.Equal(1f, s.NearestFraction(new Vector3(2, 0, 80)));
        Assert.Equal(0.25f, s.NearestFraction(new Vector3(1, 1, 2.5f)), 3);
    }

    /// <summary>
    /// Only the segment that snaps is moved, and its length stays 6 m. SnapTo writes both links,
    /// but assigning a link writes just that one side, so code that takes a track apart has to
    /// clear both.
    /// </summary>
    [Fact]
    public void SnappingMovesTheStartOntoTheOthersEndAndLinksBoth()
    {
        using var host = new HeadlessHost();
        var a = Segment("a", new TrackPose(new Vector3(0, 5, 0), Quaternion.Euler(0, 20, 0)), QuarterRight(8f));
        var b = Segment("b", new TrackPose(new Vector3(50, 0, 50), Quaternion.identity), Straight(6f));
        b.SnapTo(a);
        Assert.True(b.startPose.Approximately(a.endPose));
        Assert.Same(a, b.previousSegment);
        Assert.Same(b, a.nextSegment);
        Assert.Null(a.previousSegment);
        Assert.Equal(6f, b.length, 3);
        // Writing one link leaves the other alone.
        a.nextSegment = null;
        Assert.Same(a, b.previousSegment);
    }

    /// <summary>
    /// The stored end is relative to the start, so moving the start while the world end holds still
    /// means the local end must be worked out anew. Either write changes the shape and leaves the
    /// segment dirty.
    /// </summary>
    [Fact]
    public void WritingOnePoseKeepsTheOther()
    {
        using var host = new HeadlessHost();
        var s = Segment("s", new TrackPose(Vector3.zero, Quaternion.identity), Straight(10f));
        var end = s.endPose;
        s.startPose = new TrackPose(new Vector3(-4, 2, -6), Quaternion.Euler(0, -30, 0));
        Assert.True(s.endPose.Approximately(end));
        Assert.True(s.startPose.Approximately(new TrackPose(new Vector3(-4, 2, -6), Quaternion.Euler(0, -30, 0))));

        var start = s.startPose;
        s.endPose = new TrackPose(new Vector3(10, 6, 10), Quaternion.Euler(-10, 90, 15));
        Assert.True(s.startPose.Approximately(start));
        Assert.True(s.endPose.Approximately(new TrackPose(new Vector3(10, 6, 10), Quaternion.Euler(-10, 90, 15))));
        Assert.True(s.dirty);
    }

    /// <summary>
    /// Settings get values different from one another, so that a mixed-up or forgotten one shows.
    /// References to the material and the neighbour stay shared with the copy, whereas the mesh
    /// must be its own.
    /// </summary>
    [Fact]
    public void CloneKeepsEverySetting()
    {
        using var host = new HeadlessHost();
        var other = Segment("other", new TrackPose(Vector3.zero, Quaternion.identity), Straight(3f));
        var s = Segment("s", new TrackPose(new Vector3(1, 2, 3), Quaternion.Euler(0, 10, 0)), QuarterRight(7f));
        s.curveStartStrength = 0.3f;
        s.curveEndStrength = 0.45f;
        s.curveType = TrackCurveType.Linear;
        s.drive = new TrackForce(5f, 8000f);
        s.brake = new TrackForce(2f, 12000f);
        s.gauge = 1.3f;
        var material = new Material { name = "steel" };
        s.material = material;
        s.previousSegment = other;
        // The original is built before it is cloned, which is the case where a copy could wrongly
        // go on using the original's mesh.
        host.Step();

        var copy = EngineObject.Instantiate(s.gameObject).GetComponent<TrackSegment>()!;
        host.Step();
        Assert.True(copy.localEndPose.Approximately(QuarterRight(7f)));
        Assert.Equal(0.3f, copy.curveStartStrength);
        Assert.Equal(0.45f, copy.curveEndStrength);
        Assert.Equal(TrackCurveType.Linear, copy.curveType);
        Assert.Equal(new TrackForce(5f, 8000f), copy.drive);
        Assert.Equal(new TrackForce(2f, 12000f), copy.brake);
        Assert.Equal(1.3f, copy.gauge);
        Assert.Same(material, copy.material);
        Assert.Same(material, copy.meshRenderer.sharedMaterial);
        Assert.Same(other, copy.previousSegment);
        Assert.Equal(s.length, copy.length, 4);
        // Its own mesh and collider, built from its own shape.
        Assert.NotSame(s.mesh, copy.mesh);
        Assert.True(copy.mesh.vertexCount > 0);
        // Reshaping the copy leaves the original as it was.
        float before = s.length;
        copy.localEndPose = Straight(20f);
        copy.Regenerate();
        Assert.Equal(20f, copy.length, 3);
        Assert.Equal(before, s.length);
        Assert.True(s.localEndPose.Approximately(QuarterRight(7f)));
    }

    /// <summary>
    /// No step runs between the new shape and the checks, so Regenerate alone must bring everything
    /// up to date. The ray at z = 25 can hit only the new collider, since the old one ended near z
    /// = 10.
    /// </summary>
    [Fact]
    public void RegenerateUpdatesMeshAndColliderInTheSameFrame()
    {
        using var host = new HeadlessHost();
        var s = Segment("s", new TrackPose(Vector3.zero, Quaternion.identity), Straight(10f));
        host.Step();
        Assert.False(s.dirty);
        Assert.InRange(s.trackCollider.bounds.max.z, 9.9f, 10.3f);

        s.localEndPose = Straight(30f);
        Assert.True(s.dirty);
        s.Regenerate();
        Assert.False(s.dirty);
        Assert.InRange(s.meshRenderer.bounds.max.z, 29.9f, 30.3f);
        Assert.InRange(s.trackCollider.bounds.max.z, 29.9f, 30.3f);
        Assert.True(Coaster.Engine.Physics.Raycast(new Vector3(0, 5, 25), Vector3.down, out var hit, 10f));
        Assert.Same(s.trackCollider, hit.collider);
    }

    /// <summary>
    /// A ray dropped onto each rail at 21 places proves that so few shapes still cover the track.
    /// It starts 5 m above the rail's centre line and must hit one rail radius above that line,
    /// within 1 cm; a cell that cut a corner or sagged would miss that height.
    /// </summary>
    [Theory]
    [InlineData("straight", 1)]
    [InlineData("quarter", 12)]
    public void ColliderTakesAFewCellsAlongTheBendsAndCarriesBothRailsAllAlong(string shape, int mostCells)
    {
        using var host = new HeadlessHost();
        var s = Segment(shape, new TrackPose(new Vector3(0, 2, 0), Quaternion.identity), shape == "straight" ? Straight(10f) : QuarterRight(7f));
        // The segment builds its collider in the first frame's update; the world takes it in at the next fixed step.
        host.Step(2);
        // One shape per triangle of the shell made 96 for any segment.
        Assert.InRange(s.trackCollider._shapes.Count, 1, mostCells);
        for (int i = 0; i <= 20; i++)
        {
            var pose = s.WorldPoseAt(i / 20f);
            foreach (float side in new[] { -0.5f, 0.5f })
            {
                // The rails lie half the gauge to either side of the centre line, measured along
                // the pose's right axis.
                var rail = pose.position + pose.right * (s.gauge * side);
                Assert.True(Coaster.Engine.Physics.Raycast(rail + Vector3.up * 5f, Vector3.down, out var hit, 10f), $"rail {side} at {i}/20");
                Assert.Same(s.trackCollider, hit.collider);
                Assert.Equal(rail.y + s.railRadius, hit.point.y, 0.01f);
            }
        }
    }

    [Fact]
    public void ReshapingOneSegmentRebuildsOnlyItsOwnCollider()
    {
        using var host = new HeadlessHost();
        var first = Segment("first", new TrackPose(Vector3.zero, Quaternion.identity), Straight(10f));
        var middle = Segment("middle", new TrackPose(Vector3.zero, Quaternion.identity), QuarterRight(7f));
        middle.SnapTo(first);
        var last = Segment("last", new TrackPose(Vector3.zero, Quaternion.identity), Straight(10f));
        last.SnapTo(middle);
        host.Step(2);
        // The inner ToList copies each shape list, so a later rebuild that changes the list in
        // place cannot change what is compared.
        var before = new[] { first, middle, last }.Select(x => x.trackCollider._shapes.ToList()).ToList();

        middle.localEndPose = QuarterRight(9f);
        host.Step(2);
        Assert.Equal(before[0], first.trackCollider._shapes);
        Assert.Equal(before[2], last.trackCollider._shapes);
        // The check for new shapes below would also pass on an empty list, so this one has to come
        // with it.
        Assert.NotEmpty(middle.trackCollider._shapes);
        Assert.DoesNotContain(middle.trackCollider._shapes, before[1].Contains);
    }

    /// <summary>
    /// Compares the mesh's version and not the mesh object, so the test holds when the same mesh is
    /// refilled. The version must be read after the first step, once the initial build is done.
    /// </summary>
    [Fact]
    public void DirtySegmentRebuildsAtItsNextUpdate()
    {
        using var host = new HeadlessHost();
        var s = Segment("s", new TrackPose(Vector3.zero, Quaternion.identity), Straight(10f));
        host.Step();
        int version = s.mesh.version;
        s.endPose = new TrackPose(new Vector3(0, 0, 15), Quaternion.identity);
        host.Step();
        Assert.False(s.dirty);
        Assert.NotEqual(version, s.mesh.version);
    }

    [Fact]
    public void MeshHasBoundedResolutionAndOutwardNormals()
    {
        using var host = new HeadlessHost();
        var s = Segment("s", new TrackPose(Vector3.zero, Quaternion.identity), QuarterRight(200f));
        s.Regenerate();
        // Resolution by the metre and by the bend, whatever the segment's length.
        float perMetre = s.mesh.triangles.Length / 3 / s.length;
        Assert.InRange(perMetre, 15f, 30f);
        Assert.True(s.farMesh.triangles.Length * 5 < s.mesh.triangles.Length, "the far mesh is much simpler");
        foreach (var m in new[] { s.mesh, s.farMesh })
        {
            var v = m.vertices;
            var n = m.normals;
            var t = m.triangles;
            for (int i = 0; i < t.Length; i += 3)
            {
                // The cross product gives the side the triangle faces by the order of its corners;
                // a positive dot product with the sum of the three stored normals means that both
                // agree. Order and normals must be changed together.
                var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
                // A triangle with almost no area has no dependable direction, so it is passed
                // over.
                if (face.sqrMagnitude < 1E-12f) continue;
                Assert.True(Vector3.Dot(face, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) > 0f, $"{m.name}: triangle {i / 3} faces inwards");
            }
        }
    }

    /// <summary>
    /// Both quarters turn 90 degrees and so get the same range of rings, though one is 15.7 m long
    /// and the other 157 m. The ties grow with the length, one to about 1.2 m: 50 on 60 m, 13 and
    /// 131 on the quarters.
    /// </summary>
    [Theory]
    [InlineData("straight", 60f, 2, 6, 50)]
    [InlineData("quarter", 10f, 14, 18, 13)]
    [InlineData("long quarter", 100f, 14, 18, 131)]
    public void RingsFollowTheBendAndTiesTheLength(string label, float size, int minRings, int maxRings, int ties)
    {
        using var host = new HeadlessHost();
        var s = Segment(label, new TrackPose(Vector3.zero, Quaternion.identity), label == "straight" ? Straight(size) : QuarterRight(size));
        s.Regenerate();
        // Three tubes of 8 sides, two triangles a side between rings; two struts of 12 triangles a tie.
        int tris = s.mesh.triangles.Length / 3;
        int tieTris = ties * 24;
        // A stretch between two rings takes 3 × 8 × 2 = 48 triangles, and n rings bound n - 1
        // stretches, hence the + 1. The straight with two rings has 48 + 50 × 24 = 1248 triangles.
        // The remainder check below catches a tie too many or too few, which would leave 24 over.
        int rings = (tris - tieTris) / (3 * 8 * 2) + 1;
        Assert.InRange(rings, minRings, maxRings);
        Assert.Equal(0, (tris - tieTris) % (3 * 8 * 2));
    }

    /// <summary>
    /// The loop quarter's centre is 8 m above its start. A dot product over 0.97 keeps the up axis
    /// within about 14 degrees of that centre, and the right axis staying on +x shows that no roll
    /// creeps in.
    /// </summary>
    [Fact]
    public void FrameStaysUprightThroughAVerticalLoopAndMeetsARoll()
    {
        using var host = new HeadlessHost();
        // First quarter of a loop: from level to straight up; the up axis turns to face the loop's centre.
        var q = Segment("q", new TrackPose(Vector3.zero, Quaternion.identity), new TrackPose(new Vector3(0, 8, 8), Quaternion.Euler(-90, 0, 0)));
        for (float f = 0f; f <= 1f; f += 0.05f)
        {
            var p = q.LocalPoseAt(f);
            var towardCentre = (new Vector3(0, 8, 0) - p.position).normalized;
            Assert.True(Vector3.Dot(p.up, towardCentre) > 0.97f, $"up at {f} is {p.up}");
            Assert.True(MathF.Abs(p.right.x - 1f) < 1E-3f);
        }
        // A straight with a 90 degree roll: the roll grows evenly and ends exactly.
        var roll = Segment("r", new TrackPose(Vector3.zero, Quaternion.identity), new TrackPose(new Vector3(0, 0, 12), Quaternion.Euler(0, 0, 90)));
        Assert.Equal(45f, Vector3.SignedAngle(Vector3.up, roll.LocalPoseAt(0.5f).up, Vector3.forward), 0);
        Assert.True(Quaternion.Angle(roll.LocalPoseAt(1f).rotation, Quaternion.Euler(0, 0, 90)) < 0.01f);
        // Samples just short of the end as well, because an end pose that is exact only at 1 could
        // hide a jump in the last stretch.
        Assert.True(Quaternion.Angle(roll.LocalPoseAt(0.9999f).rotation, Quaternion.Euler(0, 0, 90)) < 0.5f);
    }

    /// <summary>
    /// TurnedAround returns a turned pose and leaves its source alone, while TurnAround changes the
    /// pose itself; the order of the checks depends on that.
    /// </summary>
    [Fact]
    public void PoseCopiesTurnsAndMakesAbsolute()
    {
        using var host = new HeadlessHost();
        var p = new TrackPose(new Vector3(1, 0, 0), Quaternion.identity);
        var copy = p.Copy();
        copy.position = Vector3.zero;
        Assert.Equal(new Vector3(1, 0, 0), p.position);
        var back = p.TurnedAround();
        Assert.True(Vector3.Dot(back.forward, Vector3.back) > 0.999f);
        Assert.True(Vector3.Dot(p.forward, Vector3.forward) > 0.999f);
        p.TurnAround();
        Assert.True(Vector3.Dot(p.forward, Vector3.back) > 0.999f);
        var parent = new GameObject("parent");
        parent.transform.SetPositionAndRotation(new Vector3(0, 0, 10), Quaternion.Euler(0, 90, 0));
        // The parent's yaw of 90 degrees turns local +z into world +x, so 2 m ahead becomes (2, 0,
        // 0), and adding the parent's position gives (2, 0, 10).
        var abs = new TrackPose(new Vector3(0, 0, 2), Quaternion.identity).MakeAbsolute(parent.transform);
        Assert.True((abs.position - new Vector3(2, 0, 10)).magnitude < 1E-4f);
        Assert.True(Vector3.Dot(abs.forward, Vector3.right) > 0.999f);
        var fromPlacement = new TrackPose(parent.transform);
        Assert.True(fromPlacement.Approximately(new TrackPose(new Vector3(0, 0, 10), Quaternion.Euler(0, 90, 0))));
    }
}
