using Coaster.Engine;

namespace Coaster.Game.Builder;

/// <summary>The level piece: one segment that always ends level (no pitch, no roll), adjustable in length only.</summary>
public sealed class TrackTemplateLevel : TrackTemplate
{
    public const string STANDARD_PROP_LENGTH = "custom_length";

    public Vector3 bend;
    public Vector3 shim = new(0f, 0f, 25f);

    public override TrackSegment OnCreatePreview(TrackSegment connectTo)
    {
        var last = LayTrack(connectTo, GetTrackStart());
        Regen(last);
        return last;
    }

    public void Regen(TrackSegment? segment)
    {
        if (segment == null) return;
        bend = new Vector3(0f, segment.endPose.rotation.eulerAngles.y, 0f);
        shim = new Vector3(0f, 0f, Reach(segment, 25f));
        TrackTemplateCustom.Bend(segment, bend, shim);
    }

    /// <summary>
    /// The length asked for, or more when the piece has to level out a steep connect point: never a sharper bend
    /// than the adjustable piece may take.
    /// </summary>
    private float Reach(TrackSegment segment, float length)
    {
        var start = segment.startPose.forward;
        float pitch = Vector3.Angle(start, new Vector3(start.x, 0f, start.z));
        return MathF.Min(MathF.Max(length, pitch / TrackTemplateCustom.MaxBendPerMetre), 45f);
    }

    public override List<TrackTemplateProperty> OnGetProperties(TrackTemplateInstance piece) =>
    [
        new() { instance = piece, id = STANDARD_PROP_LENGTH, displayName = "Length", previewMode = true },
        StandardProperty(piece),
    ];

    public override void OnSetProperty(TrackTemplateProperty property, float value)
    {
        if (property.id is STANDARD_PROP_SPEED or STANDARD_PROP_BRAKE)
        {
            SetStandardProperty(property, value);
            return;
        }
        if (property.id == STANDARD_PROP_LENGTH)
        {
            shim = new Vector3(0f, 0f, value * 40f + 5f);
            if (property.instance?.GetFirstTrack() is { } first)
            {
                shim.z = Reach(first, shim.z);
                TrackTemplateCustom.Bend(first, bend, shim);
            }
        }
        context?.Builder?.NotifyPropertyChange();
    }
}
