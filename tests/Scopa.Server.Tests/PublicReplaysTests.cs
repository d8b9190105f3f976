using System.Net;
using Scopa.Cards;
using Scopa.Cards.Protocol;

namespace Scopa.Server.Tests;

/// <summary>
/// Replays of finished matches for players who were not in them, only when all its players let anyone replay their
/// matches; four-player matches replayed by their table; and the list of running two-player matches a watcher may
/// choose from.
/// </summary>
public sealed class PublicReplaysTests(ServerPool pool) : IClassFixture<ServerPool>
{
    private static Task<Reply> Replay(Device d, string resultId) =>
        d.Post("/match_replay.php", ("result_id", resultId), ("myid", d.PushId));

    private static async Task<string> Share(Device d, bool? allow = null) =>
        (allow is bool a ? await d.Post("/replay_setting.php", ("author", d.PushId), ("allow", a ? "1" : "0"))
            : await d.Post("/replay_setting.php", ("author", d.PushId))).Ok();

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task A_stranger_replays_a_finished_match_only_while_both_of_its_players_allow_it(string backend)
    {
        var server = await pool.Get(backend);
        var (a, b, resultId, plays) = await ReplayTests.FinishedMatch(server);
        var stranger = server.NewDevice();
        await stranger.Register("S" + stranger.PushId[..8]);

        // Players only, until each turns it on: one side alone is not enough.
        Assert.Equal("allow=0", await Share(a));
        Assert.Equal(HttpStatusCode.NotFound, (await Replay(stranger, resultId)).Status);
        Assert.Equal("allow=1", await Share(a, true));
        Assert.Equal(HttpStatusCode.NotFound, (await Replay(stranger, resultId)).Status);
        Assert.Equal("allow=1", await Share(b, true));
        Assert.Equal("allow=1", await Share(b, true)); // twice is once

        // The stranger sees the match from the first chair, play by play as it was made.
        var state = MatchState.TryParse((await Replay(stranger, resultId)).Ok())!;
        Assert.Equal((MatchState.Over, 1), (state.State, state.Chair));
        var replay = MatchReplay.Of(MatchRecord.FromState(state, "o" + resultId));
        Assert.Equal(plays.Select(p => p.MoveString), replay.Plays.Select(p => p.MoveString));
        // The players still read it from their own chairs.
        Assert.Equal(2, MatchState.TryParse((await Replay(b, resultId)).Ok())!.Chair);

        // Either player taking it back closes it again; a setting of another value is a clear 400.
        Assert.Equal("allow=0", await Share(a, false));
        Assert.Equal(HttpStatusCode.NotFound, (await Replay(stranger, resultId)).Status);
        Assert.Equal(HttpStatusCode.BadRequest, (await a.Post("/replay_setting.php", ("author", a.PushId), ("allow", "2"))).Status);
        Assert.Equal(HttpStatusCode.BadRequest, (await Replay(stranger, "-1")).Status);
    }

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task A_four_player_match_replays_by_its_table_for_its_players_once_over_and_for_others_once_all_four_allow_it(string backend)
    {
        var server = await pool.Get(backend);
        var (ds, table) = await MovesTests.FourPlayerTable(server);
        var book = await PlayBook.FourPlayer(ds, table);
        Task<Reply> Read(Device d) => d.Post("/match_replay.php", ("myid", d.PushId), ("numero_giocatori", "4"), ("password_game", table));
        var moves = new List<(int Chair, string Move)>();
        for (int made = 0; made < 40; made++)
        {
            if (made == 20) Assert.Equal(HttpStatusCode.NotFound, (await Read(ds[1])).Status); // not while it runs
            var (chair, _, _) = book.Next();
            moves.Add((chair, await book.Play()));
        }

        for (int chair = 1; chair <= 4; chair++)
        {
            var state = MatchState.TryParse((await Read(ds[chair - 1])).Ok())!;
            Assert.Equal((MatchState.Over, 4, chair), (state.State, state.Players, state.Chair));
            Assert.Equal(moves, state.Plays.Select(p => (p.Chair, p.Move)));
            var replay = MatchReplay.Of(MatchRecord.FromState(state, "ot" + table));
            Assert.Equal(moves.Select(m => m.Move), replay.Plays.Select(p => p.MoveString));
        }

        var stranger = server.NewDevice();
        await stranger.Register("S" + stranger.PushId[..8]);
        for (int k = 0; k < 4; k++)
        {
            Assert.Equal(HttpStatusCode.NotFound, (await Read(stranger)).Status);
            Assert.Equal("allow=1", await Share(ds[k], true));
        }
        Assert.Equal(1, MatchState.TryParse((await Read(stranger)).Ok())!.Chair);
        Assert.Equal(HttpStatusCode.BadRequest, (await stranger.Post("/match_replay.php", ("myid", stranger.PushId), ("numero_giocatori", "4"), ("password_game", "../x"))).Status);
    }

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task Running_two_player_matches_are_listed_for_watchers_unless_a_player_keeps_watchers_out(string backend)
    {
        var server = await pool.Get(backend);
        var (a, b, key) = await MovesTests.TwoPlayerMatch(server);
        var book = await PlayBook.TwoPlayer(a, b, key);
        await book.Play();
        var watcher = server.NewDevice();
        await watcher.Register("W" + watcher.PushId[..8]);
        string Listed(string answer) => answer.Split('#').SingleOrDefault(m => m.StartsWith(key + ",", StringComparison.Ordinal)) ?? "";

        string list = (await watcher.Post("/watch_matches.php", ("author", watcher.PushId))).Ok();
        Assert.Equal(key + ",A" + a.PushId + ",B" + b.PushId, Listed(list));
        // Not in his own list; the watcher's view of it is a two-player view one play late.
        Assert.Equal("", Listed((await a.Post("/watch_matches.php", ("author", a.PushId))).Ok()));
        var view = WatchView.TryParse((await watcher.Post("/watch_table.php", ("myid", watcher.PushId), ("password_game", key), ("numero_giocatori", "2"))).Ok())!;
        Assert.Equal((2, 0, 2), (view.Players, view.Plays.Count, view.HandCounts.Count));

        (await b.Post("/watch_setting.php", ("author", b.PushId), ("allow", "0"))).Ok();
        Assert.Equal("", Listed((await watcher.Post("/watch_matches.php", ("author", watcher.PushId))).Ok()));
        Assert.Equal(403, (await watcher.Post("/watch_table.php", ("myid", watcher.PushId), ("password_game", key), ("numero_giocatori", "2"))).Code);
    }
}
