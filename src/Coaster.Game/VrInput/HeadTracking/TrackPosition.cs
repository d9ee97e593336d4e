/*
 * Copies the target's position plus offset at start, on SetTarget and in every late update;
 * without a target nothing moves.
 */
using Coaster.Engine;

namespace Coaster.Game.VrInput;

/// <summary>Follows another object's position, late in the frame.</summary>
public sealed class TrackPosition : Behaviour
{
    public Transform? target;
    public Vector3 offset;
    public bool keepSameParent = true;

    protected override void Start() => Follow();

    protected override void LateUpdate() => Follow();

    public void SetTarget(Transform t)
    {
        target = t;
        Follow();
    }

    private void Follow()
    {
        if (target == null) return;
        if (keepSameParent && !ReferenceEquals(transform.parent, target!.parent)) transform.SetParent(target.parent, true);
        // A world-space sum, so the offset does not turn with the target.
        transform.position = target.position + offset;
    }
}
