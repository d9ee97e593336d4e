using Coaster.Engine;

namespace Coaster.Game.Shell;

/// <summary>
/// Keeps the rails clear of what was planted at random: once the scene's first frame has run, removes every
/// child of its object standing within <see cref="clearance"/> metres (across the ground) of the track.
/// </summary>
public sealed class TrackClearing : Behaviour
{
#pragma warning disable IDE1006 // the scene's fields
    public Transform? tracks;
    public float clearance = 6f;
#pragma warning restore IDE1006

    [NonSerialized] private bool _done;

    public int removed { get; private set; }

    protected override void LateUpdate()
    {
        if (_done) return;
        _done = true;
        if (tracks == null) return;
        var points = new List<Vector2>();
        foreach (var s in tracks!.GetComponentsInChildren<TrackSegment>(true))
        {
            int samples = Math.Max(2, (int)MathF.Ceiling(s.length / 2f));
            for (int i = 0; i <= samples; i++)
            {
                var p = s.WorldPoseAt(i / (float)samples).position;
                points.Add(new Vector2(p.x, p.z));
            }
        }
        float limit = clearance * clearance;
        for (int c = transform.childCount - 1; c >= 0; c--)
        {
            var child = transform.GetChild(c);
            if (!child.gameObject.activeSelf) continue;
            var at = new Vector2(child.position.x, child.position.z);
            if (!points.Any(p => (p - at).sqrMagnitude < limit)) continue;
            Destroy(child.gameObject);
            removed++;
        }
    }
}
