using System.Net;
using System.Net.Sockets;
using Scopa.Server;

namespace Scopa.Online.Tests;

/// <summary>
/// A real game server in this process on a loopback port of its own, its data in a temporary folder. It can be
/// stopped and started again on the same data and the same port, as a server restart mid-match would.
/// </summary>
public sealed class OnlineServer : IAsyncDisposable
{
    private RunningServer? _running;

    private OnlineServer(string dataDir, int port)
    {
        DataDir = dataDir;
        Port = port;
    }

    /// <summary>The folder of the server's database.</summary>
    public string DataDir { get; }
    public int Port { get; }
    /// <summary>The base address, without a trailing slash: what the app takes as <c>--server</c>.</summary>
    public string Url => $"http://127.0.0.1:{Port}";
    public bool Running => _running is not null;

    /// <summary>
    /// Starts a server on a free loopback port with a fresh data folder. With <paramref name="devicesInProcess"/>
    /// it keeps the time of a <see cref="DeviceRoom"/>, whose devices (<see cref="InProcessApp"/>) it serves.
    /// </summary>
    public static async Task<OnlineServer> StartAsync(Action<ServerOptions>? configure = null, bool devicesInProcess = false)
    {
        string dir = TempFolders.Make("server");
        var server = new OnlineServer(dir, FreePort()) { _configure = configure, Room = devicesInProcess ? new DeviceRoom() : null };
        await server.StartAgainAsync();
        return server;
    }

    /// <summary>The devices of this process and the clock they share with the server; null for a server on the real clock.</summary>
    public DeviceRoom? Room { get; private init; }

    private Action<ServerOptions>? _configure;

    /// <summary>Starts the server again on the same port and data (after <see cref="StopAsync"/>).</summary>
    public async Task StartAgainAsync()
    {
        if (_running is not null) return;
        var options = new ServerOptions { DataDir = DataDir, Urls = Url, ConsoleLog = false };
        if (Room is not null) options.Clock = Room.ServerClock;
        _configure?.Invoke(options);
        // The port was free a moment ago; another process may take it between two runs, so a few tries.
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                _running = await ScopaServer.StartAsync(options);
                return;
            }
            catch (IOException) when (attempt < 20)
            {
                await Task.Delay(100);
            }
        }
    }

    /// <summary>Stops the server; its data stays for <see cref="StartAgainAsync"/>.</summary>
    public async Task StopAsync()
    {
        if (_running is null) return;
        await _running.DisposeAsync();
        _running = null;
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        Room?.Dispose();
        TempFolders.Remove(DataDir);
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}

/// <summary>Temporary folders of one test run, each removed when its owner is done.</summary>
public static class TempFolders
{
    public static string Make(string what)
    {
        string dir = Path.Combine(Path.GetTempPath(), "scopa-online-" + what + "-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(dir);
        return dir;
    }

    public static void Remove(string dir)
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
