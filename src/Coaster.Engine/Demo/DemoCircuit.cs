namespace Coaster.Engine.Demo;

/// <summary>
/// A closed circuit of about 40 segments for the demo scene and the benchmarks: station, lift,
/// drop, vertical loop, banked turns, a heartline roll, a camel hill and brakes back into the
/// station. Pieces are laid by heading (pitch, yaw, roll) and their end poses written in world space.
/// </summary>
public static class DemoCircuit
{
    private struct Heading
    {
        public Vector3 position;
        public float pitch, yaw, roll;
        public readonly Quaternion Rotation => Quaternion.Euler(pitch, yaw, roll);
        public readonly TrackPose Pose => new(position, Rotation);
    }

    /// <summary>Builds the circuit under <paramref name="parent"/>; the first segment is the station.</summary>
    public static List<TrackSegment> Build(Transform? parent = null, Material? material = null)
    {
        var segments = new List<TrackSegment>();
        var h = new Heading { position = new Vector3(0f, 1.2f, 0f) };
        var stationStart = h.Pose;

        TrackSegment Add(TrackPose end, string label)
        {
            var go = new GameObject($"track {segments.Count:00} {label}");
            if (parent is not null) go.transform.SetParent(parent, false);
            var start = segments.Count == 0 ? stationStart : segments[^1].endPose;
            start.ApplyTo(go.transform);
            var s = go.AddComponent<TrackSegment>();
            if (material is not null) s.material = material;
            s.endPose = end;
            if (segments.Count > 0)
            {
                s.previousSegment = segments[^1];
                segments[^1].nextSegment = s;
            }
            segments.Add(s);
            return s;
        }

        // An arc of constant turning from the current heading to the given one over a length.
        TrackSegment Piece(float length, float pitchTo, float yawBy, float rollTo, string label)
        {
            const int steps = 32;
            float p0 = h.pitch, y0 = h.yaw;
            var pos = h.position;
            for (int i = 0; i < steps; i++)
            {
                float k = (i + 0.5f) / steps;
                pos += Quaternion.Euler(Mathx.LerpUnclamped(p0, pitchTo, k), y0 + yawBy * k, 0f) * Vector3.forward * (length / steps);
            }
            h.position = pos;
            h.pitch = pitchTo;
            h.yaw += yawBy;
            h.roll = rollTo;
            return Add(h.Pose, label);
        }

        Piece(12f, 0f, 0f, 0f, "station").drive = new TrackForce(3f, 2f);
        Piece(12f, 0f, 0f, 0f, "station").drive = new TrackForce(3f, 2f);
        Piece(10f, -30f, 0f, 0f, "lift").drive = new TrackForce(4f, 8f);
        for (int i = 0; i < 3; i++) Piece(12f, -30f, 0f, 0f, "lift").drive = new TrackForce(4f, 8f);
        Piece(10f, 0f, 0f, 0f, "crest").drive = new TrackForce(4f, 8f);
        Piece(10f, 55f, 0f, 0f, "drop");
        // The straight part of the drop is as long as it takes to come down to the station's height.
        float bottomArcDrop = ArcDrop(14f, 55f);
        float dropLength = (h.position.y - stationStart.position.y - bottomArcDrop) / MathF.Sin(55f * Mathx.Deg2Rad);
        Piece(dropLength / 2f, 55f, 0f, 0f, "drop");
        Piece(dropLength / 2f, 55f, 0f, 0f, "drop");
        Piece(14f, 0f, 0f, 0f, "valley");
        Piece(8f, 0f, 0f, 0f, "straight");

        // A vertical loop of radius 7 whose exit passes 2.4 m to the right of its entry.
        const float r = 7f, side = 0.6f;
        var entry = h.Pose;
        var loop = new[]
        {
            new TrackPose(new Vector3(side, r, r), Quaternion.Euler(-90, 0, 0)),
            new TrackPose(new Vector3(2 * side, 2 * r, 0), Quaternion.Euler(-180, 0, 0)),
            new TrackPose(new Vector3(3 * side, r, -r), Quaternion.Euler(-270, 0, 0)),
            new TrackPose(new Vector3(4 * side, 0, 0), Quaternion.identity),
        };
        foreach (var p in loop) Add(p.MakeAbsolute(entry), "loop");
        h.position = segments[^1].endPose.position;

        Piece(8f, 0f, 0f, 0f, "straight");
        BankedTurn(16f);
        Piece(10f, 0f, 0f, 0f, "straight");
        Piece(10f, 0f, 0f, 0f, "straight");
        Piece(12f, 0f, 0f, -120f, "roll");
        Piece(12f, 0f, 0f, -240f, "roll");
        Piece(12f, 0f, 0f, -360f, "roll");
        h.roll = 0f;
        Piece(10f, -15f, 0f, 0f, "hill");
        Piece(14f, 15f, 0f, 0f, "hill");
        Piece(10f, 0f, 0f, 0f, "hill");
        // Heading back (-z): run on until the second turn brings the track in line behind the station.
        const float approach = 36f;
        float extra = h.position.z + approach;
        if (extra > 1f) Piece(extra, 0f, 0f, 0f, "straight");
        BankedTurn(16f);
        Piece(12f, 0f, 0f, 0f, "brake").brake = new TrackForce(6f, 6f);
        Piece(12f, 0f, 0f, 0f, "brake").brake = new TrackForce(3f, 6f);
        // The last piece closes the circuit onto the station's start, whatever is left over.
        var last = Add(stationStart, "return");
        last.brake = new TrackForce(3f, 6f);
        last.nextSegment = segments[0];
        segments[0].previousSegment = last;
        return segments;

        void BankedTurn(float radius)
        {
            float quarter = MathF.PI * radius / 4f;
            Piece(quarter, 0f, 45f, -30f, "turn");
            Piece(quarter, 0f, 45f, -40f, "turn");
            Piece(quarter, 0f, 45f, -30f, "turn");
            Piece(quarter, 0f, 45f, 0f, "turn");
        }
    }

    /// <summary>Height lost by an arc that levels out from a pitch over a length.</summary>
    private static float ArcDrop(float length, float pitchFrom)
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
