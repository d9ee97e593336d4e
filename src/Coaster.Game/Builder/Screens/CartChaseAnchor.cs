using Coaster.Engine;

namespace Coaster.Game.Builder;

/// <summary>
/// The test ride's camera anchor: over the track behind the cart and above it, looking past the cart along the rail
/// ahead, so the cart stays in the picture and a curve is seen along its line rather than straight past it.
/// </summary>
public sealed class CartChaseAnchor : Behaviour
{
    /// <summary>Metres of track behind the cart that the anchor sits over, and how high above the rail.</summary>
    public const float Behind = 7f;
    public const float Height = 3f;
    /// <summary>Metres of track ahead of the cart that the anchor looks at, and how far above the rail.</summary>
    public const float Ahead = 9f;
    public const float LookHeight = 0.6f;

    public TrackCart? cart;

    /// <summary>Places the anchor for the cart's pose as drawn this frame.</summary>
    public void Follow()
    {
        if (cart == null || cart.currentSegment is not { } segment || !segment) return;
        var drawn = cart.transform.position;
        float at = segment.NearestFraction(segment.transform.InverseTransformPoint(drawn)) * segment.length;
        float way = cart.reversed ? -1f : 1f;
        var back = PoseAlong(segment, at - way * Behind);
        var front = PoseAlong(segment, at + way * Ahead);
        // Half the track's bank, held to a small lean: on a flat screen a view that rolls much with a banked turn
        // sickens; upside down in a loop it turns with the cart.
        var up = Vector3.up + cart.transform.up;
        up = up.sqrMagnitude > 0.25f ? up.normalized : cart.transform.up;
        up = HoldLean(up, cart.transform.forward);
        var position = back.position + up * Height;
        // Between the cart and the rail ahead, so the cart stays well inside the picture on a tight turn.
        var look = Vector3.Lerp(drawn, front.position, 0.5f) + up * LookHeight;
        var view = look - position;
        transform.SetPositionAndRotation(position, view.sqrMagnitude > 1e-4f ? Quaternion.LookRotation(view, HoldLean(up, view)) : cart.transform.rotation);
    }

    /// <summary>The most the chasing view leans from level on banked track, degrees.</summary>
    public const float MaxLean = 10f;
    // Leans (of half the bank) beyond the first are past a steep bank, beyond the second past the side: in
    // between the view turns from the held lean back to the cart's, so it rolls over smoothly into an inversion.
    private const float SteepLean = 40f, InvertedLean = 60f;

    /// <summary>
    /// <paramref name="up"/> turned about <paramref name="axis"/> so that its lean from level (world up seen
    /// along the axis) is at most <see cref="MaxLean"/>, easing back to its own beyond a steep bank.
    /// </summary>
    public static Vector3 HoldLean(Vector3 up, Vector3 axis)
    {
        axis = axis.normalized;
        var level = Vector3.ProjectOnPlane(Vector3.up, axis);
        var across = Vector3.ProjectOnPlane(up, axis);
        // Looking straight up or down there is no level to lean from.
        if (level.sqrMagnitude < 1e-4f || across.sqrMagnitude < 1e-6f) return up;
        float lean = Vector3.SignedAngle(level, across, axis), size = MathF.Abs(lean);
        float held = size <= SteepLean ? MathF.Min(size, MaxLean)
            : size >= InvertedLean ? size
            : MaxLean + (size - SteepLean) / (InvertedLean - SteepLean) * (InvertedLean - MaxLean);
        return Quaternion.AngleAxis(MathF.CopySign(held, lean) - lean, axis) * up;
    }

    /// <summary>The world pose a distance along the chain from the start of <paramref name="segment"/>, held at an open end.</summary>
    public static TrackPose PoseAlong(TrackSegment segment, float distance)
    {
        // A guard against a chain that loops on itself without length.
        for (int guard = 0; guard < 256; guard++)
        {
            if (distance < 0f && segment.previousSegment is { } previous && previous)
            {
                segment = previous;
                distance += previous.length;
            }
            else if (distance > segment.length && segment.nextSegment is { } next && next)
            {
                distance -= segment.length;
                segment = next;
            }
            else break;
        }
        return segment.WorldPoseAt(segment.length <= 0f ? 0f : Mathx.Clamp01(distance / segment.length));
    }
}
