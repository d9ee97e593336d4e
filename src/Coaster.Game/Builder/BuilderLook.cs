using Coaster.Engine;

namespace Coaster.Game.Builder;

/// <summary>Meshes and pictures made by code for the builder scene: the sky dome, grass, the building grid.</summary>
public static class BuilderLook
{
    public static readonly Color Zenith = new(0.25f, 0.47f, 0.85f);
    public static readonly Color Horizon = new(0.8f, 0.87f, 0.95f);
    public static readonly Color GroundTone = new(0.42f, 0.5f, 0.38f);

    /// <summary>A sphere seen from inside, coloured from the horizon up to the zenith (and a soft haze below).</summary>
    public static Mesh SkyDome(float radius)
    {
        const int rings = 24, sides = 48;
        var verts = new List<Vector3>();
        var colours = new List<Color>();
        var tris = new List<int>();
        for (int r = 0; r <= rings; r++)
        {
            float v = (float)r / rings;
            float lat = Mathx.Lerp(-0.25f, 1f, v) * MathF.PI / 2f;
            float up = MathF.Sin(lat);
            var c = up <= 0f ? Horizon : Color.Lerp(Horizon, Zenith, MathF.Pow(up, 0.6f));
            for (int s = 0; s <= sides; s++)
            {
                float lon = s * 2f * MathF.PI / sides;
                verts.Add(new Vector3(MathF.Cos(lat) * MathF.Cos(lon), up, MathF.Cos(lat) * MathF.Sin(lon)) * radius);
                colours.Add(c);
            }
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < sides; s++)
            {
                int a = r * (sides + 1) + s, b = a + sides + 1;
                tris.AddRange([a, a + 1, b, b, a + 1, b + 1]);
            }
        var mesh = new Mesh { name = "sky-dome", vertices = verts.ToArray(), colors = colours.ToArray(), triangles = tris.ToArray() };
        mesh.normals = verts.Select(p => -p.normalized).ToArray();
        mesh.uv = new Vector2[verts.Count];
        return mesh;
    }

    /// <summary>A flat square whose picture repeats every <paramref name="tile"/> metres.</summary>
    public static Mesh TiledPlane(float size, float tile)
    {
        float h = size / 2f, n = size / tile;
        return new Mesh
        {
            name = "tiled-plane",
            vertices = [new(-h, 0, -h), new(-h, 0, h), new(h, 0, h), new(h, 0, -h)],
            normals = [Vector3.up, Vector3.up, Vector3.up, Vector3.up],
            uv = [new(0, 0), new(0, n), new(n, n), new(n, 0)],
            triangles = [0, 1, 2, 0, 2, 3],
        };
    }

    /// <summary>
    /// Grass: green with a soft mottle, smooth across the texels (a wrapped lattice of values blended between its
    /// points), so it neither repeats as a pattern nor shimmers when the view moves a little.
    /// </summary>
    public static Texture2D Grass()
    {
        const int size = 64, lattice = 8;
        var tex = new Texture2D(size, size) { name = "grass", wrapMode = TextureWrapMode.Repeat };
        var rnd = new Random(7);
        var knots = new float[lattice, lattice];
        for (int y = 0; y < lattice; y++)
            for (int x = 0; x < lattice; x++) knots[x, y] = (float)rnd.NextDouble();
        float Knot(int x, int y) => knots[(x + lattice) % lattice, (y + lattice) % lattice];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float fx = x * (float)lattice / size, fy = y * (float)lattice / size;
                int x0 = (int)fx, y0 = (int)fy;
                float tx = fx - x0, ty = fy - y0;
                tx = tx * tx * (3f - 2f * tx);
                ty = ty * ty * (3f - 2f * ty);
                float n = Mathx.Lerp(Mathx.Lerp(Knot(x0, y0), Knot(x0 + 1, y0), tx), Mathx.Lerp(Knot(x0, y0 + 1), Knot(x0 + 1, y0 + 1), tx), ty);
                float k = 0.93f + 0.1f * n;
                tex.SetPixel(x, y, new Color(0.36f * k, 0.53f * k, 0.27f * k));
            }
        tex.Apply();
        return tex;
    }

    /// <summary>The building ground: the grass's mottle with a faint line every tile.</summary>
    public static Texture2D Grid()
    {
        var tex = Grass();
        tex.name = "build-grid";
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
                if (x < 1 || y < 1) tex.SetPixel(x, y, Color.Lerp(tex.GetPixel(x, y), Color.white, 0.12f));
        tex.Apply();
        return tex;
    }

    public static Material Lit(string name, Color colour) => new() { name = name, color = colour };
}
