using Coaster.Engine;

namespace Coaster.Game.Builder;

/// <summary>
/// A piece's shape: a chain of invisible track segments under this object (child 0 first, then by next links).
/// Laying a piece clones the chain's end once per template segment and copies each template segment's shape onto
/// the clone. The plain kind has one standard property: drive speed, or brake power when it does not accelerate.
/// </summary>
public class TrackTemplate : Behaviour
{
    public const string STANDARD_PROP_SPEED = "speed";
    public const string STANDARD_PROP_BRAKE = "brake";

    /// <summary>The object's name; pieces and ride documents refer to the template by it.</summary>
    public string id = "";
    public bool active = true;
    /// <summary>The editor tabs it shows in (a tab lists templates whose group contains its name).</summary>
    public string group = "";
    /// <summary>The content version the template needs; a ride needs the largest among its pieces.</summary>
    public int contentVersion;
    public string displayName = "";
    public string description = "";
    /// <summary>Not read: a piece's price follows from its length.</summary>
    public int price;
    public bool accelerate = true;
    /// <summary>The builder scene this template belongs to.</summary>
    public BuilderContext? context;

    protected override void Awake()
    {
        id = gameObject.name;
        for (var s = GetTrackStart(); s != null; s = s.nextSegment)
        {
            s.meshRenderer.enabled = false;
            if (s.nextSegment == GetTrackStart()) break;
        }
    }

    /// <summary>The first template segment; none when the template has no children.</summary>
    public TrackSegment? GetTrackStart() => transform.childCount > 0 ? transform.GetChild(0).GetComponent<TrackSegment>() : null;

    public virtual TrackSegment OnCreatePreview(TrackSegment connectTo) => LayTrack(connectTo, GetTrackStart());

    public virtual void OnBuild(TrackTemplateInstance piece) { }

    public virtual void OnDelete(TrackTemplateInstance piece) { }

    public virtual List<TrackTemplateProperty> OnGetProperties(TrackTemplateInstance piece) => [StandardProperty(piece)];

    public virtual void OnSetProperty(TrackTemplateProperty property, float value) => SetStandardProperty(property, value);

    protected TrackTemplateProperty StandardProperty(TrackTemplateInstance piece) => accelerate
        ? new TrackTemplateProperty { instance = piece, id = STANDARD_PROP_SPEED, displayName = "Engine Power (Speed)" }
        : new TrackTemplateProperty { instance = piece, id = STANDARD_PROP_BRAKE, displayName = "Brake Power" };

    /// <summary>Clones one segment per template segment after <paramref name="connectTo"/>; the last new one, or connectTo when there are none.</summary>
    public TrackSegment LayTrack(TrackSegment connectTo, TrackSegment? templateStart)
    {
        int n = 0;
        for (var s = templateStart; s != null; s = s.nextSegment)
        {
            connectTo = AddTrack(connectTo);
            connectTo.gameObject.name = gameObject.name + "_" + n;
            CopyTrack(s, connectTo);
            n++;
            if (s.nextSegment == templateStart) break;
        }
        return connectTo;
    }

    /// <summary>A clone of the segment placed at its end: drive, brake, mesh settings and children come along.</summary>
    public static TrackSegment AddTrack(TrackSegment segment)
    {
        var end = segment.endPose;
        var source = segment.transform;
        var go = Instantiate(segment.gameObject, end.position, end.rotation, source.parent);
        go.transform.localScale = source.localScale;
        go.name = segment.gameObject.name;
        var clone = go.GetComponent<TrackSegment>()!;
        clone.previousSegment = segment;
        clone.nextSegment = null;
        segment.nextSegment = clone;
        clone.dirty = true;
        foreach (var child in go.transform)
            if (child.gameObject.name.ToLowerInvariant().Contains("marker", StringComparison.Ordinal)) Destroy(child.gameObject);
        return clone;
    }

    /// <summary>Gives the target the source's shape and a copy of the source's markers.</summary>
    public static void CopyTrack(TrackSegment source, TrackSegment target)
    {
        target.localEndPose = source.localEndPose;
        target.curveEndStrength = source.curveEndStrength;
        target.curveStartStrength = source.curveStartStrength;
        target.curveType = source.curveType;
        foreach (var child in source.transform)
        {
            if (!child.gameObject.name.ToLowerInvariant().Contains("marker", StringComparison.Ordinal)) continue;
            var marker = new GameObject("marker");
            marker.transform.SetParent(target.transform, false);
            marker.transform.localPosition = child.localPosition;
            marker.transform.localRotation = child.localRotation;
        }
    }

    /// <summary>Drive or brake on every segment of the property's piece; the value runs 0..1.</summary>
    public static void SetStandardProperty(TrackTemplateProperty property, float value)
    {
        if (property.instance is not { } piece) return;
        foreach (var s in piece.Segments())
        {
            switch (property.id)
            {
                case STANDARD_PROP_SPEED:
                    s.brake = new TrackForce(0f, 0f);
                    s.drive = new TrackForce(value * 15f + 1f, 11f);
                    break;
                case STANDARD_PROP_BRAKE:
                    s.brake = new TrackForce(1f, value * 20f + 1f);
                    s.drive = new TrackForce(1f, 1f);
                    break;
            }
        }
    }
}
