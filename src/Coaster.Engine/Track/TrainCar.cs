namespace Coaster.Engine;

/// <summary>The ride's colours: the car's paint and trim are picked to go with the track's.</summary>
public sealed record RideTheme(Color Track, Color Paint, Color Trim, Color Seat, Color Steel)
{
    public static readonly RideTheme Default = new(
        new Color(0.86f, 0.22f, 0.14f), new Color(0.12f, 0.32f, 0.85f), new Color(0.95f, 0.78f, 0.15f),
        new Color(0.1f, 0.1f, 0.12f), new Color(0.55f, 0.57f, 0.62f));

    /// <summary>The default theme around the given track colour.</summary>
    public static RideTheme ForTrack(Color track) => Default with { Track = track };
}

/// <summary>
/// The ride's train: one car with two rows of seats, a lap bar with a grab handle before each row, a
/// rounded nose with lamps and bumper, and bogies whose wheels sit on the rails, in one mesh. Its origin
/// sits where the cart rides over the track's centre line; +z is forward.
/// </summary>
public static class TrainCar
{
    /// <summary>Where a rider of the front row has their eyes: far enough back to see the nose and the handle before them.</summary>
    public static readonly Vector3 FrontRowHead = new(0f, 1.3f, 0.02f);
    /// <summary>The front row's seat, along the car.</summary>
    public const float FrontRow = 0.1f, BackRow = -0.85f;
    /// <summary>The restraint's grip: its height and how far ahead of its row's seat.</summary>
    public const float GripHeight = 1.04f, GripAhead = 0.55f;
    /// <summary>The rails in the car's space: half the track's gauge across, a little below the origin.</summary>
    public const float RailX = 0.55f, RailY = -0.1f;

    /// <summary>A child object of <paramref name="cart"/> drawing the car.</summary>
    public static GameObject Build(Transform cart, RideTheme theme)
    {
        var go = new GameObject("car");
        go.transform.SetParent(cart, false);
        go.AddComponent<MeshFilter>().sharedMesh = BuildMesh(theme);
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material { name = "car", color = Color.white };
        return go;
    }

    public static Mesh BuildMesh(RideTheme theme)
    {
        var k = new LowPolyKit();
        var paint = theme.Paint;
        var dark = Color.Lerp(paint, Color.black, 0.4f);
        var mid = Color.Lerp(paint, dark, 0.5f);
        var trim = theme.Trim;
        var seat = theme.Seat;
        var steel = theme.Steel;

        // The tub: floor, sides with a trim rail along their tops, a rounded back.
        k.Box(new Vector3(0f, 0.34f, -0.2f), new Vector3(1.24f, 0.16f, 2.5f), steel);
        foreach (float x in (ReadOnlySpan<float>)[-0.63f, 0.63f])
        {
            k.Box(new Vector3(x, 0.6f, -0.2f), new Vector3(0.08f, 0.38f, 2.3f), paint, rear: mid);
            k.Box(new Vector3(x, 0.8f, -0.2f), new Vector3(0.1f, 0.05f, 2.3f), trim);
        }
        k.Box(new Vector3(0f, 0.62f, -1.42f), new Vector3(1.3f, 0.5f, 0.12f), mid, rear: paint);
        k.Box(new Vector3(0f, 0.88f, -1.42f), new Vector3(1.1f, 0.08f, 0.14f), trim);

        // The nose: a hood rising from the front lip to a cowl before the front row, its flanks turned
        // away so each face takes the light differently, a stripe on the crest, two lamps and a bumper.
        k.Box(new Vector3(0f, 0.76f, 0.98f), new Vector3(0.56f, 0.12f, 0.8f), paint, new Vector3(-14f, 0f, 0f), mid);
        k.Box(new Vector3(-0.44f, 0.7f, 0.98f), new Vector3(0.42f, 0.12f, 0.8f), mid, new Vector3(-14f, 0f, 18f), dark);
        k.Box(new Vector3(0.44f, 0.7f, 0.98f), new Vector3(0.42f, 0.12f, 0.8f), mid, new Vector3(-14f, 0f, -18f), dark);
        k.Box(new Vector3(0f, 0.83f, 0.98f), new Vector3(0.1f, 0.02f, 0.8f), trim, new Vector3(-14f, 0f, 0f));
        k.Box(new Vector3(0f, 0.56f, 1.3f), new Vector3(1.24f, 0.3f, 0.36f), paint, rear: mid);
        k.Box(new Vector3(0f, 0.92f, 0.6f), new Vector3(1.2f, 0.1f, 0.12f), dark);
        foreach (float x in (ReadOnlySpan<float>)[-0.4f, 0.4f])
            k.Box(new Vector3(x, 0.58f, 1.49f), new Vector3(0.2f, 0.1f, 0.04f), new Color(1f, 0.95f, 0.75f));
        k.Box(new Vector3(0f, 0.4f, 1.5f), new Vector3(1.1f, 0.1f, 0.12f), trim);

        foreach (float z in (ReadOnlySpan<float>)[FrontRow, BackRow])
        {
            k.Box(new Vector3(0f, 0.5f, z), new Vector3(1.1f, 0.12f, 0.5f), seat);                       // cushion
            k.Box(new Vector3(0f, 0.86f, z - 0.3f), new Vector3(1.1f, 0.62f, 0.1f), seat, new Vector3(8f, 0f, 0f)); // back rest
            foreach (float x in (ReadOnlySpan<float>)[-0.28f, 0.28f])
                k.Box(new Vector3(x, 1.24f, z - 0.36f), new Vector3(0.34f, 0.2f, 0.1f), seat, new Vector3(8f, 0f, 0f)); // head rests
            // The lap bar across both riders and the handle rising from it, its grip before their chests.
            k.Box(new Vector3(0f, 0.78f, z + 0.36f), new Vector3(1.0f, 0.07f, 0.07f), trim);
            k.Bar(new Vector3(0f, 0.56f, z + 0.42f), new Vector3(0f, GripHeight, z + GripAhead), 0.035f, steel, 6);
            k.Bar(new Vector3(-0.22f, GripHeight, z + GripAhead), new Vector3(0.22f, GripHeight, z + GripAhead), 0.04f, trim, 6);
        }

        // Bogies at both axles: a block over each rail with a running wheel on top of it, a guide wheel
        // at its outside and an up-stop wheel under it, so the car visibly holds the rails.
        foreach (float z in (ReadOnlySpan<float>)[0.8f, -1.05f])
        {
            k.Box(new Vector3(0f, 0.22f, z), new Vector3(1.0f, 0.1f, 0.2f), steel);
            foreach (float sx in (ReadOnlySpan<float>)[-1f, 1f])
            {
                float x = sx * RailX;
                k.Box(new Vector3(x + sx * 0.2f, 0.12f, z), new Vector3(0.08f, 0.26f, 0.42f), dark);
                const float wheel = 0.11f;
                float top = RailY + 0.06f + wheel;
                foreach (float dz in (ReadOnlySpan<float>)[-0.13f, 0.13f])
                    k.Bar(new Vector3(x - 0.05f, top, z + dz), new Vector3(x + 0.05f, top, z + dz), wheel, seat);
                k.Bar(new Vector3(x + sx * 0.12f, RailY - 0.05f, z), new Vector3(x + sx * 0.12f, RailY + 0.05f, z), 0.06f, seat);
                k.Bar(new Vector3(x - 0.04f, RailY - 0.12f, z), new Vector3(x + 0.04f, RailY - 0.12f, z), 0.06f, seat);
            }
        }
        return k.Build("train-car");
    }
}
