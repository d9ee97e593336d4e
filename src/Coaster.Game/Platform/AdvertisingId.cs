using Coaster.Engine;

namespace Coaster.Game.Platform;

/// <summary>Our stand-in for the advertising-id request: the desktop has none, so the answer is "".</summary>
public static class AdvertisingId
{
    public static int Requests { get; private set; }

    [ResetOnNewProcess]
    internal static void ResetProcess() => Requests = 0;

    /// <summary>Answers on a later frame with (id, tracking enabled, error text).</summary>
    public static void Request(Action<string, bool, string> answer)
    {
        Requests++;
        Engine.Engine.Current.MainThread.Post(() => answer("", false, ""));
    }
}
