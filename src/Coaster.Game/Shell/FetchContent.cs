using Coaster.Engine;

namespace Coaster.Game.Shell;

/// <summary>What the start scene fetched: the parsed channel catalogue, empty until it is read.</summary>
public static class FetchContent
{
    public static List<ChannelInfo> channels { get; private set; } = new();

    [ResetOnNewProcess]
    private static void ResetForNewProcess() => channels = new();
}
