/*
 * Applies one blast to the colliders around the object. Explode starts the Blast coroutine, which
 * waits for the end of the frame and then treats each overlapping collider in turn. Force, debris
 * and damage share the same centre and radius.
 */
using System.Collections;
using Coaster.Engine;

namespace Coaster.Game.Builder;

/// <summary>A blast at the end of the frame it is set off in: pushes bodies, breaks debris off at random, damages what is destructible.</summary>
public sealed class ExplodeWithFrameDelay : Behaviour
{
    public float blastRadius = 10f;
    public float blastForce = 250f;
    public float explosionUpwardPush = 1f;

    public void Explode() => StartCoroutine(Blast());

    private IEnumerator Blast()
    {
        yield return new WaitForEndOfFrame();
        // Read after the wait, so the blast is centred where the object stands at the end of the
        // frame.
        var position = transform.position;
        var damage = new ExplosionDamage(position, blastForce, blastRadius, explosionUpwardPush);
        var own = GetComponent<Collider>();
        foreach (var collider in Physics.OverlapSphere(position, blastRadius))
        {
            if (collider == null || collider.isTerrain || collider == own) continue;
            if (collider.attachedRigidbody is { isKinematic: false } body)
                body.AddExplosionForce(blastForce, position, blastRadius, explosionUpwardPush);
            // A collider with debris never reaches the damage branch, even when the draw leaves
            // the debris in place.
            if (collider.GetComponent<ChipAwayDebris>() is { } debris)
            {
                if (GameRandom.Range(1, 100) > 50) debris.BreakOff(blastForce, position, blastRadius, explosionUpwardPush);
            }
            else if (collider.GetComponentInParent<Destructible>() is { } target)
            {
                // Falls off linearly to the target's pivot: radius 10 and distance 4 give 0.6. A
                // large collider can overlap the sphere with its pivot outside it; the effect is
                // then zero or less and no damage is dealt.
                float effect = 1f - (position - collider.transform.position).magnitude / blastRadius;
                if (effect > 0f) target.ApplyDamage(damage.Scaled(effect));
            }
        }
    }
}
