/*
 * Plays two-player matches over the server's HTTP endpoints and checks the decks, invitations and
 * result records that come out. Each test takes a server for the named backend from the shared
 * pool and, apart from the invitation test, gets two devices and a match key from
 * MovesTests.TwoPlayerMatch. Moves and reports then go through the devices, and getscore_multi.php
 * is read back to see what was stored. Two tests hold several requests at a gate and release them
 * together, to check that simultaneous calls leave one result or one deck.
 */
using Scopa.Cards;

namespace Scopa.Server.Tests;

/// <summary>A whole two-player match played through the server, and the result it records.</summary>
public sealed class ResultsTests(ServerPool pool) : IClassFixture<ServerPool>
{
    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task A_match_played_out_is_recorded_for_both_players_with_the_points_of_its_captures(string backend)
    {
        var server = await pool.Get(backend);
        var (a, b, key) = await MovesTests.TwoPlayerMatch(server);
        string deck = (await a.Post("/scarica_mazzo.php", ("password_game", key), ("numero_giocatori", "2"))).Ok();

        // As on b's device: b at sud leads, a sits at nord.
        var match = ScopaMatch.Start(Deck.Parse(deck), 2, leader: 1);
        // The local match picks each move and the server only relays it, so both must start from
        // the same downloaded deck. A move is posted by the seat that played it and read by the
        // other player before the next one, which keeps the two in step.
        while (!match.IsOver)
        {
            var play = match.PlayComputer();
            var by = play.Seat == 1 ? b : a;
            (await MovesTests.Move(by, key, play.MoveString)).Ok();
            var other = play.Seat == 1 ? a : b;
            // Only the move and its '#' terminator are compared; whatever the reply carries after
            // them is left open.
            Assert.StartsWith(play.MoveString + "#", (await MovesTests.Check(other, key)).Ok());
        }
        // The cards left on the table must be assigned before scoring, or the local totals would
        // lack them and differ from the recorded ones.
        match.TakeLastCards();
        var score = match.Score();
        (await b.Post("/generate_deck.php", ("password_game", key), ("action", "2"))).Ok();
        (await a.Post("/generate_deck.php", ("password_game", key), ("action", "2"))).Ok();

        // Commas separate records and semicolons separate fields. Both players have reported by
        // now, so a record per report would show as a second element here.
        string[] forB = Assert.Single((await b.Post("/getscore_multi.php", ("check_accepted", "0"), ("author", b.PushId))).Ok().Split(',')).Split(';');
        // Each player's record gives the opponent's points, a letter with the opponent's push id,
        // then his own points. The two totals therefore swap places between b's record and a's.
        Assert.Equal([score.Other.Total.ToString(), "A" + a.PushId, score.Sud.Total.ToString()], forB[1..4]);
        Assert.Equal("3", forB[5]);
        string[] forA = Assert.Single((await a.Post("/getscore_multi.php", ("check_accepted", "0"), ("author", a.PushId))).Ok().Split(',')).Split(';');
        Assert.Equal([score.Sud.Total.ToString(), "B" + b.PushId, score.Other.Total.ToString()], forA[1..4]);
    }

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task Reports_sent_by_both_players_at_once_record_one_result(string backend)
    {
        var server = await pool.Get(backend);
        for (int round = 0; round < 5; round++)
        {
            var (a, b, key) = await MovesTests.TwoPlayerMatch(server);
            using var go = new ManualResetEventSlim();
            // Each player reports twice. ToArray matters: Select is lazy, so without it no task
            // would exist when the gate opens.
            var reports = new[] { a, b, a, b }.Select(d => Task.Run(async () =>
            {
                go.Wait();
                return await d.Post("/generate_deck.php", ("password_game", key), ("action", "4"));
            })).ToArray();
            go.Set();
            foreach (var r in await Task.WhenAll(reports)) r.Ok();
            // A second record would add a comma and so a second element.
            Assert.Single((await a.Post("/getscore_multi.php", ("check_accepted", "0"), ("author", a.PushId))).Ok().Split(','));
        }
    }

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task Accepting_twice_at_once_keeps_one_deck(string backend)
    {
        var server = await pool.Get(backend);
        for (int round = 0; round < 5; round++)
        {
            var a = server.NewDevice();
            var b = server.NewDevice();
            // A fresh random key each round keeps the rounds' matches apart.
            string key = Random.Shared.Next(1, 1_000_000_000).ToString();
            (await a.Post("/createnotification.php", ("userid", b.PushId), ("author", a.PushId), ("password_game", key), ("date_game", "x"))).Ok();
            using var go = new ManualResetEventSlim();
            var accepts = Enumerable.Range(0, 3).Select(_ => Task.Run(async () =>
            {
                go.Wait();
                (await b.Post("/acceptnotification.php", ("enemyname", "a"), ("author", b.PushId), ("password_game", key))).Ok();
                return (await b.Post("/generate_deck.php", ("password_game", key), ("action", "1"))).Ok();
            })).ToArray();
            go.Set();
            string[] decks = await Task.WhenAll(accepts);
            // Three accepts each ask for a deck; one distinct value means that the late ones got
            // the deck already made. The inviter must then download that same deck.
            Assert.Single(decks.Distinct());
            Assert.Equal(decks[0], (await a.Post("/scarica_mazzo.php", ("password_game", key), ("numero_giocatori", "2"))).Ok());
        }
    }

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task A_match_abandoned_midway_records_no_finished_result(string backend)
    {
        var server = await pool.Get(backend);
        var (a, b, key) = await MovesTests.TwoPlayerMatch(server);
        await (await PlayBook.TwoPlayer(a, b, key)).Play();
        (await b.Post("/seduta_al_tavolo_notifications4.php", ("author", b.PushId), ("tavolo", key), ("rimuovi", "1"))).Ok();
        (await b.Post("/generate_deck.php", ("password_game", key), ("action", "5"), ("players", "2"))).Ok();
        // Reading index 5 needs a record to exist even for an abandoned match. It is the field
        // that holds "3" after a match played to its end.
        string[] rec = (await a.Post("/getscore_multi.php", ("check_accepted", "0"), ("author", a.PushId))).Ok().Split(';');
        Assert.NotEqual("3", rec[5]);
        Assert.Equal("", (await a.Post("/getallnotification.php", ("userid", a.PushId), ("invitation", "1"))).Ok());
    }
}
