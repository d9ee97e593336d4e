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
        // Half the track's bank: the view leans with a turn without tipping over in a steep one; upside down in a
        // loop it turns with the cart.
        var up = Vector3.up + cart.transform.up;
        up = up.sqrMagnitude > 0.25f ? up.normalized : cart.transform.up;
        var position = back.position + up * Height;
        // Between the cart and the rail ahead, so the cart stays well inside the picture on a tight turn.
        var look = Vector3.Lerp(drawn, front.position, 0.5f) + up * LookHeight;
        transform.SetPositionAndRotation(position, (look - position).sqrMagnitude > 1e-4f ? Quaternion.LookRotation(look - position, up) : cart.transform.rotation);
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
