using System.Reflection;
using Coaster.Backend;

namespace Coaster.Server;

/// <summary>What the server lets connections hold, set on Kestrel: counts, and how long an idle or slow connection stays.</summary>
public sealed class ConnectionLimits
{
    /// <summary>Open connections in all; beyond it new connections are closed at once.</summary>
    [SettingFloor(1)]
    public int MaxConnections { get; init; } = 10_000;

    /// <summary>Open connections from one client address; beyond it that address's new connections are closed at once.</summary>
    [SettingFloor(1)]
    public int MaxConnectionsPerAddress { get; init; } = 256;

    /// <summary>An open connection without a request in progress is closed after this long.</summary>
    [SettingFloor(1)]
    public int KeepAliveSeconds { get; init; } = 30;

    /// <summary>A request's headers must have arrived within this long.</summary>
    [SettingFloor(1)]
    public int RequestHeadersSeconds { get; init; } = 10;

    public static IEnumerable<PropertyInfo> Settings => typeof(ConnectionLimits).GetProperties().Where(p => p.CanWrite && p.PropertyType == typeof(int));
}
