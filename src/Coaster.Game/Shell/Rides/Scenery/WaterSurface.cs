using Coaster.Engine;

namespace Coaster.Game.Shell;

/// <summary>
/// The water shader's materials with textures of our own, made once per scene from tiling noise: waves
/// and bumps for open water, distortion maps for both.
/// </summary>
public static class WaterSurface
{
    public const string ShaderName = "Water";
    public const int TextureSize = 64;

    /// <summary>Open water with its six slots filled and moving at the given speeds by an <see cref="Animate"/>.</summary>
    public static Material OpenWater(GameObject surface, Color deep, Color shallow)
    {
        var m = Base();
        m.SetFloat("_Waves", 1f);
        m.SetColor("_DeepColor", deep);
        m.SetColor("_ShallowColor", shallow);
        Slot(m, Animate.Texture1, Noise(11, 4), 6f);
        Slot(m, Animate.Texture2, Noise(23, 8), 4f);
        Slot(m, Animate.BumpMap1, Noise(37, 8), 8f);
        Slot(m, Animate.BumpMap2, Noise(41, 16), 5f);
        surface.GetComponent<MeshRenderer>()!.sharedMaterial = m;
        var animate = surface.AddComponent<Animate>();
        animate.texture1Speed = new Vector2(0.3f, 0.1f);
        animate.texture2Speed = new Vector2(-0.2f, 0.25f);
        animate.bumpMap1Speed = new Vector2(0.4f, -0.2f);
        animate.bumpMap2Speed = new Vector2(-0.3f, -0.35f);
        animate.distort1Speed = new Vector2(0.15f, 0.2f);
        animate.distort2Speed = new Vector2(-0.2f, 0.1f);
        return m;
    }

    /// <summary>A floor seen through still water: its picture rippled by the distortion maps, moved by an <see cref="AnimateUnderwater"/>.</summary>
    public static Material Underwater(GameObject surface, Texture2D floor)
    {
        var m = Base();
        m.SetFloat("_Waves", 0f);
        m.mainTexture = floor;
        surface.GetComponent<MeshRenderer>()!.sharedMaterial = m;
        var animate = surface.AddComponent<AnimateUnderwater>();
        animate.distort1Speed = new Vector2(0.2f, 0.3f);
        animate.distort2Speed = new Vector2(-0.25f, 0.15f);
        return m;
    }

    private static Material Base()
    {
        var m = new Material(ShaderName) { name = "water" };
        m.SetFloat("_Distortion", 0.04f);
        Slot(m, Animate.DistortionMap1, Noise(53, 4), 3f);
        Slot(m, Animate.DistortionMap2, Noise(67, 8), 2f);
        return m;
    }

    private static void Slot(Material m, string name, Texture2D t, float tiling)
    {
        m.SetTexture(name, t);
        m.SetTextureScale(name, new Vector2(tiling, tiling));
    }

    /// <summary>Smooth tiling value noise, grey, with <paramref name="cells"/> cells a side.</summary>
    public static Texture2D Noise(int seed, int cells, Color? tint = null)
    {
        var random = new System.Random(seed);
        var lattice = new float[cells, cells];
        for (int y = 0; y < cells; y++)
            for (int x = 0; x < cells; x++) lattice[x, y] = (float)random.NextDouble();
        var t = new Texture2D(TextureSize, TextureSize) { name = $"noise-{seed}" };
        var c = tint ?? Color.white;
        for (int y = 0; y < TextureSize; y++)
            for (int x = 0; x < TextureSize; x++)
            {
                float fx = x * cells / (float)TextureSize, fy = y * cells / (float)TextureSize;
                int x0 = (int)fx, y0 = (int)fy;
                float sx = Smooth(fx - x0), sy = Smooth(fy - y0);
                float a = lattice[x0 % cells, y0 % cells], b = lattice[(x0 + 1) % cells, y0 % cells];
                float d = lattice[x0 % cells, (y0 + 1) % cells], e = lattice[(x0 + 1) % cells, (y0 + 1) % cells];
                float v = Mathx.Lerp(Mathx.Lerp(a, b, sx), Mathx.Lerp(d, e, sx), sy);
                t.SetPixel(x, y, new Color(c.r * v, c.g * v, c.b * v, 1f));
            }
        t.Apply();
        return t;
    }

    private static float Smooth(float u) => u * u * (3f - 2f * u);
}
