using Coaster.Engine;

namespace Coaster.Game.Framework;

/// <summary>Asks the system whether another app is installed; only a phone's package manager can tell.</summary>
public static class NativeUtils
{
    public static bool IsPackageInstalled(string packageName) =>
        Application.platform == RuntimePlatform.Android && IsAppInstalled(packageName);

    public static bool IsAppInstalled(string bundleID)
    {
        // No package manager is reachable from this build, so the query fails as it would on a broken bridge.
        Debug.Log("exception" + $"no package manager to ask for '{bundleID}'");
        return false;
    }
}
