using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Connections;

namespace Scopa.Server.Http;

/// <summary>
/// Open connections by network address: one address holds at most <c>perAddress</c> at once, so that a flood
/// from it (connections that never finish their headers, say) fills its own share and leaves the rest of the
/// server's connections to everybody else. A connection over the share is closed before a byte is read.
/// Addresses of trusted proxies are not counted: they carry many clients each.
/// </summary>
public sealed class ConnectionGate(int perAddress, IReadOnlyCollection<IPAddress> exempt)
{
    private readonly ConcurrentDictionary<IPAddress, int> _open = new();
    private long _refused;

    /// <summary>Connections closed because their address already held its share.</summary>
    public long Refused => Interlocked.Read(ref _refused);

    /// <summary>Connections open from <paramref name="address"/> at this moment.</summary>
    public int OpenFrom(IPAddress address) => _open.TryGetValue(Normal(address), out int n) ? n : 0;

    /// <summary>The Kestrel connection middleware that applies the gate.</summary>
    public ConnectionDelegate Wrap(ConnectionDelegate next) => async connection =>
    {
        var address = (connection.RemoteEndPoint as IPEndPoint)?.Address;
        if (perAddress <= 0 || address is null || exempt.Contains(Normal(address)))
        {
            await next(connection);
            return;
        }
        address = Normal(address);
        if (!TryEnter(address))
        {
            Interlocked.Increment(ref _refused);
            connection.Abort(new ConnectionAbortedException("too many connections from one address"));
            return;
        }
        try
        {
            await next(connection);
        }
        finally
        {
            Leave(address);
        }
    };

    private bool TryEnter(IPAddress address)
    {
        while (true)
        {
            if (!_open.TryGetValue(address, out int n))
            {
                if (_open.TryAdd(address, 1)) return true;
                continue;
            }
            if (n >= perAddress) return false;
            if (_open.TryUpdate(address, n + 1, n)) return true;
        }
    }

    private void Leave(IPAddress address)
    {
        while (true)
        {
            int n = _open[address];
            // The last connection of an address takes its entry with it, so the table holds only open ones.
            if (n == 1 ? _open.TryRemove(KeyValuePair.Create(address, 1)) : _open.TryUpdate(address, n - 1, n)) return;
        }
    }

    internal static IPAddress Normal(IPAddress a) => a.IsIPv4MappedToIPv6 ? a.MapToIPv4() : a;
}
