/*
 * Sends malformed requests to a live server and checks two things: the kind of answer, and that
 * nothing a client can read has changed. The first class sets up one small world for each server,
 * takes a snapshot as text, sends its fixed bad requests and compares a second snapshot with the
 * first. Its world is made once and shared by all its tests, which works because none of the
 * requests may alter it. The second class mixes field values from a seeded random sequence; some
 * of those requests are valid and do change data, so it checks only that no answer is a 5xx.
 */
using System.Net;
using System.Text;

namespace Scopa.Server.Tests;

/// <summary>
/// Malformed and hostile requests: each gets a 4xx answer with a short text, never a 500, and leaves every list
/// exactly as it was.
/// </summary>
public sealed class HostileInputTests(ServerPool pool) : IClassFixture<ServerPool>
{
    /// <summary>
    /// Table and Key are used by Setup and by the request bodies alike, so that the bad requests
    /// aim at a table and a challenge that exist.
    /// </summary>
    private const string Table = "4242";
    private const string Key = "777";
    private static readonly string Huge = new('x', 20_000);

    /// <summary>
    /// The server with its two registered players: D owns the table and sent the challenge, E
    /// received it.
    /// </summary>
    private sealed record World(TestServer Server, Device D, Device E);

    private static async Task<World> Setup(TestServer server)
    {
        // The ids are written out because the bodies in Cases contain them literally; a change
        // here has to be made there too.
        var d = server.NewDevice("d0000000000000000000000000000000generated");
        var e = server.NewDevice("e0000000000000000000000000000000generated");
        await d.Register("Dora");
        await e.Register("Enzo");
        // Comes before the table is made: that form carries no room, and the snapshot looks for
        // the table in room 3.
        await d.Post("/getallnotifications4.php", ("author", d.PushId), ("stanza", "3"));
        (await d.Post("/createnotification4.php", ("author", d.PushId), ("password_game", Table), ("date_game", "x"))).Ok();
        (await d.Post("/seduta_al_tavolo_notifications4.php", ("author", d.PushId), ("sedia", "sedia1"), ("tavolo", Table))).Ok();
        (await d.Post("/createnotification.php", ("userid", e.PushId), ("author", d.PushId), ("password_game", Key), ("date_game", "x"))).Ok();
        return new World(server, d, e);
    }

    /// <summary>Everything a client can read about the world above.</summary>
    private static async Task<string> Snapshot(World w)
    {
        // The lists are always read in the same order, so two snapshots can be compared as plain
        // strings.
        var sb = new StringBuilder();
        sb.AppendLine((await w.D.Get("/getusers_2020.php?name=all")).Ok());
        sb.AppendLine((await w.D.Post("/getallnotifications4.php", ("author", w.D.PushId), ("stanza", "3"))).Ok());
        // Both players, each with the three kinds 0, 1 and 2, which makes six lists; kind 3 is one
        // of the refused cases.
        foreach (var dev in new[] { w.D, w.E })
            for (int i = 0; i < 3; i++)
                sb.AppendLine((await dev.Post("/getallnotification.php", ("userid", dev.PushId), ("invitation", i.ToString()))).Ok());
        sb.AppendLine((await w.D.Post("/getscore_multi.php", ("check_accepted", "1"), ("password", Key))).Ok());
        sb.AppendLine((await w.D.Post("/displayscore.php", ("app_version", "12"))).Ok());
        return sb.ToString();
    }

    /// <summary>
    /// Each row is a path and a raw body that is already percent-encoded. Raw text allows what a
    /// list of fields might not, such as the same field twice.
    /// </summary>
    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        // Most rows are right except in one place, so that the refusal is for that place: chair 5
        // at a table of four, room 99999999999999999999, which is too large for a 64-bit integer,
        // or 21 recipients. When adding a row, keep its other fields valid, or it may be refused
        // for a different reason than the one meant.
        string[][] cases =
        [
            ["/adduser.php", "userid=d0000000000000000000000000000000generated&age=30&provincia=x&paese=y"],
            ["/adduser.php", $"userid=d0000000000000000000000000000000generated&username={Huge}&age=30&provincia=x&paese=y"],
            ["/adduser.php", "userid=x'+OR+'1'%3D'1&username=Zed&age=1&provincia=x&paese=y"],
            ["/adduser.php", "userid=..%2F..%2Fetc%2Fpasswd&username=Zed&age=1&provincia=x&paese=y"],
            ["/adduser.php", "userid=d0000000000000000000000000000000generated&userid=e0000000000000000000000000000000generated&username=Zed&age=1&provincia=x&paese=y"],
            ["/get_Id.php", "userid="],
            ["/getallnotifications4.php", "author=d0000000000000000000000000000000generated&stanza=abc"],
            ["/getallnotifications4.php", "author=d0000000000000000000000000000000generated&stanza=3;+DROP+TABLE+tables4"],
            ["/getallnotifications4.php", "author=d0000000000000000000000000000000generated&stanza=99999999999999999999"],
            ["/getallnotifications4.php", "author=d0000000000000000000000000000000generated&stanza=-1"],
            ["/createnotification4.php", "author=d0000000000000000000000000000000generated&password_game=..%2F..%2Fetc&date_game=x"],
            ["/createnotification4.php", $"author=d0000000000000000000000000000000generated&password_game={Huge}&date_game=x"],
            ["/seduta_al_tavolo_notifications4.php", $"author=e0000000000000000000000000000000generated&sedia=sedia5&tavolo={Table}"],
            ["/seduta_al_tavolo_notifications4.php", "author=e0000000000000000000000000000000generated&sedia=sedia2&tavolo=1'+OR+'1'%3D'1"],
            ["/seduta_al_tavolo_notifications4.php", $"author=d0000000000000000000000000000000generated&tavolo={Table}&rimuovi=x"],
            ["/seduta_al_tavolo_notifications4.php", $"author=d0000000000000000000000000000000generated&tavolo={Table}&rimuovi=0"],
            ["/generate_deck.php", $"password_game={Table}&action=one&players=4"],
            ["/generate_deck.php", $"password_game={Table}&action=3&players=4"],
            ["/generate_deck.php", $"password_game={Table}&action=2&players=3"],
            ["/generate_deck.php", $"password_game={Table}&action=2&players=x"],
            ["/scarica_mazzo.php", $"password_game={Table}&numero_giocatori=x"],
            ["/createnotification.php", $"userid=a,b&author=d0000000000000000000000000000000generated&password_game=5&date_game=x"],
            ["/createnotification.php", $"userid=e0000000000000000000000000000000generated&author=d0000000000000000000000000000000generated&password_game=1%232&date_game=x"],
            ["/createnotification.php", $"userid=e0000000000000000000000000000000generated&author=d0000000000000000000000000000000generated&password_game=9&date_game=a%23b"],
            ["/getallnotification.php", "userid=d0000000000000000000000000000000generated&invitation=3"],
            ["/acceptnotification.php", "enemyname=Dora&author=e0000000000000000000000000000000generated"],
            ["/deletenotification.php", "author=Dora"],
            ["/notifica_mossa_al_server.php", $"password_game={Table}&myid=d0000000000000000000000000000000generated&string_da_notificare=01_basto&numero_giocatori=two"],
            ["/notifica_mossa_al_server.php", $"myid=d0000000000000000000000000000000generated&message_control=1&message={Huge[..400]}&numero_giocatori=4&password_game={Table}"],
            ["/controlla_gioco_avversario4.php", $"password_game={Table}&myid=d0000000000000000000000000000000generated&giocatore_di_mano=5&numero_giocatori=4"],
            ["/aggiorna_carte_a_terra.php", $"password_game={Table}&carte_a_terra=x"],
            ["/getscore_multi.php", "check_accepted=maybe&author=d0000000000000000000000000000000generated"],
            ["/addscore.php", "name=Dora&date=x&score=1e9"],
            ["/displayscore.php", ""],
            ["/push/notify", "userid=d0000000000000000000000000000000generated&recipients=" + string.Join(",", Enumerable.Repeat("e0000000000000000000000000000000generated", 21)) + "&content_en=x"],
            ["/push/poll", "userid=d0000000000000000000000000000000generated&after=-5"],
        ];
        foreach (var c in cases) data.Add(c[0], c[1]);
        return data;
    }

    /// <summary>SQLite, and PostgreSQL too when it is there.</summary>
    private static IEnumerable<string> Backends() =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable(BackendAttribute.PostgresVariable)) ? ["sqlite"] : ["sqlite", "postgres"];

    [Theory, MemberData(nameof(Cases))]
    public async Task A_hostile_form_gets_a_4xx_and_changes_nothing(string path, string body)
    {
        // The rows carry no database name, so each case goes through the databases itself, one
        // after the other.
        foreach (string backend in Backends()) await HostileForm(await pool.Get(backend), path, body);
    }

    private static async Task HostileForm(TestServer server, string path, string body)
    {
        var w = await TheWorld(server);
        // Taken anew for each case, so a change is reported by the case that made it.
        string before = await Snapshot(w);
        // Where a body names one of the two players, one sender is that player and the other is
        // not. Both must be refused, so having the right key does not get a bad form through.
        foreach (var sender in new[] { w.D, w.E })
        {
            // Put together by hand so that the body goes out exactly as written in the row.
            using var req = new HttpRequestMessage(HttpMethod.Post, path.TrimStart('/'))
            {
                Content = new StringContent(body, Encoding.UTF8, "application/x-www-form-urlencoded"),
            };
            req.Headers.TryAddWithoutValidation("X-Scopa-Key", sender.Key);
            using var res = await server.Http.SendAsync(req);
            string text = await res.Content.ReadAsStringAsync();
            // The body is cut to 80 characters in the message, because some rows hold 20,000.
            Assert.True((int)res.StatusCode is >= 400 and < 500, $"{path} {body[..Math.Min(80, body.Length)]}: {(int)res.StatusCode} {text}");
            // At least one character, so that the client has something to show, and at most 100,
            // so that no stack trace or echo of a long body comes back.
            Assert.InRange(text.Length, 1, 100);
        }
        Assert.Equal(before, await Snapshot(w));
    }

    [Fact]
    public async Task Bodies_of_the_wrong_kind_or_size_and_wrong_methods_get_a_4xx()
    {
        foreach (string backend in Backends()) await WrongBodies(await pool.Get(backend));
    }

    private static async Task WrongBodies(TestServer server)
    {
        var w = await TheWorld(server);
        string before = await Snapshot(w);
        // Functions and not ready requests: a request message can be sent only once, and each is
        // made and disposed within its own turn of the loop.
        var requests = new Func<HttpRequestMessage>[]
        {
            () => new(HttpMethod.Post, "adduser.php") { Content = new StringContent("{\"userid\":\"x\"}", Encoding.UTF8, "application/json") },
            () => new(HttpMethod.Post, "adduser.php") { Content = new StringContent("userid=" + new string('a', 100_000), Encoding.UTF8, "application/x-www-form-urlencoded") },
            () => new(HttpMethod.Post, "adduser.php") { Content = new StringContent(string.Join("&", Enumerable.Range(0, 500).Select(i => $"f{i}=1")), Encoding.UTF8, "application/x-www-form-urlencoded") },
            () => new(HttpMethod.Get, "adduser.php"),
            () => new(HttpMethod.Get, "getusers_2020.php"),
            () => new(HttpMethod.Get, "getusers_2020.php?name=" + new string('a', 41)),
            () => new(HttpMethod.Post, "upload_file.php") { Content = new StringContent("frameCount=1", Encoding.UTF8, "application/x-www-form-urlencoded") },
            () => new(HttpMethod.Get, "images_profile/..%2Fscopa.db"),
            () => new(HttpMethod.Get, "..%2F..%2Fetc%2Fpasswd"),
        };
        foreach (var make in requests)
        {
            using var req = make();
            req.Headers.TryAddWithoutValidation("X-Scopa-Key", w.D.Key);
            // Noted before sending, because HttpClient replaces the relative address in the
            // message with the full one.
            string what = req.Method + " " + req.RequestUri;
            try
            {
                using var res = await server.Http.SendAsync(req);
                Assert.True((int)res.StatusCode is >= 400 and < 500, $"{what}: {(int)res.StatusCode}");
            }
            catch (HttpRequestException)
            {
                // A body over the limit may be cut off by the server before it is sent whole.
            }
        }
        // Compared once after all the requests, so a difference here does not tell which of them
        // caused it.
        Assert.Equal(before, await Snapshot(w));
    }

    // Set up once per class server: the fixed push ids bind their keys at the first run.
    private static readonly SemaphoreSlim Once = new(1, 1);
    /// <summary>
    /// Static because xUnit makes a new instance of the class for each case. Keyed by server, so
    /// each database has its own world, and only touched while Once is held, since a Dictionary
    /// does not allow concurrent writes.
    /// </summary>
    private static readonly Dictionary<TestServer, World> Worlds = [];

    /// <summary>
    /// Gives the server's world, making it at the first call. A semaphore is used because a lock
    /// cannot be held across an await.
    /// </summary>
    private static async Task<World> TheWorld(TestServer server)
    {
        // Outside the try, so that Release runs only when the semaphore was really taken.
        await Once.WaitAsync();
        try
        {
            // The world is stored only when Setup has finished; if Setup throws, nothing is kept
            // and the next caller tries again.
            if (!Worlds.TryGetValue(server, out var w)) Worlds[server] = w = await Setup(server);
            return w;
        }
        finally { Once.Release(); }
    }
}

/// <summary>
/// Every endpoint with its own field names filled from a palette of awkward values, on a fixed seed: whatever
/// the mix, the answer is never a 5xx.
/// </summary>
public sealed class FieldMixTests(ServerPool pool) : IClassFixture<ServerPool>
{
    /// <summary>
    /// Real field names, so that the odd values reach the code that reads them instead of being
    /// dropped as unknown fields. An endpoint that is not listed here is not tried.
    /// </summary>
    private static readonly (string Path, string[] Fields)[] Endpoints =
    [
        ("/adduser.php", ["userid", "username", "age", "provincia", "paese"]),
        ("/get_Id.php", ["userid"]),
        ("/getallnotifications4.php", ["author", "stanza"]),
        ("/createnotification4.php", ["author", "password_game", "date_game"]),
        ("/seduta_al_tavolo_notifications4.php", ["author", "sedia", "tavolo", "rimuovi"]),
        ("/generate_deck.php", ["password_game", "action", "players"]),
        ("/scarica_mazzo.php", ["password_game", "numero_giocatori"]),
        ("/notifica_mossa_al_server.php", ["password_game", "myid", "string_da_notificare", "numero_giocatori", "message_control", "message"]),
        ("/controlla_gioco_avversario.php", ["password_game", "myid", "numero_giocatori"]),
        ("/controlla_gioco_avversario4.php", ["password_game", "myid", "giocatore_di_mano", "numero_giocatori"]),
        ("/aggiorna_carte_a_terra.php", ["password_game", "carte_a_terra"]),
        ("/createnotification.php", ["userid", "author", "password_game", "date_game", "delete"]),
        ("/getallnotification.php", ["userid", "invitation"]),
        ("/acceptnotification.php", ["enemyname", "author", "password_game"]),
        ("/deletenotification.php", ["author", "password_game"]),
        ("/addscore.php", ["name", "date", "score"]),
        ("/displayscore.php", ["app_version"]),
        ("/getscore_multi.php", ["check_accepted", "author", "password"]),
        ("/push/notify", ["userid", "recipients", "heading_en", "content_en", "data_x"]),
        ("/push/poll", ["userid", "after"]),
    ];

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task No_mix_of_field_values_makes_the_server_fail(string backend)
    {
        var server = await pool.Get(backend);
        // The same id is in the palette, so some mixes name the sender himself; the other id there
        // belongs to nobody registered here.
        var d = server.NewDevice("c0000000000000000000000000000000generated");
        await d.Register("Mixer");
        // Values that are valid for one field and wrong for another stand beside empty, oversized
        // and specially punctuated ones, so a mix can be right in one field and wrong in the next.
        string[] palette =
        [
            "", " ", "0", "1", "2", "4", "-1", "99999999999", "1.5", "abc", "c0000000000000000000000000000000generated", "f0000000000000000000000000000000generated", "sedia1", "sedia9", "null",
            "07_denar,07_coppe", "09_basto,04_coppe,05_denar,", "' OR '1'='1", "1; DROP TABLE players", "../../etc/passwd",
            "a#b*c;d,e", "Ünïcødé ☃", "\u0000", new string('9', 40), new string('x', 5000), "%", "_", "\\",
        ];
        // The fixed seed gives the same 600 requests at each run and for both databases. Adding an
        // endpoint or a value to the palette changes the whole sequence.
        var random = new Random(20261223);
        for (int i = 0; i < 600; i++)
        {
            var (path, names) = Endpoints[random.Next(Endpoints.Length)];
            // Each field is left out one time in six, so missing fields are tried too. ToArray
            // fixes the draw; without it the message below would enumerate again and draw other
            // values than those sent.
            var fields = names.Where(_ => random.Next(6) > 0).Select(n => (n, palette[random.Next(palette.Length)])).ToArray();
            var r = await d.Post(path, fields);
            // Requests build on the data left by earlier ones, so repeating a failure may need the
            // loop from its start and not only the request shown. Values are cut to 20 characters
            // to keep the message readable.
            Assert.True(r.Code < 500, $"{path} {string.Join("&", fields.Select(f => f.Item1 + "=" + f.Item2[..Math.Min(20, f.Item2.Length)]))}: {r.Code} {r.Text}");
        }
    }
}
