namespace Coaster.Engine;

public enum LightType { Spot = 0, Directional = 1, Point = 2 }
public enum LightShadows { None = 0, Hard = 1, Soft = 2 }
public enum ShadowCastingMode { Off = 0, On = 1 }

/// <summary>
/// A light; the renderer shades with the first enabled directional one and, when its shadows are on
/// and the quality level allows them, draws a shadow map for it around the main camera.
/// </summary>
public sealed class Light : Toggleable
{
    public LightType type { get; set; } = LightType.Directional;
    public Color color { get; set; } = Color.white;
    public float intensity { get; set; } = 1f;
    public float range { get; set; } = 10f;
    /// <summary>Hard or soft shadows; the quality level may make soft ones hard or switch them off.</summary>
    public LightShadows shadows { get; set; } = LightShadows.None;

    /// <summary>The shadows the renderer draws: the light's own, as far as the quality level allows.</summary>
    public LightShadows renderedShadows => QualitySettings.shadows switch
    {
        ShadowQuality.Disable => LightShadows.None,
        ShadowQuality.HardOnly when shadows == LightShadows.Soft => LightShadows.Hard,
        _ => shadows,
    };

    internal override void InternalEnable() => RenderRegistry.Add(Engine.Current.Render.Lights, this);
    internal override void InternalDisable() => Engine.Current.Render.Lights.Remove(this);
}
