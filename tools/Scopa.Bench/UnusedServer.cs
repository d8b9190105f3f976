using System.Net;
using System.Net.Sockets;

namespace Scopa.Bench;

/// <summary>
/// The server address every benchmark run of the app is given: a loopback port that nothing listens on, so the app
/// neither serves the built-in game server on the default port nor talks to a server another program runs.
/// </summary>
internal static class UnusedServer
{
    public static string Address()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return $"http://127.0.0.1:{((IPEndPoint)probe.LocalEndpoint).Port}";
    }
}
