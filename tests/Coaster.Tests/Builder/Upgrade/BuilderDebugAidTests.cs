/*
 * Checks two debugging components on bare objects in a HeadlessHost: one logs whether two box
 * colliders meet, the other holds its object's track segment. Both pick up what is on their own
 * object during the first Step, so each test steps the host before it looks.
 */
using Coaster.Engine;
using Coaster.Game.Builder;

namespace Coaster.Tests.Builder.Upgrade;

public class BuilderDebugAidTests
{
    private static BoxCollider Box(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        return go.AddComponent<BoxCollider>();
    }

    /// <summary>
    /// Each box reaches 0.5 from its centre, so centres 1 apart touch exactly and 1.5 apart leave a
    /// gap of 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "True")]
    // Boxes that only touch count as meeting.
    [InlineData(1f, "True")]
    [InlineData(1.5f, "False")]
    public void TheCollisionTestLogsWhetherTheBoxesMeetAndBothBoxes(float apart, string collide)
    {
        using var host = new HeadlessHost();
        var own = Box("own", Vector3.zero);
        var other = Box("other", new Vector3(apart, 0f, 0f));
        var test = own.gameObject.AddComponent<TestCollision>();
        test.collider2 = other;
        host.Step();
        Assert.Same(own, test.collider1);

        // Lines logged during start-up are skipped, so the list holds only what this call writes:
        // the verdict, then own box, then other.
        int before = host.Log.Count;
        test.DoCollisionTest();
        var lines = host.Log.Skip(before).Select(l => l.Message).ToList();
        Assert.Equal(
        [
            "Colliders collide: " + collide,
            "Center: (0.00, 0.00, 0.00), Extents: (0.50, 0.50, 0.50)",
            "Center: (" + apart.ToString("F2", System.Globalization.CultureInfo.InvariantCulture) + ", 0.00, 0.00), Extents: (0.50, 0.50, 0.50)",
        ], lines);
    }

    [Fact]
    public void ACollisionTestWithOneColliderSaysSoInsteadOfFailing()
    {
        // The object has no box and collider2 stays unset, so the call must end in a warning, not
        // an error.
        using var host = new HeadlessHost();
        var test = new GameObject("alone").AddComponent<TestCollision>();
        host.Step();
        test.DoCollisionTest();
        Assert.Contains(host.Log, l => l.Type == LogType.Warning && l.Message == "TestCollision needs two colliders");
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void TrackTestingTakesItsObjectsSegmentWhenTheSceneStarts()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("segment");
        var segment = go.AddComponent<TrackSegment>();
        var testing = go.AddComponent<TrackTesting>();
        Assert.Null(testing.Segment);
        host.Step();
        Assert.Same(segment, testing.Segment);
    }
}
