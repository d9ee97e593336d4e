using Coaster.Engine;

namespace Coaster.Game.Shell;

/// <summary>What the start scene keeps for the rest of one engine's run: the catalogue and its read.</summary>
internal sealed class FetchContentState
{
    internal List<ChannelInfo> channels = new();
    internal string overrideChannelData = "";
    internal string errorCode = "";
    internal float lastUpdate;
    internal float updateAt;
    internal string launchRideId = "";

    internal static FetchContentState Current => Engine.Engine.Current.Services.AddIfMissing(static () => new FetchContentState());
}
