namespace Coaster.Engine;

public enum LightType { Spot = 0, Directional = 1, Point = 2 }
public enum LightShadows { None = 0, Hard = 1, Soft = 2 }

/// <summary>A light; the renderer shades with the first enabled directional one.</summary>
public sealed class Light : Toggleable
{
    public LightType type { get; set; } = LightType.Directional;
    public Color color { get; set; } = Color.white;
    public float intensity { get; set; } = 1f;
    public float range { get; set; } = 10f;
    /// <summary>A switch the game sets by quality and performance; the renderer draws no shadow maps.</summary>
    public LightShadows shadows { get; set; } = LightShadows.None;

    internal override void InternalEnable() => RenderRegistry.Add(Engine.Current.Render.Lights, this);
    internal override void InternalDisable() => Engine.Current.Render.Lights.Remove(this);
}
