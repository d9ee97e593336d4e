using Coaster.Engine;

namespace Coaster.Game.Platform;

/// <summary>Our stand-in for the install-attribution SDK: it records what the game tells it.</summary>
public static class AttributionSdk
{
    private static List<string> s_calls = new();

    [ResetOnNewProcess]
    internal static void ResetProcess()
    {
        s_calls = new List<string>();
        StartedWithAppId = null;
    }

    /// <summary>Every call in order, e.g. "view:scene_loaded", "purchase:gems|0.99|USD|r1".</summary>
    public static IReadOnlyList<string> Calls => s_calls;

    /// <summary>The app id the configuration started the SDK with; null until it started.</summary>
    public static string? StartedWithAppId { get; private set; }

    internal static void Start(string appId)
    {
        StartedWithAppId = appId;
        s_calls.Add("start:" + appId);
    }

    public static void SendViewEvent(string name) => s_calls.Add("view:" + name);

    public static void SendPurchaseEvent(string name, double price, string currency, string receipt) =>
        s_calls.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"purchase:{name}|{price}|{currency}|{receipt}"));
}
