/*
 * Lets devices that hold no seat poll running matches and compares what they are shown with the
 * match kept by a PlayBook, which makes the real plays. Watch and Allow return the raw reply, so
 * the tests can assert refusals by status code as well as read answers through WatchView. Servers
 * come from the pool, one per backend for the whole class, so matches of other tests may be
 * running on them too.
 */
using System.Text.RegularExpressions;
using Scopa.Cards.Protocol;

namespace Scopa.Server.Tests;

/// <summary>Watchers of running matches: one play late, no hand, counted, silent, not seated, and kept out on request.</summary>
public sealed partial class WatchTests(ServerPool pool) : IClassFixture<ServerPool>
{
    private static Task<Reply> Watch(Device d, string key, int players = 4) =>
        d.Post("/watch_table.php", ("myid", d.PushId), ("password_game", key), ("numero_giocatori", players.ToString()));

    /// <summary>
    /// Changes the setting of the device itself; the same address without the allow field only
    /// answers the current value.
    /// </summary>
    private static Task<Reply> Allow(Device d, bool allow) =>
        d.Post("/watch_setting.php", ("author", d.PushId), ("allow", allow ? "1" : "0"));

    /// <summary>
    /// Finds card codes in the raw answer, so a card of a hand is caught even in a part that
    /// WatchView does not expose.
    /// </summary>
    [GeneratedRegex(@"\d\d_[a-z]+")]
    private static partial Regex CardCode();

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task A_watcher_follows_a_four_player_table_one_play_late_and_never_sees_a_hand(string backend)
    {
        var server = await pool.Get(backend);
        var (ds, table) = await MovesTests.FourPlayerTable(server);
        var book = await PlayBook.FourPlayer(ds, table);
        var watcher = server.NewDevice();
        var other = server.NewDevice();

        // Holds the position one play behind the book's. The table is copied, so later plays
        // cannot alter it.
        var before = (Table: book.Match.Table.ToList(), Turn: book.Match.TurnChair);
        for (int made = 0; made < 40; made++)
        {
            string answer = (await Watch(watcher, table)).Ok();
            var view = WatchView.TryParse(answer)!;
            // With 0 or 1 plays made the watcher sees none; with 5 made he sees 4.
            int shown = Math.Max(0, made - 1);
            Assert.Equal(WatchView.Live, view.State);
            Assert.Equal(shown, view.Plays.Count);
            Assert.Equal(made == 0 ? book.Match.Table : before.Table, view.Table);
            Assert.Equal(made == 0 ? book.Match.TurnChair : before.Turn, view.Turn);
            // No card anywhere in the answer is in a hand now, and the hands (all forty cards are dealt) are only counted.
            var held = Enumerable.Range(1, 4).SelectMany(book.Match.Hand).ToHashSet();
            Assert.DoesNotContain(CardCode().Matches(answer).Select(m => m.Value), held.Contains);
            // The hidden play still counts as a card in hand: after the first play the watcher is
            // told of 40 cards although the hands hold 39.
            Assert.Equal(40 - view.Table.Count - view.PileOne.Count - view.PileTwo.Count, view.HandCounts.Sum());
            // Must be taken before the next play, so that on the following pass it is the position
            // the watcher should see.
            if (made > 0) before = (book.Match.Table.ToList(), book.Match.TurnChair);
            await book.Play();
        }
        // Once the match is over the delay ends: the last play and the final points are shown at
        // once.
        var end = WatchView.TryParse((await Watch(watcher, table)).Ok())!;
        Assert.Equal((WatchView.Over, 40, book.Match.FinalPoints()), (end.State, end.Plays.Count, end.Result!.Value));
        Assert.Equal([0, 0, 0, 0], end.HandCounts);
        // The watcher has asked 41 times by now but counts once; a second device makes it two.
        Assert.Equal(1, end.Watching);
        Assert.Equal(2, WatchView.TryParse((await Watch(other, table)).Ok())!.Watching);
        // Looks for its own entry only, as the list may hold other tests' tables.
        Assert.Contains(table + ":2", (await watcher.Post("/watch_counts.php", ("author", watcher.PushId))).Ok().Split('#'));
    }

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task A_watcher_may_not_chat_nor_sit_until_he_stops_and_a_player_may_not_watch_his_own_match(string backend)
    {
        var server = await pool.Get(backend);
        var (ds, table) = await MovesTests.FourPlayerTable(server);
        var watcher = server.NewDevice();
        (await Watch(watcher, table)).Ok();
        Assert.Equal(403, (await MovesTests.Chat(watcher, table, "hello", 4)).Code);
        Assert.Equal(409, (await Watch(ds[2], table)).Code);

        var opener = server.NewDevice();
        // Gives a valid number that differs from the first table's: 5 becomes 6, and 900000000
        // becomes 1.
        string next = (long.Parse(table) % 900_000_000 + 1).ToString();
        (await opener.Post("/createnotification4.php", ("author", opener.PushId), ("password_game", next), ("date_game", "x"))).Ok();
        // The same request is sent before and after the stop, so only the watching can explain the
        // change from 409 to success.
        Task<Reply> Sit() => watcher.Post("/seduta_al_tavolo_notifications4.php", ("author", watcher.PushId), ("sedia", "sedia2"), ("tavolo", next));
        Assert.Equal(409, (await Sit()).Code);
        (await watcher.Post("/watch_table.php", ("myid", watcher.PushId), ("stop", "1"))).Ok();
        (await Sit()).Ok();
        // A well-formed key without a match answers 404, a malformed one 400.
        Assert.Equal(404, (await Watch(server.NewDevice(), "123456789", 2)).Code);
        Assert.Equal(400, (await Watch(watcher, "x;y")).Code);
    }

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task Watching_is_off_for_every_match_of_a_player_who_turned_it_off(string backend)
    {
        var server = await pool.Get(backend);
        var (a, b, key) = await MovesTests.TwoPlayerMatch(server);
        var (ds, table) = await MovesTests.FourPlayerTable(server);
        var watcher = server.NewDevice();
        Assert.Equal("allow=1", (await b.Post("/watch_setting.php", ("author", b.PushId))).Ok());
        (await Watch(watcher, key, 2)).Ok();

        Assert.Equal("allow=0", (await Allow(b, false)).Ok());
        // The setting reaches a match already being watched: the watcher admitted above is refused
        // at his next request.
        Assert.Equal(403, (await Watch(watcher, key, 2)).Code);
        (await Allow(ds[3], false)).Ok();
        // One player of the four is enough to close the table to watchers, and turning the setting
        // back on opens it again.
        Assert.Equal(403, (await Watch(watcher, table)).Code);
        (await Allow(ds[3], true)).Ok();
        (await Watch(watcher, table)).Ok();
        // Here b signs with his own key but names a, so a player cannot change another's setting.
        Assert.Equal(403, (await b.Post("/watch_setting.php", ("author", a.PushId), ("allow", "1"))).Code);
        Assert.Equal(400, (await a.Post("/watch_setting.php", ("author", a.PushId), ("allow", "7"))).Code);
    }
}
