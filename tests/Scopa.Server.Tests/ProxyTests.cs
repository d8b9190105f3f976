using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Scopa.Server.Tests;

/// <summary>Runs a test only where HAProxy is installed and a PostgreSQL server is given (several instances need one).</summary>
public sealed class ProxyFactAttribute : FactAttribute
{
    public static readonly string? HaProxy = new[] { "/usr/sbin/haproxy", "/usr/bin/haproxy" }.FirstOrDefault(File.Exists);

    public ProxyFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(BackendAttribute.PostgresVariable))) Skip = BackendAttribute.PostgresVariable + " is not set";
        else if (HaProxy is null) Skip = "haproxy is not installed";
    }
}

/// <summary>Two instances on one PostgreSQL behind HAProxy with the repository's own configuration.</summary>
public sealed class ProxyTests
{
    /// <summary>
    /// A port free now, below the range the system hands out for outgoing connections: a port from that range, free
    /// when probed, can be taken by another test's client connection before the instance or the proxy binds it.
    /// </summary>
    private static int FreePort()
    {
        for (int attempt = 0; attempt < 200; attempt++)
        {
            int port = Random.Shared.Next(20000, 32000);
            try
            {
                using var l = new TcpListener(IPAddress.Loopback, port);
                l.Start();
                return port;
            }
            catch (SocketException) { }
        }
        throw new InvalidOperationException("no free port below 32000");
    }

    private static string RepositoryFile(string relative)
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, relative))) return Path.Combine(d.FullName, relative);
        throw new FileNotFoundException(relative);
    }

    /// <summary>A device whose requests the proxy sends to the instance listening on <paramref name="port"/>.</summary>
    private static async Task<Device> DeviceOn(TestServer proxied, int port)
    {
        // Until the proxy has both instances in rotation (two checks in a row passed): at most about ten seconds.
        for (int i = 0; i < 400; i++)
        {
            if (i % 20 == 19) await Task.Delay(500);
            else if (i > 0) await Task.Delay(5);
            var d = proxied.NewDevice();
            using var req = new HttpRequestMessage(HttpMethod.Get, "ping");
            req.Headers.TryAddWithoutValidation("X-Scopa-Key", d.Key);
            HttpResponseMessage res;
            try { res = await proxied.Http.SendAsync(req); }
            catch (HttpRequestException) { continue; } // the proxy is not listening yet
            using (res)
                if (res.Headers.TryGetValues("X-Upstream", out var u) && u.Single() == $"127.0.0.1:{port}") return d;
        }
        throw new InvalidOperationException("the proxy sent no device to port " + port);
    }

    [ProxyFact]
    public async Task A_match_split_over_two_instances_behind_haproxy_finishes_when_one_is_stopped()
    {
        int[] ports = [FreePort(), FreePort(), FreePort(), FreePort()];
        int frontPort = FreePort();
        await using var a = await TestServer.StartAsync("postgres", o =>
        {
            o.Urls = $"http://127.0.0.1:{ports[0]}";
            o.Http2Urls = $"http://127.0.0.1:{ports[1]}";
            o.TrustedProxies = "127.0.0.1";
            o.DrainTime = TimeSpan.FromSeconds(1.5);
        });
        await using var b = await a.SecondInstanceAsync(o =>
        {
            o.Urls = $"http://127.0.0.1:{ports[2]}";
            o.Http2Urls = $"http://127.0.0.1:{ports[3]}";
        });
        string config = (await File.ReadAllTextAsync(RepositoryFile("deploy/haproxy/haproxy.cfg")))
            .Replace("127.0.0.1:5091", $"127.0.0.1:{ports[1]}").Replace("port 5081", $"port {ports[0]}")
            .Replace("127.0.0.1:5092", $"127.0.0.1:{ports[3]}").Replace("port 5082", $"port {ports[2]}")
            .Replace("bind :8080", $"bind 127.0.0.1:{frontPort}")
            .Replace("maxconn 200000", "maxconn 2000").Replace("maxconn 150000", "maxconn 1900");
        string file = Path.Combine(a.DataDir, "haproxy.cfg");
        Directory.CreateDirectory(a.DataDir);
        await File.WriteAllTextAsync(file, config);
        using var proxy = Process.Start(new ProcessStartInfo(ProxyFactAttribute.HaProxy!, ["-db", "-f", file])
        {
            RedirectStandardOutput = true, RedirectStandardError = true,
        })!;
        proxy.OutputDataReceived += (_, _) => { };
        proxy.ErrorDataReceived += (_, _) => { };
        proxy.BeginOutputReadLine();
        proxy.BeginErrorReadLine();
        try
        {
            await using var front = TestServer.Front(new Uri($"http://127.0.0.1:{frontPort}/"));
            var onA = await DeviceOn(front, ports[1]);
            var onB = await DeviceOn(front, ports[3]);
            var (x, y, key) = await MovesTests.TwoPlayerMatch(front, onA, onB);
            var book = await PlayBook.TwoPlayer(x, y, key);
            for (int i = 0; i < 20; i++) await book.Play(numbered: true);

            // A leaves: its /readyz fails at once and the proxy sends its devices to B before A stops serving.
            var stop = a.StopGracefullyAsync();
            await Task.Delay(1000);
            while (!book.Match.IsOver) await book.Play(numbered: true);
            await stop;
            Assert.Equal(40, (await RefereeTests.State(y.On(b), key))["move"].Count);
        }
        finally
        {
            proxy.Kill();
            await proxy.WaitForExitAsync();
        }
    }
}
