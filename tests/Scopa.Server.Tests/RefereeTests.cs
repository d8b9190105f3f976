/*
 * Plays matches against a running server and checks which plays it takes, what it stores and what
 * it tells the devices. A PlayBook built from the same deck keeps a local copy of the match and
 * names the next chair, device and move; its Play both sends a move and applies it locally. A test
 * that sends a move by itself must apply it to book.Match before asking for the next one, or the
 * two copies drift apart. In two-player matches a is chair 1 and b is chair 2, who leads. Tests
 * that change options, stop the server or need a second instance start their own server instead of
 * using the pool.
 */
using Microsoft.Extensions.DependencyInjection;
using System.Diagnostics;
using System.Net;
using System.Security.Cryptography;
using System.Text;

namespace Scopa.Server.Tests;

/// <summary>The server as the referee of its matches: plays checked against the deck, repeats taken once, the match state.</summary>
public sealed class RefereeTests(ServerPool pool) : IClassFixture<ServerPool>
{
    /// <summary>
    /// Sends one move without checking the reply or touching any PlayBook, so refusals can be
    /// examined. Without a number the numero_mossa field is left out altogether, which the server
    /// accepts too.
    /// </summary>
    private static Task<Reply> Send(Device d, string key, string move, int? number = null, int players = 2)
    {
        var fields = new List<(string, string)> { ("password_game", key), ("myid", d.PushId), ("string_da_notificare", move), ("numero_giocatori", players.ToString()) };
        if (number is int n) fields.Add(("numero_mossa", n.ToString()));
        return d.Post("/notifica_mossa_al_server.php", [.. fields]);
    }

    /// <summary>
    /// Reads the state answer into lists, because a key may come more than once: "move" has one
    /// line per play, kept in the order sent. A key the server didn't send is absent from the
    /// dictionary, which is how a match without plays is recognised.
    /// </summary>
    internal static async Task<Dictionary<string, List<string>>> State(Device d, string key, int players = 2)
    {
        string text = (await d.Post("/match_state.php", ("password_game", key), ("numero_giocatori", players.ToString()), ("myid", d.PushId))).Ok();
        var lines = new Dictionary<string, List<string>>();
        foreach (string line in text.Split('\n'))
        {
            // Only the first "=" divides the line, so a value may contain more of them. The check
            // below rejects both a missing sign (-1) and an empty key (0).
            int eq = line.IndexOf('=');
            Assert.True(eq > 0, "not a key=value line: " + line);
            (lines.TryGetValue(line[..eq], out var l) ? l : lines[line[..eq]] = []).Add(line[(eq + 1)..]);
        }
        return lines;
    }

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task Plays_the_rules_do_not_take_are_refused_with_409_and_stored_nowhere(string backend)
    {
        var server = await pool.Get(backend);
        var (a, b, key) = await MovesTests.TwoPlayerMatch(server);
        var book = await PlayBook.TwoPlayer(a, b, key);
        var m = book.Match;
        // Both cards come from the local copy of the deal, so each is known to be in its chair's
        // hand.
        string aCard = m.Hand(1)[0], bCard = m.Hand(2)[0];
        // b (chair 2) leads on an empty table.
        var refusals = new (Device By, string Move, string Text)[]
        {
            (a, aCard, "not your turn"),
            (b, aCard, "card not in hand"),
            (b, bCard + "," + aCard, "card not on the table"),
        };
        // Each case breaks a different rule: a plays out of turn, b plays a card from a's hand,
        // and b plays his own card but captures one that isn't on the empty table.
        foreach (var (by, move, text) in refusals)
        {
            var r = await Send(by, key, move);
            Assert.True(r.Status == HttpStatusCode.Conflict, $"{move}: {r.Code} {r.Text}");
            Assert.Equal(text, r.Text);
        }
        Assert.Equal("", (await MovesTests.Check(a, key)).Ok());
        Assert.False((await State(a, key)).ContainsKey("move"));

        // Play on until a card could take something: a discard is then refused.
        while (true)
        {
            var (chair, by, move) = book.Next();
            // A comma in a move string divides the card played from the cards it takes, so its
            // presence means a capture. The part before the first comma, sent alone, is the same
            // card as a discard.
            if (move.Contains(','))
            {
                string discard = move.Split(',')[0];
                var r = await Send(by, key, discard);
                Assert.Equal((HttpStatusCode.Conflict, "the rules do not take that capture"), (r.Status, r.Text));
                break;
            }
            await book.Play();
        }
        // The refused discard was never applied to the local match, so its count of plays must
        // equal the stored moves.
        Assert.Equal(m.Plays, (await State(a, key)).GetValueOrDefault("move")?.Count ?? 0);
    }

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task A_play_sent_again_is_stored_once_and_answered_as_done(string backend)
    {
        var server = await pool.Get(backend);
        var (a, b, key) = await MovesTests.TwoPlayerMatch(server);
        var book = await PlayBook.TwoPlayer(a, b, key);
        var (_, by, move) = book.Next();
        // Four copies at once, as a client resending after timeouts would.
        var sends = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Send(by, key, move, 1)));
        Assert.All(sends, r => Assert.Equal("ok", r.Ok()));
        // A stored play reads number;chair;move, so this is play 1 by chair 2, present once
        // although four copies were answered "ok".
        Assert.Equal(["1;2;" + move], (await State(a, key))["move"]);
        // Send doesn't touch the book, so the play is applied by hand; otherwise Next would offer
        // the same move again.
        book.Match.Play(2, move, out _);

        // Unnumbered, the same play again is the same play.
        Assert.Equal("ok", (await Send(by, key, move)).Ok());
        var (_, next, second) = book.Next();
        // One play is stored, so only number 2 is due. Number 1 already belongs to a different
        // move and number 3 would leave a gap; both are refused, and the same move is then taken
        // as 2.
        Assert.Equal((HttpStatusCode.Conflict, "play 1 was another"), ToPair(await Send(next, key, second, 1)));
        Assert.Equal((HttpStatusCode.Conflict, "play 3 is not due: 1 made"), ToPair(await Send(next, key, second, 3)));
        Assert.Equal("ok", (await Send(next, key, second, 2)).Ok());
        Assert.Equal("ok", (await Send(next, key, second, 2)).Ok());
        Assert.Equal(["1;2;" + move, "2;1;" + second], (await State(b, key))["move"]);
    }

    /// <summary>
    /// Pairs status and text so that one assertion compares both and a failure shows both.
    /// </summary>
    private static (HttpStatusCode, string) ToPair(Reply r) => (r.Status, r.Text);

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task A_discard_with_a_trailing_comma_is_stored_the_devices_way(string backend)
    {
        var server = await pool.Get(backend);
        var (a, b, key) = await MovesTests.TwoPlayerMatch(server);
        var book = await PlayBook.TwoPlayer(a, b, key);
        // Chair 2 leads on an empty table, where nothing can be captured, so any card of his hand
        // is a legal discard.
        string card = book.Match.Hand(2)[0];
        Assert.Equal("ok", (await Send(b, key, card + ",", 1)).Ok());
        // The check answers with the move, "#", chat and "*"; the trailing comma must be gone from
        // the move.
        Assert.Equal(card + "#*", (await MovesTests.Check(a, key)).Ok());
        // and its repeat in the other form is the same play
        Assert.Equal("ok", (await Send(b, key, card, 1)).Ok());
    }

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task After_the_fortieth_play_nothing_is_taken_and_the_deck_proof_is_revealed(string backend)
    {
        var server = await pool.Get(backend);
        var (a, b, key) = await MovesTests.TwoPlayerMatch(server);
        // Fetched before any play, to be compared with the deck revealed at the end.
        string deck = (await a.Post("/scarica_mazzo.php", ("password_game", key), ("numero_giocatori", "2"))).Ok();
        var book = await PlayBook.TwoPlayer(a, b, key);

        string live = (await a.Post("/deck_proof.php", ("password_game", key), ("numero_giocatori", "2"), ("myid", a.PushId))).Ok();
        // During the match only the commitment is shown, a SHA-256 hash of 64 hex digits; salt and
        // deck stay hidden.
        Assert.Matches("^commit=[0-9a-f]{64}$", live);
        var stranger = server.NewDevice();
        // A device outside the match gets 404, while one that uses a's push id with another key
        // gets 403.
        Assert.Equal(HttpStatusCode.NotFound, (await stranger.Post("/deck_proof.php", ("password_game", key), ("numero_giocatori", "2"), ("myid", stranger.PushId))).Status);
        Assert.Equal(HttpStatusCode.Forbidden, (await server.NewDevice(a.PushId).Post("/deck_proof.php", ("password_game", key), ("numero_giocatori", "2"), ("myid", a.PushId))).Status);

        while (!book.Match.IsOver) await book.Play(numbered: true);
        // Forty plays use up the forty cards, so play 41 is refused from either chair, whatever
        // card it names.
        foreach (var d in new[] { a, b })
        {
            var r = await Send(d, key, "01_basto", 41);
            Assert.Equal(HttpStatusCode.Conflict, r.Status);
        }
        // Index 39 is the fortieth play and field 2 its move. Chair 2 made the odd plays, so the
        // even fortieth belongs to chair 1. Repeating it under its own number is still answered
        // "ok", even though the match is over.
        Assert.Equal("ok", (await Send(book.DeviceAt(1), key, (await State(a, key))["move"][39].Split(';')[2], 40)).Ok());

        string[] proof = (await b.Post("/deck_proof.php", ("password_game", key), ("numero_giocatori", "2"), ("myid", b.PushId))).Ok().Split('\n');
        Assert.Equal(3, proof.Length);
        // The commitment must be the one shown during play, or the server could have changed the
        // deck afterwards.
        Assert.Equal(live, proof[0]);
        Assert.Matches("^salt=[0-9a-f]{32}$", proof[1]);
        Assert.Equal("deck=" + deck, proof[2]);
        // Recomputes the commitment as a client can: SHA-256 over the UTF-8 text salt|deck, in
        // lower-case hex. The salt enters as its hex text, not as decoded bytes. The slices drop
        // "salt=" (5 characters) here and "commit=" (7) below.
        string hash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(proof[1][5..] + "|" + deck)));
        Assert.Equal(live[7..], hash);
    }

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task The_match_state_gives_a_rejoining_device_the_deck_chairs_turn_clock_and_plays(string backend)
    {
        // The server reads its time from this clock, so seconds pass only when the test moves it
        // and the values of seconds_left are exact.
        var clock = new ManualClock();
        await using var server = await TestServer.StartAsync(backend, o => o.Clock = clock);
        var (a, b, key) = await MovesTests.TwoPlayerMatch(server);
        string deck = (await a.Post("/scarica_mazzo.php", ("password_game", key), ("numero_giocatori", "2"))).Ok();
        var book = await PlayBook.TwoPlayer(a, b, key);
        string first = await book.Play();
        // Six of the fifteen seconds allowed are gone, so nine must be left below.
        clock.Now += TimeSpan.FromSeconds(6);

        var st = await State(a, key);
        Assert.Equal(["live"], st["state"]);
        Assert.Equal(["2"], st["players"]);
        Assert.Equal([deck], st["deck"]);
        // "chair" is the seat of the device that asks, so b gets 2 further down; "first" and
        // "turn" are the same for both.
        Assert.Equal(["1"], st["chair"]);
        Assert.Equal(["2"], st["first"]);
        Assert.Equal(["1"], st["turn"]);
        Assert.Equal(["9"], st["seconds_left"]);
        Assert.Equal(["15"], st["max_time"]);
        Assert.Matches("^[0-9a-f]{64}$", st["commit"][0]);
        Assert.Equal(["1;2;" + first], st["move"]);
        Assert.Equal(["2"], (await State(b, key))["chair"]);
        // Now 66 seconds have passed since the play; the remaining time stops at zero and doesn't
        // turn negative.
        clock.Now += TimeSpan.FromSeconds(60);
        Assert.Equal(["0"], (await State(a, key))["seconds_left"]);

        var stranger = server.NewDevice();
        var none = await stranger.Post("/match_state.php", ("password_game", key), ("numero_giocatori", "2"), ("myid", stranger.PushId));
        Assert.Equal((HttpStatusCode.NotFound, "no match"), (none.Status, none.Text));

        // chair 1 (a) lets his time run out: the state says so.
        (await a.Post("/generate_deck.php", ("password_game", key), ("action", "4"))).Ok();
        st = await State(b, key);
        // Once the time-out is declared, "timeout" names the chair that ran out of time and a turn
        // of 0 means that no chair is to play.
        Assert.Equal(["timeout"], st["state"]);
        Assert.Equal(["1"], st["timeout"]);
        Assert.Equal(["0"], st["turn"]);
    }

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task The_four_player_state_names_the_drawn_first_chair_and_the_chairs_of_the_plays(string backend)
    {
        var server = await pool.Get(backend);
        var ds = Enumerable.Range(0, 4).Select(_ => server.NewDevice()).ToArray();
        // A random number keeps this table apart from those of other tests on the pooled server.
        string table = RandomNumberGenerator.GetInt32(1, 1_000_000_000).ToString();
        (await ds[0].Post("/createnotification4.php", ("author", ds[0].PushId), ("password_game", table), ("date_game", "x"))).Ok();
        // Device ds[c] takes chair c + 1. All four sit down before the book is made, because it
        // reads the deck and the drawn first chair from the server.
        for (int c = 0; c < 4; c++)
            (await ds[c].Post("/seduta_al_tavolo_notifications4.php", ("author", ds[c].PushId), ("sedia", "sedia" + (c + 1)), ("tavolo", table))).Ok();
        var book = await PlayBook.FourPlayer(ds, table);
        // Must be read before the play below, which moves the turn on.
        int lead = book.Match.TurnChair;
        string first = await book.Play();
        // The chair after the leader may not play twice.
        var (nextChair, nextBy, _) = book.Next();
        // The card is still in the leader's hand, so the turn is the only reason left for the
        // refusal.
        Assert.Equal(HttpStatusCode.Conflict, (await Send(book.DeviceAt(lead), table, book.Match.Hand(lead)[0], players: 4)).Status);
        string second = await book.Play();

        var st = await State(ds[2], table, 4);
        Assert.Equal(["4"], st["players"]);
        Assert.Equal(["3"], st["chair"]);
        Assert.Equal([lead.ToString()], st["first"]);
        // The turn goes round from 4 to 1: after chair 2 it is 2 % 4 + 1 = 3, after chair 4 it is
        // 4 % 4 + 1 = 1.
        Assert.Equal([(nextChair % 4 + 1).ToString()], st["turn"]);
        Assert.Equal([$"1;{lead};{first}", $"2;{nextChair};{second}"], st["move"]);
        _ = nextBy;
    }
}

/// <summary>Plays of one match sent to two instances on one database, in turn.</summary>
public sealed class RefereeAcrossInstancesTests
{
    /// <summary>
    /// Runs on PostgreSQL only, as both instances work on one shared database.
    /// </summary>
    [Theory, Backend("postgres")]
    public async Task Each_instance_referees_with_the_plays_the_other_stored(string backend)
    {
        await using var one = await TestServer.StartAsync(backend);
        await using var two = await one.SecondInstanceAsync();
        var (a, b, key) = await MovesTests.TwoPlayerMatch(one);
        var book = await PlayBook.TwoPlayer(a, b, key);
        var aOnTwo = a.On(two);
        var bOnTwo = b.On(two);
        for (int i = 0; i < 8; i++)
        {
            var (_, by, move) = book.Next();
            // Plays 1, 4 and 7 go to the first instance and the others to the second, so each has
            // to continue from plays the other one stored.
            var via = i % 3 == 0 ? by : by == a ? aOnTwo : bOnTwo;
            (await via.Post("/notifica_mossa_al_server.php", ("password_game", key), ("myid", by.PushId), ("string_da_notificare", move),
                ("numero_giocatori", "2"), ("numero_mossa", (i + 1).ToString()))).Ok();
            // The local turn hasn't moved yet, so TurnChair is still the chair that sent the play.
            book.Match.Play(book.Match.TurnChair, move, out _);
        }
        // A play out of turn is still refused by either.
        var (chair, next, _) = book.Next();
        // 3 - chair gives the other of the two chairs. The card comes from that chair's own hand,
        // so only the turn can be wrong.
        string notYours = book.Match.Hand(3 - chair)[0];
        var other = next == a ? b : a;
        Assert.Equal(HttpStatusCode.Conflict, (await other.Post("/notifica_mossa_al_server.php", ("password_game", key), ("myid", other.PushId),
            ("string_da_notificare", notYours), ("numero_giocatori", "2"))).Status);
        Assert.Equal(8, (await RefereeTests.State(a, key))["move"].Count);
    }
}

/// <summary>The move check held open until its answer changes.</summary>
public sealed class HeldCheckTests(ServerPool pool) : IClassFixture<ServerPool>
{
    /// <summary>
    /// Starts a check that the server may keep open for the given seconds while its answer equals
    /// "known". Callers keep the task without awaiting it when they want to act during the hold.
    /// </summary>
    private static Task<Reply> Held(Device d, string key, int seconds, string known) =>
        d.Post("/controlla_gioco_avversario.php", ("password_game", key), ("myid", d.PushId), ("numero_giocatori", "2"), ("hold", seconds.ToString()), ("known", known));

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task A_held_check_answers_as_soon_as_a_play_a_chat_line_or_a_time_out_arrives(string backend)
    {
        var server = await pool.Get(backend);
        var (a, b, key) = await MovesTests.TwoPlayerMatch(server);
        var book = await PlayBook.TwoPlayer(a, b, key);

        // Nothing known yet and nothing there: held. A play arrives a moment later and ends the hold.
        var sw = Stopwatch.StartNew();
        var held = Held(a, key, 20, "");
        await Task.Delay(300);
        // Still running after 300 ms, so the request is really held and not merely answered late.
        Assert.False(held.IsCompleted);
        string first = await book.Play();
        Assert.Equal(first + "#*", (await held).Ok());
        // Well below the 20 seconds asked for, so the play ended the hold and not its expiry.
        Assert.True(sw.Elapsed < TimeSpan.FromSeconds(10), $"held for {sw.Elapsed}");

        // A chat line ends it too.
        held = Held(a, key, 20, first + "#*");
        await Task.Delay(200);
        Assert.False(held.IsCompleted);
        (await b.Post("/notifica_mossa_al_server.php", ("myid", b.PushId), ("message_control", "1"), ("message", "ciao"), ("numero_giocatori", "2"), ("password_game", key))).Ok();
        Assert.Equal(first + "#*ciao", (await held).Ok());

        // An answer that differs from the known one comes back at once; so does the time-out.
        Assert.Equal(first + "#*ciao", (await Held(a, key, 20, "something older")).Ok());
        // Chat stands on different sides of "*" for the two devices: b sees his own line before
        // it, a sees it after. The known text must be b's version, or the check would return at
        // once.
        held = Held(b, key, 20, first + "#ciao*");
        await Task.Delay(200);
        (await a.Post("/generate_deck.php", ("password_game", key), ("action", "4"))).Ok();
        Assert.StartsWith("timeout#", (await held).Ok());
    }

    [Fact]
    public async Task A_held_check_with_nothing_new_answers_when_its_hold_is_over_and_holds_are_bounded()
    {
        // Needs its own server, because a limit of one held check would disturb other tests in the
        // pool.
        await using var server = await TestServer.StartAsync("sqlite", o => o.MaxHeldChecks = 1);
        var (a, b, key) = await MovesTests.TwoPlayerMatch(server);
        var sw = Stopwatch.StartNew();
        var first = Held(a, key, 2, "");
        // Gives the first check time to reach the server and occupy the only place before the
        // second is sent.
        await Task.Delay(300);
        // The only place is taken: the second is answered at once, unheld.
        Assert.Equal("", (await Held(b, key, 20, "")).Ok());
        // Less than the 2 seconds of the first hold, so the second can't have waited for that
        // place to come free.
        Assert.True(sw.Elapsed < TimeSpan.FromSeconds(1.8), $"the unheld check took {sw.Elapsed}");
        Assert.Equal("", (await first).Ok());
        // Slightly under 2 seconds, to allow for timer inaccuracy.
        Assert.True(sw.Elapsed >= TimeSpan.FromSeconds(1.9), $"the hold ended after {sw.Elapsed}");

        // Out-of-range holds are refused, not clamped silently.
        Assert.Equal(HttpStatusCode.BadRequest, (await Held(a, key, 26, "")).Status);
        Assert.Equal(HttpStatusCode.BadRequest, (await Held(a, key, 0, "")).Status);
    }

    [Fact]
    public async Task A_server_that_stops_answers_its_held_checks_instead_of_waiting_for_them()
    {
        await using var server = await TestServer.StartAsync("sqlite");
        var (a, _, key) = await MovesTests.TwoPlayerMatch(server);
        // The hold is far longer than the 10 seconds allowed for stopping, so a server that waited
        // it out would fail the test.
        var held = Held(a, key, 25, "");
        await Task.Delay(300);
        var sw = Stopwatch.StartNew();
        await server.StopAsync();
        Assert.True(sw.Elapsed < TimeSpan.FromSeconds(10), $"stopping took {sw.Elapsed}");
        // The client may get an answer or lose its connection, depending on how far the shutdown
        // has come. Either is accepted, since the time taken to stop is what counts.
        try { await held; } catch (HttpRequestException) { } catch (TaskCanceledException) { } catch (ObjectDisposedException) { }
        await server.StartAgainAsync();
    }

    [Fact]
    public async Task Held_checks_over_http2_share_one_connection_beside_the_http1_address()
    {
        // Port 0 lets the system pick a free port, so the real address has to be read from the
        // running server below.
        await using var server = await TestServer.StartAsync("sqlite", o => o.Http2Urls = "http://127.0.0.1:0");
        var (a, b, key) = await MovesTests.TwoPlayerMatch(server);
        var addresses = server.Server.Services.GetRequiredService<Microsoft.AspNetCore.Hosting.Server.IServer>()
            .Features.Get<Microsoft.AspNetCore.Hosting.Server.Features.IServerAddressesFeature>()!.Addresses.ToList();
        Assert.Equal(2, addresses.Count);
        // Plain http has no TLS handshake in which to agree on HTTP/2, so the exact version is
        // demanded; a looser policy could quietly fall back to HTTP/1.1.
        using var h2 = new HttpClient { BaseAddress = new Uri(addresses[1] + "/"), DefaultRequestVersion = System.Net.HttpVersion.Version20, DefaultVersionPolicy = HttpVersionPolicy.RequestVersionExact };
        // Builds a new message for each call, because a request message can't be sent twice.
        // Version and policy are set on it again, since SendAsync goes by the message and not by
        // the client's defaults.
        Task<HttpResponseMessage> HeldOverH2() => h2.SendAsync(new HttpRequestMessage(HttpMethod.Post, "controlla_gioco_avversario.php")
        {
            Version = System.Net.HttpVersion.Version20, VersionPolicy = HttpVersionPolicy.RequestVersionExact,
            Content = new FormUrlEncodedContent([new("password_game", key), new("myid", a.PushId), new("numero_giocatori", "2"), new("hold", "20"), new("known", "")]),
            Headers = { { "X-Scopa-Key", a.Key } },
        });
        var held = Enumerable.Range(0, 3).Select(_ => HeldOverH2()).ToArray();
        await Task.Delay(300);
        Assert.All(held, t => Assert.False(t.IsCompleted));
        // A single play must wake all three waiting requests.
        string first = await (await PlayBook.TwoPlayer(a, b, key)).Play();
        foreach (var t in held)
        {
            using var res = await t;
            Assert.Equal(System.Net.HttpVersion.Version20, res.Version);
            Assert.Equal(first + "#*", await res.Content.ReadAsStringAsync());
        }
    }

    [Theory, Backend("postgres")]
    public async Task A_check_held_on_one_instance_wakes_on_a_play_sent_to_another(string backend)
    {
        await using var one = await TestServer.StartAsync(backend);
        await using var two = await one.SecondInstanceAsync();
        var (a, b, key) = await MovesTests.TwoPlayerMatch(one);
        var book = await PlayBook.TwoPlayer(a, b, key);
        // The same player a, but talking to the second instance, while the book sends b's play to
        // the first.
        var aOnTwo = a.On(two);
        var sw = Stopwatch.StartNew();
        var held = Held(aOnTwo, key, 20, "");
        await Task.Delay(500);
        string first = await book.Play();
        Assert.Equal(first + "#*", (await held).Ok());
        // Half the hold asked for, so the answer came because news of the play crossed to the
        // other instance, not because the hold ran out.
        Assert.True(sw.Elapsed < TimeSpan.FromSeconds(10), $"held for {sw.Elapsed}");
    }
}
