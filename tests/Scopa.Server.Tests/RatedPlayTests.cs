using Microsoft.Extensions.DependencyInjection;
using Scopa.Server.Data;
using Scopa.Server.Ratings;

namespace Scopa.Server.Tests;

/// <summary>The rated random queue, and rated matches that end by a time-out, an abandonment or a report out of turn.</summary>
public sealed class RatedPlayTests
{
    private static async Task<int> Shown(Device d, int game = 2) =>
        int.Parse((await d.Post("/rating.php", ("author", d.PushId), ("giocatori", game.ToString()))).Ok().Split(';')[0]);

    /// <summary>(what stands for the deck, the partner) of a paired answer.</summary>
    private static (string, string) Paired(string answer) => answer.Split('#') is var p && p.Length == 4 ? (p[0], p[2]) : (answer, "");

    private static Task<Reply> Report(Device d, string key, int action, int players = 2) =>
        d.Post("/generate_deck.php", ("password_game", key), ("action", action.ToString()), ("players", players.ToString()));

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task A_rated_request_pairs_with_the_nearest_rated_rating_and_widens_with_the_wait(string backend)
    {
        var (server, clock) = await SealedMatchTests.Start(backend, o => o.RandomQueueWait = TimeSpan.FromMinutes(30));
        await using var _s = server;
        var store = server.Server.Services.GetRequiredService<RatingStore>();
        var strong = server.NewDevice();
        var fresh = server.NewDevice();
        var open = server.NewDevice();
        for (int i = 0; i < 8; i++) await store.RecordAsync(2, "w" + i, [[strong.PushId], ["x" + i]], [1, 2]);
        int gap = await Shown(strong) - 1000;
        Assert.True(gap > RatedPairing.StartWindow, $"gap {gap}");

        // Waiting: the strong player first, then a new one, and an unrated request.
        Assert.Equal("0", (await SealedMatchTests.Join(strong, rated: true)).Ok());
        Assert.Equal("0", (await SealedMatchTests.Join(fresh, rated: true)).Ok());
        Assert.Equal("0", (await SealedMatchTests.Join(open, rated: false)).Ok());

        // A new player pairs with the nearest rating, not the oldest request, and never with the unrated one.
        var newcomer = server.NewDevice();
        Assert.Equal(("sealed", fresh.PushId), Paired((await SealedMatchTests.Join(newcomer, rated: true)).Ok()));

        // The next new player is too far from the strong one until the strong one's request has waited long enough.
        var late = server.NewDevice();
        long needMs = (gap - RatedPairing.StartWindow) * 60_000L / RatedPairing.WideningPerMinute;
        clock.Now += TimeSpan.FromMilliseconds(needMs - 2_000);
        Assert.Equal("0", (await SealedMatchTests.Join(late, rated: true)).Ok());
        clock.Now += TimeSpan.FromMilliseconds(4_000);
        Assert.Equal(("sealed", strong.PushId), Paired((await SealedMatchTests.Join(late, rated: true)).Ok()));

        // An unrated request still pairs with the unrated one, and gets the deck.
        string[] plain = (await SealedMatchTests.Join(server.NewDevice(), rated: false)).Ok().Split('#');
        Assert.Equal(open.PushId, plain[2]);
        Assert.Equal(40, plain[0].Split(',').Length);
    }

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task A_rated_match_ended_by_a_time_out_or_an_abandonment_is_a_loss_for_the_side_that_caused_it(string backend)
    {
        var (server, clock) = await SealedMatchTests.Start(backend);
        await using var _s = server;

        // Abandonment: the player who gives up loses, whoever was to play.
        var (a, b, key) = await SealedMatchTests.RatedPair(server);
        (await Report(a, key, MatchStore.Abandoned)).Ok();
        (await Report(b, key, MatchStore.Abandoned)).Ok(); // the second report changes nothing
        Assert.True(await Shown(a) < 1000 && await Shown(b) > 1000);

        // Time-out: chair 2 leads and lets its turn run out on the server's clock; asking the state stores it.
        var (c, d, key2) = await SealedMatchTests.RatedPair(server);
        clock.Now += TimeSpan.FromSeconds(120);
        Assert.Equal(["timeout"], (await RefereeTests.State(c, key2))["state"]);
        Assert.True(await Shown(d) < 1000 && await Shown(c) > 1000);

        // A four-player table: chair 3 gives up, so chairs 1 and 3 lose together.
        var (chairs, table) = await SealedMatchTests.RatedTable(server);
        (await Report(chairs[2], table, MatchStore.Abandoned, 4)).Ok();
        var shown = await Task.WhenAll(chairs.Select(ch => Shown(ch, 4)));
        Assert.Equal([-1, 1, -1, 1], shown.Select(s => Math.Sign(s - 1000)).ToArray());

        // The lobby lists the rated table with each seated player's rating (after the sixteen fields of every table).
        for (int ch = 0; ch < 2; ch++)
            (await chairs[ch].Post("/seduta_al_tavolo_notifications4.php", ("author", chairs[ch].PushId), ("sedia", "sedia" + (ch + 1)), ("tavolo", table))).Ok();
        string lobby = (await chairs[0].Post("/getallnotifications4.php", ("author", chairs[0].PushId), ("stanza", "0"))).Ok();
        var fields = lobby.Split('#').Single(r => r.Split(',')[1] == table).Split(',');
        Assert.Equal(["1", shown[0].ToString(), shown[1].ToString(), "-", "-"], fields[16..21]);
    }

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task Rated_results_come_only_from_the_match_s_own_players_and_its_referee(string backend)
    {
        var (server, clock) = await SealedMatchTests.Start(backend);
        await using var _s = server;
        var (a, b, key) = await SealedMatchTests.RatedPair(server);
        var stranger = server.NewDevice();
        await stranger.Register("S" + stranger.PushId);
        Assert.Equal(403, (await Report(stranger, key, MatchStore.GameOver)).Code);
        Assert.Equal(403, (await Report(stranger, key, MatchStore.Abandoned)).Code);
        // A game over before the referee's last play is refused: a device cannot end a rated match early.
        var early = await Report(b, key, MatchStore.GameOver);
        Assert.Equal((409, "match not over"), (early.Code, early.Text));
        Assert.Equal(1000, await Shown(a));
        Assert.Equal("0", (await a.Post("/rating.php", ("author", a.PushId), ("giocatori", "2"))).Ok().Split(';')[2]);

        // A report that comes after the turn ran out is that turn's time-out: chair 2 (b) was to play.
        clock.Now += TimeSpan.FromSeconds(120);
        (await Report(b, key, MatchStore.Abandoned)).Ok();
        Assert.True(await Shown(b) < 1000 && await Shown(a) > 1000);
    }

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task Results_rated_at_once_keep_every_place_on_the_ladder_exact(string backend)
    {
        var (server, _) = await SealedMatchTests.Start(backend);
        await using var _s = server;
        var store = server.Server.Services.GetRequiredService<RatingStore>();
        // Twenty matches at once, each moving the same rating levels; then a second round among the same players.
        var ids = Enumerable.Range(0, 40).Select(i => "p" + i.ToString("x20")).ToArray();
        for (int round = 0; round < 2; round++)
            Assert.All(await Task.WhenAll(Enumerable.Range(0, 20).Select(i =>
                store.RecordAsync(2, $"c{round}-{i}", [[ids[i * 2]], [ids[(i * 2 + 1 + round * 2) % 40]]], [1, 2]))), Assert.True);
        string season = Seasons.Current(server.Server.Services.GetRequiredService<TimeProvider>());
        var ladder = (await store.LadderAsync(2, season, 0)).Concat(await store.LadderAsync(2, season, 1)).ToList();
        Assert.Equal(40, ladder.Count);
        Assert.Equal(ladder.OrderByDescending(r => r.Shown).ThenBy(r => r.PushId, StringComparer.Ordinal).Select(r => r.PushId), ladder.Select(r => r.PushId));
        foreach (var row in ladder) Assert.Equal(row.Place, (await store.RatingAsync(row.PushId, 2)).Place);
    }

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task A_rated_match_after_the_month_turns_counts_in_the_new_season(string backend)
    {
        var (server, clock) = await SealedMatchTests.Start(backend);
        await using var _s = server;
        clock.Now = new DateTimeOffset(2027, 1, 31, 23, 59, 0, TimeSpan.Zero);
        var (a, b, key) = await SealedMatchTests.RatedPair(server);
        (await Report(b, key, MatchStore.Abandoned)).Ok();
        int january = await Shown(a);

        clock.Now = new DateTimeOffset(2027, 2, 1, 0, 0, 30, TimeSpan.Zero);
        string[] carried = (await a.Post("/rating.php", ("author", a.PushId), ("giocatori", "2"))).Ok().Split(';');
        Assert.Equal(("2027-02", "0"), (carried[4], carried[2]));
        Assert.InRange(int.Parse(carried[0]), 1001, january - 1);

        // The next rated match of the same player is the new season's first.
        var other = server.NewDevice();
        await other.Register("O" + other.PushId);
        Assert.Equal("0", (await SealedMatchTests.Join(a, rated: true)).Ok());
        string key2 = (await SealedMatchTests.Join(other, rated: true)).Ok().Split('#')[1];
        (await Report(other, key2, MatchStore.Abandoned)).Ok();
        string[] feb = (await a.Post("/rating.php", ("author", a.PushId), ("giocatori", "2"))).Ok().Split(';');
        Assert.Equal(("2027-02", "1"), (feb[4], feb[2]));
        Assert.Equal(january, (await server.Server.Services.GetRequiredService<RatingStore>().LadderAsync(2, "2027-01", 0))
            .Single(r => r.PushId == a.PushId).Shown);
    }
}
