/*
 * Runs the engine's clock in a headless host whose frame length the tests set, then reads the
 * static `Time` values. One test measures a cart's movement after ten simulated hours; the other
 * follows the smoothed frame time through steady, slow and paused frames. The host is created
 * first and stepped before the values are read.
 */
using Coaster.Engine;
using static Coaster.Tests.Track.TrackSegmentTests;

namespace Coaster.Tests.Engine;

/// <summary>The frame clock over a long session: game time keeps pace with real time and the ride with its speed.</summary>
public class ClockTests
{
    [Fact]
    public void AfterTenHoursAtOneHundredFortyFourFramesACartStillAdvancesBySpeedTimesFrameTime()
    {
        const int fps = 144;
        const double seconds = 10 * 3600;
        using var host = new HeadlessHost { FrameSeconds = 1.0 / fps };
        // 36,000 s at 144 frames a second is 5,184,000 steps. At 36,000 a float can only step by
        // 1/256 s, over half a frame, so frame times taken from float totals would fail below.
        host.Step((int)(seconds * fps));
        Assert.Equal(seconds, Time.timeAsDouble, 1E-3);
        Assert.InRange(seconds - Time.fixedTimeAsDouble, 0.0, Time.fixedDeltaTime);
        Assert.Equal(1f / fps, Time.deltaTime, 1E-7f);

        var track = Segment("straight", new TrackPose(Vector3.zero, Quaternion.identity), Straight(2000f));
        track.curveType = TrackCurveType.Linear;
        var cart = new GameObject("cart").AddComponent<TrackCart>();
        cart.rollingFriction = 0f;
        cart.airDrag = 0f;
        cart.PlaceOn(track, 0f);
        cart.speed = 30f;
        host.Step(5);
        float last = cart.transform.position.z;
        const float expected = 30f / fps;
        for (int i = 0; i < fps; i++)
        {
            host.Step();
            float z = cart.transform.position.z;
            // Each frame should move the cart 30 / 144, about 0.208 units, within 0.1%.
            Assert.InRange(z - last, expected * 0.999f, expected * 1.001f);
            last = z;
        }
    }

    [Fact]
    public void SmoothedFrameTimeFollowsSteadyFramesAndSoftensOneSlowFrame()
    {
        using var host = new HeadlessHost();
        host.Step(30);
        Assert.Equal(1f / 60f, Time.smoothDeltaTime, 5);
        host.FrameSeconds = 0.25;
        host.Step();
        Assert.InRange(Time.smoothDeltaTime, 1f / 60f + 0.01f, 0.25f * 0.5f);
        host.FrameSeconds = 1.0 / 60.0;
        host.Step(60);
        Assert.Equal(1f / 60f, Time.smoothDeltaTime, 4);
        // Paused, it runs down with the scaled frame time.
        Time.timeScale = 0f;
        host.Step(60);
        Assert.Equal(0f, Time.smoothDeltaTime, 4);
    }
}
