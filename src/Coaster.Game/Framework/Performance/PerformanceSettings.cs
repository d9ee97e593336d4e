namespace Coaster.Game.Framework;

/// <summary>Read access to the device's measured performance group.</summary>
public static class PerformanceSettings
{
    public enum PerformanceGroup
    {
        LowEnd = 10,
        Medium = 20,
        HighEnd = 30,
    }

    public static PerformanceGroup group => PerformanceCheck.result_group;
}
