/*
 * Steps a cart along one straight segment with an open end and checks how it is stopped there.
 * Each test builds its own headless host, segment and cart, then calls Simulate with a fixed step
 * of one over the steps per second, reading speed, g-forces and distance after each call. Loop
 * limits are seconds times steps per second, so each step length covers the same simulated time.
 */
using Coaster.Engine;
using static Coaster.Tests.Track.TrackSegmentTests;

namespace Coaster.Tests.Track;

/// <summary>The buffer at an open end, on the level and on slopes, at every step length the game runs.</summary>
public class TrackBufferTests
{
    public static TheoryData<float, float, int> Arrivals()
    {
        // Five slopes, three speeds and three step rates give 45 cases.
        var data = new TheoryData<float, float, int>();
        foreach (float slope in new[] { 0f, 10f, 45f, -10f, -45f })
            foreach (float speed in new[] { 5f, 17f, 30f })
                foreach (int steps in new[] { 30, 60, 144 })
                    data.Add(slope, speed, steps);
        return data;
    }

    /// <param name="slope">Degrees downhill towards the end (negative: uphill).</param>
    [Theory]
    [MemberData(nameof(Arrivals))]
    public void TheCartComesToRestShortOfTheEndWithinFiveG(float slope, float speed, int stepsPerSecond)
    {
        using var host = new HeadlessHost();
        var s = Segment("spur", new TrackPose(Vector3.zero, Quaternion.Euler(slope, 0f, 0f)), Straight(120f));
        s.curveType = TrackCurveType.Linear;
        var cart = new GameObject("cart").AddComponent<TrackCart>();
        // It starts before the buffer acts, as a cart arriving from the track does.
        cart.PlaceOn(s, 80f / 120f);
        cart.speed = speed;
        float dt = 1f / stepsPerSecond, hardest = 0f;
        // Counts steps at rest in a row; one moving step resets it, so a cart that halts and rolls
        // back has not stopped. A full second at rest ends the loop early, 60 seconds end it
        // regardless.
        int still = 0;
        for (int i = 0; i < 60 * stepsPerSecond && still < stepsPerSecond; i++)
        {
            cart.Simulate(dt);
            hardest = MathF.Max(hardest, MathF.Abs(cart.forwardG));
            hardest = MathF.Max(hardest, MathF.Abs(cart.verticalG));
            still = cart.speed == 0f ? still + 1 : 0;
        }
        Assert.True(still >= stepsPerSecond, $"still moving at {cart.speed:0.00} m/s");
        Assert.True(hardest < 5f, $"the buffer pulled {hardest:0.00} g");
        // The lower bound also rejects a cart that rolled back to the very start.
        Assert.InRange(cart.distanceOnSegment, 0.001f, s.length - 0.001f);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(144)]
    public void ADriveIntoAnOpenEndIsHeldShortOfIt(int stepsPerSecond)
    {
        using var host = new HeadlessHost();
        var s = Segment("spur", new TrackPose(Vector3.zero, Quaternion.identity), Straight(40f));
        s.curveType = TrackCurveType.Linear;
        s.drive = new TrackForce(16f, 11f);
        var cart = new GameObject("cart").AddComponent<TrackCart>();
        cart.PlaceOn(s, 0f);
        float dt = 1f / stepsPerSecond, hardest = 0f;
        // Runs the full 20 seconds with no early exit, so the cart must still be at rest with the
        // drive set.
        for (int i = 0; i < 20 * stepsPerSecond; i++)
        {
            cart.Simulate(dt);
            hardest = MathF.Max(hardest, MathF.Abs(cart.forwardG));
        }
        Assert.Equal(0f, cart.speed);
        // The end is at 40 m: the cart must halt between 1 mm and 10 cm short of it.
        Assert.InRange(cart.distanceOnSegment, 39.9f, 39.999f);
        Assert.True(hardest < 5f, $"the buffer pulled {hardest:0.00} g");
    }

    [Theory]
    [InlineData("brake", 30)]
    [InlineData("brake", 144)]
    [InlineData("buffer", 30)]
    [InlineData("buffer", 144)]
    public void WhileBrakingEachStepAdvancesByTheMeanOfItsSpeeds(string by, int stepsPerSecond)
    {
        using var host = new HeadlessHost();
        // In 10 seconds at 20 m/s a cart covers at most 200 m, so the 400 m run keeps the far end
        // out of the brake cases.
        var s = Segment("run", new TrackPose(Vector3.zero, Quaternion.identity), Straight(by == "brake" ? 400f : 40f));
        s.curveType = TrackCurveType.Linear;
        if (by == "brake") s.brake = new TrackForce(1f, 15f);
        var cart = new GameObject("cart").AddComponent<TrackCart>();
        cart.rollingFriction = 0f;
        cart.airDrag = 0f;
        cart.PlaceOn(s, 0f);
        cart.speed = 20f;
        float dt = 1f / stepsPerSecond;
        int braking = 0;
        // A cart that stops partway through a step covers less than the mean over the whole step,
        // so checking ends near 1.5 m/s.
        for (int i = 0; i < 10 * stepsPerSecond && cart.speed > 1.5f; i++)
        {
            float before = cart.speed, at = cart.distanceOnSegment;
            cart.Simulate(dt);
            // Slowing from 20 to 19.5 m/s at 30 steps a second must advance 19.75 / 30, about
            // 0.658 m, within a thousandth of that.
            float mean = 0.5f * (before + cart.speed) * dt;
            Assert.Equal(mean, cart.distanceOnSegment - at, mean * 1E-3f);
            if (cart.speed < before - 1E-3f) braking++;
        }
        // At constant speed the mean holds trivially, so enough steps must really have slowed.
        Assert.True(braking > 5, "the cart was braked");
    }
}
