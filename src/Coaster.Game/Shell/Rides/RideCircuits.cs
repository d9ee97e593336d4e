using Coaster.Engine;

namespace Coaster.Game.Shell;

/// <summary>
/// The ready-made rides' circuits. Each starts with its station (the first segment, where the cart
/// waits and where a lap ends), climbs a lift, and runs out and back on two banked half-turns to brakes
/// before the station. Entered at the speeds they are laid for, they stay within -1.5 to +5 g and 1.8 g
/// sideways.
/// </summary>
public static class RideCircuits
{
    /// <summary>Where the station starts; the circuits run towards +z from it.</summary>
    public static readonly Vector3 StationStart = new(0f, 1.2f, 0f);

    /// <summary>The music ride: a short lift, a drop, a turn over the dance floor, a hill and back (a lap of about 45 s).</summary>
    public static List<TrackSegment> Music(Transform? parent, Material? material)
    {
        var h = Station(parent, material, liftPieces: 1);
        Drop(h, 40f);
        h.BankedTurn(18f, 13f);
        h.Piece(10f, -12f, 0f, 0f, "hill");
        h.Piece(14f, 12f, 0f, 0f, "hill");
        h.Piece(10f, 0f, 0f, 0f, "hill");
        Return(h, 20f, 11f);
        return h.Segments;
    }

    /// <summary>
    /// The fantasy ride: out through the forest, round through the cave, back along the lake (a lap of
    /// about 60 s). <paramref name="sections"/> gets the segment each section starts on.
    /// </summary>
    public static List<TrackSegment> Fantasy(Transform? parent, Material? material, out (TrackSegment forest, TrackSegment cave, TrackSegment lake) sections)
    {
        var h = Station(parent, material, liftPieces: 3);
        Drop(h, 45f);
        var forest = h.Piece(12f, 0f, 0f, 0f, "forest");
        h.Piece(10f, -10f, 0f, 0f, "forest hill");
        h.Piece(14f, 10f, 0f, 0f, "forest hill");
        h.Piece(12f, 0f, 0f, 0f, "forest");
        h.Piece(12f, 0f, 0f, 0f, "forest");
        var cave = h.Segments.Count;
        h.BankedTurn(22f, 14f);
        h.Piece(12f, 0f, 0f, 0f, "lake");
        var lake = h.Segments[^1];
        h.Piece(12f, 0f, 0f, 0f, "lake");
        Return(h, 22f, 11f);
        sections = (forest, h.Segments[cave], lake);
        return h.Segments;
    }

    /// <summary>The steel coaster's circuit: a tall lift, a loop-free run of hills and turns (a lap of about 90 s).</summary>
    public static List<TrackSegment> Steel(Transform? parent, Material? material)
    {
        var h = Station(parent, material, liftPieces: 6);
        Drop(h, 50f, 30f);
        h.Piece(10f, 0f, 0f, 0f, "straight");
        h.Piece(20f, -12f, 0f, 0f, "camel");
        h.Piece(40f, 12f, 0f, 0f, "camel");
        h.Piece(20f, 0f, 0f, 0f, "camel");
        h.BankedTurn(30f, 24f);
        h.Piece(16f, -8f, 0f, 0f, "hill");
        h.Piece(28f, 8f, 0f, 0f, "hill");
        h.Piece(16f, 0f, 0f, 0f, "hill");
        h.Piece(12f, 0f, 0f, -120f, "roll");
        h.Piece(12f, 0f, 0f, -240f, "roll");
        h.Piece(12f, 0f, 0f, -360f, "roll");
        h.roll = 0f;
        h.BankedTurn(28f, 22f, 360f);
        h.BankedTurn(24f, 19f, -360f);
        Return(h, 24f, 14f, arrival: 5f);
        return h.Segments;
    }

    private static TrackLayout Station(Transform? parent, Material? material, int liftPieces)
    {
        var h = new TrackLayout(StationStart, parent, material);
        h.Piece(12f, 0f, 0f, 0f, "station").drive = new TrackForce(3f, 2f);
        h.Piece(12f, 0f, 0f, 0f, "station").drive = new TrackForce(3f, 2f);
        h.Piece(10f, -30f, 0f, 0f, "lift").drive = new TrackForce(4f, 8f);
        for (int i = 0; i < liftPieces; i++) h.Piece(12f, -30f, 0f, 0f, "lift").drive = new TrackForce(4f, 8f);
        h.Piece(10f, 0f, 0f, 0f, "crest").drive = new TrackForce(4f, 8f);
        return h;
    }

    // A drop at the given pitch, its straight part as long as it takes to come down to the station's height.
    private static void Drop(TrackLayout h, float pitch, float valley = 14f)
    {
        h.Piece(10f, pitch, 0f, 0f, "drop");
        float length = (h.position.y - StationStart.y - TrackLayout.ArcDrop(valley, pitch)) / MathF.Sin(pitch * Mathx.Deg2Rad);
        h.Piece(length / 2f, pitch, 0f, 0f, "drop");
        h.Piece(length / 2f, pitch, 0f, 0f, "drop");
        h.Piece(valley, 0f, 0f, 0f, "valley");
    }

    // Heading back: on until the second half-turn brings the track in line behind the station, then brakes.
    private static void Return(TrackLayout h, float radius, float speed, float arrival = 3f)
    {
        const float approach = 36f;
        float extra = h.position.z + approach;
        if (extra > 1f) h.Piece(extra, 0f, 0f, 0f, "straight");
        h.BankedTurn(radius, speed);
        // The turn shifts the track sideways by its diameter and back: what is left is taken up on the brakes.
        h.Piece(12f, 0f, 0f, 0f, "brake").brake = new TrackForce(2f * arrival, 6f);
        h.Piece(12f, 0f, 0f, 0f, "brake").brake = new TrackForce(arrival, 6f);
        h.Close("return").brake = new TrackForce(arrival, 6f);
    }
}
