namespace Coaster.Engine;

/// <summary>
/// A piece of something that breaks off under an explosion: it leaves its parents for the top of
/// its hierarchy (so it stays with the scenery it came from), becomes a rigid body of its own and
/// is thrown by the blast.
/// </summary>
public sealed class ChipAwayDebris : Component
{
    public float mass = 1f;
    /// <summary>Seconds the loose piece lasts; 0 keeps it.</summary>
    public float lifetime;

    [NonSerialized] private bool _isBroken;

    public bool isBroken => _isBroken;

    public void BreakOff(ExplosionDamage damage) => BreakOff(damage.force, damage.position, damage.radius, damage.upwardModifier);

    public void BreakOff(float force, Vector3 position, float radius, float upwardModifier)
    {
        if (_isBroken || _destroyed) return;
        _isBroken = true;
        var root = transform.root;
        if (root != transform) transform.SetParent(root, true);
        var body = GetComponent<Rigidbody>() ?? gameObject.AddComponent<Rigidbody>();
        body.isKinematic = false;
        body.useGravity = true;
        body.mass = mass;
        foreach (var c in GetComponents<Collider>()) c.isTrigger = false;
        body.AddExplosionForce(force, position, radius, upwardModifier);
        if (lifetime > 0f) EngineObject.Destroy(gameObject, lifetime);
    }
}
