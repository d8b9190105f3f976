/*
 * Drives the challenge and random-opponent endpoints over HTTP and compares the plain-text replies
 * field by field. In the first class the small helpers send an invitation, read one of its lists
 * or poll its state, and the tests chain them in protocol order: invite, accept, make the deck,
 * close. Those tests get their server from the pool fixture, so each match takes a fresh random
 * key. The second class starts a server per test, because a request left in the random queue would
 * pair with the next test's player. Theories name their storage backend, and the same assertions
 * must hold on SQLite and PostgreSQL.
 */
using System.Net;
using System.Security.Cryptography;

namespace Scopa.Server.Tests;

/// <summary>Challenges between two players: create, the three lists, the accepted check, accept and delete.</summary>
public sealed class InvitationsTests(ServerPool pool) : IClassFixture<ServerPool>
{
    /// <summary>
    /// The upper bound is exclusive, so keys run from 1 to 999999999. Drawing them at random keeps
    /// matches apart when tests use the same database.
    /// </summary>
    private static string NewKey() => RandomNumberGenerator.GetInt32(1, 1_000_000_000).ToString();

    /// <summary>
    /// Returns the raw reply instead of unwrapping it with Ok, because some callers expect a
    /// refusal and need to read its status.
    /// </summary>
    private static Task<Reply> Invite(Device from, Device to, string key) =>
        from.Post("/createnotification.php", ("userid", to.PushId), ("author", from.PushId), ("password_game", key), ("date_game", "2026-01-01 10:00:00"));

    /// <summary>
    /// The number picks the view: 0 gives challenges received, with the sender's name; 1 gives
    /// those sent, with the invited player's name and push id; 2 gives those received again,
    /// without a name. An empty list is an empty string.
    /// </summary>
    private static async Task<string> List(Device d, int which) =>
        (await d.Post("/getallnotification.php", ("userid", d.PushId), ("invitation", which.ToString()))).Ok();

    /// <summary>
    /// Polls one key. The reply is a flag and the opponent's name joined by "#", as in "0#Bxyz"
    /// while pending and "1#Bxyz" once accepted; it is a bare "0" when no invitation is left.
    /// </summary>
    private static async Task<string> Accepted(Device d, string key) =>
        (await d.Post("/getscore_multi.php", ("check_accepted", "1"), ("password", key))).Ok();

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task A_challenge_goes_from_pending_to_accepted_with_one_deck_for_both(string backend)
    {
        var server = await pool.Get(backend);
        var a = server.NewDevice();
        var b = server.NewDevice();
        await a.Register("A" + a.PushId);
        await b.Register("B" + b.PushId);
        string key = NewKey();

        Assert.Equal("ok", (await Invite(a, b, key)).Ok());
        Assert.Equal($"A{a.PushId},{key},0", await List(b, 0));
        // View 2 starts with the key and ends with the reader's own push id, so a parser written
        // for view 0 would take the wrong fields.
        Assert.Equal($"{key},0,{b.PushId}", await List(b, 2));
        Assert.Equal($"B{b.PushId},{key},0,{b.PushId}", await List(a, 1));
        Assert.Equal("0#B" + b.PushId, await Accepted(a, key));

        // Only the invited player may accept; the answer is the inviter's push id.
        Assert.Equal(HttpStatusCode.NotFound, (await a.Post("/acceptnotification.php", ("enemyname", "x"), ("author", a.PushId), ("password_game", key))).Status);
        Assert.Equal(a.PushId, (await b.Post("/acceptnotification.php", ("enemyname", "A" + a.PushId), ("author", b.PushId), ("password_game", key))).Ok());
        Assert.Equal("1#B" + b.PushId, await Accepted(a, key));
        Assert.Equal($"A{a.PushId},{key},1", await List(b, 0));

        string deck = (await b.Post("/generate_deck.php", ("password_game", key), ("action", "1"))).Ok();
        // A full deck is 40 cards, and counting after Distinct makes a repeated card lower the
        // total and fail.
        Assert.Equal(40, deck.Split(',').Distinct().Count());
        // A second request for the same key must return the stored deck. A reshuffle here would
        // leave the two players holding different cards.
        Assert.Equal(deck, (await b.Post("/generate_deck.php", ("password_game", key), ("action", "1"))).Ok());
        Assert.Equal(deck, (await a.Post("/scarica_mazzo.php", ("password_game", key), ("numero_giocatori", "2"))).Ok());

        // The end of the match closes the invitation.
        (await a.Post("/generate_deck.php", ("password_game", key), ("action", "2"))).Ok();
        Assert.Equal("", await List(a, 1));
        // With the invitation closed the reply loses its "#name" part, which tells a finished
        // challenge from a pending one.
        Assert.Equal("0", await Accepted(a, key));
    }

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task Either_player_may_delete_a_challenge_but_nobody_else(string backend)
    {
        var server = await pool.Get(backend);
        var a = server.NewDevice();
        var b = server.NewDevice();
        var stranger = server.NewDevice();
        await stranger.Register("S" + stranger.PushId);
        // The inviter is a in both rounds; only the deleter changes, first a and then the invited
        // b. Each round sends a new challenge, since the one before is gone.
        foreach (var (who, by) in new[] { (a, a), (a, b) })
        {
            string key = NewKey();
            (await Invite(a, b, key)).Ok();
            var refused = await stranger.Post("/deletenotification.php", ("author", "qualcuno"), ("password_game", key));
            Assert.Equal(HttpStatusCode.Forbidden, refused.Status);
            // Read after the refused delete, to show that the 403 also left the challenge in
            // place.
            Assert.Contains(key, await List(b, 0));
            // The name label text in "author" is not trusted; the device key says who deletes.
            Assert.Equal("ok", (await by.Post("/deletenotification.php", ("author", "whatever"), ("password_game", key))).Ok());
            Assert.DoesNotContain(key, await List(b, 0));
            Assert.DoesNotContain(key, await List(who, 1));
        }
    }

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task A_key_in_use_by_other_players_is_refused_and_their_match_is_untouched(string backend)
    {
        var server = await pool.Get(backend);
        var a = server.NewDevice();
        var b = server.NewDevice();
        var c = server.NewDevice();
        string key = NewKey();
        (await Invite(a, b, key)).Ok();
        (await b.Post("/acceptnotification.php", ("enemyname", "a"), ("author", b.PushId), ("password_game", key))).Ok();
        string deck = (await b.Post("/generate_deck.php", ("password_game", key), ("action", "1"))).Ok();

        // The newcomer c challenges a, a member of the running match, with that match's key. The
        // 409 has to come without replacing the stored deck, which the next download compares.
        var clash = await Invite(c, a, key);
        Assert.Equal(HttpStatusCode.Conflict, clash.Status);
        Assert.Equal(deck, (await a.Post("/scarica_mazzo.php", ("password_game", key), ("numero_giocatori", "2"))).Ok());
        // Uses a fresh key so that the 400 can only come from a player challenging himself, not
        // from a key already taken.
        Assert.Equal(HttpStatusCode.BadRequest, (await Invite(a, a, NewKey())).Status);
    }
}

/// <summary>The random-opponent queue, each test on a server of its own so that no other request waits in it.</summary>
public sealed class RandomQueueTests
{
    /// <summary>
    /// Leaving out "userid" and "password_game" turns the same endpoint into a request for any
    /// opponent. The reply is "0" when the player has to wait, or the match details when someone
    /// was already waiting.
    /// </summary>
    private static Task<Reply> Ask(Device d) => d.Post("/createnotification.php", ("author", d.PushId), ("date_game", "2026-01-01 10:00:00"));

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task A_waiting_request_is_listed_as_qualcuno_and_pairs_with_the_next_player(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var a = server.NewDevice();
        var b = server.NewDevice();
        await a.Register("A" + a.PushId);
        await b.Register("B" + b.PushId);

        Assert.Equal("0", (await Ask(a)).Ok());
        // Asking again while waiting neither pairs him with himself nor queues him twice.
        Assert.Equal("0", (await Ask(a)).Ok());
        string[] waiting = (await a.Post("/getallnotification.php", ("userid", a.PushId), ("invitation", "1"))).Ok().Split(';');
        // Single fails if the second request had been queued as another row. The row holds name,
        // key and state, and the key was chosen by the server, so the test has to read it from
        // here.
        string[] w = Assert.Single(waiting).Split(',');
        Assert.Equal("qualcuno", w[0]);
        Assert.Equal("0", w[2]);
        Assert.Equal(3, w.Length);
        string key = w[1];
        Assert.Equal("0#qualcuno", (await a.Post("/getscore_multi.php", ("check_accepted", "1"), ("password", key))).Ok());

        string[] match = (await Ask(b)).Ok().Split('#');
        // The joiner gets everything in one reply: deck, key, the waiter's push id and the
        // waiter's name. The deck separates its cards with commas, so splitting on "#" leaves it
        // whole.
        Assert.Equal(4, match.Length);
        Assert.Equal([key, a.PushId, "A" + a.PushId], match[1..]);
        Assert.Equal("1#B" + b.PushId, (await a.Post("/getscore_multi.php", ("check_accepted", "1"), ("password", key))).Ok());
        // The waiter was answered before the pairing and has no deck yet; his download must match
        // the one the joiner received.
        Assert.Equal(match[0], (await a.Post("/scarica_mazzo.php", ("password_game", key), ("numero_giocatori", "2"))).Ok());
    }

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task A_withdrawn_request_pairs_with_nobody(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var a = server.NewDevice();
        var b = server.NewDevice();
        Assert.Equal("0", (await Ask(a)).Ok());
        (await a.Post("/createnotification.php", ("author", a.PushId), ("date_game", "x"), ("delete", "1"))).Ok();
        // Had the withdrawn request stayed in the queue, b would have received match details here.
        // The "0" means b is now the one waiting.
        Assert.Equal("0", (await Ask(b)).Ok());
        Assert.Equal("", (await a.Post("/getallnotification.php", ("userid", a.PushId), ("invitation", "1"))).Ok());
    }

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task Concurrent_requests_pair_everyone_at_most_once_and_never_with_himself(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var devices = Enumerable.Range(0, 40).Select(_ => server.NewDevice()).ToArray();
        using var go = new ManualResetEventSlim();
        // ToArray starts the 40 tasks now, and each blocks on the gate until Set. Without it the
        // lazy query would only start them inside WhenAll, after the gate had opened.
        var asks = devices.Select(d => Task.Run(async () => { go.Wait(); return (d, await Ask(d)); })).ToArray();
        go.Set();
        var answers = await Task.WhenAll(asks);

        var pairs = new List<(string Waiter, string Joiner, string Key)>();
        var waiters = new List<Device>();
        foreach (var (d, r) in answers)
        {
            string text = r.Ok();
            // "0" only says that the player was waiting when answered. He may have been paired by
            // a later request, so this list also holds players who appear as a waiter in a pair.
            if (text == "0") { waiters.Add(d); continue; }
            string[] m = text.Split('#');
            pairs.Add((m[2], d.PushId, m[1]));
        }
        var everyone = pairs.SelectMany(p => new[] { p.Waiter, p.Joiner }).ToList();
        // Waiters and joiners are counted in one list, so a player matched twice in either role
        // makes the distinct count smaller.
        Assert.Equal(everyone.Count, everyone.Distinct().Count());
        Assert.All(pairs, p => Assert.NotEqual(p.Waiter, p.Joiner));
        Assert.Equal(pairs.Count, pairs.Select(p => p.Key).Distinct().Count());
        // Requests are served one after another, so at most one player is left waiting.
        Assert.Equal(devices.Length, pairs.Count * 2 + (waiters.Count - pairs.Count));
        Assert.InRange(waiters.Count - pairs.Count, 0, 1);
        foreach (var (waiter, _, key) in pairs)
        {
            var w = devices.Single(d => d.PushId == waiter);
            // Only the flag is compared, because no device registers a name in this test.
            Assert.StartsWith("1#", (await w.Post("/getscore_multi.php", ("check_accepted", "1"), ("password", key))).Ok());
        }
    }
}
