namespace Coaster.Engine;

/// <summary>
/// Lays a chain of track segments by heading: each piece turns the pitch, yaw and roll it is given
/// evenly over its length, and its end pose is written in world space. <see cref="Close"/> joins the
/// last piece back onto the first one's start.
/// </summary>
public sealed class TrackLayout
{
    private readonly Transform? _parent;
    private readonly Material? _material;
    private readonly TrackPose _start;

    private TrackHeading _heading;

    public TrackLayout(Vector3 start, Transform? parent = null, Material? material = null)
    {
        _heading = new TrackHeading(start);
        _start = new TrackPose(start, Quaternion.identity);
        _parent = parent;
        _material = material;
    }

    public List<TrackSegment> Segments { get; } = new();

    public Vector3 position { get => _heading.position; set => _heading.position = value; }
    public float pitch { get => _heading.pitch; set => _heading.pitch = value; }
    public float yaw { get => _heading.yaw; set => _heading.yaw = value; }
    public float roll { get => _heading.roll; set => _heading.roll = value; }

    public Quaternion Rotation => _heading.Rotation;
    public TrackPose Pose => new(position, Rotation);
    public TrackPose StartPose => _start;

    /// <summary>A segment from the last one's end (or the start) to <paramref name="end"/>, linked to the last one.</summary>
    public TrackSegment Add(TrackPose end, string label)
    {
        var go = new GameObject($"track {Segments.Count:00} {label}");
        if (_parent is not null) go.transform.SetParent(_parent, false);
        var start = Segments.Count == 0 ? _start : Segments[^1].endPose;
        start.ApplyTo(go.transform);
        var s = go.AddComponent<TrackSegment>();
        if (_material is not null) s.material = _material;
        s.endPose = end;
        if (Segments.Count > 0)
        {
            s.previousSegment = Segments[^1];
            Segments[^1].nextSegment = s;
        }
        Segments.Add(s);
        return s;
    }

    /// <summary>
    /// An arc of constant turning from the current heading to the given one over a length, moved
    /// sideways by a shift (metres to the right of the heading) and leaving with a sideways slope
    /// (metres per metre).
    /// </summary>
    public TrackSegment Piece(float length, float pitchTo, float yawBy, float rollTo, string label, float shift = 0f, float slope = 0f)
    {
        _heading.Arc(length, pitchTo, yawBy, rollTo, shift);
        return Add(slope == 0f ? Pose : new TrackPose(position, _heading.Sloped(slope)), label);
    }

    /// <summary>
    /// A turn of <paramref name="degrees"/> (positive: to the right) that tightens over two pieces while
    /// banking to the angle that balances it at the expected speed, holds, and eases out the same way.
    /// </summary>
    public void BankedTurn(float radius, float speed, float degrees = 180f)
    {
        float sign = MathF.Sign(degrees), size = MathF.Abs(degrees);
        float bank = MathF.Atan(speed * speed / (9.81f * radius)) * Mathx.Rad2Deg;
        float entry = 0.6f * bank;
        float easeYaw = 15f * size / 180f, tightenYaw = 20f * size / 180f;
        float middle = (size - 2f * (easeYaw + tightenYaw)) / 2f;
        Piece(2f * radius * easeYaw * Mathx.Deg2Rad, pitch, sign * easeYaw, -sign * entry, "turn");
        Piece(radius * tightenYaw * Mathx.Deg2Rad, pitch, sign * tightenYaw, -sign * bank, "turn");
        Piece(radius * middle * Mathx.Deg2Rad, pitch, sign * middle, -sign * bank, "turn");
        Piece(radius * middle * Mathx.Deg2Rad, pitch, sign * middle, -sign * bank, "turn");
        Piece(radius * tightenYaw * Mathx.Deg2Rad, pitch, sign * tightenYaw, -sign * entry, "turn");
        Piece(2f * radius * easeYaw * Mathx.Deg2Rad, pitch, sign * easeYaw, 0f, "turn");
    }

    /// <summary>The last piece: it closes the chain onto the start, whatever is left over.</summary>
    public TrackSegment Close(string label)
    {
        var last = Add(_start, label);
        last.nextSegment = Segments[0];
        Segments[0].previousSegment = last;
        return last;
    }

    /// <summary>Height lost by an arc that levels out from a pitch over a length.</summary>
    public static float ArcDrop(float length, float pitchFrom)
    {
        const int steps = 32;
        float drop = 0f;
        for (int i = 0; i < steps; i++)
        {
            float p = pitchFrom * (1f - (i + 0.5f) / steps);
            drop += MathF.Sin(p * Mathx.Deg2Rad) * length / steps;
        }
        return drop;
    }
}
