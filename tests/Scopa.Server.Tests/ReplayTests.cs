using System.Net;
using Scopa.Cards;
using Scopa.Cards.Protocol;

namespace Scopa.Server.Tests;

/// <summary>A finished match of the online results read whole for its replay: by its players only, and only once over.</summary>
public sealed class ReplayTests(ServerPool pool) : IClassFixture<ServerPool>
{
    /// <summary>A two-player match played to its end by the computer's rule, and its number in the results list.</summary>
    internal static async Task<(Device A, Device B, string ResultId, List<PlayRecord> Plays)> FinishedMatch(TestServer server)
    {
        var (a, b, key) = await MovesTests.TwoPlayerMatch(server);
        string deck = (await a.Post("/scarica_mazzo.php", ("password_game", key), ("numero_giocatori", "2"))).Ok();
        var match = ScopaMatch.Start(Deck.Parse(deck), 2, leader: 1);
        var plays = new List<PlayRecord>();
        while (!match.IsOver)
        {
            var play = match.PlayComputer();
            plays.Add(play);
            (await MovesTests.Move(play.Seat == 1 ? b : a, key, play.MoveString)).Ok();
        }
        (await b.Post("/generate_deck.php", ("password_game", key), ("action", "2"))).Ok();
        string resultId = (await b.Post("/getscore_multi.php", ("check_accepted", "0"), ("author", b.PushId))).Ok().Split(';')[0];
        return (a, b, resultId, plays);
    }

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task A_finished_match_replays_play_by_play_for_its_players_and_for_nobody_else(string backend)
    {
        var server = await pool.Get(backend);
        var (a, b, resultId, plays) = await FinishedMatch(server);

        // Each player reads it from his own chair; the replay gives the plays as they were made.
        foreach (var (d, chair) in new[] { (a, 1), (b, 2) })
        {
            var state = MatchState.TryParse((await d.Post("/match_replay.php", ("result_id", resultId), ("myid", d.PushId))).Ok());
            Assert.NotNull(state);
            Assert.Equal((MatchState.Over, chair), (state!.State, state.Chair));
            var replay = MatchReplay.Of(MatchRecord.FromState(state, "o" + resultId));
            Assert.Equal(plays.Select(p => p.MoveString), replay.Plays.Select(p => p.MoveString));
            Assert.Equal(plays.Select(p => p.Seat == 1 ? 2 : 1), replay.Plays.Select(p => replay.ChairOf(p.Seat)));
        }

        // A stranger, or a player naming a result that is not his, gets nothing; a bad id is a clear 400.
        var stranger = server.NewDevice();
        var refused = await stranger.Post("/match_replay.php", ("result_id", resultId), ("myid", stranger.PushId));
        Assert.Equal((HttpStatusCode.NotFound, "no match"), (refused.Status, refused.Text));
        var (c, _, _) = await MovesTests.TwoPlayerMatch(server);
        Assert.Equal(HttpStatusCode.NotFound, (await c.Post("/match_replay.php", ("result_id", resultId), ("myid", c.PushId))).Status);
        Assert.Equal(HttpStatusCode.BadRequest, (await a.Post("/match_replay.php", ("result_id", "x"), ("myid", a.PushId))).Status);
    }
}
