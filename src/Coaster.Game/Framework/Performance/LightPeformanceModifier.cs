using Coaster.Engine;

namespace Coaster.Game.Framework;

/// <summary>Switches its light's shadows off on slow devices, and before any measurement.</summary>
public sealed class LightPeformanceModifier : Behaviour
{
    public float disableShadowBelowFPS = 10f;

    protected override void Start()
    {
        var light = GetComponent<Light>();
        if (light != null && disableShadowBelowFPS > PerformanceCheck.result_averageFPS) light.shadows = LightShadows.None;
    }
}
