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
        Assert.InRange(segments.Length, 36, 44);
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
}
