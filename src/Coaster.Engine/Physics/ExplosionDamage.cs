namespace Coaster.Engine;

/// <summary>
/// What an explosion does to what it reaches: where, how hard, how far, and how much it throws
/// upward. <see cref="Scaled"/> weakens it for something further away.
/// </summary>
public sealed class ExplosionDamage
{
    public ExplosionDamage(Vector3 position, float force, float radius, float upwardModifier)
    {
        this.position = position;
        this.force = force;
        this.radius = radius;
        this.upwardModifier = upwardModifier;
    }

    public Vector3 position { get; }
    public float force { get; }
    public float radius { get; }
    public float upwardModifier { get; }

    /// <summary>The same explosion with its force times <paramref name="effect"/> (0..1 by distance, usually).</summary>
    public ExplosionDamage Scaled(float effect) => new(position, force * effect, radius, upwardModifier);

    public override string ToString() => $"explosion at {position} force {force} radius {radius} up {upwardModifier}";
}
