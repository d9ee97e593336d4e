/*
 * Mirrors rigid bodies and colliders into a Jitter2 world, steps it and answers ray and sphere
 * queries. Adding or changing a collider only marks it; SyncTransforms later builds the shapes,
 * then masses, then poses, and both the step and the queries run it first. FixedStep syncs,
 * applies pending pushes and drag, steps the world, copies poses back to the transforms and only
 * then sends collision and trigger messages. A collider under a live rigid body adds its shapes to
 * that body, while one without gets a static body of its own.
 */
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Coaster.Engine;

/// <summary>
/// The physics world of one engine: keeps a Jitter2 world in step with the scene's rigid bodies
/// and colliders, steps it once per fixed step, writes the bodies' poses back and tells the
/// behaviours on the objects of triggers and collisions.
/// </summary>
public sealed class PhysicsSystem : EngineSystem, INarrowPhaseFilter
{
    private readonly World _world = new();
    private readonly HashSet<Collider> _colliders = new();
    private readonly HashSet<Rigidbody> _bodies = new();
    private readonly HashSet<Collider> _dirty = new();
    /// <summary>
    /// Maps each shape the world holds back to its collider, compared by reference. The key is the
    /// shape given to the body, so a wrapped shape is listed by its wrapper.
    /// </summary>
    private readonly Dictionary<RigidBodyShape, Collider> _shapeOwner = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Pose last given to the static body of a collider without a rigid body, so that unmoved ones
    /// are skipped in a sync.
    /// </summary>
    private readonly Dictionary<Collider, (Vector3 pos, Quaternion rot)> _staticPoses = new();
    /// <summary>
    /// Pose on which transform and body last agreed; a transform that differs from it was moved
    /// from outside the simulation.
    /// </summary>
    private readonly Dictionary<Rigidbody, (Vector3 pos, Quaternion rot)> _writtenPoses = new();
    private HashSet<(Collider, Collider)> _triggerPairs = new();
    private HashSet<(Collider, Collider)> _triggerSpare = new();
    private readonly HashSet<(Collider, Collider)> _contactPairs = new();
    /// <summary>
    /// Contacts noted by the body callbacks and held until DispatchCollisions, so no message
    /// handler runs inside a callback.
    /// </summary>
    private readonly List<(Collider, Collider, bool begin)> _contactEvents = new();
    private readonly List<IDynamicTreeProxy> _hits = new();
    /// <summary>
    /// Set when a collider or body joins or a body leaves, as any of these can change which rigid
    /// body a collider belongs to.
    /// </summary>
    private bool _topologyDirty;

    private PhysicsSystem() : base(SystemPhase.Physics)
    {
        _world.Gravity = new JVector(0f, -9.81f, 0f);
        _world.NarrowPhaseFilter = this;
        _world.DynamicTree.Filter = PairFilter;
        // Jitter2 splits each step in two, so a dt of 0.02 is solved as two substeps of 0.01.
        _world.SubstepCount = 2;
    }

    // Shapes of one body never touch, nor do two that never move: the track's pieces lie against each other and,
    // where laps cross, over each other, and a pair between them would cost at every intake and every step.
    private static bool PairFilter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        // Proxies that are not rigid body shapes are let through; the rules below need a body to
        // look at.
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        if (ReferenceEquals(ba, bb)) return false;
        return ba is null || bb is null || ba.MotionType != MotionType.Static || bb.MotionType != MotionType.Static;
    }

    /// <summary>The physics system of an engine, made and joined to its frame loop on first use.</summary>
    public static PhysicsSystem For(Engine engine) => SystemPerEngine<PhysicsSystem>.For(engine, static _ => new PhysicsSystem());

    public Vector3 Gravity { get => ToVector(_world.Gravity); set => _world.Gravity = ToJ(value); }
    public int ColliderCount => _colliders.Count;
    /// <summary>Pairs of shapes whose boxes overlap, kept for the contact search.</summary>
    internal int PotentialPairCount => _world.DynamicTree.HashSetInfo.Count;

    internal static JVector ToJ(Vector3 v) => new(v.x, v.y, v.z);
    internal static Vector3 ToVector(JVector v) => new(v.X, v.Y, v.Z);
    internal static JQuaternion ToJ(Quaternion q) => new(q.x, q.y, q.z, q.w);
    internal static Quaternion ToQuaternion(JQuaternion q) => new Quaternion(q.X, q.Y, q.Z, q.W).normalized;

    // ---- membership ----

    internal void Add(Collider c)
    {
        // A second Add does nothing. The first only marks the collider, so it has no body or
        // shapes until the next SyncTransforms.
        if (!_colliders.Add(c)) return;
        c._inSystem = true;
        c._shapeDirty = true;
        _dirty.Add(c);
        _topologyDirty = true;
    }

    internal void Remove(Collider c)
    {
        if (!_colliders.Remove(c)) return;
        c._inSystem = false;
        // TearDown needs the collider's body and shape list to find what to take out of the world,
        // and clears both when done.
        TearDown(c);
        _dirty.Remove(c);
        _staticPoses.Remove(c);
    }

    internal void MarkDirty(Collider c) => _dirty.Add(c);

    /// <summary>
    /// Unlike a collider, a rigid body gets its world body at once, because Rebuild attaches shapes
    /// to owner._body. Motion type and mass wait for the next sync, when the shapes are there.
    /// </summary>
    internal void Add(Rigidbody rb)
    {
        if (!_bodies.Add(rb)) return;
        rb._inSystem = true;
        var body = _world.CreateRigidBody();
        body.Tag = rb;
        body.Position = ToJ(rb.transform.position);
        body.Orientation = ToJ(rb.transform.rotation);
        body.Velocity = ToJ(rb._velocityWritten ? rb.velocity : Vector3.zero);
        body.BeginCollide += OnBeginCollide;
        body.EndCollide += OnEndCollide;
        rb._body = body;
        rb._massDirty = true;
        _writtenPoses[rb] = (rb.transform.position, rb.transform.rotation);
        _topologyDirty = true;
    }

    internal void Remove(Rigidbody rb)
    {
        if (!_bodies.Remove(rb)) return;
        rb._inSystem = false;
        // The colliders outlive the body. Their links are cut here without removing shapes one by
        // one, since the whole body leaves the world below; marked dirty, they are rebuilt at the
        // next sync as static or under another live body.
        foreach (var c in _colliders)
            if (ReferenceEquals(c._owner, rb)) { Unmap(c); c._body = null; c._owner = null; c._shapeDirty = true; _dirty.Add(c); }
        if (rb._body is { } body)
        {
            // Keep the last velocity readable once the body has left the world.
            var v = ToVector(body.Velocity);
            rb._body = null;
            rb.velocity = v;
            _world.Remove(body);
        }
        _writtenPoses.Remove(rb);
        _topologyDirty = true;
    }

    /// <summary>
    /// Clears only the bookkeeping; the shapes stay on their Jitter2 body unless the caller removes
    /// them or the body.
    /// </summary>
    private void Unmap(Collider c)
    {
        foreach (var s in c._shapes) _shapeOwner.Remove(s);
        c._shapes.Clear();
    }

    private void TearDown(Collider c)
    {
        // A static body belongs to this collider alone and goes with it. A rigid body is shared,
        // so only this collider's shapes come off and the mass is marked for recomputing. If the
        // owner's body is already gone, only the links remain to be cleared.
        if (c._body is { } body)
        {
            if (c._owner is null) _world.Remove(body);
            else if (c._owner._body is not null)
            {
                foreach (var s in c._shapes) body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
                c._owner._massDirty = true;
            }
        }
        Unmap(c);
        c._body = null;
        c._owner = null;
    }

    // ---- keeping the world in step with the scene ----

    /// <summary>Brings shapes and poses up to date with the transforms (queries call it first).</summary>
    public void SyncTransforms()
    {
        // Looks for colliders whose owner changed, such as one that was static until a rigid body
        // joined above it. The flag keeps this owner lookup out of syncs where no collider or body
        // came or went.
        if (_topologyDirty)
        {
            _topologyDirty = false;
            foreach (var c in _colliders)
            {
                var owner = LiveOwner(c);
                if (!ReferenceEquals(owner, c._owner) || (c._body is null && c.IsLive)) _dirty.Add(c);
            }
        }
        foreach (var c in _colliders)
        {
            // Scale is built into the shapes, so a new scale needs a rebuild, whereas a new
            // position or rotation only moves the body. The two checks after this catch colliders
            // that went live or stopped being live since the last sync.
            if (c._shapeDirty || c.ShapeStale || (c._body is not null && c.transform.lossyScale != c._builtScale))
                _dirty.Add(c);
            else if (!c.IsLive && c._body is not null) _dirty.Add(c);
            else if (c.IsLive && c._body is null) _dirty.Add(c);
        }
        if (_dirty.Count > 0)
        {
            // Rebuilding comes before the body loop because it sets _massDirty on owners, and the
            // inertia must be worked out from the finished shapes.
            foreach (var c in _dirty.ToArray()) Rebuild(c);
            _dirty.Clear();
        }
        foreach (var rb in _bodies)
        {
            var body = rb._body!;
            if (rb._massDirty)
            {
                rb._massDirty = false;
                body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
                // Shapes are added and removed with Preserve, which leaves mass alone, so this one
                // call settles it after any number of shape changes.
                if (!rb.isKinematic) body.SetMassInertia(rb.mass);
            }
            body.AffectedByGravity = rb.useGravity;
            var t = rb.transform;
            Vector3 pos = t.position;
            Quaternion rot = t.rotation;
            var written = _writtenPoses[rb];
            // A dynamic body keeps its simulated pose unless its transform was moved. If the last
            // step wrote y = 5 and a script sets y = 8, the body jumps to 8; left at 5, it is not
            // touched. A kinematic body follows its transform at every sync.
            if (rb.isKinematic || pos != written.pos || rot != written.rot)
            {
                body.Position = ToJ(pos);
                body.Orientation = ToJ(rot);
                _writtenPoses[rb] = (pos, rot);
            }
        }
        foreach (var c in _colliders)
        {
            // Colliders on a rigid body move with it, so only those with their own static body are
            // placed here.
            if (c._owner is not null || c._body is null) continue;
            var t = c.transform;
            var pose = (t.position, t.rotation);
            if (_staticPoses.TryGetValue(c, out var old) && old.Item1 == pose.Item1 && old.Item2 == pose.Item2) continue;
            c._body.Position = ToJ(pose.Item1);
            c._body.Orientation = ToJ(pose.Item2);
            _staticPoses[c] = pose;
        }
    }

    private Rigidbody? LiveOwner(Collider c)
    {
        // A rigid body that is not in this system counts as none, which makes its colliders
        // static.
        var rb = c.attachedRigidbody;
        return rb is not null && rb._inSystem ? rb : null;
    }

    private void Rebuild(Collider c)
    {
        TearDown(c);
        c._shapeDirty = false;
        // A collider that is not live stays torn down, with no body, until a later sync finds it
        // live again.
        if (!c.IsLive || !_colliders.Contains(c)) return;
        var owner = LiveOwner(c);
        var t = c.transform;
        var scale = t.lossyScale;
        c._builtScale = scale;
        var raw = new List<RigidBodyShape>();
        c.BuildShapes(scale, raw, out _);
        var centre = Vector3.Scale(c.center, scale);
        JBody body;
        Quaternion relRot = Quaternion.identity;
        Vector3 relPos = centre;
        if (owner is null)
        {
            body = _world.CreateRigidBody();
            body.MotionType = MotionType.Static;
            body.Tag = c;
            // The static body sits at the collider's own transform, so its shapes are offset only
            // by the scaled centre.
            body.Position = ToJ(t.position);
            body.Orientation = ToJ(t.rotation);
            _staticPoses[c] = (t.position, t.rotation);
        }
        else
        {
            body = owner._body!;
            var ot = owner.transform;
            var inv = Quaternion.Inverse(ot.rotation);
            relRot = inv * t.rotation;
            // Places the collider in the owner's unrotated space. With no rotation, an owner at x
            // = 10, a collider at x = 12 and a scaled centre of (0, 1, 0) give (2, 1, 0). The
            // centre is turned by relRot because it is measured along the collider's own axes.
            relPos = inv * (t.position - ot.position) + relRot * centre;
            _staticPoses.Remove(c);
        }
        // The offset is compared squared, so 1E-12 means a distance of one millionth. Below that,
        // and with almost no turn, the shape is used without a wrapper.
        bool identity = relPos.sqrMagnitude < 1E-12f && Quaternion.Angle(relRot, Quaternion.identity) < 1E-3f;
        var m = JMatrix.CreateFromQuaternion(ToJ(relRot));
        foreach (var s in raw)
        {
            RigidBodyShape shape = identity ? s : new TransformedShape(s, ToJ(relPos), m);
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c._shapes.Add(shape);
            _shapeOwner[shape] = c;
        }
        // Set even when BuildShapes gave nothing, such as for an empty mesh; otherwise the sync
        // would see a live collider without a body and rebuild it every time.
        c._body = body;
        c._owner = owner;
        if (owner is not null) owner._massDirty = true;
    }

    // ---- the fixed step ----

    public override void FixedStep(float dt)
    {
        if (_colliders.Count == 0 && _bodies.Count == 0) return;
        SyncTransforms();
        var before = new Dictionary<Rigidbody, (Vector3, Quaternion)>();
        foreach (var rb in _bodies)
        {
            var body = rb._body!;
            // Kinematic bodies are placed by the sync alone; any speed left on them would make the
            // step move them as well.
            if (rb.isKinematic) { body.Velocity = JVector.Zero; body.AngularVelocity = JVector.Zero; continue; }
            var v = ToVector(body.Velocity) + rb._pendingVelocityChange + rb._pendingAcceleration * dt;
            // Dividing keeps the factor between 0 and 1 however large the drag: drag 5 at dt 0.02
            // gives 1 / 1.1, about 0.91, and the velocity can never change sign.
            if (rb.drag > 0f) v *= 1f / (1f + rb.drag * dt);
            var w = ToVector(body.AngularVelocity);
            if (rb.angularDrag > 0f) w *= 1f / (1f + rb.angularDrag * dt);
            // A sleeping body is not moved by the step, so a push has to wake it.
            if (rb._pendingVelocityChange != Vector3.zero || rb._pendingAcceleration != Vector3.zero) body.SetActivationState(true);
            rb._pendingVelocityChange = Vector3.zero;
            rb._pendingAcceleration = Vector3.zero;
            // Frozen axes are cleared before the step so that they start at rest, and again after
            // it because contacts can put speed back.
            body.Velocity = ToJ(Freeze(v, rb.constraints, 0));
            body.AngularVelocity = ToJ(Freeze(w, rb.constraints, 3));
            if (rb.constraints != RigidbodyConstraints.None) before[rb] = (ToVector(body.Position), ToQuaternion(body.Orientation));
        }

        // False keeps the step on this thread, so the contact callbacks can add to _contactEvents
        // without a lock.
        _world.Step(dt, false);

        foreach (var rb in _bodies)
        {
            if (rb.isKinematic) continue;
            var body = rb._body!;
            var pos = ToVector(body.Position);
            var rot = ToQuaternion(body.Orientation);
            if (before.TryGetValue(rb, out var old))
            {
                var k = rb.constraints;
                if ((k & RigidbodyConstraints.FreezePositionX) != 0) pos.x = old.Item1.x;
                if ((k & RigidbodyConstraints.FreezePositionY) != 0) pos.y = old.Item1.y;
                if ((k & RigidbodyConstraints.FreezePositionZ) != 0) pos.z = old.Item1.z;
                // Rotation is put back only when every rotation flag is set. With some of them
                // set, just the angular velocity on those axes is cleared.
                if ((k & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation) rot = old.Item2;
                body.Position = ToJ(pos);
                body.Orientation = ToJ(rot);
                body.Velocity = ToJ(Freeze(ToVector(body.Velocity), k, 0));
                body.AngularVelocity = ToJ(Freeze(ToVector(body.AngularVelocity), k, 3));
            }
            rb.transform.SetPositionAndRotation(pos, rot);
            // Reads the pose back from the transform, since passing through a parent can round it.
            // Storing the raw simulated pose could make the next sync take that rounding for a
            // move.
            _writtenPoses[rb] = (rb.transform.position, rb.transform.rotation);
        }
        DispatchCollisions();
        UpdateTriggers();
    }

    /// <summary>
    /// Shift 0 tests flags 2, 4 and 8 for position; shift 3 moves them to 16, 32 and 64 for
    /// rotation. It relies on RigidbodyConstraints keeping those values in x, y, z order.
    /// </summary>
    private static Vector3 Freeze(Vector3 v, RigidbodyConstraints k, int shift)
    {
        if (((int)k & (2 << shift)) != 0) v.x = 0f;
        if (((int)k & (4 << shift)) != 0) v.y = 0f;
        if (((int)k & (8 << shift)) != 0) v.z = 0f;
        return v;
    }

    // ---- contacts ----

    bool INarrowPhaseFilter.Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        // Returning false drops the contact, so the bodies pass through each other. Triggers are
        // refused here and found by UpdateTriggers with its own overlap tests.
        if (!_shapeOwner.TryGetValue(shapeA, out var a) || !_shapeOwner.TryGetValue(shapeB, out var b)) return false;
        if (a.isTrigger || b.isTrigger || !a.IsLive || !b.IsLive) return false;
        if (a._owner is { detectCollisions: false } || b._owner is { detectCollisions: false }) return false;
        return true;
    }

    /// <summary>
    /// Contacts are reported per body, so one collider has to speak for it: the static body's own,
    /// or the first non-trigger one on a rigid body. A body with only triggers gives null and its
    /// contact is not queued.
    /// </summary>
    private Collider? PrimaryCollider(JBody body)
    {
        if (body.Tag is Collider c) return c;
        foreach (var s in body.Shapes)
            if (_shapeOwner.TryGetValue(s, out var owner) && !owner.isTrigger) return owner;
        return null;
    }

    private void OnBeginCollide(Arbiter arbiter) => QueueContact(arbiter, true);
    private void OnEndCollide(Arbiter arbiter) => QueueContact(arbiter, false);

    private void QueueContact(Arbiter arbiter, bool begin)
    {
        var a = PrimaryCollider(arbiter.Body1);
        var b = PrimaryCollider(arbiter.Body2);
        if (a is null || b is null) return;
        _contactEvents.Add((a, b, begin));
    }

    /// <summary>
    /// Puts the lower instance id first, so ids 7 and 3 give (3, 7) in either order and a pair is
    /// stored once.
    /// </summary>
    private static (Collider, Collider) Key(Collider a, Collider b) => a.GetInstanceID() < b.GetInstanceID() ? (a, b) : (b, a);

    private void DispatchCollisions()
    {
        var began = new HashSet<(Collider, Collider)>();
        var events = _contactEvents.ToArray();
        // Emptied before any message goes out, so contacts queued while handlers run wait for the
        // next dispatch.
        _contactEvents.Clear();
        foreach (var (a, b, begin) in events)
        {
            var key = Key(a, b);
            if (begin)
            {
                // Two rigid bodies both listen, so one contact can be queued twice. Add succeeds
                // only the first time, which keeps it to one OnCollisionEnter; Remove does the
                // same for the exit.
                if (_contactPairs.Add(key)) { began.Add(key); NotifyCollision("OnCollisionEnter", key.Item1, key.Item2); }
            }
            else if (_contactPairs.Remove(key) && key.Item1.IsLive && key.Item2.IsLive)
                NotifyCollision("OnCollisionExit", key.Item1, key.Item2);
        }
        foreach (var key in _contactPairs.ToArray())
        {
            // A pair with a collider that is no longer live is dropped without an exit message.
            // Pairs that began in this dispatch get no OnCollisionStay until the next one.
            if (!key.Item1.IsLive || !key.Item2.IsLive) { _contactPairs.Remove(key); continue; }
            if (!began.Contains(key)) NotifyCollision("OnCollisionStay", key.Item1, key.Item2);
        }
    }

    private static void NotifyCollision(string message, Collider a, Collider b)
    {
        var va = a.attachedRigidbody?.velocity ?? Vector3.zero;
        var vb = b.attachedRigidbody?.velocity ?? Vector3.zero;
        // Contact points are estimated from bounding boxes: each is the spot on the other
        // collider's bounds nearest to this one's centre. The normal runs from b's centre to a's
        // and is flipped for b, as is the relative velocity.
        var pa = b.ClosestPointOnBounds(a.bounds.center);
        var pb = a.ClosestPointOnBounds(b.bounds.center);
        var n = (a.bounds.center - b.bounds.center).normalized;
        Send(a, message, new Collision(b, va - vb, new[] { new ContactPoint { point = pa, normal = n, thisCollider = a, otherCollider = b } }));
        Send(b, message, new Collision(a, vb - va, new[] { new ContactPoint { point = pb, normal = -n, thisCollider = b, otherCollider = a } }));
    }

    /// <summary>A notice goes to the collider's object and, when different, its body's object.</summary>
    private static void Send(Collider to, string message, object arg)
    {
        // Checked at each send because a handler called just before may have destroyed or disabled
        // this collider.
        if (!to.IsLive) return;
        var go = to.gameObject;
        Guarded(go, message, arg);
        var rb = to.attachedRigidbody;
        if (rb is not null && !ReferenceEquals(rb.gameObject, go) && !rb._destroyed) Guarded(rb.gameObject, message, arg);
    }

    private static void Guarded(GameObject go, string message, object arg)
    {
        // One failing handler is logged and the rest of the step's messages still go out.
        try
        {
            Messages.Send(go, message, arg);
        }
        catch (Exception e)
        {
            Debug.LogException(e.InnerException ?? e);
        }
    }

    // ---- triggers ----

    private void UpdateTriggers()
    {
        // Two sets take turns: the spare is refilled with this step's pairs, compared with the
        // last step's, then swapped in, so no new pair set is made per step.
        var now = _triggerSpare;
        now.Clear();
        foreach (var t in _colliders)
        {
            if (!t.isTrigger || !t.IsLive || t._shapes.Count == 0) continue;
            foreach (var other in Overlapping(t))
            {
                // Two colliders without a rigid body send no trigger messages. Two triggers that
                // overlap find each other twice, but Key folds them into one entry.
                if (t._owner is null && other._owner is null) continue;
                now.Add(Key(t, other));
            }
        }
        foreach (var key in now)
        {
            bool stay = _triggerPairs.Contains(key);
            SendTrigger(stay ? "OnTriggerStay" : "OnTriggerEnter", key);
        }
        // Pairs seen last step but not now get an exit, provided both colliders are still live;
        // others end silently.
        foreach (var key in _triggerPairs)
            if (!now.Contains(key) && key.Item1.IsLive && key.Item2.IsLive) SendTrigger("OnTriggerExit", key);
        _triggerSpare = _triggerPairs;
        _triggerPairs = now;
    }

    private static void SendTrigger(string message, (Collider, Collider) key)
    {
        Send(key.Item1, message, key.Item2);
        Send(key.Item2, message, key.Item1);
    }

    private IEnumerable<Collider> Overlapping(Collider t)
    {
        var found = new HashSet<Collider>();
        var b = t.bounds;
        _hits.Clear();
        // The tree finds shapes whose boxes meet the trigger's bounds, and ShapesOverlap then
        // tests the real shapes. One touching shape is enough to count the collider.
        _world.DynamicTree.Query(_hits, new JBoundingBox(ToJ(b.min), ToJ(b.max)));
        foreach (var proxy in _hits.ToArray())
        {
            if (proxy is not RigidBodyShape s || !_shapeOwner.TryGetValue(s, out var other)) continue;
            if (ReferenceEquals(other, t) || !other.IsLive || found.Contains(other)) continue;
            foreach (var mine in t._shapes)
            {
                if (ShapesOverlap(mine, s)) { found.Add(other); break; }
            }
        }
        return found;
    }

    private static bool ShapesOverlap(RigidBodyShape a, RigidBodyShape b)
    {
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        if (ba is null || bb is null) return false;
        JQuaternion oa = ba.Orientation, ob = bb.Orientation;
        JVector pa = ba.Position, pb = bb.Position;
        return NarrowPhase.Overlap(a, b, oa, ob, pa, pb);
    }

    // ---- queries ----

    private bool Accept(IDynamicTreeProxy proxy, int layerMask, QueryTriggerInteraction triggers, out Collider c)
    {
        // The out value is usable only when the result is true. A layer is tested as a bit: layer
        // 2 is 1 << 2 = 4, which DefaultRaycastLayers leaves out.
        c = null!;
        if (proxy is not RigidBodyShape s || !_shapeOwner.TryGetValue(s, out var owner)) return false;
        if (!owner.IsLive || (layerMask & (1 << owner.gameObject.layer)) == 0) return false;
        if (owner.isTrigger && (triggers == QueryTriggerInteraction.Ignore || (triggers == QueryTriggerInteraction.UseGlobal && !Physics.queriesHitTriggers))) return false;
        c = owner;
        return true;
    }

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers, out RaycastHit hit)
    {
        hit = default;
        // A direction this short, zero included, cannot be normalised reliably and counts as a
        // miss.
        if (direction.sqrMagnitude < 1E-12f) return false;
        SyncTransforms();
        var dir = direction.normalized;
        if (float.IsInfinity(maxDistance) || maxDistance > 1E7f) maxDistance = 1E7f;
        // Filtering during the cast lets the ray pass through refused colliders to those behind.
        // As dir has length 1, lambda is the distance in world units.
        bool ok = _world.DynamicTree.RayCast(ToJ(origin), ToJ(dir), maxDistance,
            p => Accept(p, layerMask, triggers, out _), null, out var proxy, out var normal, out float lambda);
        if (!ok || proxy is null || lambda > maxDistance) return false;
        // The proxy has already passed the caller's filter, so this call, open to all layers and
        // triggers, only looks up its collider.
        Accept(proxy, -1, QueryTriggerInteraction.Collide, out var c);
        hit = new RaycastHit { collider = c, distance = lambda, point = origin + dir * lambda, normal = ToVector(normal).normalized };
        return true;
    }

    internal bool RaycastCollider(Collider c, Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        SyncTransforms();
        float best = float.MaxValue;
        JVector bestNormal = default;
        var o = ToJ(ray.origin);
        var d = ToJ(ray.direction);
        // Tests this collider's shapes directly, without layer or trigger rules, and keeps the
        // nearest hit. With no shapes, best stays at float.MaxValue and the result is false.
        foreach (var s in c._shapes)
        {
            if (s.RayCast(o, d, out var n, out float lambda) && lambda < best && lambda <= maxDistance) { best = lambda; bestNormal = n; }
        }
        if (best == float.MaxValue) return false;
        hit = new RaycastHit { collider = c, distance = best, point = ray.GetPoint(best), normal = ToVector(bestNormal).normalized };
        return true;
    }

    internal Collider[] OverlapSphere(Vector3 position, float radius, int layerMask, QueryTriggerInteraction triggers)
    {
        SyncTransforms();
        // A radius of zero becomes a sphere of 0.0001, so the overlap test still has a solid shape
        // to work with.
        var sphere = new SphereShape(MathF.Max(radius, 1E-4f));
        var found = new List<Collider>();
        var seen = new HashSet<Collider>();
        _hits.Clear();
        var r = new JVector(radius, radius, radius);
        _world.DynamicTree.Query(_hits, new JBoundingBox(ToJ(position) - r, ToJ(position) + r));
        JQuaternion id = JQuaternion.Identity;
        JVector p = ToJ(position);
        foreach (var proxy in _hits.ToArray())
        {
            // A mesh collider can have a shape per triangle, so seen keeps it to one entry and
            // skips its remaining shapes after the first touch.
            if (!Accept(proxy, layerMask, triggers, out var c) || seen.Contains(c)) continue;
            var s = (RigidBodyShape)proxy;
            var body = s.RigidBody;
            if (body is null) continue;
            JQuaternion ob = body.Orientation;
            JVector pb = body.Position;
            if (NarrowPhase.Overlap(sphere, s, id, ob, p, pb)) { seen.Add(c); found.Add(c); }
        }
        return found.ToArray();
    }

    public override void Shutdown()
    {
        SystemPerEngine<PhysicsSystem>.Forget(this);
        // Jitter2 keeps its bodies in unmanaged memory, which this gives back; no sync, step or
        // query may follow.
        _world.Dispose();
    }
}
