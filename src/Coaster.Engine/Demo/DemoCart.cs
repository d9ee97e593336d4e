namespace Coaster.Engine.Demo;

/// <summary>
/// The demo's coaster car: chassis, side panels, a sloped nose, two rows of seats with lap bars
/// and wheel blocks on the rails, built from boxes into one vertex-coloured mesh (one draw call).
/// Its origin sits on the track; +z is forward.
/// </summary>
public static class DemoCart
{
    /// <summary>Where a rider of the front row has their eyes, in the car's space.</summary>
    public static readonly Vector3 FrontRowHead = new(0f, 1.28f, 0.25f);

    private static readonly Color _paint = new(0.12f, 0.32f, 0.85f);
    // The nose's flanks and edges a shade darker, so its shape reads even in flat light.
    private static readonly Color _paintDark = new(0.07f, 0.18f, 0.52f);
    private static readonly Color _trim = new(0.95f, 0.78f, 0.15f);
    private static readonly Color _seat = new(0.12f, 0.12f, 0.14f);
    private static readonly Color _steel = new(0.62f, 0.64f, 0.68f);

    /// <summary>A child object of <paramref name="cart"/> drawing the car.</summary>
    public static GameObject Build(Transform cart)
    {
        var go = new GameObject("car");
        go.transform.SetParent(cart, false);
        go.AddComponent<MeshFilter>().sharedMesh = BuildMesh();
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material { name = "car", color = Color.white };
        return go;
    }

    public static Mesh BuildMesh()
    {
        // A part's colour at its front; its rear takes the second colour (the same unless given), shading it along its length.
        var parts = new List<(Vector3 centre, Vector3 size, Quaternion turn, Color colour, Color rear)>();
        void Part(float x, float y, float z, float w, float h, float l, Color c, float pitch = 0f, float roll = 0f, Color? rear = null) =>
            parts.Add((new Vector3(x, y, z), new Vector3(w, h, l), Quaternion.Euler(pitch, 0f, roll), c, rear ?? c));

        Part(0f, 0.32f, -0.1f, 1.3f, 0.2f, 2.3f, _steel);                 // chassis
        Part(-0.62f, 0.58f, -0.15f, 0.07f, 0.34f, 2.0f, _paint);          // side panels
        Part(0.62f, 0.58f, -0.15f, 0.07f, 0.34f, 2.0f, _paint);
        // The nose, all a rider sees of the car ahead of them: a hood rising to the front with a
        // crest and sloping flanks (each lit differently), a stripe down the crest, the side
        // panels' trim carried round it and a dark lip at its front edge.
        var paintMid = Color.Lerp(_paint, _paintDark, 0.5f);
        Part(0f, 0.5f, 0.98f, 0.5f, 0.14f, 0.5f, _paint, -8f, rear: paintMid);              // hood crest
        Part(-0.45f, 0.46f, 0.98f, 0.46f, 0.14f, 0.5f, paintMid, -8f, 15f, rear: _paintDark); // flanks
        Part(0.45f, 0.46f, 0.98f, 0.46f, 0.14f, 0.5f, paintMid, -8f, -15f, rear: _paintDark);
        Part(0f, 0.575f, 0.98f, 0.07f, 0.02f, 0.5f, _trim, -8f);          // stripe
        Part(-0.64f, 0.56f, 0.98f, 0.06f, 0.04f, 0.52f, _trim, -4f);      // trim along the nose's sides
        Part(0.64f, 0.56f, 0.98f, 0.06f, 0.04f, 0.52f, _trim, -4f);
        Part(0f, 0.585f, 1.23f, 1.2f, 0.04f, 0.04f, _seat);               // lip
        Part(0f, 0.42f, 1.2f, 1.1f, 0.1f, 0.12f, _trim);                  // bumper
        for (int row = 0; row < 2; row++)
        {
            float z = row == 0 ? 0.2f : -0.75f;
            Part(0f, 0.5f, z, 1.12f, 0.12f, 0.5f, _seat);                 // seat
            Part(0f, 0.85f, z - 0.28f, 1.12f, 0.62f, 0.1f, _seat, 8f);     // back rest
            Part(-0.62f, 0.78f, z - 0.3f, 0.08f, 0.08f, 0.3f, _trim);     // head of the side panel
            Part(0.62f, 0.78f, z - 0.3f, 0.08f, 0.08f, 0.3f, _trim);
            Part(0f, 0.84f, z + 0.3f, 0.9f, 0.06f, 0.06f, _trim);         // lap bar
            Part(-0.3f, 0.68f, z + 0.3f, 0.05f, 0.3f, 0.05f, _steel);     // its posts
            Part(0.3f, 0.68f, z + 0.3f, 0.05f, 0.3f, 0.05f, _steel);
        }
        foreach (float x in new[] { -0.55f, 0.55f })
            foreach (float z in new[] { 0.75f, -0.95f })
                Part(x, 0.12f, z, 0.16f, 0.22f, 0.34f, _steel);         // wheel blocks on the rails

        var box = Primitives.Box(Vector3.one);
        var bv = box.vertices;
        var bn = box.normals;
        var bt = box.triangles;
        var v = new Vector3[bv.Length * parts.Count];
        var n = new Vector3[v.Length];
        var c = new Color[v.Length];
        var t = new int[bt.Length * parts.Count];
        for (int p = 0; p < parts.Count; p++)
        {
            var (centre, size, turn, colour, rear) = parts[p];
            int vo = p * bv.Length;
            for (int i = 0; i < bv.Length; i++)
            {
                v[vo + i] = centre + turn * Vector3.Scale(bv[i], size);
                n[vo + i] = turn * bn[i];
                c[vo + i] = bv[i].z < 0f ? rear : colour;
            }
            for (int i = 0; i < bt.Length; i++) t[p * bt.Length + i] = bt[i] + vo;
        }
        EngineObject.Destroy(box);
        return new Mesh { name = "car", vertices = v, normals = n, colors = c, triangles = t };
    }
}
