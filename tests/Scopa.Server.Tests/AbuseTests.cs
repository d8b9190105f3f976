/*
 * Tests the limits the server puts on a single device: chairs and tables held, picture size,
 * request rate, player ids bound to a key or an address, and who may ask about a challenge. Tests
 * that need only distinct players share a pooled server per backend and keep apart by fresh ids,
 * table numbers and rooms; those that change options or the clock start a server of their own. The
 * limiter and the mapping of failures to answers are called directly, with no server running.
 */
using System.Net;
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;
using Npgsql;
using Scopa.Server.Http;
using SkiaSharp;

namespace Scopa.Server.Tests;

/// <summary>What one device, or one player sending many requests at once, cannot do to everybody else.</summary>
public sealed class AbuseTests(ServerPool pool) : IClassFixture<ServerPool>
{
    /// <summary>
    /// Static, because xUnit makes a new instance of the class for each test case while the pooled
    /// servers live on: the first case gets room 51, the next 52, so no case counts another's
    /// tables.
    /// </summary>
    private static int _room = 50;
    private static string NewTable() => RandomNumberGenerator.GetInt32(1, 1_000_000_000).ToString();

    private static Task<Reply> Sit(Device d, string table, int chair) =>
        d.Post("/seduta_al_tavolo_notifications4.php", ("author", d.PushId), ("sedia", "sedia" + chair), ("tavolo", table));

    /// <summary>
    /// Splits the answer into rows at '#' and fields at ','. The tests rely on field 1 being the
    /// table's number and field 3 the player in chair 2. The call also names the device's room to
    /// the server, which the create request does not carry, so it comes before a create.
    /// </summary>
    private static async Task<List<string[]>> Tables(Device d, int room) =>
        (await d.Post("/getallnotifications4.php", ("author", d.PushId), ("stanza", room.ToString()))).Ok()
            .Split('#', StringSplitOptions.RemoveEmptyEntries).Select(r => r.Split(',')).ToList();

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task Sits_sent_at_once_to_several_tables_leave_the_player_at_one_chair(string backend)
    {
        var server = await pool.Get(backend);
        int room = Interlocked.Increment(ref _room);
        for (int round = 0; round < 10; round++)
        {
            var owners = Enumerable.Range(0, 3).Select(_ => server.NewDevice()).ToArray();
            var tables = new List<string>();
            foreach (var o in owners)
            {
                await Tables(o, room);
                string t = NewTable();
                (await o.Post("/createnotification4.php", ("author", o.PushId), ("password_game", t), ("date_game", "x"))).Ok();
                tables.Add(t);
            }
            var player = server.NewDevice();
            // Holds the three requests back until all their tasks exist, so that they overlap at
            // the server; awaited one by one they could not race. The ten rounds give a race that
            // shows only now and then more chances to appear.
            using var go = new ManualResetEventSlim();
            var sits = tables.Select(t => Task.Run(() => { go.Wait(); return Sit(player, t, 2); })).ToArray();
            go.Set();
            await Task.WhenAll(sits);
            // Counts this round's tables only, as the room is shared by all ten rounds. Two or
            // more would mean that overlapping sits each kept a chair, and none that they undid
            // one another.
            int seated = (await Tables(player, room)).Count(r => tables.Contains(r[1]) && r[3] == player.PushId);
            Assert.Equal(1, seated);
        }
    }

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task One_player_cannot_fill_a_room_his_empty_table_is_reused(string backend)
    {
        var server = await pool.Get(backend);
        int room = Interlocked.Increment(ref _room);
        var flooder = server.NewDevice();
        await Tables(flooder, room);
        for (int i = 0; i < 40; i++)
            Assert.Equal("ok", (await flooder.Post("/createnotification4.php", ("author", flooder.PushId), ("password_game", NewTable()), ("date_game", "x"))).Ok());
        // All forty creates were answered ok, yet three tables stand: past the third, a create
        // reuses an empty table of his instead of adding one.
        var listed = await Tables(flooder, room);
        Assert.Equal(3, listed.Count);

        // With someone at each of his three tables, a fourth is refused; someone else still makes one.
        var sitters = Enumerable.Range(0, 3).Select(_ => server.NewDevice()).ToArray();
        for (int i = 0; i < 3; i++) (await Sit(sitters[i], listed[i][1], 1)).Ok();
        var refused = await flooder.Post("/createnotification4.php", ("author", flooder.PushId), ("password_game", NewTable()), ("date_game", "x"));
        Assert.Equal((HttpStatusCode.Conflict, "too many tables"), (refused.Status, refused.Text));
        var other = server.NewDevice();
        await Tables(other, room);
        string mine = NewTable();
        Assert.Equal("ok", (await other.Post("/createnotification4.php", ("author", other.PushId), ("password_game", mine), ("date_game", "x"))).Ok());
        Assert.Contains(await Tables(other, room), r => r[1] == mine);
    }

    [Fact]
    public async Task Tables_nobody_sits_at_are_swept_on_a_timer_without_anyone_making_a_table()
    {
        var clock = new ManualClock();
        await using var server = await TestServer.StartAsync("sqlite", o => { o.Clock = clock; o.SweepEvery = TimeSpan.FromMilliseconds(50); });
        var d = server.NewDevice();
        await Tables(d, 7);
        (await d.Post("/createnotification4.php", ("author", d.PushId), ("password_game", "77"), ("date_game", "x"))).Ok();
        Assert.Single(await Tables(d, 7));
        // The server's clock jumps once and then stands still. The loop below waits in real time,
        // up to 100 times 50 ms or about five seconds, for the sweep to run, and only lists tables
        // meanwhile, so no create can be what triggers it.
        clock.Now += TimeSpan.FromHours(2);
        for (int i = 0; i < 100 && (await Tables(d, 7)).Count > 0; i++) await Task.Delay(50);
        Assert.Empty(await Tables(d, 7));
    }

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task A_picture_declaring_too_many_pixels_is_refused_before_it_is_decoded(string backend)
    {
        var server = await pool.Get(backend);
        var d = server.NewDevice();
        byte[] huge = ScoresPicturesPushTests.Png(4096, 4096, SKColors.White);
        // One flat colour compresses well, so 16,777,216 pixels fit in less than 1 MiB. The check
        // makes sure the refusal below is owed to the declared dimensions and not to a heavy body.
        Assert.True(huge.Length < 1024 * 1024, $"the fixture is {huge.Length} bytes");
        var r = await ScoresPicturesPushTests.Upload(server, d, d.PushId + ".png", huge);
        Assert.Equal(HttpStatusCode.BadRequest, r.Status);
        // The two sides of the limit: 2048 × 1024 = 2,097,152 pixels pass, and one column more,
        // 2,098,176, is refused.
        Assert.Equal((HttpStatusCode.OK, "ok"), ToPair(await ScoresPicturesPushTests.Upload(server, d, d.PushId + ".png", ScoresPicturesPushTests.Png(2048, 1024, SKColors.Red))));
        Assert.Equal(HttpStatusCode.BadRequest, (await ScoresPicturesPushTests.Upload(server, d, d.PushId + ".png", ScoresPicturesPushTests.Png(2049, 1024, SKColors.Red))).Status);
    }

    private static (HttpStatusCode, string) ToPair(Reply r) => (r.Status, r.Text);

    [Fact]
    public async Task An_upload_costs_many_requests_of_the_rate_limit()
    {
        await using var server = await TestServer.StartAsync("sqlite", o => { o.RateLimitPerSecond = 1; o.RateLimitBurst = 100; });
        var d = server.NewDevice();
        byte[] small = ScoresPicturesPushTests.Png(4, 4, SKColors.Green);
        var codes = new List<HttpStatusCode>();
        for (int i = 0; i < 7; i++) codes.Add((await ScoresPicturesPushTests.Upload(server, d, d.PushId + ".png", small)).Status);
        // Five uploads out of a burst of 100 put the price of one at more than 16 and at most
        // about 20 requests: 5 × 20 = 100 empties the bucket. The refill of one a second is too
        // slow to pay for a sixth in a quick run.
        Assert.InRange(codes.Count(c => c == HttpStatusCode.OK), 5, 5);
        Assert.Equal(HttpStatusCode.TooManyRequests, codes[^1]);
    }

    [Fact]
    public async Task The_rate_limit_refills_on_the_servers_clock_not_the_machines()
    {
        var clock = new ManualClock();
        await using var server = await TestServer.StartAsync("sqlite", o => { o.Clock = clock; o.RateLimitPerSecond = 1; o.RateLimitBurst = 3; });
        var d = server.NewDevice();
        async Task<int> Granted(int asks)
        {
            int ok = 0;
            for (int i = 0; i < asks; i++)
                if ((await d.Post("/displayscore.php", ("app_version", "1"))).Status == HttpStatusCode.OK) ok++;
            return ok;
        }
        Assert.Equal(3, await Granted(5));
        // Real time passes, the server's clock does not: nothing comes back.
        await Task.Delay(1100);
        Assert.Equal(0, await Granted(2));
        // Two seconds at one request a second give back two of the four asked for. The 1.1 real
        // seconds waited above would have given back one, had the limiter read the machine's
        // clock.
        clock.Now += TimeSpan.FromSeconds(2);
        Assert.Equal(2, await Granted(4));
    }

    [Fact]
    public void A_flood_of_new_clients_leaves_the_limiter_bounded_and_known_clients_their_own_buckets()
    {
        // At 0.001 a second one token takes 1000 seconds to come back, so refill plays no part
        // here: a bucket is worth its burst of five, and a bucket made anew would show itself by
        // granting again.
        var limiter = new ClientLimiter(perSecond: 0.001, burst: 5, maxClients: 100, sweepSeconds: 0);
        for (int i = 0; i < 5; i++) Assert.True(limiter.TryTake("honest"));
        Assert.False(limiter.TryTake("honest"));
        for (int i = 0; i < 10_000; i++) limiter.TryTake("attacker" + i);
        Assert.InRange(limiter.Count, 1, 100);
        // The honest client's empty bucket was neither dropped nor reset by the flood.
        Assert.False(limiter.TryTake("honest"));
        // Strangers beyond the table share one bucket: the flood throttles itself.
        Assert.False(limiter.TryTake("attacker-new"));
    }

    /// <summary>
    /// The accepted forms are 32 lower-case hex digits with "generated" after them, "p" with 20 hex
    /// digits, and a dashed GUID; the same digits in upper case are refused. The random parts give
    /// ids that no other device has already bound on the pooled server.
    /// </summary>
    public static TheoryData<string, int> IdForms => new()
    {
        { "537generated", 400 },
        { "hostile", 400 },
        { Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)) + "generated", 200 },
        { "p" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(10)), 200 },
        { Guid.NewGuid().ToString(), 200 },
        { Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)).ToUpperInvariant() + "generated", 400 },
    };

    [Theory, MemberData(nameof(IdForms))]
    public async Task Only_ids_of_the_id_form_are_bound_to_a_key(string pushId, int status)
    {
        var server = await pool.Get("sqlite");
        var d = server.NewDevice(pushId);
        var r = await d.Post("/getallnotification.php", ("userid", pushId), ("invitation", "0"));
        Assert.True(r.Code == status, $"{pushId}: {r.Code} {r.Text}");
        if (status == 400) Assert.Equal("player id not in the id form", r.Text);
    }

    [Fact]
    public async Task A_key_and_an_address_bind_a_few_ids_only()
    {
        await using var server = await TestServer.StartAsync("sqlite", o => o.AddressBindingsPerHour = 6);
        // Lends only its key: its own id is never sent, so it takes up no binding.
        var one = server.NewDevice();
        for (int i = 0; i < 4; i++)
        {
            var same = server.NewDevice();
            same.Key = one.Key;
            (await same.Post("/getallnotification.php", ("userid", same.PushId), ("invitation", "0"))).Ok();
        }
        // The fifth id on one key gets 403, the key's limit, and uses up nothing of the address's
        // allowance: 4 bound above and 2 below make the 6 allowed, and the next one gets 429, the
        // address's limit.
        var fifth = server.NewDevice();
        fifth.Key = one.Key;
        Assert.Equal(HttpStatusCode.Forbidden, (await fifth.Post("/getallnotification.php", ("userid", fifth.PushId), ("invitation", "0"))).Status);
        // Two more from this address, each with a key of its own; the seventh new id is refused.
        for (int i = 0; i < 2; i++) (await server.NewDevice().Post("/push/register")).Ok();
        var last = await server.NewDevice().Post("/push/register");
        Assert.Equal(HttpStatusCode.TooManyRequests, last.Status);
    }

    /// <summary>
    /// SQLite code 13, PostgreSQL state 53100 and errno 28 each stand for a full disk. A locked
    /// database, SQLite code 5, is answered 503 as well, while any other fault, like the last row,
    /// stays a 500.
    /// </summary>
    public static TheoryData<Exception, int> Failures => new()
    {
        { new SqliteException("database or disk is full", 13), 503 },
        { new PostgresException("could not extend file", "ERROR", "ERROR", "53100"), 503 },
        { new IOException("No space left on device", 28), 503 },
        { new SqliteException("database is locked", 5), 503 },
        { new InvalidOperationException("a fault"), 500 },
    };

    [Theory, MemberData(nameof(Failures))]
    public void A_full_disk_answers_503_with_a_short_text(Exception e, int status)
    {
        var (code, text) = ScopaServer.ErrorAnswer(e, aborted: false);
        Assert.Equal(status, code);
        if (status == 503) Assert.DoesNotContain("server error", text);
    }

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task Whether_a_challenge_was_accepted_is_told_to_its_two_players_only(string backend)
    {
        var server = await pool.Get(backend);
        var a = server.NewDevice();
        var b = server.NewDevice();
        // Registered because the answer to the question below carries the challenged player's
        // name.
        await b.Register("B" + b.PushId);
        string key = RandomNumberGenerator.GetInt32(1, 1_000_000_000).ToString();
        (await a.Post("/createnotification.php", ("userid", b.PushId), ("author", a.PushId), ("password_game", key), ("date_game", "x"))).Ok();
        Task<Reply> Ask(Device d) => d.Post("/getscore_multi.php?", ("check_accepted", "1"), ("password", key));
        // The leading 0 says not accepted, as the challenge is never taken up here. Both players
        // get the same answer, with the name of the challenged one.
        Assert.Equal("0#B" + b.PushId, (await Ask(a)).Ok());
        Assert.Equal("0#B" + b.PushId, (await Ask(b)).Ok());
        var stranger = server.NewDevice();
        // The stranger has a registered name as well, so the refusal comes from not being in the
        // match and not from being unknown.
        await stranger.Register("S" + stranger.PushId);
        Assert.Equal(HttpStatusCode.Forbidden, (await Ask(stranger)).Status);
        var keyless = server.NewDevice();
        keyless.Key = "";
        Assert.Equal(HttpStatusCode.Forbidden, (await Ask(keyless)).Status);
    }

    [Fact]
    public async Task The_push_register_takes_a_request_with_no_body()
    {
        var server = await pool.Get("sqlite");
        var d = server.NewDevice();
        // Built by hand so that the request has no content at all, only the key in its header; the
        // answer must still be an id the server itself would accept.
        using var req = new HttpRequestMessage(HttpMethod.Post, "push/register");
        req.Headers.TryAddWithoutValidation("X-Scopa-Key", d.Key);
        using var res = await server.Http.SendAsync(req);
        string id = await res.Content.ReadAsStringAsync();
        Assert.Equal(HttpStatusCode.OK, res.StatusCode);
        Assert.True(DeviceKeys.IsIdForm(id), id);
    }
}
