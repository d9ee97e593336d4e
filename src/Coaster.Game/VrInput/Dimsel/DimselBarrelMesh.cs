/*
 * Builds the grid through which one eye's image is drawn, using the lens coefficients and widths
 * of a shared static configuration. GenerateMesh places each vertex by its distance from the lens
 * centre, joins the grid into triangles, then rescales it. The configuration must be set before
 * the call, since a finished mesh does not follow later changes.
 */
using Coaster.Engine;

namespace Coaster.Game.VrInput;

/// <summary>Builds an eye's pre-distortion mesh: a grid pulled towards the lens centre.</summary>
public static class DimselBarrelMesh
{
    public static DimselConfig deviceConfig = DimselDevice.GetConfig(Device.DEFAULT);

    [ResetOnNewProcess]
    internal static void ResetProcess() => deviceConfig = DimselDevice.GetConfig(Device.DEFAULT);

    public static Mesh GenerateMesh(int lines, int columns, bool leftEye)
    {
        var cfg = deviceConfig;
        float k1 = cfg.enableBarrelDistortion ? cfg.k1 : 0f, k2 = cfg.enableBarrelDistortion ? cfg.k2 : 0f;
        int w = cfg.Width;
        // Lens centre as a fraction of one eye's half: with IPD 62 and width 128, c is 0.484, so
        // ox is 0.516 for the left eye and 0.484 for the right. A screen too narrow for the IPD
        // uses the middle, 0.5.
        float c = cfg.IPD <= w * 0.5f || cfg.fixedSize ? cfg.IPD / Math.Max(1, w) : 0.5f;
        float ox = leftEye ? 1f - c : c, oy = 0.5f;

        var vertices = new Vector3[(lines + 1) * (columns + 1)];
        var uv = new Vector2[vertices.Length];
        float maxY = 0f, maxX = 0f, minX = 1f;
        for (int i = 0; i <= lines; i++)
            for (int j = 0; j <= columns; j++)
            {
                float u = (float)j / columns, v = (float)i / lines;
                // Squared distance from the lens centre. With k1 0.5, k2 0.2 and r2 0.25, f is
                // 1.1375, so a point 0.5 away moves in to about 0.44. Zero coefficients give f = 1
                // and a regular grid.
                float r2 = (ox - u) * (ox - u) + (oy - v) * (oy - v);
                float f = 1f + k1 * r2 + k2 * r2 * r2;
                var p = new Vector3(ox + (u - ox) / f - 0.5f, oy + (v - oy) / f - 0.5f, 0f);
                int index = i * (columns + 1) + j;
                vertices[index] = p;
                uv[index] = new Vector2(u, v);
                maxY = MathF.Max(maxY, p.y);
                if (leftEye) minX = MathF.Min(minX, p.x);
                else maxX = MathF.Max(maxX, p.x);
            }

        var triangles = new int[lines * columns * 6];
        int t = 0;
        for (int i = 0; i < lines; i++)
            for (int j = 0; j < columns; j++)
            {
                // Corners of one cell in row-major order; with 20 columns, row 1 column 0 gives
                // 21, 22, 42 and 43. The two triangles share the edge b to cc.
                int a = i * (columns + 1) + j, b = a + 1, cc = a + columns + 1, d = a + columns + 2;
                triangles[t++] = a; triangles[t++] = b; triangles[t++] = cc;
                triangles[t++] = b; triangles[t++] = cc; triangles[t++] = d;
            }

        // An undistorted grid reaches 0.5, so it is doubled to span -1 to 1. The test below avoids
        // dividing by zero.
        float s = leftEye ? maxY : MathF.Max(maxX, maxY);
        if (s > 0f)
            for (int k = 0; k < vertices.Length; k++) vertices[k] *= 1f / s;
        var mesh = new Mesh { name = leftEye ? "Dimsel Left" : "Dimsel Right", vertices = vertices, uv = uv, triangles = triangles };
        mesh.RecalculateNormals();
        return mesh;
    }
}
