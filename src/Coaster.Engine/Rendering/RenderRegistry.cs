namespace Coaster.Engine;

/// <summary>What the window host draws: the enabled cameras, lights, renderers and labels.</summary>
public sealed class RenderRegistry
{
    public readonly List<Camera> Cameras = new();
    public readonly List<Light> Lights = new();
    public readonly List<Renderer> Renderers = new();
    public readonly List<TextLabel> Labels = new();

    internal static void Add<T>(List<T> list, T item)
    {
        if (!list.Contains(item)) list.Add(item);
    }
}

/// <summary>Scene-wide lighting: ambient colours from above and below, the sky and the haze.</summary>
public static class RenderSettings
{
    public static Color ambientLight { get => Engine.Current.RenderState.Ambient; set => Engine.Current.RenderState.Ambient = value; }
    public static Material? skybox { get => Engine.Current.RenderState.Skybox; set => Engine.Current.RenderState.Skybox = value; }
    /// <summary>Ambient light from below (surfaces facing down); the ambient colour alone lights those facing up.</summary>
    public static Color ambientGroundColor { get => Engine.Current.RenderState.AmbientGround; set => Engine.Current.RenderState.AmbientGround = value; }
    /// <summary>Distance haze: surfaces fade into <see cref="fogColor"/> with distance.</summary>
    public static bool fog { get => Engine.Current.RenderState.Fog; set => Engine.Current.RenderState.Fog = value; }
    public static Color fogColor { get => Engine.Current.RenderState.FogColor; set => Engine.Current.RenderState.FogColor = value; }
    /// <summary>Exponential-squared density, 1/m: at 1/density metres about 63 percent is haze.</summary>
    public static float fogDensity { get => Engine.Current.RenderState.FogDensity; set => Engine.Current.RenderState.FogDensity = value; }
}

internal sealed class RenderState
{
    public Color Ambient = new(0.35f, 0.38f, 0.45f);
    public Material? Skybox;
    public Color AmbientGround = new(0.22f, 0.2f, 0.18f);
    public bool Fog;
    public Color FogColor = new(0.75f, 0.85f, 0.95f);
    public float FogDensity = 0.004f;
    public LightmapData[] Lightmaps = [];
    public LightmapsMode LightmapsMode = LightmapsMode.NonDirectional;
}
