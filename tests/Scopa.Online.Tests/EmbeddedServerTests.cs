/*
 * Starts two EmbeddedServer instances in this process on one loopback address and one data folder,
 * and follows which of them is hosting. A player registered over HTTP while the first hosts must
 * get the same id back after the first is disposed and the second has taken over. Until polls the
 * Hosting flags, because a change of host is not there the moment an instance is built or
 * disposed.
 */
using System.Net;
using System.Net.Sockets;
using Scopa.Desktop;
using Scopa.Server;

namespace Scopa.Online.Tests;

/// <summary>Two apps on one machine share one server at the default address: one hosts it, the other takes over.</summary>
public class EmbeddedServerTests
{
    [Fact]
    public async Task TheSecondAppUsesTheFirstsServerAndHostsItWhenTheFirstQuits()
    {
        string data = TempFolders.Make("embedded");
        int port;
        // Port 0 lets the system pick a free port, which is read while the probe still listens;
        // leaving the block releases it for the server.
        using (var probe = new TcpListener(IPAddress.Loopback, 0)) { probe.Start(); port = ((IPEndPoint)probe.LocalEndpoint).Port; }
        var address = new Uri($"http://127.0.0.1:{port}");
        ServerOptions Options() => new() { Urls = address.ToString().TrimEnd('/'), DataDir = data };
        using var http = new HttpClient();
        http.DefaultRequestHeaders.Add("X-Scopa-Key", "embedded-test-key-0123456789");
        // The address's text ends in a slash, so the path gives up its own.
        async Task<string> Post(string path, params (string, string)[] f) =>
            await (await http.PostAsync(address + path.TrimStart('/'), new FormUrlEncodedContent(f.Select(x => KeyValuePair.Create(x.Item1, x.Item2))))).Content.ReadAsStringAsync();
        try
        {
            var first = new EmbeddedServer(address, Options);
            await Until(() => first.Hosting, "the first app to host");
            string id = await Post("/adduser.php", ("userid", "p00000000000000000e01"), ("username", "Elsa"), ("age", "-"), ("provincia", "-"), ("paese", "Italy"));

            await using var second = new EmbeddedServer(address, Options);
            // One and a half look intervals give the second at least one chance to look, and it
            // must still leave the hosting to the first.
            await Task.Delay(EmbeddedServer.LookEvery * 1.5);
            Assert.False(second.Hosting);
            Assert.Equal(id["new_user".Length..], await Post("/get_Id.php", ("userid", "p00000000000000000e01")));

            await first.DisposeAsync();
            await Until(() => second.Hosting, "the second app to take over");
            // The same players are there: the same data folder behind the same address.
            Assert.Equal(id["new_user".Length..], await Post("/get_Id.php", ("userid", "p00000000000000000e01")));
        }
        finally
        {
            TempFolders.Remove(data);
        }
    }

    private static async Task Until(Func<bool> condition, string what)
    {
        var end = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            if (DateTime.UtcNow > end) throw new TimeoutException("waited in vain for " + what);
            await Task.Delay(50);
        }
    }
}
