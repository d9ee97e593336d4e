/*
 * Keeps the quality level and the render settings around it for the whole process. Choosing a
 * level overwrites shadows and antiAliasing, which may be set separately until the next choice.
 */
namespace Coaster.Engine;

public enum ShadowQuality { Disable = 0, HardOnly = 1, All = 2 }

/// <summary>Quality levels the game switches by performance group; the host reads the current one each frame.</summary>
public static class QualitySettings
{
    private static int _level = 2;

    public static readonly string[] names = { "Low", "Medium", "High" };

    public static int GetQualityLevel() => _level;

    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        // Out-of-range levels go to the nearest end: 7 becomes 2, -1 becomes 0.
        _level = Math.Clamp(index, 0, names.Length - 1);
        shadows = _level == 0 ? ShadowQuality.Disable : _level == 1 ? ShadowQuality.HardOnly : ShadowQuality.All;
        antiAliasing = _level == 2 ? 4 : 0;
    }

    public static ShadowQuality shadows { get; set; } = ShadowQuality.All;
    public static int antiAliasing { get; set; } = 4;
    public static float shadowDistance { get; set; } = 50f;
    public static int pixelLightCount { get; set; } = 1;
    public static int vSyncCount { get; set; } = 1;

    /// <summary>
    /// Puts back together the values SetQualityLevel writes, matching level 2 and the initial
    /// values above.
    /// </summary>
    [ResetOnNewProcess]
    private static void Reset()
    {
        _level = 2;
        shadows = ShadowQuality.All;
        antiAliasing = 4;
    }
}
