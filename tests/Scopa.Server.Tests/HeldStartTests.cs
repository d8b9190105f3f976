/*
 * Tests requests that the server keeps open: a check or lobby list posted with the answer its
 * device already knows waits until that answer changes or its hold runs out. Servers starts one
 * server, or two on PostgreSQL so that the change comes from another instance, and Players adds
 * two registered devices. The waking tests first bring the match to a known answer, then give the
 * held request and the change to AnsweredAfter, which shows that the request was waiting and that
 * the change ended it. The last test changes nothing and times the hold itself.
 */
using System.Diagnostics;
using System.Security.Cryptography;

namespace Scopa.Server.Tests;

/// <summary>
/// The requests a device holds while it waits for its match to start: the inviter's check of an invitation and a
/// seated player's lobby list. Each waits while its answer is the one it knows and is answered at once when the
/// invitation is accepted, paired or withdrawn, or the table's chairs change, also when that happens on another
/// instance.
/// </summary>
public sealed class HeldStartTests
{
    /// <summary>
    /// The hold is in seconds. Its default of 20 is well over the 5 that AnsweredAfter allows, so a
    /// request that merely ran out its hold can't pass for one that was woken.
    /// </summary>
    private static Task<Reply> Held(Device d, string key, string known, int hold = 20) =>
        d.Post("/getscore_multi.php", ("check_accepted", "1"), ("password", key), ("hold", hold.ToString()), ("known", known));

    /// <summary>The server the waiting device asks, and the one the other player talks to (another instance on PostgreSQL).</summary>
    private static async Task<(TestServer Waits, TestServer Acts, IAsyncDisposable Both)> Servers(string backend)
    {
        var one = await TestServer.StartAsync(backend);
        var two = backend == "postgres" ? await one.SecondInstanceAsync() : one;
        return (one, two, new Pair(one, two));
    }

    /// <summary>A, who waits for his invitation's answer, and B, registered and on the other instance.</summary>
    private static async Task<(Device A, Device B, IAsyncDisposable Both)> Players(string backend)
    {
        var (waits, acts, both) = await Servers(backend);
        var a = waits.NewDevice();
        var b = acts.NewDevice();
        await a.Register("A" + a.PushId);
        await b.Register("B" + b.PushId);
        return (a, b, both);
    }

    private sealed class Pair(TestServer one, TestServer two) : IAsyncDisposable
    {
        /// <summary>
        /// The second instance goes before the one it was made from. On SQLite both are the same
        /// object, and the reference check keeps it from being disposed twice.
        /// </summary>
        public async ValueTask DisposeAsync()
        {
            if (!ReferenceEquals(one, two)) await two.DisposeAsync();
            await one.DisposeAsync();
        }
    }

    private static async Task<string> AnsweredAfter(Task<Reply> held, Func<Task> act)
    {
        // The request is already under way, since the caller passes its running task. The 400 ms
        // give a wrong immediate answer time to arrive and be caught by the next assertion.
        await Task.Delay(400);
        Assert.False(held.IsCompleted, "the check was answered before anything changed");
        var sw = Stopwatch.StartNew();
        await act();
        string answer = (await held.WaitAsync(TimeSpan.FromSeconds(15))).Ok();
        Assert.True(sw.Elapsed < TimeSpan.FromSeconds(5), $"woken after {sw.Elapsed}");
        return answer;
    }

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task An_accept_wakes_the_inviters_held_check(string backend)
    {
        var (a, b, both) = await Players(backend);
        await using var _ = both;
        string key = RandomNumberGenerator.GetInt32(1, 1_000_000_000).ToString();
        (await a.Post("/createnotification.php", ("userid", b.PushId), ("author", a.PushId), ("password_game", key), ("date_game", "x"))).Ok();

        // An answer other than the one known comes at once; the known one is held.
        Assert.Equal("0#B" + b.PushId, (await Held(a, key, "")).Ok());
        // The known text repeats the answer just asserted, which is what makes the server hold
        // this request. The accept turns the leading 0 into 1.
        string answer = await AnsweredAfter(Held(a, key, "0#B" + b.PushId),
            async () => (await b.Post("/acceptnotification.php", ("enemyname", "A"), ("author", b.PushId), ("password_game", key))).Ok());
        Assert.Equal("1#B" + b.PushId, answer);
    }

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task A_pairing_or_a_withdrawal_wakes_the_waiting_check(string backend)
    {
        var (a, b, both) = await Players(backend);
        await using var _ = both;
        Assert.Equal("0", (await a.Post("/createnotification.php", ("author", a.PushId), ("date_game", "x"))).Ok());
        // A random request is posted without a key, so the key is read back from the player's own
        // list, where it is the second comma-separated field.
        string key = (await a.Post("/getallnotification.php", ("userid", a.PushId), ("invitation", "1"))).Ok().Split(',')[1];
        string answer = await AnsweredAfter(Held(a, key, "0#qualcuno"),
            async () => (await b.Post("/createnotification.php", ("author", b.PushId), ("date_game", "x"))).Ok());
        Assert.Equal("1#B" + b.PushId, answer);

        string other = RandomNumberGenerator.GetInt32(1, 1_000_000_000).ToString();
        (await a.Post("/createnotification.php", ("userid", b.PushId), ("author", a.PushId), ("password_game", other), ("date_game", "x"))).Ok();
        answer = await AnsweredAfter(Held(a, other, "0#B" + b.PushId),
            async () => (await b.Post("/deletenotification.php", ("author", "B"), ("password_game", other))).Ok());
        Assert.Equal("0", answer);
    }

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task The_fourth_chair_wakes_the_lobby_lists_held_by_the_seated_players(string backend)
    {
        var (waits, acts, both) = await Servers(backend);
        await using var _ = both;
        var seated = Enumerable.Range(0, 3).Select(_ => waits.NewDevice()).ToArray();
        var last = acts.NewDevice();
        string table = RandomNumberGenerator.GetInt32(1, 1_000_000_000).ToString();
        (await seated[0].Post("/createnotification4.php", ("author", seated[0].PushId), ("password_game", table), ("date_game", "x"))).Ok();
        for (int c = 0; c < 3; c++)
            (await seated[c].Post("/seduta_al_tavolo_notifications4.php", ("author", seated[c].PushId), ("sedia", "sedia" + (c + 1)), ("tavolo", table))).Ok();
        var d = seated[1];
        // Taken after the third chair is filled: an earlier list would already differ from the
        // server's and be answered at once instead of held.
        string known = (await d.Post("/getallnotifications4.php", ("author", d.PushId), ("stanza", "0"))).Ok();
        string answer = await AnsweredAfter(
            d.Post("/getallnotifications4.php", ("author", d.PushId), ("stanza", "0"), ("hold", "20"), ("known", known), ("tavolo", table)),
            async () => (await last.Post("/seduta_al_tavolo_notifications4.php", ("author", last.PushId), ("sedia", "sedia4"), ("tavolo", table))).Ok());
        // Records are parted by # and fields by commas. Field 1 is the table and fields 2 to 5 are
        // chairs 1 to 4, so the newcomer in chair 4 stands at index 5.
        string[] record = answer.Split('#').Single(r => r.Split(',')[1] == table).Split(',');
        Assert.Equal(last.PushId, record[5]);
        Assert.NotEqual("0", record[15]);
    }

    [Fact]
    public async Task A_held_check_with_nothing_new_ends_with_its_hold()
    {
        await using var server = await TestServer.StartAsync("sqlite");
        var a = server.NewDevice();
        var b = server.NewDevice();
        await b.Register("B" + b.PushId);
        (await a.Post("/createnotification.php", ("userid", b.PushId), ("author", a.PushId), ("password_game", "77"), ("date_game", "x"))).Ok();
        var sw = Stopwatch.StartNew();
        Assert.Equal("0#B" + b.PushId, (await Held(a, "77", "0#B" + b.PushId, hold: 1)).Ok());
        // The lower bound sits just under the one-second hold to leave room for timer rounding; a
        // check answered at once would fall below it.
        Assert.InRange(sw.Elapsed.TotalSeconds, 0.9, 5);
    }
}
