using Coaster.Engine;

namespace Coaster.Game.Platform;

/// <summary>Our stand-in for the ads mediation SDK's process-wide notices (pause and resume).</summary>
public static class AdsMediationSdk
{
    private static List<bool> s_pauseNotices = new();

    [ResetOnNewProcess]
    internal static void ResetProcess() => s_pauseNotices = new List<bool>();

    /// <summary>The flags passed to the pause notice, in order (true: paused).</summary>
    public static IReadOnlyList<bool> PauseNotices => s_pauseNotices;

    public static void onApplicationPause(bool paused) => s_pauseNotices.Add(paused);
}
