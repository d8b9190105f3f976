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
        Assert.True(Value("scopa_request_duration_seconds_count{otel_scope_name=\"Scopa.Server\",endpoint=\"/notifica_mossa_al_server.php\",status=\"2xx\"}") >= 1);
        Assert.True(Value("scopa_request_duration_seconds_count{otel_scope_name=\"Scopa.Server\",endpoint=\"/controlla_gioco_avversario.php\",status=\"2xx\"}") >= 1);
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
        var stop = server.Server.DisposeAsync().AsTask();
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
        server.Http.Dispose();
        await server.StartAgainAsync();
    }
}
