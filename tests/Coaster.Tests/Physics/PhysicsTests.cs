/*
 * Exercises the engine's physics in small scenes run without a window: ray casts, overlap queries,
 * pair counts, trigger and collision notices, body constraints and explosions. Each test opens its
 * own HeadlessHost before it makes any object, builds the scene with Box or by hand, advances time
 * with Step or StepSeconds, and then reads transforms, velocities or query results. The two
 * private log behaviours are attached to objects and gather the notices the engine sends them, so
 * a test can compare both their order and their number.
 */
using Coaster.Engine;

namespace Coaster.Tests.Physics;

public class PhysicsTests
{
    /// <summary>
    /// The position is the centre of the box, so its faces lie half the size away: at z 10 with
    /// size 2 the near face is at z 9. The box stands still unless the caller adds a Rigidbody.
    /// </summary>
    private static GameObject Box(string name, Vector3 at, Vector3 size)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    [Fact]
    public void RayCastHitsTheNearestCollider()
    {
        using var host = new HeadlessHost();
        var far = Box("far", new Vector3(0, 0, 20), Vector3.one * 2);
        var near = Box("near", new Vector3(0, 0, 10), Vector3.one * 2);
        Box("aside", new Vector3(5, 0, 5), Vector3.one);
        host.Step();

        // The ray starts at the origin and meets the near box at 10 - 1 = 9. The box named aside
        // spans x 4.5 to 5.5, so the ray passes it although it stands closer.
        Assert.True(Coaster.Engine.Physics.Raycast(Vector3.zero, Vector3.forward, out var hit, 100f));
        Assert.Same(near.GetComponent<BoxCollider>(), hit.collider);
        Assert.Equal(9f, hit.distance, 2);
        Assert.Equal(9f, hit.point.z, 2);
        Assert.True(Vector3.Dot(hit.normal, Vector3.back) > 0.99f);
        // A range of 5 ends before the face at 9, so the same ray finds nothing.
        Assert.False(Coaster.Engine.Physics.Raycast(Vector3.zero, Vector3.forward, out _, 5f));

        // Out of the layer mask: the cast goes on to the far box.
        near.layer = 8;
        Assert.True(Coaster.Engine.Physics.Raycast(Vector3.zero, Vector3.forward, out hit, 100f, ~(1 << 8)));
        Assert.Same(far.GetComponent<BoxCollider>(), hit.collider);
    }

    [Fact]
    public void RayCastWorksBeforeTheFirstStepAndSeesMovedColliders()
    {
        using var host = new HeadlessHost();
        var wall = Box("wall", new Vector3(0, 0, 10), Vector3.one);
        // No step has run yet, so the query itself has to take in the new collider. Its near face
        // is at 10 - 0.5 = 9.5.
        Assert.True(Coaster.Engine.Physics.Raycast(new Ray(Vector3.zero, Vector3.forward), out var hit));
        Assert.Equal(9.5f, hit.distance, 2);
        // Again no step follows the move: the next cast must already find the face at 4 - 0.5 =
        // 3.5, and the one after Destroy must find nothing.
        wall.transform.position = new Vector3(0, 0, 4);
        Assert.True(Coaster.Engine.Physics.Raycast(new Ray(Vector3.zero, Vector3.forward), out hit));
        Assert.Equal(3.5f, hit.distance, 2);
        EngineObject.Destroy(wall);
        Assert.False(Coaster.Engine.Physics.Raycast(new Ray(Vector3.zero, Vector3.forward), out _));
    }

    [Fact]
    public void StillCollidersNeverPairWhileABodyAmongThemPairsWithEach()
    {
        using var host = new HeadlessHost();
        var world = PhysicsSystem.For(Coaster.Engine.Engine.Current);
        // Laps of track laid over each other: five still boxes in one place.
        for (int i = 0; i < 5; i++) Box("lap " + i, new Vector3(0, 0, 0.1f * i), new Vector3(4, 1, 4));
        // The boxes are 4 deep and only 0.1 apart, so they all overlap; the zero count comes from
        // their having no body, not from distance.
        host.Step(3);
        Assert.Equal(0, world.PotentialPairCount);

        // The bottom of this box is at 0.8 - 0.5 = 0.3, below the laps' top at 0.5, so it overlaps
        // all five at once and gives one pair for each.
        var falling = Box("falling", new Vector3(0, 0.8f, 0), Vector3.one);
        falling.AddComponent<Rigidbody>();
        host.Step();
        Assert.Equal(5, world.PotentialPairCount);
    }

    /// <summary>
    /// The handlers are private and nothing here calls them; the engine finds them by name. Stays
    /// are counted apart from Events because they repeat for as long as the overlap lasts, which
    /// would bury the enter and exit entries.
    /// </summary>
    private sealed class TriggerLog : Behaviour
    {
        public readonly List<string> Events = new();
        private void OnTriggerEnter(Collider other) => Events.Add("enter " + other.name);
        private void OnTriggerExit(Collider other) => Events.Add("exit " + other.name);
        private void OnTriggerStay(Collider other) => Stays++;
        public int Stays;
    }

    [Fact]
    public void TriggerRaisesEnterThenExitOnce()
    {
        using var host = new HeadlessHost();
        var gate = Box("gate", new Vector3(0, 0, 5), new Vector3(4, 4, 1));
        gate.GetComponent<BoxCollider>()!.isTrigger = true;
        var gateLog = gate.AddComponent<TriggerLog>();

        var ball = new GameObject("ball");
        ball.AddComponent<SphereCollider>().radius = 0.5f;
        var rb = ball.AddComponent<Rigidbody>();
        rb.useGravity = false;
        var ballLog = ball.AddComponent<TriggerLog>();
        host.Step();
        // At 5 units a second the ball gets to about z 12.5 in 2.5 seconds. It touches the gate
        // while its centre is between z 4 and z 6, some 0.4 seconds, which is long enough for
        // several stay notices.
        rb.velocity = new Vector3(0, 0, 5);
        host.StepSeconds(2.5);

        Assert.True(ball.transform.position.z > 10f);
        // Both sides are told, each with the other's name, though only the ball has a body.
        Assert.Equal(new[] { "enter gate", "exit gate" }, ballLog.Events);
        Assert.Equal(new[] { "enter ball", "exit ball" }, gateLog.Events);
        Assert.True(gateLog.Stays > 3);
    }

    [Fact]
    public void FrozenBodyDoesNotMove()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("frozen");
        go.transform.position = new Vector3(1, 5, 2);
        go.AddComponent<BoxCollider>();
        var rb = go.AddComponent<Rigidbody>();
        rb.constraints = RigidbodyConstraints.FreezeAll;
        // An unconstrained body serves as the control: it shows that the simulation really ran
        // while the frozen one stayed put.
        var free = new GameObject("free");
        free.transform.position = new Vector3(10, 5, 2);
        free.AddComponent<BoxCollider>();
        free.AddComponent<Rigidbody>();
        host.Step();
        rb.AddForce(Vector3.right * 1000f, ForceMode.Impulse);
        host.StepSeconds(1);

        Assert.Equal(new Vector3(1, 5, 2), go.transform.position);
        Assert.True(free.transform.position.y < 1f, "gravity pulls the free body down");
    }

    [Fact]
    public void FreezingPositionKeepsTheBodyButLetsItTurn()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("pinned");
        go.transform.position = new Vector3(0, 3, 0);
        go.AddComponent<BoxCollider>();
        var rb = go.AddComponent<Rigidbody>();
        rb.constraints = RigidbodyConstraints.FreezePosition;
        // Without drag the spin holds: 2 radians a second for 0.5 seconds is about 57 degrees,
        // well over the 20 asked for below.
        rb.angularDrag = 0f;
        host.Step();
        rb.angularVelocity = new Vector3(0, 2, 0);
        host.StepSeconds(0.5);
        Assert.Equal(new Vector3(0, 3, 0), go.transform.position);
        Assert.True(Quaternion.Angle(Quaternion.identity, go.transform.rotation) > 20f);
    }

    [Fact]
    public void ExplosionPushesAwayInProportionToDistance()
    {
        using var host = new HeadlessHost();
        // The sphere's radius of 0.5 makes the distance from the origin to its surface |x| - 0.5.
        // Gravity is off, so the explosion alone changes the velocity.
        Rigidbody Ball(float x)
        {
            var go = new GameObject("ball" + x);
            go.transform.position = new Vector3(x, 0, 0);
            go.AddComponent<SphereCollider>().radius = 0.5f;
            var rb = go.AddComponent<Rigidbody>();
            rb.useGravity = false;
            return rb;
        }
        var near = Ball(2.5f);
        var far = Ball(-5.5f);
        // The surface is 11.5 away, beyond the radius of 10, so this ball must stay at rest.
        var outside = Ball(12f);
        host.Step();
        foreach (var rb in new[] { near, far, outside })
            rb.AddExplosionForce(100f, Vector3.zero, 10f, 0f, ForceMode.Impulse);
        host.Step();

        // Distances to the nearest surface: 2 and 5 of a radius 10, so the pushes are 0.8 and 0.5 of the full force.
        Assert.InRange(near.velocity.x, 78f, 80.01f);
        Assert.InRange(far.velocity.x, -50.01f, -48.5f);
        // The ratio cancels a loss that both balls share in proportion, so it can be held tighter
        // than the speeds: 0.8 / 0.5 = 1.6.
        Assert.Equal(0.8f / 0.5f, near.velocity.x / -far.velocity.x, 2);
        Assert.Equal(Vector3.zero, outside.velocity);
    }

    private sealed class CollisionLog : Behaviour
    {
        public readonly List<string> Events = new();
        private void OnCollisionEnter(Collision c) => Events.Add("enter " + c.gameObject.name);
        private void OnCollisionExit(Collision c) => Events.Add("exit " + c.gameObject.name);
    }

    [Fact]
    public void FallingBoxLandsOnTheGroundWithACollisionNotice()
    {
        using var host = new HeadlessHost();
        // The ground's top is at -0.5 + 0.5 = 0, so a crate of size 1 comes to rest with its
        // centre at 0.5.
        var ground = Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        ground.GetComponent<BoxCollider>()!.isTerrain = true;
        var crate = Box("crate", new Vector3(0, 3, 0), Vector3.one);
        crate.AddComponent<Rigidbody>();
        var log = crate.AddComponent<CollisionLog>();
        host.StepSeconds(3);

        Assert.Equal(0.5f, crate.transform.position.y, 1);
        // One enter and no exit: once landed, the crate must not lose and regain contact while it
        // settles.
        Assert.Equal(new[] { "enter ground" }, log.Events);
        var hits = Coaster.Engine.Physics.OverlapSphere(new Vector3(0, 0.5f, 0), 0.2f);
        Assert.Contains(crate.GetComponent<BoxCollider>(), hits);
        // The ground reaches 10 to each side and from y -1 to 0, so this point lies just inside,
        // near a lower corner.
        Assert.True(ground.GetComponent<Collider>()!.bounds.Contains(new Vector3(9, -0.9f, -9)));
    }
}
