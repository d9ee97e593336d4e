/*
 * Runs a cart along short tracks in a headless host and checks how its speed, segment and
 * placement turn out. Chain and Loop build linked segments, Cart seats a cart on one of them at a
 * fraction from 0 (start) to 1 (end), and stepping the host then moves it. Each test opens its own
 * host before it makes objects. Speeds are in metres per second; unless the cart is reversed, a
 * positive speed runs towards the segment's end and a negative one towards its start. The expected
 * ranges are loose because these carts keep their default friction and drag.
 */
using Coaster.Engine;
using static Coaster.Tests.Track.TrackSegmentTests;

namespace Coaster.Tests.Track;

public class TrackCartTests
{
    /// <summary>Segments laid one after the other, each snapped onto the one before.</summary>
    private static TrackSegment[] Chain(params TrackPose[] shapes)
    {
        var list = new List<TrackSegment>();
        foreach (var shape in shapes)
        {
            // Each segment is made at the origin; the first stays there and SnapTo moves the later
            // ones. A shape is relative to its segment's own start, so two Straight(10f) in a row
            // end at z = 20.
            var s = Segment("seg" + list.Count, new TrackPose(Vector3.zero, Quaternion.identity), shape);
            if (list.Count > 0) s.SnapTo(list[^1]);
            list.Add(s);
        }
        return list.ToArray();
    }

    private static TrackCart Cart(TrackSegment on, float fraction)
    {
        var cart = new GameObject("cart").AddComponent<TrackCart>();
        cart.PlaceOn(on, fraction);
        return cart;
    }

    /// <summary>
    /// TrackForce takes the target speed first and the acceleration second, so 8 m/s at 5 m/s² is
    /// reached after about 1.6 s. After five seconds the cart has gone roughly 6.4 + 3.4 × 8 = 33
    /// m, well inside the 200 m segment.
    /// </summary>
    [Fact]
    public void DriveAcceleratesTheCartToItsTarget()
    {
        using var host = new HeadlessHost();
        var track = Chain(Straight(200f));
        track[0].drive = new TrackForce(8f, 5f);
        var cart = Cart(track[0], 0f);
        host.StepSeconds(1);
        Assert.InRange(cart.speed, 3f, 7.9f); // 5 m/s² whatever the mass
        host.StepSeconds(4);
        Assert.Equal(8f, cart.speed, 1);
        Assert.True(cart.transform.position.z > 20f);
        Assert.Same(track[0], cart.currentSegment);
    }

    [Fact]
    public void BrakeSlowsTheCartToItsTarget()
    {
        using var host = new HeadlessHost();
        var track = Chain(Straight(20f), Straight(100f));
        // Only the second segment brakes, so the first half second, about 7.5 m of the 20 m, shows
        // the cart coasting. Slowing from 15 to 2 m/s at 10 m/s² takes 1.3 s, which the two
        // seconds after the crossing cover.
        track[1].brake = new TrackForce(2f, 10f);
        var cart = Cart(track[0], 0f);
        cart.speed = 15f;
        host.StepSeconds(0.5);
        Assert.InRange(cart.speed, 14f, 15f); // friction and drag alone do little
        host.RunUntil(() => cart.currentSegment == track[1], 600);
        host.StepSeconds(2);
        // Down to the brake's target; past it only friction and drag slow the cart.
        Assert.InRange(cart.speed, 1.8f, 2.01f);
    }

    [Fact]
    public void CartCarriesOverLinksAndStopsAtAnOpenEnd()
    {
        using var host = new HeadlessHost();
        var track = Chain(Straight(10f), QuarterRight(10f), Straight(10f));
        var cart = Cart(track[0], 0.5f);
        cart.speed = 12f;
        // About 30.7 m lie ahead: 5 m of straight, 15.7 m of bend and 10 m of straight. At 12 m/s
        // that takes some 2.6 s, so four seconds leave room for losses and for the stop.
        host.StepSeconds(4);
        Assert.Same(track[2], cart.currentSegment);
        Assert.Equal(0f, cart.speed);
        Assert.True((cart.transform.position - track[2].endPose.position).magnitude < 0.05f);
        // Rolled back the other way it reaches the first segment's open start.
        cart.speed = -14f;
        host.StepSeconds(5);
        Assert.Same(track[0], cart.currentSegment);
        Assert.True((cart.transform.position - track[0].startPose.position).magnitude < 0.05f);
    }

    /// <summary>
    /// Returns the entry, the four quarters and the exit in riding order. The entry starts 30 m
    /// back so that it ends at poses[0], and four sideways steps of 0.6 m put the exit 2.4 m beside
    /// it.
    /// </summary>
    private static TrackSegment[] Loop(float radius, out TrackSegment exit)
    {
        float r = radius, side = 0.6f;
        // Four quarters of a vertical loop, moving sideways a little so the exit passes the entry.
        var poses = new[]
        {
            new TrackPose(new Vector3(0, 0, 0), Quaternion.identity),
            new TrackPose(new Vector3(side, r, r), Quaternion.Euler(-90, 0, 0)),
            new TrackPose(new Vector3(2 * side, 2 * r, 0), Quaternion.Euler(-180, 0, 0)),
            new TrackPose(new Vector3(3 * side, r, -r), Quaternion.Euler(-270, 0, 0)),
            new TrackPose(new Vector3(4 * side, 0, 0), Quaternion.identity),
        };
        var entry = Segment("entry", new TrackPose(new Vector3(0, 0, -30), Quaternion.identity), Straight(30f));
        var list = new List<TrackSegment> { entry };
        for (int i = 0; i < 4; i++)
        {
            // The forward pose is only a first shape: writing endPose, a world pose, replaces it.
            // Neighbouring quarters share a pose from the array and so meet without SnapTo, which
            // is why both links are written by hand.
            var q = Segment("quarter" + i, poses[i], new TrackPose(Vector3.forward, Quaternion.identity));
            q.endPose = poses[i + 1];
            q.previousSegment = list[^1];
            list[^1].nextSegment = q;
            list.Add(q);
        }
        exit = Segment("exit", poses[4], Straight(30f));
        exit.previousSegment = list[^1];
        list[^1].nextSegment = exit;
        list.Add(exit);
        return list.ToArray();
    }

    [Fact]
    public void CartGoesThroughAVerticalLoopWithEnoughSpeed()
    {
        using var host = new HeadlessHost();
        var track = Loop(8f, out var exit);
        var cart = Cart(track[0], 0f);
        cart.speed = 21f; // needs sqrt(4 g r) = 17.7 m/s to reach the top
        float topY = 0f;
        bool upsideDown = false;
        // The condition also does the sampling, since it is evaluated again and again during the
        // ride. The upside-down flag is latched because the cart is upright again by the time it
        // reaches the exit.
        host.RunUntil(() =>
        {
            topY = MathF.Max(topY, cart.transform.position.y);
            upsideDown |= cart.transform.up.y < -0.9f;
            return cart.currentSegment == exit;
        }, 600);
        Assert.Same(exit, cart.currentSegment);
        Assert.InRange(topY, 15.5f, 16.5f);
        Assert.True(upsideDown, "the cart rides upside down at the top");
        Assert.True(cart.speed > 15f);
    }

    /// <summary>
    /// Even without losses 14 m/s buys only 14² / (2 × 9.81) = 10 m of height, short of the loop's
    /// top at 16 m and below the 12 m checked here.
    /// </summary>
    [Fact]
    public void CartWithoutEnoughSpeedRollsBackOutOfTheLoop()
    {
        using var host = new HeadlessHost();
        var track = Loop(8f, out var exit);
        var cart = Cart(track[0], 0f);
        cart.speed = 14f;
        host.StepSeconds(6);
        Assert.NotSame(exit, cart.currentSegment);
        Assert.True(cart.transform.position.y < 12f);
    }

    [Fact]
    public void FrozenCartStaysPutOnASlope()
    {
        using var host = new HeadlessHost();
        var slope = Segment("slope", new TrackPose(Vector3.zero, Quaternion.Euler(30, 0, 0)), Straight(40f));
        var cart = Cart(slope, 0.5f);
        cart.body.constraints = RigidbodyConstraints.FreezeAll;
        var at = cart.transform.position;
        host.StepSeconds(2);
        Assert.Equal(at, cart.transform.position);
        Assert.Equal(0f, cart.speed);
        // Released, it rolls down.
        cart.body.constraints = RigidbodyConstraints.None;
        // Along a 30 degree slope gravity pulls with 4.9 m/s², so one second gives at most 4.9 m/s
        // and 2.45 m of travel, which is 1.2 m of height.
        host.StepSeconds(1);
        Assert.True(cart.transform.position.y < at.y - 1f);
        Assert.True(cart.speed > 3f);
    }

    /// <summary>
    /// The second segment spans z = 10 to 20, so a cart at z = 14 lands on fraction 0.4. Its
    /// offsets of 1.5 m sideways and 2 m up are dropped when it is seated.
    /// </summary>
    [Fact]
    public void WritingTheSegmentSeatsTheCartAtTheNearestPoint()
    {
        using var host = new HeadlessHost();
        var track = Chain(Straight(10f), Straight(10f));
        var cart = new GameObject("cart").AddComponent<TrackCart>();
        cart.transform.position = new Vector3(1.5f, 2f, 14f);
        cart.currentSegment = track[1];
        Assert.Equal(0.4f, cart.fraction, 3);
        Assert.True((cart.transform.position - new Vector3(0, 0, 14)).magnitude < 1E-3f);
        Assert.NotNull(cart.GetComponent<Collider>());
        Assert.True(cart.GetComponent<Collider>()!.bounds.Contains(new Vector3(0, 0.5f, 14)));
        // Reversing turns the cart to face the segment's start. The speed counts along the cart's
        // facing and trackSpeed along the segment, so 5 for the one is -5 for the other.
        cart.reversed = true;
        Assert.True(Vector3.Dot(cart.transform.forward, Vector3.back) > 0.999f);
        cart.speed = 5f;
        Assert.Equal(-5f, cart.trackSpeed);
    }
}
