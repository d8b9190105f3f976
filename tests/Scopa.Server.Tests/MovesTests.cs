/*
 * Tests the course of a match as its devices see it: moves and chat go in through one send
 * request, and the two-player and four-player checks read them back. TwoPlayerMatch and
 * FourPlayerTable bring fresh devices to the point where play can begin, PlayBook makes moves the
 * server accepts, and Move, Chat, Check and Check4 wrap the single requests. A check answers with
 * the move, then #, then the chat lines parted by *, and most assertions compare that whole text.
 * The server comes from a pool shared by the tests of this class, so matches get random keys and
 * new devices to keep them apart. Other test classes use these helpers too.
 */
using System.Net;
using System.Security.Cryptography;
using Microsoft.Extensions.DependencyInjection;

namespace Scopa.Server.Tests;

/// <summary>Moves, chat and time-outs through the send and the two checks.</summary>
public sealed class MovesTests(ServerPool pool) : IClassFixture<ServerPool>
{
    /// <summary>
    /// Gives 1 to 999,999,999, as the upper bound is exclusive. Tests that share a server rely on
    /// this randomness to stay out of each other's matches.
    /// </summary>
    private static string NewKey() => RandomNumberGenerator.GetInt32(1, 1_000_000_000).ToString();

    /// <summary>A two-player match between fresh devices: a challenge accepted, its deck made.</summary>
    internal static Task<(Device A, Device B, string Key)> TwoPlayerMatch(TestServer server) =>
        TwoPlayerMatch(server, server.NewDevice(), server.NewDevice());

    /// <summary>The same between the devices <paramref name="a"/> (the inviter) and <paramref name="b"/>.</summary>
    internal static async Task<(Device A, Device B, string Key)> TwoPlayerMatch(TestServer server, Device a, Device b)
    {
        // The steps depend on each other: the invitation names the second player, the accept names
        // the invitation's key, and the deck is made for the match under that same key.
        await a.Register("A" + a.PushId);
        await b.Register("B" + b.PushId);
        string key = NewKey();
        (await a.Post("/createnotification.php", ("userid", b.PushId), ("author", a.PushId), ("password_game", key), ("date_game", "2026-01-01 10:00:00"))).Ok();
        (await b.Post("/acceptnotification.php", ("enemyname", "A"), ("author", b.PushId), ("password_game", key))).Ok();
        (await b.Post("/generate_deck.php", ("password_game", key), ("action", "1"))).Ok();
        return (a, b, key);
    }

    /// <summary>A four-player table opened by the first of four fresh devices, all four seated in chairs 1 to 4.</summary>
    internal static async Task<(Device[] ByChair, string Table)> FourPlayerTable(TestServer server, bool standIn = true)
    {
        var ds = Enumerable.Range(0, 4).Select(_ => server.NewDevice()).ToArray();
        string table = NewKey();
        (await ds[0].Post("/createnotification4.php", ("author", ds[0].PushId), ("password_game", table), ("date_game", "x"),
            ("stand_in", standIn ? "1" : "0"))).Ok();
        // The array index is the chair less one: device 0 sits in sedia1 and device 3 in sedia4.
        // Callers count on this order when they pick a device by its chair.
        for (int c = 0; c < 4; c++)
            (await ds[c].Post("/seduta_al_tavolo_notifications4.php", ("author", ds[c].PushId), ("sedia", "sedia" + (c + 1)), ("tavolo", table))).Ok();
        return (ds, table);
    }

    /// <summary>
    /// The number of players is part of what identifies a match, so a move at a four-player table
    /// must pass 4; with the default the server would look for a two-player match of that key.
    /// </summary>
    internal static Task<Reply> Move(Device d, string key, string move, int players = 2) =>
        d.Post("/notifica_mossa_al_server.php", ("password_game", key), ("myid", d.PushId), ("string_da_notificare", move), ("numero_giocatori", players.ToString()));

    /// <summary>
    /// Chat shares the address of the moves and is told apart by message_control, so it carries no
    /// move.
    /// </summary>
    internal static Task<Reply> Chat(Device d, string key, string text, int players = 2) =>
        d.Post("/notifica_mossa_al_server.php", ("myid", d.PushId), ("message_control", "1"), ("message", text), ("numero_giocatori", players.ToString()), ("password_game", key));

    internal static Task<Reply> Check(Device d, string key) =>
        d.Post("/controlla_gioco_avversario.php", ("password_game", key), ("myid", d.PushId), ("numero_giocatori", "2"));

    /// <summary>
    /// The chair is the one whose move is wanted, not the asker's: one device can ask in turn for
    /// the move of each chair.
    /// </summary>
    internal static Task<Reply> Check4(Device d, string key, int chair) =>
        d.Post("/controlla_gioco_avversario4.php", ("password_game", key), ("myid", d.PushId), ("giocatore_di_mano", chair.ToString()), ("numero_giocatori", "4"));

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task The_check_answers_the_latest_move_then_the_chat_with_the_asker_s_own_line_first(string backend)
    {
        var server = await pool.Get(backend);
        var (a, b, key) = await TwoPlayerMatch(server);
        var book = await PlayBook.TwoPlayer(a, b, key);
        Assert.Equal("", (await Check(a, key)).Ok());

        string first = await book.Play();
        // With no chat yet, both lines around the * are blank, so the answer is the move followed
        // by #*.
        Assert.Equal(first + "#*", (await Check(a, key)).Ok());
        (await Chat(a, key, "ciao")).Ok();
        (await Chat(b, key, "<sprite=3> bravo")).Ok();
        Assert.Equal(first + "#ciao*<sprite=3> bravo", (await Check(a, key)).Ok());
        // The same two lines as in the inviter's answer, in the other order, since each asker's
        // own line comes first.
        Assert.Equal(first + "#<sprite=3> bravo*ciao", (await Check(b, key)).Ok());

        // "#" and "*" would break the answer: they arrive as blanks.
        (await Chat(a, key, "a#b*c")).Ok();
        Assert.Equal(first + "#a b c*<sprite=3> bravo", (await Check(a, key)).Ok());

        // A new move takes the place of the earlier one in the answer. Only the start is compared,
        // as the chat lines still follow it.
        string second = await book.Play();
        Assert.StartsWith(second + "#", (await Check(b, key)).Ok());
    }

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task Checks_that_arrive_together_each_get_their_own_match(string backend)
    {
        // Many checks at once are read together on PostgreSQL: every answer must still be its own match's, a
        // match that does not exist a 404, and a device whose key is not the one bound to the player a 403.
        var server = await pool.Get(backend);
        var matches = new List<(Device A, Device B, string Key, string First)>();
        for (int i = 0; i < 6; i++)
        {
            var (a, b, key) = await TwoPlayerMatch(server);
            // Matches 0, 2 and 4 get a move and 1, 3 and 5 none, so an answer handed to the wrong
            // match would often show up as a wrong text.
            string first = i % 2 == 0 ? await (await PlayBook.TwoPlayer(a, b, key)).Play() : "";
            matches.Add((a, b, key, first));
        }
        var asks = new List<(Task<Reply> Reply, HttpStatusCode Status, string Text)>();
        for (int round = 0; round < 20; round++)
            foreach (var (a, b, key, first) in matches)
            {
                string expected = first.Length > 0 ? first + "#*" : "";
                // The request is started but not awaited, so that the checks overlap; awaiting it
                // here would send them one by one and test nothing about reading them together.
                // The rounds take turns between the two players.
                asks.Add((Check(round % 2 == 0 ? a : b, key), HttpStatusCode.OK, expected));
                // Rounds 0, 5, 10 and 15 mix in one unknown key and one forged device for each
                // match: 48 requests that must fail among 120 that must succeed, without spoiling
                // their neighbours.
                if (round % 5 == 0)
                {
                    asks.Add((Check(a, key + "9"), HttpStatusCode.NotFound, ""));
                    asks.Add((Check(server.NewDevice(b.PushId), key), HttpStatusCode.Forbidden, ""));
                }
            }
        await Task.WhenAll(asks.Select(x => x.Reply));
        foreach (var (reply, status, text) in asks)
        {
            // The task is already complete after the wait above; this only takes its result. For a
            // refusal just the status is compared, not the text.
            var r = await reply;
            Assert.Equal(status, r.Status);
            if (status == HttpStatusCode.OK) Assert.Equal(text, r.Text);
        }
    }

    [Theory, Backend("postgres")]
    public async Task A_flood_of_checks_calls_the_spare_readers_and_each_check_still_reads_its_own_match(string backend)
    {
        // Thousands of checks at once wait for the steady readers far longer than the stall limit, so spare readers
        // join: every read must still be of its own match (or of none), and every one must be answered.
        var server = await pool.Get(backend);
        var keys = new List<string>();
        for (int i = 0; i < 4; i++) keys.Add((await TwoPlayerMatch(server)).Key);
        var db = server.Server.Services.GetRequiredService<Data.Db>();
        // The counter is static and may already have been raised by earlier work, so the test
        // compares it with its value before the flood and not with zero.
        long sparesBefore = Data.CheckBatches.SpareBatches;
        // The reads call the database layer directly, without HTTP. ToList matters: it starts all
        // 6000 at once and keeps their tasks, while a lazy sequence would run the queries again
        // each time it is walked. One key in five, 1200 in all, belongs to no match.
        var reads = Enumerable.Range(0, 6000).Select(i =>
        {
            string key = i % 5 == 4 ? "none" + i : keys[i % keys.Count];
            return (Key: key, Read: db.ReadForCheckAsync(2, key, null));
        }).ToList();
        // One limit for the whole flood, so a read that is never answered fails the test after a
        // minute instead of hanging it.
        await Task.WhenAll(reads.Select(r => r.Read)).WaitAsync(TimeSpan.FromSeconds(60));
        foreach (var (key, read) in reads)
        {
            var match = (await read).Match;
            // An unknown key must give no match at all. A found one must carry the key that was
            // asked for, which shows that results read together were not swapped.
            if (key.StartsWith("none", StringComparison.Ordinal)) Assert.Null(match);
            else Assert.Equal((2, key), (match!.Players, match.Mkey));
        }
        Assert.True(Data.CheckBatches.SpareBatches > sparesBefore, "no spare reader was called");
    }

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task After_a_time_out_report_every_check_answers_timeout(string backend)
    {
        var server = await pool.Get(backend);
        var (a, b, key) = await TwoPlayerMatch(server);
        string first = await (await PlayBook.TwoPlayer(a, b, key)).Play();
        (await a.Post("/generate_deck.php", ("password_game", key), ("action", "4"))).Ok();
        Assert.StartsWith("timeout#", (await Check(b, key)).Ok());
        Assert.StartsWith("timeout#", (await Check(a, key)).Ok());
        // Any other play after the time-out is refused (b's first play sent again would only be its repeat).
        string late = first.StartsWith("06_spade", StringComparison.Ordinal) ? "07_spade" : "06_spade";
        Assert.Equal(HttpStatusCode.Conflict, (await Move(b, key, late)).Status);

        // The result: the player who timed out shows -1, and it is a finished record (state 3).
        string[] mine = (await b.Post("/getscore_multi.php", ("check_accepted", "0"), ("author", b.PushId))).Ok().Split(',')[0].Split(';');
        // Records are parted by commas and their fields by semicolons. The range covers fields 1
        // to 3: the opponent's score, the opponent's name and the reader's own score.
        Assert.Equal(["-1", "A" + a.PushId, "0"], mine[1..4]);
        Assert.Equal("3", mine[5]);
    }

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task A_time_out_marks_the_player_whose_turn_it_was_whichever_device_reports_it(string backend)
    {
        var server = await pool.Get(backend);
        // Each pass plays a new match, as a time-out ends the one it is reported in. Both passes
        // expect the same record, so the blame must follow the turn and not the sender.
        foreach (bool reportedByTheOther in new[] { false, true })
        {
            var (a, b, key) = await TwoPlayerMatch(server);
            await (await PlayBook.TwoPlayer(a, b, key)).Play();
            // b led; it is a's turn, and a runs out of time.
            var reporter = reportedByTheOther ? b : a;
            (await reporter.Post("/generate_deck.php", ("password_game", key), ("action", "4"))).Ok();
            string[] forB = (await b.Post("/getscore_multi.php", ("check_accepted", "0"), ("author", b.PushId))).Ok().Split(',')[0].Split(';');
            Assert.Equal(["-1", "A" + a.PushId, "0"], forB[1..4]);
        }
    }

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task Moves_from_outside_the_match_or_that_are_no_move_change_nothing(string backend)
    {
        var server = await pool.Get(backend);
        var (a, b, key) = await TwoPlayerMatch(server);
        string first = await (await PlayBook.TwoPlayer(a, b, key)).Play();
        var stranger = server.NewDevice();
        // The stranger's key is good for its own id, so these refusals come from not being a
        // player of the match, unlike the forged device further down, which uses a player's id
        // with another key.
        Assert.Equal(HttpStatusCode.Forbidden, (await Move(stranger, key, "02_basto")).Status);
        Assert.Equal(HttpStatusCode.Forbidden, (await Check(stranger, key)).Status);
        Assert.Equal(HttpStatusCode.Forbidden, (await stranger.Post("/generate_deck.php", ("password_game", key), ("action", "4"))).Status);
        Assert.Equal(HttpStatusCode.Forbidden, (await stranger.Post("/scarica_mazzo.php", ("password_game", key), ("numero_giocatori", "2"))).Status);
        // These come from a real player of the match, so they are refused for their form. Among
        // them are a repeated card, an unknown suit, a wrong separator, and the word timeout,
        // which a player could otherwise plant as the answer a check gives after a time-out.
        foreach (string bad in new[] { "", "timeout", "11_basto", "01_basto,01_basto", "01_bastone", "01_basto,,", "01_basto;02_coppe", "' OR 1=1 --" })
        {
            var r = await Move(b, key, bad);
            // The message names the text that got through, which a plain comparison of status
            // codes inside the loop would not tell.
            Assert.True(r.Status == HttpStatusCode.BadRequest, $"{bad}: {r.Code} {r.Text}");
        }
        var forged = server.NewDevice(b.PushId);
        Assert.Equal(HttpStatusCode.Forbidden, (await Move(forged, key, "03_coppe")).Status);
        // The closing check carries the weight of the test: had any of the refused requests been
        // stored, the answer would show another move or begin with timeout.
        Assert.Equal(first + "#*", (await Check(b, key)).Ok());
    }

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task A_first_check_binds_the_players_key_even_when_there_is_no_such_match(string backend)
    {
        var server = await pool.Get(backend);
        var newcomer = server.NewDevice();
        // The 404 alone doesn't show that the key was bound; the 403 for a second device with the
        // same id and another key does.
        Assert.Equal(HttpStatusCode.NotFound, (await Check(newcomer, "424242")).Status);
        var forged = server.NewDevice(newcomer.PushId);
        Assert.Equal(HttpStatusCode.Forbidden, (await Check(forged, "424242")).Status);
        var keyless = server.NewDevice();
        keyless.Key = "";
        Assert.Equal(HttpStatusCode.Forbidden, (await Check(keyless, "424242")).Status);

        // The binding made by the check holds for every other request too.
        Assert.Equal(HttpStatusCode.Forbidden,
            (await forged.Post("/getallnotification.php", ("userid", newcomer.PushId), ("invitation", "0"))).Status);
        (await newcomer.Post("/getallnotification.php", ("userid", newcomer.PushId), ("invitation", "0"))).Ok();
    }

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task The_table_upload_takes_card_lists_from_the_match_s_players_only(string backend)
    {
        var server = await pool.Get(backend);
        var (a, _, key) = await TwoPlayerMatch(server);
        Assert.Equal("ok", (await a.Post("/aggiorna_carte_a_terra.php", ("password_game", key), ("carte_a_terra", "01_basto,07_denar"))).Ok());
        Assert.Equal("ok", (await a.Post("/aggiorna_carte_a_terra.php", ("password_game", key), ("carte_a_terra", ""))).Ok());
        // The trailing commas leave a list with missing cards, which is refused here just as it is
        // for a move.
        Assert.Equal(HttpStatusCode.BadRequest, (await a.Post("/aggiorna_carte_a_terra.php", ("password_game", key), ("carte_a_terra", "01_basto,,"))).Status);
        var stranger = server.NewDevice();
        await stranger.Register("S" + stranger.PushId);
        // The upload answers an outsider with 404, as if there were no such match, where the move
        // and the check answer 403.
        Assert.Equal(HttpStatusCode.NotFound, (await stranger.Post("/aggiorna_carte_a_terra.php", ("password_game", key), ("carte_a_terra", "01_basto"))).Status);
    }

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task The_four_player_check_answers_the_move_of_the_chair_to_play_and_four_chat_lines(string backend)
    {
        var server = await pool.Get(backend);
        // Without the stand-in, a time-out ends the match for everyone.
        var (ds, table) = await FourPlayerTable(server, standIn: false);
        var book = await PlayBook.FourPlayer(ds, table);
        // The order of play wraps from chair 4 to chair 1: with a lead of 4, 4 % 4 + 1 gives 1 as
        // the next chair and 2 as the idle one, which has not played after two moves.
        int lead = book.Match.TurnChair, next = lead % 4 + 1, idle = next % 4 + 1;
        Assert.Equal("", (await Check4(ds[0], table, lead)).Ok());
        string first = await book.Play();
        string second = await book.Play();
        (await Chat(ds[3], table, "forza", 4)).Ok();
        // Four chat lines need three * between them. Only chair 4 has written, so for the player
        // in chair 1 the first three are blank and the text comes last.
        Assert.Equal(first + "#***forza", (await Check4(ds[0], table, lead)).Ok());
        Assert.Equal(second + "#***forza", (await Check4(ds[0], table, next)).Ok());
        // The idle chair has made no move, so nothing stands before the #; the chat is answered
        // whichever chair is asked for.
        Assert.Equal("#***forza", (await Check4(ds[0], table, idle)).Ok());
        // The two-player check and a two-player key of the same number are another match.
        Assert.Equal(HttpStatusCode.BadRequest, (await ds[0].Post("/controlla_gioco_avversario4.php", ("password_game", table), ("myid", ds[0].PushId), ("giocatore_di_mano", "2"), ("numero_giocatori", "2"))).Status);
        Assert.Equal(HttpStatusCode.NotFound, (await Check(ds[0], table)).Status);

        // A player who times out reports game over and time-out; the others then read "timeout".
        (await ds[1].Post("/generate_deck.php", ("password_game", table), ("action", "2"), ("players", "4"))).Ok();
        (await ds[1].Post("/generate_deck.php", ("password_game", table), ("action", "4"), ("players", "4"))).Ok();
        // The asker is neither the player who reported the time-out nor in the chair asked for, so
        // the time-out belongs to the whole table.
        Assert.StartsWith("timeout#", (await Check4(ds[2], table, 2)).Ok());
    }
}
