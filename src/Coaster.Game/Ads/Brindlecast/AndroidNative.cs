using Coaster.Engine;

namespace Coaster.Game.Ads;

/// <summary>The phone's installed-app query; only Android can answer, so elsewhere nothing is installed.</summary>
public static class AndroidNative
{
#pragma warning disable IDE1006 // named as the framework's design names them
    public static object? currentActivity => null;
#pragma warning restore IDE1006

    public static bool IsAppInstalled(string packageName) =>
        Application.platform == RuntimePlatform.Android && Framework.NativeUtils.IsAppInstalled(packageName);
}
