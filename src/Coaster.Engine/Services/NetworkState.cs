namespace Coaster.Engine;

/// <summary>
/// Whether the machine is online and how: web requests and the reachability answer read it from
/// the engine's services, so a test registers an offline one instead of cutting a real network.
/// </summary>
public sealed class NetworkState
{
    /// <summary>Every web request fails as a connection error and reachability answers "none".</summary>
    public bool Offline { get; set; }
    public bool OnWifi { get; set; } = true;

    public NetworkReachability Reachability =>
        Offline ? NetworkReachability.NotReachable : OnWifi ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.ReachableViaCarrierDataNetwork;

    /// <summary>The engine's network state; an online one is registered on first use when the host gave none.</summary>
    public static NetworkState Of(Engine engine) => engine.Services.AddIfMissing(static () => new NetworkState());
}
