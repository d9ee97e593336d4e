/*
 * Drives distance events, collider volumes and frame-delayed blasts in an offline host and checks
 * what has happened after a given number of frames. Stage builds a target with its listeners and
 * At poses the camera, while Blast and Thing build the objects for the explosion tests. Each test
 * opens its host or SceneryWorld before it makes any object. After moving something or calling
 * Explode it steps the host before reading the outcome, because the components react during
 * frames.
 */
using Coaster.Engine;
using Coaster.Game.Builder;
using Coaster.Tests.Hosting;

namespace Coaster.Tests.Builder.Scenery;

/// <summary>Scenery that reacts to the rider: distance and volume events, and the blast set off at the end of a frame.</summary>
public class SceneryEventsTests
{
    /// <summary>
    /// A class, so the listeners and the test share one object. Plain ints returned in Stage's
    /// tuple would be copies and would stay at zero.
    /// </summary>
    private sealed class Counts
    {
        public int enter, exit;
    }

    private static (Camera camera, PlayerSceneryEvents events, Counts counts) Stage(bool lineOfSight = false, bool withObject = true)
    {
        var camera = SceneStage.Create().camera;
        var target = Primitives.Create(PrimitiveType.Cube, "target");
        var events = target.AddComponent<PlayerSceneryEvents>();
        events.onlyActivateLineOfSight = lineOfSight;
        // Left unset when withObject is false, which is the case the warning test needs.
        if (withObject) events.sceneryObject = target.GetComponent<MeshRenderer>();
        var counts = new Counts();
        events.OnEnterDistance.AddListener(() => counts.enter++);
        events.OnExitDistance.AddListener(() => counts.exit++);
        return (camera, events, counts);
    }

    // The camera on the z axis looking at the target from distance d.
    private static void At(Camera camera, float d, bool facing = true)
    {
        // The distance is measured to the origin, where the target stands. Turning away changes
        // only the rotation, so sight can be tested apart from distance.
        camera.transform.position = new Vector3(0, 0, -d);
        camera.transform.rotation = Quaternion.LookRotation(facing ? Vector3.forward : Vector3.back);
    }

    /// <summary>
    /// The rows pin the edge: exactly 10 already counts as inside, and 10.5 counts as outside
    /// again.
    /// </summary>
    [Theory]
    [InlineData(12f, 0, 0)]
    [InlineData(10f, 1, 0)]
    [InlineData(10.5f, 1, 1)]
    public void TheRiderNearingToTenMetresEntersOnceAndLeavingPastItExitsOnce(float upTo, int enters, int exits)
    {
        using var host = OfflineHost.Create();
        var (camera, _, counts) = Stage();
        // Each row replays the approach up to its own distance. For 10.5 TakeWhile yields 12 and
        // 10 and Append adds 10.5; for 12 it yields nothing, so only 12 is visited.
        foreach (var d in new[] { 12f, 10f, 10.5f }.TakeWhile(d => d != upTo).Append(upTo))
        {
            At(camera, d);
            // Two frames at each stop, so an event raised again while the rider stands still would
            // show in the counts.
            host.Step(2);
        }
        Assert.Equal((enters, exits), (counts.enter, counts.exit));
    }

    [Fact]
    public void InSightEventsWaitUntilTheObjectIsVisibleButLeaveRegardless()
    {
        using var host = OfflineHost.Create();
        var (camera, events, counts) = Stage(lineOfSight: true);
        // Five metres is well within range, so only the missing line of sight can hold the event
        // back.
        At(camera, 5f, facing: false);
        host.Step(3);
        Assert.Equal(0, counts.enter);
        At(camera, 5f, facing: true);
        host.Step(3);
        Assert.Equal(1, counts.enter);
        // Looking away while leaving shows that the exit needs distance alone.
        At(camera, 20f, facing: false);
        host.Step(3);
        Assert.Equal(1, counts.exit);
        Assert.False(events.IsWithinDistance);
    }

    [Fact]
    public void InSightEventsWithoutAnObjectWarnOnceAndNeverEnter()
    {
        using var host = OfflineHost.Create();
        var (camera, events, counts) = Stage(lineOfSight: true, withObject: false);
        At(camera, 1f);
        // Ten frames in range, so a warning repeated per frame would fail the Assert.Single below.
        host.Step(10);
        Assert.Equal(0, counts.enter);
        Assert.True(events.enabled);
        Assert.Single(host.Log, l => l.Type == LogType.Warning && l.Message.Contains("sceneryObject", StringComparison.Ordinal));
    }

    [Fact]
    public void TheCartPassingTheVolumeEntersAndExitsOnce()
    {
        using var host = OfflineHost.Create();
        var (camera, events, _) = Stage();
        // Keeps the camera away from both the target and the volume, so the events can only come
        // from the cart.
        At(camera, 100f);
        var cart = new GameObject("cart");
        cart.AddComponent<TrackCart>();
        // The collider sits on a child while TrackCart is on the parent, and the volume has to
        // accept that arrangement as the cart.
        var body = new GameObject("body");
        body.transform.SetParent(cart.transform, false);
        body.AddComponent<BoxCollider>();
        var volume = new GameObject("volume");
        volume.transform.position = new Vector3(50, 0, 0);
        var box = volume.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // Centred on x = 50, the volume spans 48 to 52: the cart starts outside at 0, enters at 50
        // and is out again at 60.
        box.size = new Vector3(4, 4, 4);
        events.triggerCollider = box;
        int enter = 0, exit = 0;
        events.OnEnterCollider.AddListener(() => enter++);
        events.OnExitCollider.AddListener(() => exit++);
        host.Step(2);
        cart.transform.position = new Vector3(50, 0, 0);
        host.Step(2);
        Assert.Equal((1, 0), (enter, exit));
        cart.transform.position = new Vector3(60, 0, 0);
        host.Step(2);
        Assert.Equal((1, 1), (enter, exit));
    }

    [Fact]
    public void InTheEditorNothingIsRaisedAndTheStatesWaitForPreview()
    {
        using var w = SceneryWorld.Open();
        var camera = Camera.main!;
        var target = new GameObject("target");
        // One metre from the camera, which would raise the enter event if the editor did not hold
        // it back.
        target.transform.position = camera.transform.position + new Vector3(0, 0, 1);
        var events = target.AddComponent<PlayerSceneryEvents>();
        int enter = 0;
        events.OnEnterDistance.AddListener(() => enter++);
        w.Host.Step(3);
        Assert.Equal(WUXViewMode.Editor, w.Bm.GetViewMode());
        Assert.Equal(0, enter);
        Assert.False(events.IsWithinDistance);
        w.Bm.SwitchMode(WUXViewMode.Preview);
        // In preview the camera takes the pose of the anchor that chases the cart.
        target.transform.position = Camera.main!.GetComponent<BuilderCameraManager>()!.rideCartPos!.position;
        w.Host.Step(2);
        Assert.Equal(1, enter);
        w.Bm.SwitchMode(WUXViewMode.Editor);
        // Far out of range, yet the flag set in preview stays true: in the editor the state is
        // frozen, not cleared.
        target.transform.position = new Vector3(5000, 0, 0);
        w.Host.Step(2);
        Assert.True(events.IsWithinDistance);
    }

    /// <summary>
    /// Tries seeds from 0 until the first draw is r. The search leaves the shared generator one
    /// draw on, so the caller must seed again with the result. r must be a value Range(1, 100) can
    /// give, or the loop finds nothing to return.
    /// </summary>
    private static int SeedDrawing(int r)
    {
        for (int seed = 0; ; seed++)
        {
            GameRandom.InitState(seed);
            if (GameRandom.Range(1, 100) == r) return seed;
        }
    }

    private static ExplodeWithFrameDelay Blast()
    {
        var go = new GameObject("blast");
        go.AddComponent<SphereCollider>();
        var blast = go.AddComponent<ExplodeWithFrameDelay>();
        blast.blastRadius = 10f;
        return blast;
    }

    private static GameObject Thing(string name, Vector3 at, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        // Set after parenting and in world space, so a parent's own position does not shift it.
        go.transform.position = at;
        go.AddComponent<BoxCollider>();
        return go;
    }

    /// <summary>
    /// The two rows sit on either side of the limit: 50 itself does not break the debris.
    /// </summary>
    [Theory]
    [InlineData(51, true)]
    [InlineData(50, false)]
    public void DebrisBreaksOffOnADrawAboveFifty(int draw, bool broken)
    {
        using var host = OfflineHost.Create();
        var blast = Blast();
        var debris = Thing("block", new Vector3(3, 0, 0)).AddComponent<ChipAwayDebris>();
        host.Step();
        // Seeded after the first frame and right before Explode, so the debris gets the chosen
        // number as the first draw.
        GameRandom.InitState(SeedDrawing(draw));
        blast.Explode();
        // Explode only arms the blast; the damage is done in the following frame.
        Assert.False(debris.isBroken);
        host.Step();
        Assert.Equal(broken, debris.isBroken);
    }

    [Fact]
    public void TheBlastSkipsTerrainAndItsOwnColliderPushesOnlyLooseBodiesAndDamagesByDistance()
    {
        using var host = OfflineHost.Create();
        var blast = Blast();
        // Terrain one metre away would take heavy damage if it were not skipped.
        var terrain = Thing("terrain", new Vector3(1, 0, 0));
        terrain.GetComponent<BoxCollider>()!.isTerrain = true;
        terrain.AddComponent<Destructible>();
        var loose = Thing("loose", new Vector3(0, 0, 4));
        var looseBody = loose.AddComponent<Rigidbody>();
        // Without gravity, any speed the body has must come from the blast.
        looseBody.useGravity = false;
        var pinned = Thing("pinned", new Vector3(0, 0, -5));
        var pinnedBody = pinned.AddComponent<Rigidbody>();
        pinnedBody.isKinematic = true;
        var pinnedDamage = pinned.AddComponent<Destructible>();
        // Far more than the blast's 250 at full force, so the object survives to have its damage
        // read.
        pinnedDamage.hitPoints = 10_000f;
        var building = new GameObject("building").AddComponent<Destructible>();
        building.hitPoints = 10_000f;
        // The collider is on the child and the Destructible on its parent at the origin. The
        // expected 0.75 therefore follows from the wall's distance, not the building's, which
        // would give 1.
        Thing("wall", new Vector3(-2.5f, 0, 0), building.transform);
        // Exactly at the blast radius, where the falloff reaches zero: 1 - 10/10.
        var edge = Thing("edge", new Vector3(0, 10, 0)).AddComponent<Destructible>();
        // Were its own collider not skipped, the blast would damage itself at full force.
        var self = blast.gameObject.AddComponent<Destructible>();
        self.hitPoints = 10_000f;
        host.Step();

        blast.Explode();
        host.Step(2);
        Assert.Equal(0f, terrain.GetComponent<Destructible>()!.damageTaken);
        Assert.True(looseBody.velocity.magnitude > 0f, "the loose body was not pushed");
        Assert.Equal(Vector3.zero, pinnedBody.velocity);
        // Damage falls off linearly with the distance to the object's position: 250 * (1 - 5/10) =
        // 125 here, and 250 * (1 - 2.5/10) = 187.5 for the building.
        Assert.Equal(250f * 0.5f, pinnedDamage.damageTaken, 2);
        Assert.Equal(250f * 0.75f, building.damageTaken, 2);
        Assert.Equal(0f, edge.damageTaken);
        Assert.Equal(0f, self.damageTaken);
    }
}
