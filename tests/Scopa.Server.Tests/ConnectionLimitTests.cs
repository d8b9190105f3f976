using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.Extensions.DependencyInjection;
using Scopa.Server.Http;

namespace Scopa.Server.Tests;

/// <summary>
/// Connections and bodies that would wear the server down: a flood of connections from one address, more
/// connections than the server takes, bodies too large or too slow. Clients bind their own loopback address
/// (127.0.0.x), so one machine plays several network addresses.
/// </summary>
public sealed class ConnectionLimitTests
{
    private static async Task<Socket> ConnectFrom(string from, Uri server)
    {
        var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        s.Bind(new IPEndPoint(IPAddress.Parse(from), 0));
        await s.ConnectAsync(IPAddress.Loopback, server.Port);
        return s;
    }

    /// <summary>A connection that sends the start of a request's headers and never finishes them.</summary>
    private static async Task<Socket> SlowHeaders(string from, Uri server)
    {
        var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        s.Bind(new IPEndPoint(IPAddress.Parse(from), 0));
        // A connection the server closes at once may be reset before it is even set up, or refuse the bytes.
        try
        {
            await s.ConnectAsync(IPAddress.Loopback, server.Port);
            await s.SendAsync(Encoding.ASCII.GetBytes("GET /ping HTTP/1.1\r\nHost: x\r\n"));
        }
        catch (SocketException) { }
        return s;
    }

    /// <summary>True when the server closed the connection (an end of stream or a reset) within the time.</summary>
    private static async Task<bool> ClosedByServer(Socket s, int ms = 3000)
    {
        var buffer = new byte[256];
        using var cts = new CancellationTokenSource(ms);
        if (!s.Connected) return true;
        try { return await s.ReceiveAsync(buffer, SocketFlags.None, cts.Token) == 0; }
        catch (SocketException) { return true; }
        catch (OperationCanceledException) { return false; }
    }

    private static async Task<string> PingFrom(string from, Uri server)
    {
        using var s = await ConnectFrom(from, server);
        await s.SendAsync(Encoding.ASCII.GetBytes("GET /ping HTTP/1.1\r\nHost: x\r\nConnection: close\r\n\r\n"));
        return await ReadAll(s);
    }

    /// <summary>Sends <paramref name="request"/> as it is and reads all the server answers until it closes.</summary>
    private static async Task<string> Exchange(TestServer server, string request)
    {
        using var s = await ConnectFrom("127.0.0.1", server.Server.BaseAddress);
        await s.SendAsync(Encoding.ASCII.GetBytes(request));
        return await ReadAll(s);
    }

    private static async Task<string> ReadAll(Socket s, int ms = 10_000)
    {
        var text = new StringBuilder();
        var buffer = new byte[4096];
        using var cts = new CancellationTokenSource(ms);
        try
        {
            int n;
            while ((n = await s.ReceiveAsync(buffer, SocketFlags.None, cts.Token)) > 0) text.Append(Encoding.ASCII.GetString(buffer, 0, n));
        }
        catch (SocketException) { }
        return text.ToString();
    }

    [Fact]
    public async Task A_flood_from_one_address_fills_its_own_share_and_others_are_still_served()
    {
        await using var server = await TestServer.StartAsync("sqlite", o => { o.MaxConnectionsPerAddress = 20; o.MaxConnections = 60; });
        var uri = server.Server.BaseAddress;
        var flood = new List<Socket>();
        try
        {
            var gate = server.Server.Services.GetRequiredService<ConnectionGate>();
            for (int i = 0; i < 20; i++) flood.Add(await SlowHeaders("127.0.0.1", uri));
            Assert.All(flood, s => Assert.True(s.Connected));
            // Connections are counted once the server takes them from the queue of the listening socket.
            for (int i = 0; i < 200 && gate.OpenFrom(IPAddress.Loopback) < 20; i++) await Task.Delay(25);
            // The share is full: more from that address are closed at once, however many come.
            for (int i = 0; i < 100; i++)
            {
                var extra = await SlowHeaders("127.0.0.1", uri);
                flood.Add(extra);
                if (i % 25 == 0) Assert.True(await ClosedByServer(extra, 10_000), "a connection over the address's share stayed open");
            }
            Assert.False(await ClosedByServer(flood[0], 300));
            for (int i = 0; i < 10; i++) Assert.Contains("pong", await PingFrom("127.0.0.2", uri));
            Assert.Equal(20, gate.OpenFrom(IPAddress.Loopback));
        }
        finally
        {
            foreach (var s in flood) s.Dispose();
        }
        // Its connections gone, the address is served again.
        for (int i = 0; i < 50 && server.Server.Services.GetRequiredService<ConnectionGate>().OpenFrom(IPAddress.Loopback) > 0; i++) await Task.Delay(50);
        Assert.Contains("pong", await PingFrom("127.0.0.1", uri));
    }

    [Fact]
    public async Task Past_the_total_a_new_connection_is_closed_and_the_server_serves_again_once_they_go()
    {
        await using var server = await TestServer.StartAsync("sqlite", o => { o.MaxConnectionsPerAddress = 0; o.MaxConnections = 10; });
        var uri = server.Server.BaseAddress;
        var held = new List<Socket>();
        for (int i = 0; i < 10; i++) held.Add(await SlowHeaders("127.0.0.3", uri));
        await Task.Delay(200);
        using (var over = await SlowHeaders("127.0.0.4", uri)) Assert.True(await ClosedByServer(over, 10_000));
        foreach (var s in held) s.Dispose();
        string answer = "";
        for (int i = 0; i < 50 && !answer.Contains("pong"); i++)
        {
            await Task.Delay(50);
            answer = await PingFrom("127.0.0.4", uri);
        }
        Assert.Contains("pong", answer);
    }

    [Theory]
    [InlineData("/adduser.php", "application/x-www-form-urlencoded", 70_000)]
    [InlineData("/controlla_gioco_avversario.php", "application/x-www-form-urlencoded", 70_000)]
    [InlineData("/upload_file.php", "multipart/form-data; boundary=b", 2_000_000)]
    public async Task A_body_over_the_limit_is_answered_413(string path, string type, int length)
    {
        await using var server = await TestServer.StartAsync("sqlite");
        string answer = await Exchange(server, $"POST {path} HTTP/1.1\r\nHost: x\r\nContent-Type: {type}\r\nContent-Length: {length}\r\nConnection: close\r\n\r\n");
        Assert.StartsWith("HTTP/1.1 413", answer);
        Assert.Contains("too large", answer);
    }

    [Theory]
    [InlineData("/adduser.php")]
    [InlineData("/controlla_gioco_avversario.php")]
    public async Task A_body_sent_too_slowly_is_answered_408(string path)
    {
        await using var server = await TestServer.StartAsync("sqlite", o => { o.MinBodyBytesPerSecond = 1000; o.BodyGrace = TimeSpan.FromSeconds(1.5); });
        string answer = await Exchange(server, $"POST {path} HTTP/1.1\r\nHost: x\r\nContent-Type: application/x-www-form-urlencoded\r\nContent-Length: 5000\r\n\r\nuserid=p");
        Assert.StartsWith("HTTP/1.1 408", answer);
        Assert.Contains("request too slow", answer);
    }

    [Theory]
    [InlineData(20_000L, 17_500L)]
    [InlineData(1024L, 768L)]
    [InlineData(100L, 64L)]
    [InlineData(null, 10_000L)]
    public void Connections_leave_files_for_everything_else(long? openFiles, long connections) =>
        Assert.Equal(connections, FileLimit.ConnectionsFor(openFiles));

    [Fact]
    public void The_process_file_limit_is_read() => Assert.True(FileLimit.OpenFiles() > 0);
}
