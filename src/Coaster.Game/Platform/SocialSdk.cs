using Coaster.Engine;

namespace Coaster.Game.Platform;

/// <summary>Our stand-in for the social-network SDK that is told of app activation.</summary>
public static class SocialSdk
{
    private static List<string> s_calls = new();

    [ResetOnNewProcess]
    internal static void ResetProcess()
    {
        s_calls = new List<string>();
        IsInitialized = false;
    }

    public static bool IsInitialized { get; private set; }
    public static IReadOnlyList<string> Calls => s_calls;

    public static void Init()
    {
        IsInitialized = true;
        s_calls.Add("init");
    }

    public static void ActivateApp() => s_calls.Add("activate");
}
