using System.Net;
using System.Security.Cryptography;

namespace Scopa.Cluster;

/// <summary>
/// One simulated device behind the proxy: its push id, its key and a connection pool of its own. A request that
/// finds no instance (the proxy's 502 or 503, a refused or cut connection) is sent again for up to 15 s: every
/// request of the match is safe to repeat (a play carries its number).
/// </summary>
public sealed class Device(Uri proxy, string key)
{
    public string PushId { get; } = "p" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(10));
    public string Key { get; } = key;
    private readonly HttpClient _http = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
    {
        BaseAddress = proxy, Timeout = TimeSpan.FromSeconds(40),
    };

    public static Device New(Uri proxy) => new(proxy, "k" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)));

    /// <summary>The instance that answered the device's last request (the proxy's X-Upstream header).</summary>
    public string Upstream { get; private set; } = "";

    /// <summary>Requests that were sent again because no instance answered them.</summary>
    public int Retries { get; private set; }

    public async Task<string> Post(string path, params (string Name, string Value)[] fields)
    {
        var end = DateTime.UtcNow + TimeSpan.FromSeconds(15);
        while (true)
        {
            try
            {
                using var req = new HttpRequestMessage(HttpMethod.Post, path.TrimStart('/'))
                {
                    Content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value))),
                };
                return await SendAsync(req);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or Unavailable && DateTime.UtcNow < end)
            {
                Retries++;
                await Task.Delay(100);
            }
        }
    }

    public async Task<string> Get(string path)
    {
        using var req = new HttpRequestMessage(HttpMethod.Get, path.TrimStart('/'));
        return await SendAsync(req);
    }

    private async Task<string> SendAsync(HttpRequestMessage req)
    {
        req.Headers.TryAddWithoutValidation("X-Scopa-Key", Key);
        using var res = await _http.SendAsync(req);
        string text = await res.Content.ReadAsStringAsync();
        if (res.StatusCode is HttpStatusCode.BadGateway or HttpStatusCode.ServiceUnavailable or HttpStatusCode.GatewayTimeout)
            throw new Unavailable();
        Upstream = res.Headers.TryGetValues("X-Upstream", out var u) ? string.Join(",", u) : "";
        if (res.StatusCode != HttpStatusCode.OK)
            throw new InvalidOperationException($"{req.RequestUri} answered {(int)res.StatusCode}: {text}");
        return text;
    }

    private sealed class Unavailable : Exception;
}
