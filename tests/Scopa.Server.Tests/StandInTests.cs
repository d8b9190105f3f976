using Scopa.Cards;
using Scopa.Cards.Protocol;

namespace Scopa.Server.Tests;

/// <summary>
/// A four-player match whose player leaves is played on by the server for his chair, with ordinary plays, until
/// the others finish or he comes back.
/// </summary>
public sealed class StandInTests(ServerPool pool) : IClassFixture<ServerPool>
{
    private static async Task<MatchState?> State(Device d, string table) =>
        MatchState.TryParse((await d.Post("/match_state.php", ("myid", d.PushId), ("password_game", table), ("numero_giocatori", "4"))).Ok());

    /// <summary>The match as a device rebuilds it from the server's answer.</summary>
    private static async Task<RefereedMatch> Rebuilt(Device d, string table)
    {
        var state = (await State(d, table))!;
        var m = RefereedMatch.Start(state.Deck, 4, state.First);
        foreach (var p in state.Plays) Assert.Equal(PlayVerdict.Ok, m.Play(p.Chair, p.Move, out _));
        return m;
    }

    /// <summary>Applies to the book the plays the server made since (read by a device at <paramref name="by"/>); answers how many.</summary>
    private static async Task<int> CatchUp(PlayBook book, Device by, string table)
    {
        var state = (await State(by, table))!;
        int added = 0;
        foreach (var p in state.Plays.Skip(book.Match.Plays))
        {
            Assert.Equal(PlayVerdict.Ok, book.Match.Play(p.Chair, p.Move, out _));
            added++;
        }
        return added;
    }

    private static Task<Reply> Report(Device d, string table, int action) =>
        d.Post("/generate_deck.php", ("password_game", table), ("action", action.ToString()), ("players", "4"));

    private static Task<Reply> Check4(Device d, string table, int chair) => MovesTests.Check4(d, table, chair);

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task A_seat_abandoned_mid_match_is_played_to_the_end_and_the_three_others_get_the_same_totals(string backend)
    {
        var server = await pool.Get(backend);
        var (ds, table) = await MovesTests.FourPlayerTable(server);
        var book = await PlayBook.FourPlayer(ds, table);
        for (int i = 0; i < 5; i++) await book.Play();
        int gone = book.Match.TurnChair % 4 + 1; // not the chair to play: the stand-in waits for its turn
        int left = book.Match.Hand(gone).Count;
        (await Report(ds[gone - 1], table, 5)).Ok();
        var present = Enumerable.Range(1, 4).Where(c => c != gone).ToArray();
        var watcher = ds[present[0] - 1];

        int standInPlays = 0;
        while (!book.Match.IsOver)
        {
            if (await CatchUp(book, watcher, table) is > 0 and var n)
            {
                standInPlays += n;
                // The stand-in's play reaches the others as an ordinary play of that chair.
                string answer = (await Check4(ds[present[1] - 1], table, gone)).Ok();
                Assert.DoesNotContain("timeout", answer);
                continue;
            }
            Assert.NotEqual(gone, book.Match.TurnChair);
            await book.Play();
        }
        Assert.Equal(left, standInPlays);
        var totals = new List<(int, int)>();
        foreach (int c in present) totals.Add((await Rebuilt(ds[c - 1], table)).FinalPoints());
        Assert.All(totals, t => Assert.Equal(book.Match.FinalPoints(), t));
        foreach (int c in present) (await Report(ds[c - 1], table, 2)).Ok();
    }

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task The_player_who_comes_back_takes_his_seat_back_at_its_next_turn(string backend)
    {
        var server = await pool.Get(backend);
        var (ds, table) = await MovesTests.FourPlayerTable(server);
        var book = await PlayBook.FourPlayer(ds, table);
        await book.Play();
        int gone = book.Match.TurnChair; // gives up on his own turn: the stand-in plays it at once
        var other = ds[gone % 4];
        (await Report(ds[gone - 1], table, 5)).Ok();
        Assert.Equal(1, await CatchUp(book, other, table));
        for (int i = 0; i < 3; i++) await book.Play();
        Assert.Equal(1, await CatchUp(book, other, table)); // his next turn, still the stand-in's

        var back = (await State(ds[gone - 1], table))!; // he asks for the match again
        Assert.Equal(book.Match.Plays, back.Plays.Count);
        for (int i = 0; i < 3; i++) await book.Play();
        Assert.Equal(gone, book.Match.TurnChair);
        Assert.Equal(0, await CatchUp(book, other, table)); // the server no longer plays for him
        await book.Play(); // his own play is taken
    }

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task A_turn_that_times_out_on_the_server_s_clock_goes_to_the_stand_in_unless_the_table_turned_it_off(string backend)
    {
        var clock = new ManualClock();
        await using var server = await TestServer.StartAsync(backend, o => { o.Clock = clock; o.TurnSeconds = 15; o.TurnGraceSeconds = 10; });
        foreach (bool standIn in new[] { true, false })
        {
            var (ds, table) = await MovesTests.FourPlayerTable(server, standIn);
            var book = await PlayBook.FourPlayer(ds, table);
            await book.Play();
            int late = book.Match.TurnChair;
            clock.Now += TimeSpan.FromSeconds(26);
            string answer = (await Check4(ds[late % 4], table, late)).Ok();
            if (standIn)
            {
                Assert.Equal(1, await CatchUp(book, ds[late % 4], table));
                Assert.DoesNotContain("timeout", answer);
                await book.Play(); // the match goes on
            }
            else
            {
                Assert.StartsWith("timeout#", answer);
                Assert.Equal(409, (await MovesTests.Move(ds[late - 1], table, book.Next().Move, 4)).Code);
            }
        }
    }
}
