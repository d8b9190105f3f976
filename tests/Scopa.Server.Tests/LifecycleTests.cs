/*
 * Tests what the server keeps and what it drops: state across a restart, state shared by two
 * instances, requests past a rate limit, and tables or random requests left idle too long. Matches
 * come from the helpers in MovesTests and moves from PlayBook, whose Play makes the next move and
 * returns its text for comparison with a later check. The expiry tests hand the server a
 * ManualClock and move it forward between requests, so hours pass without waiting. In each of them
 * the order of clock step, request and assertion is what gives the result its meaning.
 */
using System.Net;

namespace Scopa.Server.Tests;

/// <summary>What survives a server that is stopped mid-match, several instances on one database, and the limits.</summary>
public sealed class LifecycleTests
{
    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task A_server_restarted_mid_match_keeps_tables_decks_moves_and_invitations(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var (a, b, key) = await MovesTests.TwoPlayerMatch(server);
        // The deck, the first move and the table list are read before the stop and compared with
        // the same requests afterwards, so what is tested is equality across the restart and not a
        // fixed content.
        string deck = (await a.Post("/scarica_mazzo.php", ("password_game", key), ("numero_giocatori", "2"))).Ok();
        var book = await PlayBook.TwoPlayer(a, b, key);
        string first = await book.Play();
        var c = server.NewDevice();
        (await c.Post("/createnotification.php", ("userid", a.PushId), ("author", c.PushId), ("password_game", "31"), ("date_game", "x"))).Ok();
        (await a.Post("/getallnotifications4.php", ("author", a.PushId), ("stanza", "2"))).Ok();
        (await a.Post("/createnotification4.php", ("author", a.PushId), ("password_game", "1500"), ("date_game", "x"))).Ok();
        (await a.Post("/seduta_al_tavolo_notifications4.php", ("author", a.PushId), ("sedia", "sedia2"), ("tavolo", "1500"))).Ok();
        // Read last, after the seat in chair 2 of table 1500 is taken, so the comparison after the
        // restart covers that seat as well.
        string tables = (await a.Post("/getallnotifications4.php", ("author", a.PushId), ("stanza", "2"))).Ok();

        await server.StopAsync();
        await server.StartAgainAsync();

        Assert.Equal(deck, (await a.Post("/scarica_mazzo.php", ("password_game", key), ("numero_giocatori", "2"))).Ok());
        Assert.Equal(first + "#*", (await MovesTests.Check(a, key)).Ok());
        Assert.Contains(",31,0", (await a.Post("/getallnotification.php", ("userid", a.PushId), ("invitation", "0"))).Ok());
        Assert.Equal(tables, (await a.Post("/getallnotifications4.php", ("author", a.PushId), ("stanza", "2"))).Ok());
        // The key bindings survive too.
        var forged = server.NewDevice(a.PushId);
        // The forged device has the same player id but a key of its own. A server that had
        // forgotten the binding would accept it as a first contact and bind the wrong key.
        Assert.Equal(HttpStatusCode.Forbidden, (await MovesTests.Check(forged, key)).Status);
        // The same play book goes on after the restart, so the match must also accept its next
        // move, not only repeat the old one.
        string second = await book.Play();
        Assert.StartsWith(second + "#", (await MovesTests.Check(b, key)).Ok());
    }

    [Theory, Backend("postgres")]
    public async Task Two_instances_on_one_database_serve_one_match_and_one_queue(string backend)
    {
        await using var one = await TestServer.StartAsync(backend);
        await using var two = await one.SecondInstanceAsync();
        var (a, b, key) = await MovesTests.TwoPlayerMatch(one);
        var aOnTwo = two.NewDevice(a.PushId);
        // The player's key is bound in the shared database, so the copy of the device on the
        // second instance needs the same key; with its own it would be refused with 403.
        aOnTwo.Key = a.Key;
        string first = await (await PlayBook.TwoPlayer(a, b, key)).Play();
        Assert.Equal(first + "#*", (await MovesTests.Check(aOnTwo, key)).Ok());

        var x = one.NewDevice();
        var y = two.NewDevice();
        Assert.Equal("0", (await x.Post("/createnotification.php", ("author", x.PushId), ("date_game", "x"))).Ok());
        string[] match = (await y.Post("/createnotification.php", ("author", y.PushId), ("date_game", "x"))).Ok().Split('#');
        // The first player waits in the queue through one instance and gets 0; the second asks the
        // other instance and is paired. The third field of the answer is the opponent's id, which
        // must be the waiting player's.
        Assert.Equal(x.PushId, match[2]);
    }

    // The move checks are served ahead of the general pipeline (exact paths) and through the router (any other
    // spelling of their paths): the limit holds on every way in.
    [Theory]
    [InlineData("/ping")]
    [InlineData("/controlla_gioco_avversario.php")]
    [InlineData("/CONTROLLA_GIOCO_AVVERSARIO.php")]
    public async Task A_client_past_its_rate_gets_429_and_others_are_still_served(string path)
    {
        await using var server = await TestServer.StartAsync("sqlite", o => { o.RateLimitPerSecond = 1; o.RateLimitBurst = 5; });
        // The move check asks for a match that doesn't exist, so no match has to be set up: a
        // request within the limit gets 404 and one past it 429.
        Task<Reply> Ask(Device d) => path == "/ping" ? d.Get(path)
            : d.Post(path, ("password_game", "nosuchmatch"), ("myid", d.PushId), ("numero_giocatori", "2"));
        var greedy = server.NewDevice();
        var codes = new List<HttpStatusCode>();
        // Stays at its default if no request is refused, and the comparison with the refusal text
        // after the loop then fails.
        Reply limited = default;
        for (int i = 0; i < 12; i++)
        {
            var r = await Ask(greedy);
            codes.Add(r.Status);
            if (r.Status == HttpStatusCode.TooManyRequests) limited = r;
            else if (path != "/ping") Assert.Equal((HttpStatusCode.NotFound, "no such match"), (r.Status, r.Text));
        }
        // The burst of 5, and perhaps one more token if the bucket refilled during the loop.
        Assert.InRange(codes.Count(c => c != HttpStatusCode.TooManyRequests), 5, 6);
        Assert.Equal("too many requests", limited.Text);
        Assert.NotEqual(HttpStatusCode.TooManyRequests, (await Ask(server.NewDevice())).Status);
    }

    [Fact]
    public async Task Making_up_a_new_key_for_every_request_does_not_escape_the_address_limit()
    {
        // The limit for each device is set far above the 16 requests, so only the address limit
        // can refuse them. Each request comes from a new device, and still at least 6 of the 16
        // must fail.
        await using var server = await TestServer.StartAsync("sqlite", o => { o.RateLimitPerSecond = 100; o.AddressRateLimitPerSecond = 2; });
        var codes = new List<HttpStatusCode>();
        for (int i = 0; i < 16; i++) codes.Add((await server.NewDevice().Get("/ping")).Status);
        Assert.InRange(codes.Count(c => c == HttpStatusCode.OK), 8, 10);
        Assert.Contains(HttpStatusCode.TooManyRequests, codes);
    }
}

/// <summary>A clock the test moves by hand.</summary>
public sealed class ManualClock : TimeProvider
{
    /// <summary>
    /// Time stands still until a test sets this, so requests made between two steps share one
    /// instant.
    /// </summary>
    public DateTimeOffset Now { get; set; } = new(2026, 12, 23, 12, 0, 0, TimeSpan.Zero);
    public override DateTimeOffset GetUtcNow() => Now;
    // Elapsed times follow the hands too (rate limits measure them).
    public override long TimestampFrequency => TimeSpan.TicksPerSecond;
    /// <summary>
    /// The unit is the tick, matching the frequency above: a step of 61 seconds adds 610,000,000,
    /// which divided by 10,000,000 a second gives 61 seconds elapsed.
    /// </summary>
    public override long GetTimestamp() => Now.UtcTicks;
}

/// <summary>What the server lets go of as time passes.</summary>
public sealed class ExpiryTests
{
    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task A_table_whose_match_nobody_plays_for_two_hours_is_given_back(string backend)
    {
        // The hours count from the last move, not from the start. The move comes at 1 h; at 2.5 h
        // the table has been idle for 1.5 h and is kept; at 3.5 h it has been idle for 2.5 h and
        // is freed.
        var clock = new ManualClock();
        // A server that keeps no turn time (its own time-outs would end the idle match long before the sweep).
        await using var server = await TestServer.StartAsync(backend, o => { o.Clock = clock; o.TurnGraceSeconds = -1; });
        var ds = Enumerable.Range(0, 4).Select(_ => server.NewDevice()).ToArray();
        (await ds[0].Post("/createnotification4.php", ("author", ds[0].PushId), ("password_game", "600"), ("date_game", "x"))).Ok();
        for (int c = 0; c < 4; c++)
            (await ds[c].Post("/seduta_al_tavolo_notifications4.php", ("author", ds[c].PushId), ("sedia", "sedia" + (c + 1)), ("tavolo", "600"))).Ok();
        foreach (var d in ds) (await d.Post("/scarica_mazzo.php", ("password_game", "600"), ("numero_giocatori", "4"))).Ok();
        // Field 14 of the table's record is 1 while the match is on and 0 once the table is given
        // back. Single throws if table 600 is missing or listed twice.
        string Status(string list) => list.Split('#').Single(r => r.Split(',')[1] == "600").Split(',')[14];
        Task<string> List() => ds[0].Post("/getallnotifications4.php", ("author", ds[0].PushId), ("stanza", "0")).ContinueWith(t => t.Result.Ok());
        Assert.Equal("1", Status(await List()));

        // An hour on, a move keeps the match alive past the two hours from its start.
        clock.Now += TimeSpan.FromHours(1);
        await (await PlayBook.FourPlayer(ds, "600")).Play();
        clock.Now += TimeSpan.FromHours(1.5);
        (await ds[0].Post("/createnotification4.php", ("author", ds[0].PushId), ("password_game", "601"), ("date_game", "x"))).Ok();
        Assert.Equal("1", Status(await List()));

        clock.Now += TimeSpan.FromHours(1);
        (await ds[0].Post("/createnotification4.php", ("author", ds[0].PushId), ("password_game", "602"), ("date_game", "x"))).Ok();
        string[] freed = (await List()).Split('#').Single(r => r.Split(',')[1] == "600").Split(',');
        // A free chair shows its own name where a seated player's id would be, so these four
        // fields prove that all the players were removed.
        Assert.Equal(["sedia1", "sedia2", "sedia3", "sedia4"], freed[2..6]);
        Assert.Equal("0", freed[14]);
    }

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task A_random_request_left_waiting_too_long_pairs_with_nobody(string backend)
    {
        var clock = new ManualClock();
        await using var server = await TestServer.StartAsync(backend, o => o.Clock = clock);
        var a = server.NewDevice();
        var b = server.NewDevice();
        Assert.Equal("0", (await a.Post("/createnotification.php", ("author", a.PushId), ("date_game", "x"))).Ok());
        // One minute and a second makes the first request too old, so the second player gets 0 and
        // waits in turn. The clock then stays put, which keeps that second request fresh enough to
        // pair with the first player's new one.
        clock.Now += TimeSpan.FromSeconds(61);
        Assert.Equal("0", (await b.Post("/createnotification.php", ("author", b.PushId), ("date_game", "x"))).Ok());
        // Asking again is waiting afresh, and pairs.
        Assert.Contains("#" + b.PushId + "#", (await a.Post("/createnotification.php", ("author", a.PushId), ("date_game", "x"))).Ok());
    }
}
