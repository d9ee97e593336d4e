namespace Coaster.Engine;

/// <summary>
/// Something an explosion can break: it sums the force of the damage it takes and, once that reaches
/// <see cref="hitPoints"/>, breaks: every chip-away piece below it breaks off and its own drawing and
/// colliders go away.
/// </summary>
public sealed class Destructible : Behaviour
{
    public float hitPoints = 100f;
    /// <summary>Switch off this object's own renderers and colliders when it breaks (its pieces fly on).</summary>
    public bool hideWhenDestroyed = true;
    public EventList onDestroyed = new();

    [NonSerialized] private float _damageTaken;
    [NonSerialized] private bool _isDestroyed;

    public float damageTaken => _damageTaken;
    public bool isDestroyed => _isDestroyed;

    public void ApplyDamage(ExplosionDamage damage)
    {
        if (_isDestroyed || damage.force <= 0f) return;
        _damageTaken += damage.force;
        if (_damageTaken < hitPoints) return;
        _isDestroyed = true;
        foreach (var piece in GetComponentsInChildren<ChipAwayDebris>())
            piece.BreakOff(damage);
        if (hideWhenDestroyed)
        {
            foreach (var r in GetComponents<Renderer>()) r.enabled = false;
            foreach (var c in GetComponents<Collider>()) c.enabled = false;
        }
        onDestroyed.Invoke();
    }
}
