/*
 * Walks the track points from a random start and keeps the first that passes the height bounds and
 * where the posed prop has room, leaving the answer to ReturnNoPosition when none does.
 */
using Coaster.Engine;

namespace Coaster.Game.Builder;

/// <summary>A prop that sits on a track point (in or over the track, such as a loop decoration), within height bounds.</summary>
public sealed class TrackLoopPropPlacement : PropPlacement
{
    public float maxTrackHeight = -1f;
    public float minTrackHeight = -1f;

    public override List<Collider>? OnPlacement(SceneryManager sm, SceneryProp prop)
    {
        var points = sm.GetTrackIntersections();
        int n = points.Count;
        int s = n == 0 ? 0 : GameRandom.Range(0, n);
        // Wrapping round visits each point once: n = 5 and s = 3 gives 3, 4, 0, 1, 2.
        for (int k = 0; k < n; k++)
            if (TryPoint(sm, prop, (s + k) % n)) return prop.GetColliders();
        return ReturnNoPosition(prop);
    }

    private bool TryPoint(SceneryManager sm, SceneryProp prop, int i)
    {
        var p = sm.GetTrackIntersections()[i];
        float h = p.y - sm.GetGroundLevel();
        // Both bounds are strict and measured from the ground; a negative bound is off.
        if (maxTrackHeight >= 0f && !(h < maxTrackHeight)) return false;
        if (minTrackHeight >= 0f && !(h > minTrackHeight)) return false;
        var o = sm.GetTrackOrientations()[i];
        prop.transform.rotation = Quaternion.Euler(-o.x, o.y + 180f, o.z);
        prop.transform.position = p;
        return sm.CheckSpaceAvailable(prop);
    }
}
