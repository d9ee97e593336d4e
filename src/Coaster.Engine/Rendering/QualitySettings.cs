namespace Coaster.Engine;

/// <summary>The rendering quality level, by index into <see cref="names"/>; hosts read it when they draw.</summary>
public static class QualitySettings
{
    private static int s_level = 2;

    [ResetOnNewProcess]
    internal static void ResetProcess() => s_level = 2;

    public static string[] names { get; } = { "Low", "Medium", "High" };

    public static int GetQualityLevel() => s_level;

    /// <param name="applyExpensiveChanges">Accepted for callers that ask for costly switches; every change applies at once here.</param>
    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true) => s_level = Math.Clamp(index, 0, names.Length - 1);
}
