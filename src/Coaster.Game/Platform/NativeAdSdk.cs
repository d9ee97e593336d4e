using Coaster.Engine;

namespace Coaster.Game.Platform;

/// <summary>Our stand-in for the native-ad SDK's process-wide settings.</summary>
public static class NativeAdSdk
{
    /// <summary>The address the SDK sends its requests to; null for its own default.</summary>
    public static string? requestUrl;

    [ResetOnNewProcess]
    internal static void ResetProcess() => requestUrl = null;
}
