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
    /// <summary>Builds the circuit under <paramref name="parent"/>; the first segment is the station.</summary>
    public static List<TrackSegment> Build(Transform? parent = null, Material? material = null)
    {
        var h = new TrackLayout(new Vector3(0f, 1.2f, 0f), parent, material);
        var stationStart = h.StartPose;
        TrackSegment Piece(float length, float pitchTo, float yawBy, float rollTo, string label, float shift = 0f, float slope = 0f) =>
            h.Piece(length, pitchTo, yawBy, rollTo, label, shift, slope);

        Piece(12f, 0f, 0f, 0f, "station").drive = new TrackForce(3f, 2f);
        Piece(12f, 0f, 0f, 0f, "station").drive = new TrackForce(3f, 2f);
        Piece(10f, -30f, 0f, 0f, "lift").drive = new TrackForce(4f, 8f);
        for (int i = 0; i < 3; i++) Piece(12f, -30f, 0f, 0f, "lift").drive = new TrackForce(4f, 8f);
        Piece(10f, 0f, 0f, 0f, "crest").drive = new TrackForce(4f, 8f);
        Piece(10f, 55f, 0f, 0f, "drop");
        // The straight part of the drop is as long as it takes to come down to the station's height.
        float bottomArcDrop = TrackLayout.ArcDrop(14f, 55f);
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
        h.BankedTurn(16f, 19f);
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
        h.BankedTurn(16f, 15f);
        Piece(12f, 0f, 0f, 0f, "brake").brake = new TrackForce(6f, 6f);
        Piece(12f, 0f, 0f, 0f, "brake").brake = new TrackForce(3f, 6f);
        // The last piece closes the circuit onto the station's start, whatever is left over.
        h.Close("return").brake = new TrackForce(3f, 6f);
        return h.Segments;
    }

    // The loop's pieces (degrees of pitch, metres), worked out for 21 m/s at its foot: the riders
    // feel about 4 g climbing in and 1 g over the top.
    private static readonly (float degrees, float length)[] _loop =
    {
        (10f, 10.6f), (15f, 4.9f), (20f, 4.4f), (25f, 4.3f), (30f, 3.5f), (30f, 3.0f), (25f, 2.35f), (25f, 2.65f),
        (25f, 2.65f), (25f, 2.35f), (30f, 3.0f), (30f, 3.5f), (25f, 4.3f), (20f, 4.4f), (15f, 4.9f), (10f, 10.6f),
    };

    private static readonly float _loopLength = _loop.Sum(p => p.length);
}
