using System.Net;
using Scopa.Cards;
using Scopa.Cards.Protocol;

namespace Scopa.Server.Tests;

/// <summary>
/// Sealed matches played whole by real devices that never hold the deck: each learns its own cards and the public
/// plays only, and the deck shown at the end is the committed one and replays to the same result.
/// </summary>
public sealed class SealedMatchTests
{
    internal static async Task<(TestServer Server, ManualClock Clock)> Start(string backend, Action<ServerOptions>? more = null)
    {
        var clock = new ManualClock { Now = new DateTimeOffset(2027, 1, 20, 12, 0, 0, TimeSpan.Zero) };
        var server = await TestServer.StartAsync(backend, o => { o.Clock = clock; more?.Invoke(o); });
        return (server, clock);
    }

    /// <summary>Four registered devices seated at a new rated table, chairs 1 to 4 in order.</summary>
    internal static async Task<(Device[] Chairs, string Table)> RatedTable(TestServer server)
    {
        var ds = Enumerable.Range(0, 4).Select(_ => server.NewDevice()).ToArray();
        foreach (var d in ds) await d.Register("P" + d.PushId);
        string table = "8" + Random.Shared.Next(100_000, 999_999);
        (await ds[0].Post("/createnotification4.php", ("author", ds[0].PushId), ("password_game", table), ("date_game", "x"), ("rated", "1"))).Ok();
        for (int c = 0; c < 4; c++)
            (await ds[c].Post("/seduta_al_tavolo_notifications4.php", ("author", ds[c].PushId), ("sedia", "sedia" + (c + 1)), ("tavolo", table))).Ok();
        return (ds, table);
    }

    /// <summary>A rated two-player match made by the random queue: (chair 1 the request that waited, chair 2 the one that paired, key).</summary>
    internal static async Task<(Device A, Device B, string Key)> RatedPair(TestServer server)
    {
        var a = server.NewDevice();
        var b = server.NewDevice();
        await a.Register("A" + a.PushId);
        await b.Register("B" + b.PushId);
        Assert.Equal("0", (await Join(a, rated: true)).Ok());
        string[] paired = (await Join(b, rated: true)).Ok().Split('#');
        Assert.Equal(["sealed", a.PushId], [paired[0], paired[2]]);
        return (a, b, paired[1]);
    }

    internal static Task<Reply> Join(Device d, bool rated) =>
        d.Post("/createnotification.php", [("author", d.PushId), ("date_game", "2027-01-20 12:00:00"), .. rated ? new[] { ("rated", "1") } : []]);

    internal static Task<Reply> View(Device d, string key, int players) =>
        d.Post("/sealed_view.php", ("password_game", key), ("numero_giocatori", players.ToString()), ("myid", d.PushId));

    /// <summary>Every answer one device received, with the number of plays made when it came.</summary>
    private sealed record Seen(int Chair, int Plays, string Path, string Text);

    /// <summary>
    /// Plays the sealed match to its end from the views alone: the chair to play asks its view and plays the rules'
    /// computer choice; after each play every device checks and views, and every answer is kept.
    /// </summary>
    private static async Task<(List<Seen> Seen, List<(int Chair, string Move)> Plays, int MaxDeal)> PlayOut(Device[] byChair, string key, int players)
    {
        var seen = new List<Seen>();
        var plays = new List<(int, string)>();
        int maxDeal = 0;
        async Task<string> Keep(int chair, string path, Task<Reply> ask)
        {
            string text = (await ask).Ok();
            seen.Add(new Seen(chair, plays.Count, path, text));
            return text;
        }
        async Task<SealedView> ViewOf(int chair)
        {
            var v = SealedView.TryParse(await Keep(chair, "view", View(byChair[chair], key, players)));
            Assert.NotNull(v);
            maxDeal = Math.Max(maxDeal, v.Deal);
            return v;
        }

        int turn = (await ViewOf(1)).Turn;
        while (turn != 0)
        {
            var mine = await ViewOf(turn);
            Assert.Equal(turn, mine.Chair);
            var choice = Computer.Choose(mine.Hand, mine.Table);
            string move = Captures.MoveString(mine.Hand[choice.HandIndex], choice.Capture, mine.Table);
            (await MovesTests.Move(byChair[turn], key, move, players)).Ok();
            plays.Add((turn, move));
            int next = 0;
            for (int c = 1; c <= players; c++)
            {
                var view = await ViewOf(c);
                Assert.Equal(plays.Count, view.Plays);
                next = view.Turn;
                var check = players == 2
                    ? MovesTests.Check(byChair[c], key)
                    : byChair[c].Post("/controlla_gioco_avversario4.php", ("password_game", key), ("myid", byChair[c].PushId),
                        ("giocatore_di_mano", turn.ToString()), ("numero_giocatori", "4"));
                await Keep(c, "check", check);
            }
            turn = next;
        }
        return (seen, plays, maxDeal);
    }

    /// <summary>
    /// Which cards chair <paramref name="chair"/> may know after each number of plays: those it has held, those that
    /// lay on the table, and the cards played, replayed from the revealed deck.
    /// </summary>
    private static List<HashSet<string>> KnownAfter(string deck, int players, int first, List<(int Chair, string Move)> plays, int chair)
    {
        var match = RefereedMatch.Start(deck, players, first);
        var known = new List<HashSet<string>>();
        var sofar = new HashSet<string>(match.Hand(chair).Concat(match.Table));
        known.Add([.. sofar]);
        foreach (var (by, move) in plays)
        {
            Assert.Equal(PlayVerdict.Ok, match.Play(by, move, out var record));
            sofar.Add(record!.Card);
            sofar.UnionWith(match.Hand(chair));
            sofar.UnionWith(match.Table);
            known.Add([.. sofar]);
        }
        return known;
    }

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task A_sealed_four_player_match_shows_each_device_only_its_own_cards_until_the_end(string backend)
    {
        var (server, _) = await Start(backend);
        await using var _s = server;
        var (chairs, table) = await RatedTable(server);
        Device[] byChair = [null!, .. chairs];

        // While it runs, the deck is refused on every way to it.
        foreach (var d in chairs)
        {
            Assert.Equal("sealed", (await d.Post("/generate_deck.php", ("password_game", table), ("action", "1"), ("players", "4"))).Ok());
            var download = await d.Post("/scarica_mazzo.php", ("password_game", table), ("numero_giocatori", "4"));
            Assert.Equal((HttpStatusCode.Forbidden, "sealed deal"), (download.Status, download.Text));
            Assert.Equal([""], (await RefereeTests.State(d, table, 4))["deck"]);
            Assert.DoesNotContain("deck=", (await d.Post("/deck_proof.php", ("password_game", table), ("numero_giocatori", "4"), ("myid", d.PushId))).Ok());
        }
        var start = SealedView.TryParse((await View(chairs[0], table, 4)).Ok())!;
        Assert.Equal([10, 10, 10, 10], start.HandCounts);
        Assert.Empty(start.Table);

        var (seen, plays, _) = await PlayOut(byChair, table, 4);
        Assert.Equal(TurnOrder.PlaysPerMatch, plays.Count);
        Assert.Equal(40 * 9 + 1, seen.Count);

        // The server ended the match at its last play: the deck is now shown with its salt, and it is the committed one.
        string proof = (await chairs[1].Post("/deck_proof.php", ("password_game", table), ("numero_giocatori", "4"), ("myid", chairs[1].PushId))).Ok();
        string deck = proof.Split('\n').Single(l => l.StartsWith("deck=", StringComparison.Ordinal))[5..];
        string salt = proof.Split('\n').Single(l => l.StartsWith("salt=", StringComparison.Ordinal))[5..];
        Assert.Equal(start.Commit, DeckProof.Commitment(salt, deck));
        Assert.True(DeckProof.Verifies(proof, deck));
        Assert.Equal(deck, (await chairs[2].Post("/scarica_mazzo.php", ("password_game", table), ("numero_giocatori", "4"))).Ok());

        var all = Deck.ToText(Deck.GenerateDeck()).Split(',');
        for (int chair = 1; chair <= 4; chair++)
        {
            var known = KnownAfter(deck, 4, start.First, plays, chair);
            foreach (var s in seen.Where(s => s.Chair == chair))
                foreach (string card in all.Where(card => !known[s.Plays].Contains(card)))
                    Assert.False(s.Text.Contains(card, StringComparison.Ordinal), $"chair {chair} saw hidden {card} after {s.Plays} plays in its {s.Path}");
        }

        // The deck replays the stored plays to the totals the ratings were given: the side with more points went up.
        var replay = RefereedMatch.Start(deck, 4, start.First);
        foreach (var (by, move) in plays) Assert.Equal(PlayVerdict.Ok, replay.Play(by, move, out _));
        var (odd, even) = replay.FinalPoints();
        var shown = await Task.WhenAll(chairs.Select(async d =>
            int.Parse((await d.Post("/rating.php", ("author", d.PushId), ("giocatori", "4"))).Ok().Split(';')[0])));
        // A draw moves both sides alike.
        int sign = Math.Sign(odd - even);
        if (sign == 0) Assert.Single(shown.Distinct());
        else Assert.Equal([sign, -sign, sign, -sign], shown.Select(r => Math.Sign(r - 1000)).ToArray());
    }

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task A_sealed_two_player_match_deals_new_hands_and_is_rated_once_from_the_referee_s_totals(string backend)
    {
        var (server, _) = await Start(backend);
        await using var _s = server;
        var (a, b, key) = await RatedPair(server);
        var download = await a.Post("/scarica_mazzo.php", ("password_game", key), ("numero_giocatori", "2"));
        Assert.Equal(HttpStatusCode.Forbidden, download.Status);

        var (_, plays, maxDeal) = await PlayOut([null!, a, b], key, 2);
        Assert.Equal(2, maxDeal);
        Assert.Equal(TurnOrder.PlaysPerMatch, plays.Count);
        // Both devices report the end as well: the match is rated once.
        foreach (var d in new[] { a, b }) (await d.Post("/generate_deck.php", ("password_game", key), ("action", "2"))).Ok();

        string deck = (await a.Post("/scarica_mazzo.php", ("password_game", key), ("numero_giocatori", "2"))).Ok();
        var replay = RefereedMatch.Start(deck, 2, 2);
        foreach (var (by, move) in plays) Assert.Equal(PlayVerdict.Ok, replay.Play(by, move, out _));
        var (pa, pb) = replay.FinalPoints();
        string[] ra = (await a.Post("/rating.php", ("author", a.PushId), ("giocatori", "2"))).Ok().Split(';');
        string[] rb = (await b.Post("/rating.php", ("author", b.PushId), ("giocatori", "2"))).Ok().Split(';');
        Assert.Equal(("1", "1"), (ra[2], rb[2]));
        Assert.Equal(Math.Sign(pa - pb), Math.Sign(int.Parse(ra[0]) - int.Parse(rb[0])));
    }

    [Theory, Backend("sqlite"), Backend("postgres")]
    public async Task Only_members_see_a_sealed_view_and_open_matches_have_none(string backend)
    {
        var (server, _) = await Start(backend);
        await using var _s = server;
        var (a, _, key) = await RatedPair(server);
        var stranger = server.NewDevice();
        Assert.Equal(404, (await View(stranger, key, 2)).Code);
        Assert.Equal(403, (await stranger.Post("/sealed_view.php", ("password_game", key), ("numero_giocatori", "2"), ("myid", a.PushId))).Code);
        Assert.Equal(400, (await View(a, key, 3)).Code);
        Assert.Equal(404, (await View(a, key, 4)).Code);
        var (c, _, open) = await MovesTests.TwoPlayerMatch(server);
        Assert.Equal(404, (await View(c, open, 2)).Code);
        Assert.NotEqual("sealed", (await c.Post("/scarica_mazzo.php", ("password_game", open), ("numero_giocatori", "2"))).Ok());
    }
}
