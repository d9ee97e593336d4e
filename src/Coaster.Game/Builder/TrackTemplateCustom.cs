using Coaster.Engine;

namespace Coaster.Game.Builder;

/// <summary>
/// The adjustable piece: one segment bent by length, corner, tilt and up/down. The bend state lives here, not on
/// the piece: only a preview's shape can change, and there is one preview at a time.
/// </summary>
public sealed class TrackTemplateCustom : TrackTemplate
{
    public const string STANDARD_PROP_LENGTH = "custom_length";
    public const string STANDARD_PROP_TILT = "custom_tilt";
    public const string STANDARD_PROP_CORNER = "custom_corner";
    public const string STANDARD_PROP_UPDOWN = "custom_updown";
    /// <summary>
    /// Degrees the piece may bend per metre of its length, corner and up/down together: a cart at 22 m/s feels at
    /// most about 2 g from the bend, so tilted any way it stays within 2.5 g sideways and -2 to 6 g vertically.
    /// </summary>
    public const float MaxBendPerMetre = 1.2f;
    /// <summary>The most the corner and up/down sliders bend the piece either way, degrees.</summary>
    public const float MaxBend = 90f;

    /// <summary>The connect point's Euler angles, each in -180..180.</summary>
    public Vector3 bendRef;
    /// <summary>The Euler angles wanted at the bent segment's end.</summary>
    public Vector3 bend;
    /// <summary>The forward offset that sets the bent segment's length.</summary>
    public Vector3 shim = new(0f, 0f, 20f);
    /// <summary>Always 1: the segment bends at its end.</summary>
    public int workDirection = 1;

    public override TrackSegment OnCreatePreview(TrackSegment connectTo)
    {
        var last = LayTrack(connectTo, GetTrackStart());
        Regen(last);
        return last;
    }

    /// <summary>Starts the shaping from the laid segment's end.</summary>
    public void Regen(TrackSegment? segment)
    {
        if (segment == null) return;
        var e = segment.endPose.rotation.eulerAngles;
        bendRef = new Vector3(Wrap(e.x), Wrap(e.y), Wrap(e.z));
        bend = bendRef;
        shim = new Vector3(0f, 0f, 25f);
    }

    /// <summary>fmod(a + 180, 360) - 180: brings an angle read back in 0..360 to -180..180 (fmod keeps the sign, as % does).</summary>
    public static float Wrap(float a) => (a + 180f) % 360f - 180f;

    public override List<TrackTemplateProperty> OnGetProperties(TrackTemplateInstance piece) =>
    [
        new() { instance = piece, id = STANDARD_PROP_LENGTH, displayName = "Length", previewMode = true },
        new() { instance = piece, id = STANDARD_PROP_CORNER, displayName = "Corner LEFT/RIGHT", previewMode = true },
        new() { instance = piece, id = STANDARD_PROP_TILT, displayName = "Tilt", previewMode = true },
        new() { instance = piece, id = STANDARD_PROP_UPDOWN, displayName = "DOWN/UP", previewMode = true },
        StandardProperty(piece),
    ];

    public override void OnSetProperty(TrackTemplateProperty property, float value)
    {
        switch (property.id)
        {
            case STANDARD_PROP_SPEED or STANDARD_PROP_BRAKE:
                SetStandardProperty(property, value);
                return;
            case STANDARD_PROP_TILT:
                bend.z = bendRef.z + (value - 0.5f) * -180f;
                break;
            case STANDARD_PROP_CORNER or STANDARD_PROP_UPDOWN:
                Rebend(property.instance);
                break;
            case STANDARD_PROP_LENGTH:
                shim = new Vector3(0f, 0f, value * 40f + 5f);
                // A shorter piece bends less: corner and up/down follow the length.
                Rebend(property.instance);
                break;
            default:
                Builder()?.NotifyPropertyChange();
                return;
        }
        if (property.instance?.GetFirstTrack() is { } first) Bend(first, bend, shim);
        Builder()?.NotifyPropertyChange();
    }

    /// <summary>
    /// Corner and up/down from their sliders, each reaching <see cref="BendRange"/> either way and held together
    /// within it, so that no setting bends the piece harder than a rider takes.
    /// </summary>
    private void Rebend(TrackTemplateInstance? piece)
    {
        float range = BendRange(shim.z);
        float corner = (Slider(piece, STANDARD_PROP_CORNER) - 0.5f) * 2f * range;
        float updown = (Slider(piece, STANDARD_PROP_UPDOWN) - 0.5f) * -2f * range;
        var from = Quaternion.Euler(bendRef) * Vector3.forward;
        for (int i = 0; i < 3; i++)
        {
            float angle = Vector3.Angle(from, Quaternion.Euler(bendRef.x + updown, bendRef.y + corner, bendRef.z) * Vector3.forward);
            if (angle <= range + 0.01f) break;
            corner *= range / angle;
            updown *= range / angle;
        }
        bend.y = bendRef.y + corner;
        bend.x = bendRef.x + updown;
    }

    /// <summary>How far corner and up/down may bend a piece of this length, degrees either way.</summary>
    public static float BendRange(float length) => MathF.Min(MaxBend, MaxBendPerMetre * length);

    private static float Slider(TrackTemplateInstance? piece, string id)
    {
        float v = piece is not null && piece.propValues.TryGetValue(id, out var stored) ? stored : -1f;
        return v < 0f ? 0.5f : v;
    }

    private BuilderManager? Builder() => context?.Builder;

    /// <summary>Sets the segment's end from its start: rotation <paramref name="b"/>, position halfway between the start's and the end's reach.</summary>
    public static void Bend(TrackSegment segment, Vector3 b, Vector3 shim)
    {
        var q = Quaternion.Euler(b);
        var s = segment.startPose;
        var position = s.position + Vector3.Lerp(s.rotation * shim, q * shim, 0.5f);
        segment.endPose = new TrackPose(position, q);
        segment.Regenerate();
    }
}
