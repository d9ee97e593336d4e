/*
 * Puts a prop next to the track by trying track points in turn and, at each, up to four spots
 * around it, until the manager reports room. OnPlacement takes the indices from Order and hands
 * them to TryPoint. TryPoint moves the prop before each check, so a refused prop is left at the
 * last spot tried when ReturnNoPosition gets it.
 */
using Coaster.Engine;

namespace Coaster.Game.Builder;

/// <summary>A prop beside the track: offset along world x and z from a track point, tried in the order its distribution gives.</summary>
public sealed class TrackSidePropPlacement : PropPlacement
{
    public TrackSidePropDistribution distribution;
    public bool grounded = true;
    public float maxTrackHeight = -1f;
    public float horizontalDistanceFromTrack = 5f;
    /// <summary>
    /// Counts only when grounded is false; a grounded prop stands at ground level whatever the
    /// track's height.
    /// </summary>
    public float verticalDistanceFromTrack;
    public bool alignWithTrack = true;

    public override List<Collider>? OnPlacement(SceneryManager sm, SceneryProp prop)
    {
        int n = sm.GetTrackIntersections().Count;
        if (n == 0) return ReturnNoPosition(prop);
        foreach (int i in Order(distribution, n))
            if (TryPoint(sm, prop, i)) return prop.GetColliders();
        return ReturnNoPosition(prop);
    }

    /// <summary>The point indices in the order they are tried; Mid tries its middle twice, Random and User draw a start.</summary>
    public static IEnumerable<int> Order(TrackSidePropDistribution distribution, int n)
    {
        switch (distribution)
        {
            case TrackSidePropDistribution.Start:
                for (int i = 0; i < n; i++) yield return i;
                break;
            case TrackSidePropDistribution.End:
                for (int i = n - 1; i >= 0; i--) yield return i;
                break;
            case TrackSidePropDistribution.Mid:
                // For n = 5, m is 2 and the order is 2, 3, 4, 2, 1, 0.
                int m = n / 2;
                for (int i = m; i < n; i++) yield return i;
                for (int i = m; i >= 0; i--) yield return i;
                break;
            default:
                // Drawn when enumeration starts, not when Order is called, so a second pass over
                // the result draws again.
                int s = GameRandom.Range(0, n);
                for (int k = 0; k < n; k++) yield return (s + k) % n;
                break;
        }
    }

    private bool TryPoint(SceneryManager sm, SceneryProp prop, int i)
    {
        var p = sm.GetTrackIntersections()[i];
        var o = sm.GetTrackOrientations()[i];
        float ground = sm.GetGroundLevel();
        if (maxTrackHeight >= 0f && !(p.y - ground < maxTrackHeight)) return false;
        float y = grounded ? ground : p.y + verticalDistanceFromTrack;
        if (alignWithTrack)
        {
            var e = prop.transform.eulerAngles;
            // Only the yaw follows the track; pitch and roll stay as the prop had them.
            prop.transform.eulerAngles = new Vector3(e.x, o.y + 180f, e.z);
        }
        float d = horizontalDistanceFromTrack;
        // At zero distance the four spots would coincide, so a single one is checked.
        Vector3[] spots = d != 0f
            ? [new(p.x + d, y, p.z), new(p.x - d, y, p.z), new(p.x, y, p.z + d), new(p.x, y, p.z - d)]
            : [new(p.x, y, p.z)];
        foreach (var spot in spots)
        {
            prop.transform.position = spot;
            if (sm.CheckSpaceAvailable(prop))
            {
                Debug.Log("PROP O=" + prop.transform.eulerAngles + " / T=" + o);
                return true;
            }
        }
        return false;
    }
}
