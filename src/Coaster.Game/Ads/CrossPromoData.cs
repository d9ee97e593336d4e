using Coaster.Engine;

namespace Coaster.Game.Ads;

/// <summary>The process-wide cross-promotion feed; for now it starts empty.</summary>
public static class CrossPromoData
{
    public static int InitCount { get; private set; }

    [ResetOnNewProcess]
    internal static void ResetProcess() => InitCount = 0;

    public static void InitCrossPromos(Action<bool>? done)
    {
        InitCount++;
        done?.Invoke(true);
    }
}
