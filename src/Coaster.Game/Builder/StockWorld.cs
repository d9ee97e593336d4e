using Coaster.Engine;

namespace Coaster.Game.Builder;

/// <summary>
/// The land around the builder: flat where the player builds, rising into gentle hills beyond, with lines
/// of trees on them that fade into the haze, out to where the sky dome meets the ground. A few thousand
/// triangles in three meshes, none casting shadows, so the stock world stays the light default.
/// </summary>
public static class StockWorld
{
    /// <summary>Out to here the land is flat: the building area and a margin round it.</summary>
    public const float FlatRadius = 270f;
    /// <summary>The flat disc that carries the building grid; the hills' ring starts at its edge.</summary>
    public const float DiscRadius = 200f;
    /// <summary>Where the land ends, inside the sky dome and the camera's far plane.</summary>
    public const float OuterRadius = 940f;
    public const float SkyRadius = 960f;
    private const int Sectors = 96;

    /// <summary>The land's height at a point, metres above the ground level: 0 on the flat.</summary>
    public static float Height(float x, float z)
    {
        float r = MathF.Sqrt(x * x + z * z);
        float rise = Smooth(FlatRadius, FlatRadius + 260f, r);
        if (rise <= 0f) return 0f;
        // Long swells, and beyond them higher ridges on the skyline.
        float swell = 0.5f + 0.5f * MathF.Sin(x * 0.011f + 1.3f) * MathF.Cos(z * 0.009f - 0.7f);
        float ridge = 0.5f + 0.5f * MathF.Sin(MathF.Atan2(z, x) * 5f + MathF.Sin(x * 0.004f) * 2f);
        return rise * (3f + 9f * swell) + Smooth(600f, 880f, r) * (12f + 20f * ridge);
    }

    private static float Smooth(float a, float b, float x)
    {
        float t = Mathx.Clamp01((x - a) / (b - a));
        return t * t * (3f - 2f * t);
    }

    // A soft, slow change of green across the land, so the texture's repeat never shows as a pattern.
    private static Color Tint(float x, float z, float height)
    {
        float n = 0.5f + 0.25f * MathF.Sin(x * 0.031f + MathF.Cos(z * 0.017f) * 2f) + 0.25f * MathF.Sin(z * 0.027f - x * 0.013f);
        var lush = new Color(0.9f, 0.97f, 0.9f);
        var dry = new Color(1.07f, 1.0f, 0.8f);
        var c = Color.Lerp(lush, dry, n);
        // Higher ground a touch darker and bluer, as distance would have it.
        float k = Mathx.Clamp01(height / 60f) * 0.25f;
        return Color.Lerp(c, new Color(0.7f, 0.82f, 0.85f), k);
    }

    /// <summary>The flat disc under the building area, its picture repeating every <paramref name="tile"/> metres.</summary>
    public static Mesh Disc(float tile) => Polar("build-disc", [0f, 12f, 30f, 55f, 85f, 120f, 160f, DiscRadius], tile, flat: true);

    /// <summary>The land from the disc's edge out to <see cref="OuterRadius"/>.</summary>
    public static Mesh Hills(float tile) => Polar("stock-hills",
        [DiscRadius, 235f, FlatRadius, 310f, 355f, 405f, 460f, 520f, 585f, 655f, 730f, 810f, 880f, OuterRadius], tile, flat: false);

    private static Mesh Polar(string name, float[] radii, float tile, bool flat)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var c = new List<Color>();
        var t = new List<int>();
        foreach (float r in radii)
            for (int s = 0; s <= Sectors; s++)
            {
                float a = s * 2f * MathF.PI / Sectors;
                float x = MathF.Cos(a) * r, z = MathF.Sin(a) * r;
                float y = flat ? 0f : Height(x, z);
                v.Add(new Vector3(x, y, z));
                n.Add(flat ? Vector3.up : Normal(x, z));
                uv.Add(new Vector2(x / tile, z / tile));
                c.Add(Tint(x, z, y));
            }
        for (int ring = 0; ring < radii.Length - 1; ring++)
            for (int s = 0; s < Sectors; s++)
            {
                int a = ring * (Sectors + 1) + s, b = a + Sectors + 1;
                // Facing up.
                t.AddRange([a, a + 1, b, a + 1, b + 1, b]);
            }
        return new Mesh { name = name, vertices = v.ToArray(), normals = n.ToArray(), uv = uv.ToArray(), colors = c.ToArray(), triangles = t.ToArray() };
    }

    private static Vector3 Normal(float x, float z)
    {
        const float d = 2f;
        float hx = Height(x + d, z) - Height(x - d, z), hz = Height(x, z + d) - Height(x, z - d);
        return new Vector3(-hx, 2f * d, -hz).normalized;
    }

    /// <summary>Lines of low-poly firs and round trees on the hills, seeded, in one vertex-coloured mesh.</summary>
    public static Mesh TreeLines(int seed = 11)
    {
        var k = new LowPolyKit();
        var rnd = new Random(seed);
        var dark = new Color(0.16f, 0.34f, 0.2f);
        var light = new Color(0.25f, 0.45f, 0.24f);
        const int lines = 46;
        for (int line = 0; line < lines; line++)
        {
            // Each line runs along an arc, at a distance that keeps it well outside the building area.
            float angle = (line + (float)rnd.NextDouble() * 0.6f) * 2f * MathF.PI / lines;
            float r = 360f + (float)rnd.NextDouble() * 380f;
            int trees = 5 + rnd.Next(8);
            for (int i = 0; i < trees; i++)
            {
                float a = angle + (i - trees / 2f) * (6f / r) + (float)(rnd.NextDouble() - 0.5) * 0.004f;
                float rr = r + (float)(rnd.NextDouble() - 0.5) * 14f;
                float x = MathF.Cos(a) * rr, z = MathF.Sin(a) * rr;
                float size = 8f + (float)rnd.NextDouble() * 8f;
                var foot = new Vector3(x, Height(x, z) - 0.5f, z);
                var colour = Color.Lerp(dark, light, (float)rnd.NextDouble());
                Fir(k, foot, size, colour);
            }
        }
        return k.Build("stock-trees");
    }

    // Two stacked six-sided cones.
    private static void Fir(LowPolyKit k, Vector3 foot, float height, Color colour)
    {
        k.Cone(foot + new Vector3(0f, height * 0.15f, 0f), height * 0.32f, height * 0.55f, colour, 6);
        k.Cone(foot + new Vector3(0f, height * 0.45f, 0f), height * 0.24f, height * 0.55f, Color.Lerp(colour, Color.white, 0.06f), 6);
    }
}
