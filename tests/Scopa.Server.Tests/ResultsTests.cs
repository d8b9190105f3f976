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
        while (!match.IsOver)
        {
            var play = match.PlayComputer();
            var by = play.Seat == 1 ? b : a;
            (await MovesTests.Move(by, key, play.MoveString)).Ok();
            var other = play.Seat == 1 ? a : b;
            Assert.StartsWith(play.MoveString + "#", (await MovesTests.Check(other, key)).Ok());
        }
        match.TakeLastCards();
        var score = match.Score();
        (await b.Post("/generate_deck.php", ("password_game", key), ("action", "2"))).Ok();
        (await a.Post("/generate_deck.php", ("password_game", key), ("action", "2"))).Ok();

        string[] forB = Assert.Single((await b.Post("/getscore_multi.php", ("check_accepted", "0"), ("author", b.PushId))).Ok().Split(',')).Split(';');
        Assert.Equal([score.Other.Total.ToString(), "A" + a.PushId, score.Sud.Total.ToString()], forB[1..4]);
        Assert.Equal("3", forB[5]);
        string[] forA = Assert.Single((await a.Post("/getscore_multi.php", ("check_accepted", "0"), ("author", a.PushId))).Ok().Split(',')).Split(';');
        Assert.Equal([score.Sud.Total.ToString(), "B" + b.PushId, score.Other.Total.ToString()], forA[1..4]);
    }

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task A_match_abandoned_midway_records_no_finished_result(string backend)
    {
        var server = await pool.Get(backend);
        var (a, b, key) = await MovesTests.TwoPlayerMatch(server);
        (await MovesTests.Move(b, key, "01_coppe")).Ok();
        (await b.Post("/seduta_al_tavolo_notifications4.php", ("author", b.PushId), ("tavolo", key), ("rimuovi", "1"))).Ok();
        (await b.Post("/generate_deck.php", ("password_game", key), ("action", "5"), ("players", "2"))).Ok();
        string[] rec = (await a.Post("/getscore_multi.php", ("check_accepted", "0"), ("author", a.PushId))).Ok().Split(';');
        Assert.NotEqual("3", rec[5]);
        Assert.Equal("", (await a.Post("/getallnotification.php", ("userid", a.PushId), ("invitation", "1"))).Ok());
    }
}
