namespace Coaster.Engine.Demo;

/// <summary>
/// A closed circuit of about 50 segments for the demo scene and the benchmarks: station, lift,
/// drop, a teardrop loop, banked turns, a heartline roll, a camel hill and brakes back into the
/// station. Pieces are laid by heading (pitch, yaw, roll) and their end poses written in world space.
/// Curvature eases into the loop and the turns, and each turn banks as it tightens, so the riders
/// feel between -1.5 and +5 g vertically and under 1.8 g sideways.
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

        // An arc of constant turning from the current heading to the given one over a length,
        // moved sideways by a shift (metres to the right of the heading) and leaving with a
        // sideways slope (metres per metre).
        TrackSegment Piece(float length, float pitchTo, float yawBy, float rollTo, string label, float shift = 0f, float slope = 0f)
        {
            const int steps = 32;
            float p0 = h.pitch, y0 = h.yaw;
            var pos = h.position;
            for (int i = 0; i < steps; i++)
            {
                float k = (i + 0.5f) / steps;
                pos += Quaternion.Euler(Mathx.LerpUnclamped(p0, pitchTo, k), y0 + yawBy * k, 0f) * Vector3.forward * (length / steps);
            }
            h.position = pos + Quaternion.Euler(0f, y0, 0f) * Vector3.right * shift;
            h.pitch = pitchTo;
            h.yaw += yawBy;
            h.roll = rollTo;
            if (slope == 0f) return Add(h.Pose, label);
            var turn = h.Rotation;
            var right = Quaternion.Euler(0f, h.yaw, 0f) * Vector3.right;
            return Add(new TrackPose(h.position, Quaternion.LookRotation(turn * Vector3.forward + right * slope, turn * Vector3.up)), label);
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

        // A teardrop loop, 16 m tall: gentle at its foot where the cart is fast, tight at the top where
        // it is slow. It moves 2.4 m to the right on the way round, easing in and out of the
        // sideways drift, so its exit passes beside its entry.
        const float side = 2.4f;
        float turned = 0f, along = 0f;
        static float Ease(float u) => u * u * (3f - 2f * u);
        foreach (var (degrees, length) in _loop)
        {
            float u0 = along / _loopLength;
            along += length;
            float u1 = along / _loopLength;
            turned += degrees;
            Piece(length, -turned, 0f, 0f, "loop", side * (Ease(u1) - Ease(u0)), side / _loopLength * 6f * u1 * (1f - u1));
        }
        h.pitch = 0f;

        Piece(8f, 0f, 0f, 0f, "straight");
        BankedTurn(16f, 19f);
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
        BankedTurn(16f, 15f);
        Piece(12f, 0f, 0f, 0f, "brake").brake = new TrackForce(6f, 6f);
        Piece(12f, 0f, 0f, 0f, "brake").brake = new TrackForce(3f, 6f);
        // The last piece closes the circuit onto the station's start, whatever is left over.
        var last = Add(stationStart, "return");
        last.brake = new TrackForce(3f, 6f);
        last.nextSegment = segments[0];
        segments[0].previousSegment = last;
        return segments;

        // Half a turn to the right: it tightens over two pieces while banking to the angle that
        // balances the turn at the expected speed, holds, and eases out the same way.
        void BankedTurn(float radius, float speed)
        {
            float bank = MathF.Atan(speed * speed / (9.81f * radius)) * Mathx.Rad2Deg;
            float entry = 0.6f * bank;
            const float easeYaw = 15f, tightenYaw = 20f;
            float middle = (180f - 2f * (easeYaw + tightenYaw)) / 2f;
            Piece(2f * radius * easeYaw * Mathx.Deg2Rad, 0f, easeYaw, -entry, "turn");
            Piece(radius * tightenYaw * Mathx.Deg2Rad, 0f, tightenYaw, -bank, "turn");
            Piece(radius * middle * Mathx.Deg2Rad, 0f, middle, -bank, "turn");
            Piece(radius * middle * Mathx.Deg2Rad, 0f, middle, -bank, "turn");
            Piece(radius * tightenYaw * Mathx.Deg2Rad, 0f, tightenYaw, -entry, "turn");
            Piece(2f * radius * easeYaw * Mathx.Deg2Rad, 0f, easeYaw, 0f, "turn");
        }
    }

    // The loop's pieces (degrees of pitch, metres), worked out for 21 m/s at its foot: the riders
    // feel about 4 g climbing in and 1 g over the top.
    private static readonly (float degrees, float length)[] _loop =
    {
        (10f, 10.6f), (15f, 4.9f), (20f, 4.4f), (25f, 4.3f), (30f, 3.5f), (30f, 3.0f), (25f, 2.35f), (25f, 2.65f),
        (25f, 2.65f), (25f, 2.35f), (30f, 3.0f), (30f, 3.5f), (25f, 4.3f), (20f, 4.4f), (15f, 4.9f), (10f, 10.6f),
    };

    private static readonly float _loopLength = _loop.Sum(p => p.length);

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
