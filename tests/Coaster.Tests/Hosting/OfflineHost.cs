using Coaster.Engine;

namespace Coaster.Tests.Hosting;

/// <summary>A headless host with no network: requests fail at once instead of waiting on a server.</summary>
public static class OfflineHost
{
    public static HeadlessHost Create() => new(services: s => s.Add(new NetworkState { Offline = true }));
}
