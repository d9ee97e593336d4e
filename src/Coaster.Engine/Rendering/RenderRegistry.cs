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

/// <summary>Scene-wide lighting: ambient colour and the sky's clear colour.</summary>
public static class RenderSettings
{
    public static Color ambientLight { get => Engine.Current.RenderState.Ambient; set => Engine.Current.RenderState.Ambient = value; }
    public static Material? skybox { get => Engine.Current.RenderState.Skybox; set => Engine.Current.RenderState.Skybox = value; }
}

internal sealed class RenderState
{
    public Color Ambient = new(0.35f, 0.38f, 0.45f);
    public Material? Skybox;
}
