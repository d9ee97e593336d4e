/*
 * Compares the cart's motion with results worked out by hand from energy, circular motion and
 * constant acceleration. FreeCart removes friction and drag so that only gravity and track forces
 * act, and Then adds a segment to the end of another. Most tests call the cart's Simulate directly
 * with a chosen time step, which keeps the host's frame timing out of the result; the frame-rate
 * test steps the host instead. Loops carry a step limit, so a cart that never arrives ends in a
 * failed check rather than a hang.
 */
using Coaster.Engine;
using Coaster.Engine.Demo;
using static Coaster.Tests.Track.TrackSegmentTests;

namespace Coaster.Tests.Track;

/// <summary>The cart against the physics a coaster engineer checks by hand, and its motion on screen.</summary>
public class TrackPhysicsTests
{
    /// <summary>
    /// The length of the gravity vector, hence positive; the energy formulas below rely on that
    /// sign.
    /// </summary>
    private static float G => Coaster.Engine.Physics.gravity.magnitude;

    /// <summary>
    /// With both resistances at zero the cart's energy changes only through drives, brakes and the
    /// buffer at an open end. Tests that want one resistance set it again afterwards.
    /// </summary>
    private static TrackCart FreeCart(TrackSegment on, float fraction, float speed)
    {
        var cart = new GameObject("cart").AddComponent<TrackCart>();
        cart.rollingFriction = 0f;
        cart.airDrag = 0f;
        cart.PlaceOn(on, fraction);
        cart.speed = speed;
        return cart;
    }

    /// <summary>
    /// The new segment is made at the origin and takes its place from SnapTo, which also links both
    /// segments. Give the earlier segment its final end before calling this, so the new one starts
    /// there.
    /// </summary>
    private static TrackSegment Then(TrackSegment before, string name, TrackPose shape)
    {
        var s = Segment(name, new TrackPose(Vector3.zero, Quaternion.identity), shape);
        s.SnapTo(before);
        return s;
    }

    /// <summary>A quarter circle in the vertical plane, curving up (a valley's floor) or down (a crest) from level.</summary>
    private static TrackPose QuarterUp(float r) => new(new Vector3(0, r, r), Quaternion.Euler(-90, 0, 0));
    /// <summary>
    /// Pitching by +90 degrees points the nose straight down and by -90 straight up, so the sign of
    /// the angle has to agree with the sign of the height.
    /// </summary>
    private static TrackPose QuarterDown(float r) => new(new Vector3(0, -r, r), Quaternion.Euler(90, 0, 0));

    /// <summary>
    /// The rider is a child of the cart, so its position shows what a camera on board would follow.
    /// At 60 frames a second and 30 m/s each frame must add 0.5 m within 2 %; motion that jumped
    /// only with the physics steps would give uneven frames. The whole run covers under 70 m of the
    /// 2000 m track, so no end interferes.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void CartAdvancesEveryFrameBySpeedTimesFrameTime(int fps)
    {
        using var host = new HeadlessHost { FrameSeconds = 1.0 / fps };
        var track = Segment("straight", new TrackPose(Vector3.zero, Quaternion.identity), Straight(2000f));
        var cart = FreeCart(track, 0f, 30f);
        var rider = new GameObject("rider");
        rider.transform.SetParent(cart.transform, false);
        host.Step(5);
        float last = rider.transform.position.z;
        float expected = 30f / fps;
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            float z = rider.transform.position.z;
            Assert.InRange(z - last, expected * 0.98f, expected * 1.02f);
            last = z;
        }
    }

    [Theory]
    [InlineData(30)]
    [InlineData(50)]
    [InlineData(60)]
    [InlineData(144)]
    public void FrictionlessDropOfFiftyMetresGivesTheFreeFallSpeed(int stepsPerSecond)
    {
        using var host = new HeadlessHost();
        // From rest on a steep start, down 50 m to a level run-out.
        var drop = Segment("drop", new TrackPose(new Vector3(0, 50, 0), Quaternion.Euler(20, 0, 0)), Straight(1f));
        // This world pose replaces the 1 m placeholder shape and has to be written before the
        // run-out is snapped on. The start is pitched down 20 degrees because a cart at rest on
        // level track would feel no pull.
        drop.endPose = new TrackPose(new Vector3(0, 0, 70), Quaternion.identity);
        var runOut = Then(drop, "run-out", Straight(100f));
        var cart = FreeCart(drop, 0f, 0f);
        cart.rideHeight = 0f;
        float dt = 1f / stepsPerSecond;
        // The loop ends on the first step that reaches the run-out, which is level and
        // frictionless, so the speed is still that of the drop: sqrt(2 × 9.81 × 50) = 31.3 m/s,
        // whatever the step.
        for (int i = 0; i < 100_000 && cart.currentSegment != runOut; i++) cart.Simulate(dt);
        float exact = MathF.Sqrt(2f * G * 50f);
        Assert.Same(runOut, cart.currentSegment);
        Assert.InRange(cart.speed, exact * 0.995f, exact * 1.005f);
    }

    /// <summary>
    /// All of the launch's kinetic energy turns into height, v² / (2g). The pull-up and tower reach
    /// 30 + 250 = 280 m, far above the expected 165.6 m, so the cart turns by itself and not at the
    /// open end.
    /// </summary>
    [Fact]
    public void FrictionlessLaunchClimbsTheHeightItsSpeedBuys()
    {
        using var host = new HeadlessHost();
        var launch = Segment("launch", new TrackPose(Vector3.zero, Quaternion.identity), Straight(20f));
        var curve = Then(launch, "pull-up", QuarterUp(30f));
        var tower = Then(curve, "tower", Straight(250f));
        var cart = FreeCart(launch, 0f, 57f);
        float top = 0f;
        bool fellBack = false;
        for (int i = 0; i < 2000; i++)
        {
            cart.Simulate(0.02f);
            top = MathF.Max(top, cart.transform.position.y);
            // Latched during the run, because the falling cart may later come to rest at the
            // launch's open start and show no negative speed at the end.
            fellBack |= cart.speed < -1f;
        }
        float expected = 57f * 57f / (2f * G); // 165.6 m
        Assert.InRange(top, expected * 0.995f, expected * 1.005f);
        Assert.True(fellBack, "it falls back down the tower");
    }

    /// <summary>
    /// The cart keeps its default friction and drag, so the range of 137 to 141 m depends on those
    /// defaults and moves with them. The pull-up's load is 1 + 57² / (80 × 9.81) = 5.1 g. Each case
    /// simulates 20 s, with the step count scaled to the rate, and has to give the same height.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(50)]
    [InlineData(144)]
    public void LaunchAtFiftySevenMetresASecondWithDragAndRollingResistanceCrestsNearOneHundredThirtyNineMetres(int stepsPerSecond)
    {
        using var host = new HeadlessHost();
        // A pull-up of about 5 g into a vertical tower, as launched rides build them.
        var launch = Segment("launch", new TrackPose(Vector3.zero, Quaternion.identity), Straight(20f));
        var curve = Then(launch, "pull-up", QuarterUp(80f));
        var tower = Then(curve, "tower", Straight(250f));
        var cart = new GameObject("cart").AddComponent<TrackCart>();
        cart.PlaceOn(launch, 0f);
        cart.speed = 57f;
        float top = 0f;
        bool fellBack = false;
        float dt = 1f / stepsPerSecond;
        for (int i = 0; i < 20 * stepsPerSecond; i++)
        {
            cart.Simulate(dt);
            top = MathF.Max(top, cart.transform.position.y);
            fellBack |= cart.speed < -1f;
        }
        // Frictionless it would climb 165.6 m.
        Assert.InRange(top, 137f, 141f);
        Assert.True(fellBack, "it falls back down the tower");
    }

    /// <summary>
    /// The cart climbs past the first quarter's end at 8 m and turns at about 10 m in the second.
    /// It must still be rolling back when the 300 steps, 6 s, are over: with many more it would
    /// reach the entry's open start and stand still, and the check for a negative speed would fail.
    /// </summary>
    [Fact]
    public void LoopEnteredTooSlowlyRollsBackFromTheHeightEnergyPredicts()
    {
        using var host = new HeadlessHost();
        var entry = Segment("entry", new TrackPose(Vector3.zero, Quaternion.identity), Straight(20f));
        var up = Then(entry, "loop", QuarterUp(8f));
        // Each quarter of a loop has the same shape seen from its own start.
        var over = Then(up, "loop", QuarterUp(8f));
        var cart = FreeCart(entry, 0.5f, 14f);
        float top = 0f;
        for (int i = 0; i < 300; i++)
        {
            cart.Simulate(0.02f);
            top = MathF.Max(top, cart.transform.position.y);
        }
        float expected = 14f * 14f / (2f * G); // 10 m, below the loop's top at 16 m
        Assert.InRange(top, expected * 0.99f, expected * 1.01f);
        Assert.True(cart.speed < 0f);
        Assert.NotSame(over, cart.currentSegment);
    }

    public static TheoryData<string, float, float> Loads => new()
    {
        // shape, speed, what the riders feel vertically (g): the rolling resistance follows it.
        { "level", 20f, 1f },
        { "valley", 20f, 1f + 20f * 20f / (9.81f * 10f) },
        { "crest", MathF.Sqrt(9.81f * 10f), 0f },
        { "crest", 5f, 1f - 25f / (9.81f * 10f) },
    };

    /// <summary>
    /// On a curve of radius r the load is 1 ± v² / (g r), plus in a valley and minus on a crest. At
    /// 20 m/s in the 10 m valley that is 1 + 400 / 98.1 = 5.08 g, so the resistance is 0.02 × 5.08
    /// = 0.10 g. At 9.9 m/s over the crest the load is zero and the resistance vanishes with it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Loads))]
    public void RollingResistanceFollowsTheLoadOnTheRails(string shape, float speed, float expectedG)
    {
        using var host = new HeadlessHost();
        var shapePose = shape switch { "valley" => QuarterUp(10f), "crest" => QuarterDown(10f), _ => Straight(30f) };
        var s = Segment(shape, new TrackPose(new Vector3(0, 50, 0), Quaternion.identity), shapePose);
        var cart = FreeCart(s, 0f, speed);
        const float mu = 0.02f;
        // Set after FreeCart, which zeroes it; the air drag stays at zero so that forwardG holds
        // the rolling resistance alone.
        cart.rollingFriction = mu;
        // A short step, so the cart is still where the shape has the radius it starts with.
        cart.Simulate(0.001f);
        Assert.Equal(expectedG, cart.verticalG, 0.03f * MathF.Max(1f, expectedG));
        Assert.Equal(0f, cart.lateralG, 0.01f);
        // Gravity does not act along the track at the start of these shapes: only the resistance slows.
        Assert.Equal(-mu * MathF.Abs(expectedG), cart.forwardG, 0.003f * MathF.Max(1f, expectedG));
    }

    [Fact]
    public void FrictionlessCircuitKeepsItsEnergyForTenMinutes()
    {
        using var host = new HeadlessHost();
        var circuit = DemoCircuit.Build();
        // Drives and brakes would add or take energy, so both are cleared before the cart is
        // placed.
        foreach (var s in circuit) { s.drive = default; s.brake = default; }
        var cart = FreeCart(circuit[0], 0f, 28f);
        float y0 = cart.transform.position.y;
        float e0 = 0.5f * 28f * 28f;
        float worst = 0f;
        for (int i = 0; i < 600 * 50; i++)
        {
            cart.Simulate(0.02f);
            // Energy per kilogram, so the mass drops out: the start holds 0.5 × 28² = 392 J/kg.
            // The allowed 0.1 % is 0.39 J/kg, as much as 4 cm of height, over 30,000 steps.
            float e = 0.5f * cart.speed * cart.speed + G * (cart.transform.position.y - y0);
            worst = MathF.Max(worst, MathF.Abs(e - e0) / e0);
        }
        Assert.True(worst < 0.001f, $"energy swung by {worst:P3}");
        Assert.True(cart.speed > 5f, "the cart still laps the circuit");
    }

    /// <summary>
    /// From 30 m/s a stop at no more than 5.5 g needs at least 900 / (2 × 5.5 × 9.81) = 8.3 m, so
    /// the slowing has to begin well before the end. The cart must still come to rest at the 60 m
    /// mark, not short of it.
    /// </summary>
    [Theory]
    [InlineData(5f)]
    [InlineData(17f)]
    [InlineData(30f)]
    public void OpenEndIsABufferThatStopsTheCartWithinBoundedDeceleration(float speed)
    {
        using var host = new HeadlessHost();
        var s = Segment("spur", new TrackPose(Vector3.zero, Quaternion.identity), Straight(60f));
        var cart = FreeCart(s, 0f, speed);
        float hardest = 0f;
        int steps = 0;
        // Waits for a speed of exactly zero, which the buffer has to produce. The limit of 1000
        // steps is 20 s, enough for the slowest case, which needs about 12 s for 60 m at 5 m/s.
        while (cart.speed != 0f && steps++ < 1000)
        {
            cart.Simulate(0.02f);
            hardest = MathF.Min(hardest, cart.forwardG);
        }
        Assert.Equal(0f, cart.speed);
        Assert.Equal(60f, cart.distanceOnSegment, 0.05f);
        Assert.True(hardest >= -5.5f, $"the buffer pulled {hardest:0.0} g");
    }

    /// <summary>
    /// Fifty steps of 0.02 s make one second, so 10 m/s² gives 10 m/s, still below the target of 40
    /// where the drive would ease off. A force divided by the mass would give a different speed for
    /// each of the three carts.
    /// </summary>
    [Fact]
    public void DriveAndBrakeAreAccelerationsWhateverTheMass()
    {
        using var host = new HeadlessHost();
        foreach (float mass in new[] { 200f, 600f, 4000f })
        {
            var s = Segment("launch", new TrackPose(Vector3.zero, Quaternion.identity), Straight(500f));
            s.drive = new TrackForce(40f, 10f);
            var cart = FreeCart(s, 0f, 0f);
            cart.body.mass = mass;
            for (int i = 0; i < 50; i++) cart.Simulate(0.02f);
            Assert.Equal(10f, cart.speed, 0.05f);
            Assert.Equal(10f / G, cart.forwardG, 0.01f);
        }
    }

    /// <summary>
    /// A rotation cannot tell 181 degrees from -179, nor 360 from none, so the end pose alone does
    /// not say which way to turn; the roll value does. With 181 the middle stands at 90.5 degrees,
    /// while the shortest way would pass -89.5.
    /// </summary>
    [Theory]
    [InlineData(181f, 90.5f)]
    [InlineData(-181f, -90.5f)]
    [InlineData(90f, 45f)]
    [InlineData(-270f, -135f)]
    [InlineData(360f, 180f)]
    public void ExplicitRollTurnsTheWayItSaysAndEndsOnTheEndRotation(float roll, float halfway)
    {
        using var host = new HeadlessHost();
        var s = Segment("roll", new TrackPose(Vector3.zero, Quaternion.identity), new TrackPose(new Vector3(0, 0, 12), Quaternion.Euler(0, 0, roll)));
        s.roll = roll;
        float middle = Vector3.SignedAngle(Vector3.up, s.LocalPoseAt(0.5f).up, Vector3.forward);
        // DeltaAngle wraps the difference, so a measured -180 counts as equal to the 180 expected
        // halfway through a full turn.
        Assert.Equal(0f, Mathx.DeltaAngle(halfway, middle), 0.1f);
        Assert.True(Quaternion.Angle(s.LocalPoseAt(0.999f).rotation, Quaternion.Euler(0, 0, roll)) < 0.5f);
        // Without an explicit roll the segment turns the shortest way.
        s.roll = float.NaN;
        float shortest = Vector3.SignedAngle(Vector3.up, s.LocalPoseAt(0.5f).up, Vector3.forward);
        Assert.Equal(Mathx.DeltaAngle(0f, roll) / 2f, shortest, 0.1f);
    }

    /// <summary>
    /// The twist grows by 3 degrees a metre, giving 15 in the middle and 29.97 just before the
    /// joint. The first segment lies at the origin unrotated, so its local angles can be compared
    /// with the next one's world angles.
    /// </summary>
    [Fact]
    public void StraightSegmentTwistsToItsEndRotationWithoutAKink()
    {
        using var host = new HeadlessHost();
        var s = Segment("twist", new TrackPose(Vector3.zero, Quaternion.identity), new TrackPose(new Vector3(0, 0, 10), Quaternion.Euler(0, 0, 30)));
        s.curveType = TrackCurveType.Linear;
        var next = Then(s, "next", Straight(10f));
        float before = Vector3.SignedAngle(Vector3.up, s.LocalPoseAt(0.999f).up, Vector3.forward);
        float after = Vector3.SignedAngle(Vector3.up, next.WorldPoseAt(0.001f).up, Vector3.forward);
        Assert.Equal(30f, after, 0.5f);
        Assert.Equal(after, before, 0.5f);
        Assert.Equal(15f, Vector3.SignedAngle(Vector3.up, s.LocalPoseAt(0.5f).up, Vector3.forward), 0.5f);
    }
}
