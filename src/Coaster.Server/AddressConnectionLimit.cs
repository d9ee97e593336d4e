using System.Net;
using Coaster.Backend;
using Microsoft.AspNetCore.Connections;

namespace Coaster.Server;

/// <summary>
/// Counts the open connections of each client address and closes the new ones of an address at its limit, so one host
/// cannot take every connection the server has. Kestrel closes those past the limit in all without a word, so reaching
/// that limit is told here too.
/// </summary>
public sealed class AddressConnectionLimit(int limit, int maxConnections, BackendService backend)
{
    private static readonly long _noticeEveryMs = 10_000;
    private readonly Dictionary<IPAddress, int> _open = [];
    private readonly Lock _lock = new();
    private long? _lastNotice;
    private int _total;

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
            Notice(address.ToString(), $"connection limit per address ({limit}) reached; new connections from it are closed");
            return; // returning closes the connection
        }
        if (Volatile.Read(ref _total) >= maxConnections)
            Notice(address.ToString(), $"connection limit ({maxConnections}) reached; new connections are closed");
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
            _total++;
            return true;
        }
    }

    private void Close(IPAddress address)
    {
        lock (_lock)
        {
            _total--;
            var open = _open[address] - 1;
            if (open == 0) _open.Remove(address);
            else _open[address] = open;
        }
    }

    // One line now and then tells the operator that a limit was hit, without a line per refused connection.
    private void Notice(string address, string message)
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
            w.WriteString("client", address);
            w.WriteString("op", "connect");
            w.WriteString("error", message);
        });
        if (backend.Options.Log != null) backend.Options.Log(line);
        else Console.Error.WriteLine(line);
    }
}
