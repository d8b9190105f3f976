using System.Diagnostics;
using System.Net;

namespace Scopa.Server.Tests;

/// <summary>What an operator and a proxy see of a running server: health, readiness, metrics, request ids, a graceful stop.</summary>
public sealed class OpsTests
{
    private static async Task<(HttpStatusCode Status, string Text, string? Id)> Get(TestServer server, string path, string? requestId = null)
    {
        using var req = new HttpRequestMessage(HttpMethod.Get, path.TrimStart('/'));
        if (requestId is not null) req.Headers.TryAddWithoutValidation("X-Request-Id", requestId);
        using var res = await server.Http.SendAsync(req);
        return (res.StatusCode, await res.Content.ReadAsStringAsync(), res.Headers.TryGetValues("X-Request-Id", out var v) ? v.Single() : null);
    }

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task A_running_server_is_alive_and_ready_and_tags_each_request(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var alive = await Get(server, "/healthz");
        Assert.Equal((HttpStatusCode.OK, "alive"), (alive.Status, alive.Text));
        var ready = await Get(server, "/readyz");
        Assert.Equal((HttpStatusCode.OK, "ready"), (ready.Status, ready.Text));

        // A proxy's id of a safe form is kept; anything else is replaced by the server's own.
        Assert.Equal("edge-7f3a.1", (await Get(server, "/ping", "edge-7f3a.1")).Id);
        string? own = (await Get(server, "/ping", "bad id\twith blanks")).Id;
        Assert.False(string.IsNullOrEmpty(own));
        Assert.DoesNotContain(" ", own);
        Assert.NotEqual((await Get(server, "/ping")).Id, (await Get(server, "/ping")).Id);
    }

    [Fact]
    public async Task Metrics_count_requests_per_endpoint_plays_held_checks_and_database_time()
    {
        await using var server = await TestServer.StartAsync("sqlite");
        var (a, b, key) = await MovesTests.TwoPlayerMatch(server);
        var book = await PlayBook.TwoPlayer(a, b, key);
        await book.Play();
        (await MovesTests.Check(a, key)).Ok();
        await Get(server, "/no/such/path/" + Guid.NewGuid());

        string text = (await Get(server, "/metrics")).Text;
        string[] lines = text.Split('\n');
        double Value(string start) => double.Parse(lines.Single(l => l.StartsWith(start, StringComparison.Ordinal)).Split(' ')[^1],
            System.Globalization.CultureInfo.InvariantCulture);
        double Requests(string endpoint) => lines.Where(l => l.StartsWith("http_server_request_duration_seconds_count{", StringComparison.Ordinal)
                && l.Contains($"endpoint=\"{endpoint}\"") && l.Contains("http_response_status_code=\"200\""))
            .Sum(l => double.Parse(l.Split(' ')[^1], System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(Requests("/notifica_mossa_al_server.php") >= 1);
        Assert.True(Requests("/controlla_gioco_avversario.php") >= 1);
        Assert.True(Value("scopa_plays_total") >= 1);
        Assert.True(Value("scopa_db_duration_seconds_count{otel_scope_name=\"Scopa.Server\",kind=\"write\"}") >= 1);
        // A made-up path is one series, "other", not a series of its own.
        Assert.DoesNotContain("/no/such/path", text);
        Assert.Contains("scopa_held_checks", text);
        Assert.Contains("scopa_matches_running", text);

        await using var limited = await TestServer.StartAsync("sqlite", o => o.AddressRateLimitPerSecond = 1);
        var statuses = new List<HttpStatusCode>();
        for (int i = 0; i < 8; i++) statuses.Add((await Get(limited, "/ping")).Status);
        Assert.Contains(HttpStatusCode.TooManyRequests, statuses);
        Assert.Contains("scopa_limiter_refusals_total", (await Get(limited, "/metrics")).Text);
    }

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task A_stopping_server_leaves_rotation_first_then_answers_its_held_checks_and_finishes(string backend)
    {
        await using var server = await TestServer.StartAsync(backend, o => o.DrainTime = TimeSpan.FromSeconds(1.5));
        var (a, b, key) = await MovesTests.TwoPlayerMatch(server);
        var book = await PlayBook.TwoPlayer(a, b, key);
        string first = await book.Play();
        string known = (await MovesTests.Check(a, key)).Ok();
        var held = a.Post("/controlla_gioco_avversario.php", ("password_game", key), ("myid", a.PushId), ("numero_giocatori", "2"), ("hold", "20"), ("known", known));
        await Task.Delay(300);
        Assert.False(held.IsCompleted);

        var clock = Stopwatch.StartNew();
        var stop = server.StopGracefullyAsync();
        await Task.Delay(300);
        // Out of rotation while still serving: the held check is still held, new requests are still answered.
        var ready = await Get(server, "/readyz");
        Assert.Equal((HttpStatusCode.ServiceUnavailable, "stopping"), (ready.Status, ready.Text));
        Assert.False(held.IsCompleted);
        Assert.StartsWith(first, (await MovesTests.Check(b, key)).Ok());

        // After the drain the held check is answered (with what it knew), and the stop ends well before the hold would.
        Assert.Equal(known, (await held).Ok());
        Assert.InRange(clock.Elapsed.TotalSeconds, 1.2, 10);
        await stop;
        Assert.InRange(clock.Elapsed.TotalSeconds, 1.2, 10);
    }

    [Theory, Backend("postgres")]
    public async Task An_instance_stopped_mid_match_answers_its_held_checks_and_the_match_finishes_on_the_other(string backend)
    {
        await using var one = await TestServer.StartAsync(backend, o => o.DrainTime = TimeSpan.FromSeconds(0.5));
        await using var two = await one.SecondInstanceAsync();
        var (a, b, key) = await MovesTests.TwoPlayerMatch(one);
        var book = await PlayBook.TwoPlayer(a, b, key);
        for (int i = 0; i < 10; i++) await book.Play(numbered: true);
        string known = (await MovesTests.Check(a, key)).Ok();
        var held = a.Post("/controlla_gioco_avversario.php", ("password_game", key), ("myid", a.PushId), ("numero_giocatori", "2"), ("hold", "20"), ("known", known));
        await Task.Delay(200);

        var stop = one.StopGracefullyAsync();
        Assert.Equal(known, (await held).Ok());
        await stop;
        // The same devices go on through the other instance; every play made on the first is there.
        var onTwo = book.On(two);
        Assert.Equal(10, (await RefereeTests.State(a.On(two), key))["move"].Count);
        while (!onTwo.Match.IsOver) await onTwo.Play(numbered: true);
        Assert.Equal(40, (await RefereeTests.State(b.On(two), key))["move"].Count);
    }

    [Fact]
    public async Task Behind_a_named_proxy_the_rate_limits_see_the_forwarded_client_address_and_never_a_forged_one()
    {
        async Task<int> Refused(TestServer server, string forwardedFor)
        {
            int refused = 0;
            for (int i = 0; i < 8; i++)
            {
                using var req = new HttpRequestMessage(HttpMethod.Get, "ping");
                req.Headers.TryAddWithoutValidation("X-Forwarded-For", forwardedFor);
                using var res = await server.Http.SendAsync(req);
                if (res.StatusCode == HttpStatusCode.TooManyRequests) refused++;
            }
            return refused;
        }
        // A burst of 4 a second per address: each forwarded client has its own.
        await using (var proxied = await TestServer.StartAsync("sqlite", o => { o.AddressRateLimitPerSecond = 1; o.TrustedProxies = "127.0.0.1"; }))
        {
            // Four of eight go through (one more if a token came back meanwhile), for each client on its own.
            Assert.InRange(await Refused(proxied, "203.0.113.7"), 3, 4);
            Assert.InRange(await Refused(proxied, "203.0.113.8"), 3, 4);
        }
        // Without a proxy named, the header is the client's own word and is not taken: all share 127.0.0.1.
        await using var direct = await TestServer.StartAsync("sqlite", o => o.AddressRateLimitPerSecond = 1);
        Assert.InRange(await Refused(direct, "203.0.113.10"), 3, 4);
        Assert.InRange(await Refused(direct, "203.0.113.11"), 7, 8);
    }
}
