using System.Net;
using Coaster.Backend;
using Microsoft.AspNetCore.Connections;

namespace Coaster.Server;

/// <summary>
/// Counts the open connections of each client address and closes the new ones of an address at its limit, so one host
/// cannot take every connection the server has.
/// </summary>
public sealed class AddressConnectionLimit(int limit, BackendService backend)
{
    private static readonly long _noticeEveryMs = 10_000;
    private readonly Dictionary<IPAddress, int> _open = [];
    private readonly Lock _lock = new();
    private long _lastNotice = long.MinValue;

    /// <summary>Connections open now from <paramref name="address"/>.</summary>
    public int Open(IPAddress address)
    {
        lock (_lock) return _open.GetValueOrDefault(address);
    }

    public ConnectionDelegate Middleware(ConnectionDelegate next) => async connection =>
    {
        var address = (connection.RemoteEndPoint as IPEndPoint)?.Address;
        if (address == null)
        {
            await next(connection).ConfigureAwait(false);
            return;
        }
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        if (!TryOpen(address))
        {
            Notice(address);
            return; // returning closes the connection
        }
        try
        {
            await next(connection).ConfigureAwait(false);
        }
        finally
        {
            Close(address);
        }
    };

    private bool TryOpen(IPAddress address)
    {
        lock (_lock)
        {
            var open = _open.GetValueOrDefault(address);
            if (open >= limit) return false;
            _open[address] = open + 1;
            return true;
        }
    }

    private void Close(IPAddress address)
    {
        lock (_lock)
        {
            var open = _open[address] - 1;
            if (open == 0) _open.Remove(address);
            else _open[address] = open;
        }
    }

    // One line now and then tells the operator that an address hit its limit, without a line per refused connection.
    private void Notice(IPAddress address)
    {
        var now = Environment.TickCount64;
        lock (_lock)
        {
            if (now - _lastNotice < _noticeEveryMs) return;
            _lastNotice = now;
        }
        var line = backend.LogLine(w =>
        {
            w.WriteString("level", "warning");
            w.WriteString("client", address.ToString());
            w.WriteString("op", "connect");
            w.WriteString("error", $"connection limit per address ({limit}) reached; new connections from it are closed");
        });
        if (backend.Options.Log != null) backend.Options.Log(line);
        else Console.Error.WriteLine(line);
    }
}
