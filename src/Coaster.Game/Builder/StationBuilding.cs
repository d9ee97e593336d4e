using Coaster.Engine;

namespace Coaster.Game.Builder;

/// <summary>
/// The station: the platform on the track's left under a light gabled canopy that leaves the track open to the sky
/// and the editor's view, its yellow edge at the cars' side, and a short queue of switchback lanes behind it
/// coming up a ramp from the ground, in one mesh. The track runs along +z at x = 0.
/// </summary>
public static class StationBuilding
{
    public const float Ground = -0.3f, Deck = 0.3f, Inner = -1.0f, Outer = -3.9f;
    public const float CanopyHeight = 3.1f, CanopyLength = 11f;
    public static readonly Color Roof = new(0.2f, 0.42f, 0.62f);

    public static GameObject Build(float fromZ, float toZ)
    {
        var go = new GameObject("Station");
        go.AddComponent<MeshFilter>().sharedMesh = BuildMesh(fromZ, toZ);
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material { name = "station", color = Color.white };
        return go;
    }

    public static Mesh BuildMesh(float z0, float z1)
    {
        var stone = new Color(0.6f, 0.58f, 0.55f);
        var curb = new Color(0.5f, 0.5f, 0.52f);
        var paving = new Color(0.62f, 0.58f, 0.54f);
        var edge = new Color(0.95f, 0.78f, 0.15f);
        var white = new Color(0.92f, 0.92f, 0.9f);
        var roofDark = new Color(0.14f, 0.3f, 0.46f);
        var sheet = new Color(0.62f, 0.66f, 0.7f);
        var sheetUnder = new Color(0.5f, 0.53f, 0.57f);
        var steel = new Color(0.55f, 0.57f, 0.62f);
        var wood = new Color(0.55f, 0.36f, 0.22f);
        float mid = (z0 + z1) / 2f, len = z1 - z0;
        var k = new LowPolyKit();

        // The platform: its deck, the curb face towards the track and the yellow line along its edge.
        k.Box(new Vector3((Inner + Outer) / 2f, (Ground + Deck) / 2f, mid), new Vector3(Inner - Outer, Deck - Ground, len), stone);
        k.Box(new Vector3(Inner + 0.05f, (Ground + Deck) / 2f, mid), new Vector3(0.1f, Deck - Ground + 0.02f, len + 0.02f), curb);
        k.Box(new Vector3(Inner - 0.25f, Deck + 0.01f, mid), new Vector3(0.25f, 0.02f, len), edge);

        // Posts in two rows and a gabled canopy over the boarding half of the deck, its eaves well clear of the cars.
        float c0 = z1 - CanopyLength - 0.5f, c1 = z1 - 0.5f, cMid = (c0 + c1) / 2f;
        for (int i = 0; i < 3; i++)
        {
            float z = c0 + 0.8f + i * (CanopyLength - 1.6f) / 2f;
            foreach (float x in (ReadOnlySpan<float>)[Inner - 0.55f, Outer + 0.3f])
                k.Bar(new Vector3(x, Deck, z), new Vector3(x, CanopyHeight, z), 0.09f, white, 8);
        }
        float ridgeX = (Inner + Outer) / 2f - 0.2f, half = (Inner - Outer) / 2f + 0.55f;
        const float tilt = 16f;
        // A light sheet on a white frame, the blue kept to its trim: from the editor's view above it
        // reads as a shelter beside the track rather than a slab across the view.
        float rad = tilt * MathF.PI / 180f;
        foreach (float sx in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var centre = new Vector3(ridgeX + sx * half * 0.48f, CanopyHeight + 0.2f + half * 0.5f * MathF.Tan(rad) * 0.5f, cMid);
            k.Box(centre, new Vector3(half * 1.04f, 0.06f, CanopyLength + 0.8f), sheet, new Vector3(0f, 0f, -sx * tilt), sheetUnder);
            k.Box(centre + new Vector3(0f, -0.07f, 0f), new Vector3(half * 1.02f, 0.05f, CanopyLength + 0.7f), white, new Vector3(0f, 0f, -sx * tilt));
            var eave = centre + new Vector3(sx * half * 0.52f * MathF.Cos(rad), -half * 0.52f * MathF.Sin(rad) - 0.04f, 0f);
            k.Box(eave, new Vector3(0.08f, 0.2f, CanopyLength + 0.8f), Roof, default, roofDark);
        }
        k.Box(new Vector3(ridgeX, CanopyHeight + 0.46f, cMid), new Vector3(0.18f, 0.12f, CanopyLength + 0.9f), Roof, default, roofDark);
        foreach (float z in (ReadOnlySpan<float>)[c0 + 0.8f, c1 - 0.8f])
            k.Box(new Vector3(ridgeX, CanopyHeight - 0.05f, z), new Vector3(half * 1.9f, 0.14f, 0.14f), white);

        // The back fence, and the queue: a paved pad at ground level with lanes between rails, a ramp up
        // to the deck at the far end and the entrance gate.
        k.Box(new Vector3(Outer + 0.04f, Deck + 0.55f, mid - 3f), new Vector3(0.06f, 1.0f, len - 6f), wood);
        const float qIn = Outer - 0.1f, qOut = Outer - 4.6f;
        float qz0 = z1 - 9f, qz1 = z1;
        k.Box(new Vector3((qIn + qOut) / 2f, Ground + 0.04f, (qz0 + qz1) / 2f), new Vector3(qIn - qOut, 0.08f, qz1 - qz0), paving);
        k.Box(new Vector3(Outer - 0.75f, (Ground + Deck) / 2f, qz0 + 1.2f), new Vector3(1.6f, 0.1f, 2.2f), paving, new Vector3(0f, 0f, -20f));
        for (int lane = 0; lane <= 3; lane++)
        {
            float x = qIn - lane * (qIn - qOut) / 3f;
            // The inner rails leave a gap at alternate ends: the switchbacks.
            float a = qz0, b = qz1;
            if (lane == 0) a = qz0 + 2.6f;
            else if (lane == 1) a = qz0 + 1.4f;
            else if (lane == 2) b = qz1 - 1.4f;
            Rail(k, x, a, b, steel);
        }
        Rail(k, 0f, 0f, 0f, steel, new Vector3((qIn + qOut) / 2f, 0f, qz1), qIn - qOut);
        foreach (float x in (ReadOnlySpan<float>)[qOut - 0.1f, qOut - 1.7f])
            k.Box(new Vector3(x, Ground + 1.3f, qz0 + 0.5f), new Vector3(0.18f, 2.6f, 0.18f), wood);
        k.Box(new Vector3(qOut - 0.9f, Ground + 2.6f, qz0 + 0.5f), new Vector3(2.0f, 0.4f, 0.14f), Roof);
        k.Box(new Vector3(qOut - 0.9f, Ground + 2.6f, qz0 + 0.42f), new Vector3(1.6f, 0.2f, 0.02f), edge);
        return k.Build("station");
    }

    // A queue rail along z from a to b at x, or across x when a centre and width are given.
    private static void Rail(LowPolyKit k, float x, float a, float b, Color steel, Vector3? across = null, float width = 0f)
    {
        if (across is { } c)
        {
            k.Box(new Vector3(c.x, Ground + 1.0f, c.z), new Vector3(width, 0.06f, 0.06f), steel);
            k.Box(new Vector3(c.x, Ground + 0.6f, c.z), new Vector3(width, 0.04f, 0.04f), steel);
            return;
        }
        k.Box(new Vector3(x, Ground + 1.0f, (a + b) / 2f), new Vector3(0.06f, 0.06f, b - a), steel);
        k.Box(new Vector3(x, Ground + 0.6f, (a + b) / 2f), new Vector3(0.04f, 0.04f, b - a), steel);
        int posts = Math.Max(1, (int)MathF.Round((b - a) / 1.6f));
        for (int i = 0; i <= posts; i++)
            k.Box(new Vector3(x, Ground + 0.52f, a + (b - a) * i / posts), new Vector3(0.06f, 1.0f, 0.06f), steel);
    }
}
