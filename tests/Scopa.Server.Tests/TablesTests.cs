/*
 * Drives the four-player lobby over HTTP on both database backends and judges the outcome mainly
 * from the table's record in the room list. A table goes through a fixed path: a device creates
 * it, four devices sit, the fourth chair draws the first player, the four deck downloads mark the
 * match as started, and a game-over report empties it again. The helpers create, sit and read
 * records, and the tests follow parts of that path. The server comes from a shared pool, so tables
 * left by one test are still there for the next.
 */
using System.Net;
using System.Security.Cryptography;

namespace Scopa.Server.Tests;

file static class Pick
{
    /// <summary>
    /// Keeps the order of the indexes given: Fields([8, 12]) yields chair 3's name, then its
    /// points. An index past the end throws.
    /// </summary>
    public static string[] Fields(this string[] record, int[] at) => at.Select(i => record[i]).ToArray();
}

/// <summary>Four-player tables: the lobby list, sitting and standing, the first chair, the deck and the reports.</summary>
public sealed class TablesTests(ServerPool pool) : IClassFixture<ServerPool>
{
    /// <summary>
    /// Static because xUnit builds a new instance of the class for each test. The first room handed
    /// out is 2, and room 0 must stay unused because a test lists it as the other room.
    /// </summary>
    private static int _room = 1;
    // Each test gets a room and table numbers of its own, so tests of the class never see each other's tables.
    private static int NextRoom() => Interlocked.Increment(ref _room);
    private static string NewTable() => RandomNumberGenerator.GetInt32(1, 1_000_000_000).ToString();

    /// <summary>
    /// Reads one table's record from the room list. Field 1 is the table number, 2 to 5 the chairs,
    /// 6 to 9 the names, 10 to 13 the points, 14 the started flag and 15 the first chair. So chair
    /// 3 is found at 4, 8 and 12.
    /// </summary>
    private static async Task<string[]> Record(Device d, int room, string table)
    {
        string text = (await d.Post("/getallnotifications4.php", ("author", d.PushId), ("stanza", room.ToString()))).Ok();
        // Empty pieces are dropped only between records; empty fields stay, or the indexes would
        // shift. Single also fails the test when the table is missing or listed twice.
        return text.Split('#', StringSplitOptions.RemoveEmptyEntries).Select(r => r.Split(',')).Single(r => r[1] == table);
    }

    private static async Task<string> Create(Device d, int room, bool standIn = true)
    {
        string table = NewTable();
        // The create request carries no room, so the device must list its room first for the table
        // to appear there.
        await d.Post("/getallnotifications4.php", ("author", d.PushId), ("stanza", room.ToString()));
        Assert.Equal("ok", (await d.Post("/createnotification4.php", ("author", d.PushId), ("password_game", table), ("date_game", "2026-01-01 10:00:00"),
            ("stand_in", standIn ? "1" : "0"))).Ok());
        return table;
    }

    /// <summary>
    /// Returns the raw reply, so a caller can expect either success or a conflict.
    /// </summary>
    private static Task<Reply> Sit(Device d, string table, int chair) =>
        d.Post("/seduta_al_tavolo_notifications4.php", ("author", d.PushId), ("sedia", "sedia" + chair), ("tavolo", table));

    /// <summary>
    /// The name is built from the push id, which lets tests work out what a chair must show.
    /// </summary>
    private static async Task<Device[]> FourRegistered(TestServer server)
    {
        var ds = Enumerable.Range(0, 4).Select(_ => server.NewDevice()).ToArray();
        foreach (var d in ds) await d.Register("P" + d.PushId);
        return ds;
    }

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task A_new_table_lists_sixteen_fields_with_empty_chairs_in_the_room_of_its_creator(string backend)
    {
        var server = await pool.Get(backend);
        var d = server.NewDevice();
        await d.Register("P" + d.PushId);
        int room = NextRoom();
        string table = await Create(d, room);

        string[] r = await Record(d, room, table);
        Assert.Equal(16, r.Length);
        // An empty chair holds its own placeholder, not an empty field; tests look for these words
        // to see that a chair is free.
        Assert.Equal(["sedia1", "sedia2", "sedia3", "sedia4"], r[2..6]);
        Assert.All(r[6..10], n => Assert.NotEqual("", n));
        // Covers the four points, the started flag and the first chair, where 0 means not drawn
        // yet.
        Assert.Equal(["0", "0", "0", "0", "0", "0"], r[10..16]);
        // Not in another room, and a second table of that number is refused.
        Assert.DoesNotContain(table, (await d.Post("/getallnotifications4.php", ("author", d.PushId), ("stanza", "0"))).Ok());
        Assert.Equal(HttpStatusCode.Conflict, (await d.Post("/createnotification4.php", ("author", d.PushId), ("password_game", table), ("date_game", "x"))).Status);
    }

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task Sitting_moving_and_standing_up_change_only_the_players_own_chair(string backend)
    {
        var server = await pool.Get(backend);
        var ds = await FourRegistered(server);
        int room = NextRoom();
        string t1 = await Create(ds[0], room), t2 = await Create(ds[0], room);

        (await Sit(ds[0], t1, 2)).Ok();
        string[] r = await Record(ds[0], room, t1);
        Assert.Equal(ds[0].PushId, r[3]);
        Assert.Equal("P" + ds[0].PushId, r[7]);

        // Sitting elsewhere leaves the first chair.
        (await Sit(ds[0], t2, 4)).Ok();
        Assert.Equal("sedia2", (await Record(ds[0], room, t1))[3]);
        Assert.Equal(ds[0].PushId, (await Record(ds[0], room, t2))[5]);

        // Someone else's chair cannot be taken, nor freed by him.
        Assert.Equal(HttpStatusCode.Conflict, (await Sit(ds[1], t2, 4)).Status);
        // This refusal arrives as text in a reply that Ok() accepts, unlike the conflict above, so
        // the record is read again to prove the chair is still held.
        Assert.Equal("not seated", (await ds[1].Post("/seduta_al_tavolo_notifications4.php", ("author", ds[1].PushId), ("tavolo", t2), ("rimuovi", "4"))).Ok());
        Assert.Equal(ds[0].PushId, (await Record(ds[0], room, t2))[5]);

        // Both forms of standing up.
        Assert.Equal("ok", (await ds[0].Post("/seduta_al_tavolo_notifications4.php", ("author", ds[0].PushId), ("sedia", "null"), ("tavolo", t2), ("rimuovi", "4"))).Ok());
        (await Sit(ds[0], t2, 1)).Ok();
        // This form leaves out "sedia", while the earlier one sends it as "null". He sat down
        // again in between so that there was a chair to give up.
        Assert.Equal("ok", (await ds[0].Post("/seduta_al_tavolo_notifications4.php", ("author", ds[0].PushId), ("tavolo", t2), ("rimuovi", "1"))).Ok());
        Assert.Equal(["sedia1", "sedia2", "sedia3", "sedia4"], (await Record(ds[0], room, t2))[2..6]);
    }

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task The_fourth_chair_draws_the_first_player_and_every_device_gets_the_one_deck(string backend)
    {
        var server = await pool.Get(backend);
        var ds = await FourRegistered(server);
        int room = NextRoom();
        // Without the stand-in, one player's game over ends the table's match.
        string table = await Create(ds[0], room, standIn: false);
        var stranger = server.NewDevice();
        await stranger.Register("S" + stranger.PushId);

        for (int c = 0; c < 3; c++) (await Sit(ds[c], table, c + 1)).Ok();
        // A seated player may ask for the deck early; asking again gives the same deck.
        string early = (await ds[0].Post("/generate_deck.php", ("password_game", table), ("action", "1"), ("players", "4"))).Ok();
        Assert.Equal(40, early.Split(',').Length);
        // Three seated players and an early deck do not draw the first player; that waits for the
        // fourth chair.
        Assert.Equal("0", (await Record(ds[0], room, table))[15]);
        Assert.Equal(HttpStatusCode.Forbidden, (await stranger.Post("/generate_deck.php", ("password_game", table), ("action", "1"), ("players", "4"))).Status);

        (await Sit(ds[3], table, 4)).Ok();
        string[] full = await Record(ds[0], room, table);
        Assert.Equal([ds[0].PushId, ds[1].PushId, ds[2].PushId, ds[3].PushId], full[2..6]);
        // A full table has not started yet: the flag stays 0 until the downloads below.
        Assert.Equal("0", full[14]);
        // The first chair is drawn by the server, so only its range can be checked.
        Assert.InRange(int.Parse(full[15]), 1, 4);

        foreach (var d in ds)
        {
            Assert.Equal(early, (await d.Post("/generate_deck.php", ("password_game", table), ("action", "1"), ("players", "4"))).Ok());
            Assert.Equal(early, (await d.Post("/scarica_mazzo.php", ("password_game", table), ("numero_giocatori", "4"))).Ok());
        }
        Assert.Equal(HttpStatusCode.Forbidden, (await stranger.Post("/scarica_mazzo.php", ("password_game", table), ("numero_giocatori", "4"))).Status);
        // With every chair's download in, the match has started.
        Assert.Equal("1", (await Record(ds[0], room, table))[14]);
        Assert.Equal(HttpStatusCode.Conflict, (await Sit(stranger, table, 1)).Status);

        // A stranger's report changes nothing; a player's game over frees the table.
        Assert.Equal(HttpStatusCode.Forbidden, (await stranger.Post("/generate_deck.php", ("password_game", table), ("action", "2"), ("players", "4"))).Status);
        Assert.Equal("1", (await Record(ds[0], room, table))[14]);
        (await ds[2].Post("/generate_deck.php", ("password_game", table), ("action", "2"), ("players", "4"))).Ok();
        string[] freed = await Record(ds[0], room, table);
        Assert.Equal(["sedia1", "sedia2", "sedia3", "sedia4"], freed[2..6]);
        Assert.Equal(["0", "0"], freed[14..16]);

        // The next match at that table has a deck of its own.
        for (int c = 0; c < 4; c++) (await Sit(ds[c], table, c + 1)).Ok();
        Assert.NotEqual(early, (await ds[0].Post("/scarica_mazzo.php", ("password_game", table), ("numero_giocatori", "4"))).Ok());
    }

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task A_seated_player_s_new_name_and_points_show_at_his_chair(string backend)
    {
        var server = await pool.Get(backend);
        var d = server.NewDevice();
        await d.Register("P" + d.PushId);
        int room = NextRoom();
        string table = await Create(d, room);
        (await Sit(d, table, 3)).Ok();
        Assert.Equal(["P" + d.PushId, "0"], (await Record(d, room, table)).Fields([8, 12]));

        (await d.Post("/adduser.php", ("userid", d.PushId), ("username", "N" + d.PushId), ("age", "30"), ("provincia", " Roma"), ("paese", "Italy"))).Ok();
        (await d.Post("/addscore.php?", ("name", "N" + d.PushId), ("date", "x"), ("score", "70"))).Ok();
        // He has not sat down again, so the record must follow his profile. The score is sent
        // under the new name, so the rename has to come first.
        Assert.Equal(["N" + d.PushId, "70"], (await Record(d, room, table)).Fields([8, 12]));
    }

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task Two_players_taking_one_chair_at_once_one_sits_and_the_other_sees_it_taken(string backend)
    {
        var server = await pool.Get(backend);
        int room = NextRoom();
        // A race may not show in a single try, so it is repeated on a new table each round.
        for (int round = 0; round < 10; round++)
        {
            // A new owner each round: one player may have only a few tables waiting at once.
            var owner = server.NewDevice();
            string table = await Create(owner, room);
            var a = server.NewDevice();
            var b = server.NewDevice();
            // Holds both tasks back so that the two requests leave as close together as possible.
            using var go = new ManualResetEventSlim();
            var ta = Task.Run(() => { go.Wait(); return Sit(a, table, 3); });
            var tb = Task.Run(() => { go.Wait(); return Sit(b, table, 3); });
            go.Set();
            // WhenAll returns results in argument order, whichever finishes first, so replies[0]
            // belongs to a.
            Reply[] replies = await Task.WhenAll(ta, tb);
            Assert.Single(replies, r => r.Status == HttpStatusCode.OK);
            // With two replies, one success and one "chair taken" leave no room for a double seat
            // or a server error.
            Assert.Single(replies, r => r.Status == HttpStatusCode.Conflict && r.Text == "chair taken");
            string winner = replies[0].Status == HttpStatusCode.OK ? a.PushId : b.PushId;
            Assert.Equal(winner, (await Record(owner, room, table))[4]);
        }
    }
}
