/*
 * Loads the demo scene in a headless host and judges the finished ride: the circuit closes, the
 * view from the seat is right and the forces stay within limits. Each test registers the scene's
 * assembly, loads the scene by name and steps once before it searches for objects. The ride tests
 * then collect their readings inside the condition given to RunUntil, which reports whether the
 * lap was completed before its limit.
 */
using Coaster.Engine.Demo;
using Coaster.Engine;

namespace Coaster.Tests.Track;

public class TrackDemoTests
{
    [Fact]
    public void DemoCircuitIsClosedAndTheCartRidesAllTheWayRound()
    {
        using var host = new HeadlessHost();
        SceneCatalog.RegisterFrom(typeof(TrackDemoScene).Assembly);
        SceneManager.LoadScene(TrackDemoScene.SceneName);
        host.Step();
        var segments = EngineObject.FindObjectsOfType<TrackSegment>();
        Assert.InRange(segments.Length, 44, 60);
        // Matching links in both directions show that the track has no open end, but they would
        // also hold for several separate rings. Only the ride below, which has to visit as many
        // segments as were found, shows a single circuit.
        foreach (var s in segments)
        {
            Assert.NotNull(s.nextSegment);
            Assert.True(s.nextSegment!.startPose.Approximately(s.endPose, 0.01f, 0.5f), $"{s.name} does not meet {s.nextSegment.name}");
            Assert.Same(s, s.nextSegment.previousSegment);
            Assert.False(s.dirty);
        }
        var cart = EngineObject.FindObjectOfType<TrackCart>()!;
        Assert.Same(Camera.main!.transform.parent, cart.transform);
        var station = cart.currentSegment!;
        var visited = new HashSet<TrackSegment>();
        float topSpeed = 0f;
        // The cart starts in the station, so being there is not enough: the lap counts once the
        // set holds every segment found. A rollback fails at once inside the condition and names
        // the segment, while a stalled cart runs into the limit and yields false.
        bool lapped = host.RunUntil(() =>
        {
            visited.Add(cart.currentSegment!);
            topSpeed = MathF.Max(topSpeed, cart.speed);
            Assert.True(cart.speed > -0.5f, $"the cart rolled back on {cart.currentSegment!.name}");
            return visited.Count == segments.Length && cart.currentSegment == station;
        }, 60 * 240);
        Assert.True(lapped, $"the cart stopped on {cart.currentSegment!.name} after {visited.Count} segments");
        Assert.InRange(topSpeed, 17f, 30f);
    }

    [Fact]
    public void FromTheSeatTheRidersSeeTheTrainCarsNoseAndGripUnderTheTrackAhead()
    {
        using var host = new HeadlessHost();
        SceneCatalog.RegisterFrom(typeof(TrackDemoScene).Assembly);
        SceneManager.LoadScene(TrackDemoScene.SceneName);
        host.Step();
        var car = EngineObject.FindObjectOfType<TrackCart>()!.GetComponentInChildren<MeshFilter>()!;
        var mesh = car.sharedMesh!;
        Assert.Equal("train-car", mesh.name);
        var cam = Camera.main!;
        var v = mesh.vertices;
        // Takes a point in the car mesh's own space. The depth check comes first because a point
        // behind the camera can still project to coordinates inside the screen.
        bool InView(Vector3 local)
        {
            var p = cam.WorldToScreenPoint(car.transform.TransformPoint(local));
            return p.z > 0f && p.x >= 0f && p.x <= Screen.width && p.y >= 0f && p.y <= Screen.height;
        }
        var (nose, grip) = TrainCarTests.NoseAndGrip(mesh, RideTheme.Default);
        // The strict comparisons also make an empty point list fail, as 0 > 0 is false.
        Assert.True(nose.Count(InView) > nose.Count / 4, $"{nose.Count(InView)} of {nose.Count} nose points in view");
        Assert.True(grip.Count(InView) > grip.Count / 2, $"{grip.Count(InView)} of {grip.Count} grip points in view");
        // The car takes the lower part of the picture: the track ahead shows over it.
        var top = Enumerable.Range(0, v.Length).Where(i => InView(v[i])).Max(i => cam.WorldToScreenPoint(car.transform.TransformPoint(v[i])).y);
        // Screen height counts from the bottom, so the highest visible vertex of the car has to
        // stay below 45 % of the picture.
        Assert.True(top < Screen.height * 0.45f, $"the car reaches {top / Screen.height:P0} up the picture");
    }

    [Fact]
    public void DemoRideStaysWithinTheForcesRidersAccept()
    {
        using var host = new HeadlessHost();
        SceneCatalog.RegisterFrom(typeof(TrackDemoScene).Assembly);
        SceneManager.LoadScene(TrackDemoScene.SceneName);
        host.Step();
        var cart = EngineObject.FindObjectOfType<TrackCart>()!;
        var station = cart.currentSegment!;
        // These are the readings of a cart at rest on level track: 1 g down and none sideways.
        // Anything beyond them comes from the ride, and the segment name stored with each new
        // extreme goes into the failure message.
        float low = 1f, high = 1f, side = 0f;
        string lowAt = "", highAt = "", sideAt = "";
        bool away = false;
        bool lapped = host.RunUntil(() =>
        {
            var at = cart.currentSegment!.name;
            if (cart.verticalG < low) (low, lowAt) = (cart.verticalG, at);
            if (cart.verticalG > high) (high, highAt) = (cart.verticalG, at);
            if (MathF.Abs(cart.lateralG) > side) (side, sideAt) = (MathF.Abs(cart.lateralG), at);
            // Without this latch the run would end at its first check, because the cart begins in
            // the station.
            away |= cart.currentSegment != station;
            return away && cart.currentSegment == station;
        }, 60 * 240);
        Assert.True(lapped);
        Assert.True(low >= -1.5f, $"{low:0.00} g on {lowAt}");
        Assert.True(high <= 5f, $"{high:0.00} g on {highAt}");
        Assert.True(side <= 1.8f, $"{side:0.00} g sideways on {sideAt}");
        // The ride does give the riders something: a strong pull-out, airtime and an inversion.
        Assert.True(high > 3.5f && low < 0f);
    }
}
