using Dapper;
using Scopa.Cards;
using Scopa.Cards.Protocol;
using Scopa.Server.Http;

namespace Scopa.Server.Data;

/// <summary>
/// Watchers of running matches. A watcher is counted while he asked within the last <see cref="WindowSeconds"/>
/// seconds; he sees the match one play late and never a hand, may not chat (he is no member) and may not sit at a
/// table while he watches. A player who turns watching off keeps every match he plays in from watchers.
/// </summary>
public sealed class WatchStore(Db db, TimeProvider clock, LobbyCache lobby)
{
    public const int WindowSeconds = 30;

    private long Since => clock.NowMs() - WindowSeconds * 1000L;

    /// <summary>The match as <paramref name="watcher"/> may see it, counting him among its watchers.</summary>
    public async Task<WatchView> WatchAsync(int players, string key, string watcher)
    {
        MatchRow? match;
        List<StoredPlay> plays;
        await using (var c = await db.OpenAsync())
        {
            match = await Matches.GetAsync(c, players, key);
            if (match is null || match.Deck is null) throw RequestError.NotFound("no match");
            if (match.PlaceOf(watcher) != 0) throw RequestError.Conflict("a player of this match");
            var m = match.Members;
            int off = await c.ExecuteScalarAsync<int>(
                "SELECT COUNT(*) FROM watch_off WHERE push_id IN (@m1, @m2, @m3, @m4)",
                new { m1 = m[0] ?? "", m2 = m[1] ?? "", m3 = m[2] ?? "", m4 = m[3] ?? "" });
            if (off > 0) throw RequestError.Forbidden("watching is off for this match");
            plays = await Plays.ListAsync(c, players, key);
        }
        long now = clock.NowMs();
        int watching = await lobby.Changing(db.WriteAsync(async (c, tx) =>
        {
            await c.ExecuteAsync(
                """
                INSERT INTO watchers (players, mkey, push_id, seen_at) VALUES (@players, @key, @watcher, @now)
                ON CONFLICT (players, mkey, push_id) DO UPDATE SET seen_at = excluded.seen_at
                """, new { players, key, watcher, now }, tx);
            return await c.ExecuteScalarAsync<int>(
                "SELECT COUNT(*) FROM watchers WHERE players = @players AND mkey = @key AND seen_at >= @since",
                new { players, key, since = Since }, tx);
        }));
        return View(match, plays, watching);
    }

    /// <summary>The view of the match after all its plays but the latest while it runs, after all of them once it is over.</summary>
    internal static WatchView View(MatchRow match, List<StoredPlay> plays, int watching)
    {
        bool over = match.Ended != 0 || match.AllPlayed(plays.Count);
        var shown = over ? plays : plays.Take(Math.Max(0, plays.Count - 1)).ToList();
        var referee = Plays.Replay(match, shown) ?? throw RequestError.Conflict("match cannot be shown");
        var (one, two) = referee.Piles;
        var counts = Enumerable.Range(1, match.Players).Select(ch => referee.Hand(ch).Count).ToList();
        var listed = shown.Select(p => new StatePlay(p.Seq, match.PlaceOf(p.PushId), p.Move)).ToList();
        (int, int)? result = referee.IsOver ? referee.FinalPoints() : null;
        return new WatchView(over ? WatchView.Over : WatchView.Live, match.Players, over ? 0 : referee.TurnChair,
            [.. referee.Table], [.. one], [.. two], counts, listed, watching, result);
    }

    /// <summary>Stops counting <paramref name="watcher"/> anywhere, so that he may sit again.</summary>
    public Task StopAsync(string watcher) => lobby.Changing(db.WriteAsync((c, tx) =>
        c.ExecuteAsync("DELETE FROM watchers WHERE push_id = @watcher", new { watcher }, tx)));

    /// <summary>True while <paramref name="pushId"/> is counted as watching some match.</summary>
    public async Task<bool> IsWatchingAsync(string pushId)
    {
        await using var c = await db.OpenAsync();
        return await c.ExecuteScalarAsync<int>("SELECT COUNT(*) FROM watchers WHERE push_id = @pushId AND seen_at >= @since",
            new { pushId, since = Since }) > 0;
    }

    /// <summary>The watchers of each four-player table watched now.</summary>
    public async Task<List<(string Table, int Count)>> TableCountsAsync()
    {
        await using var c = await db.OpenAsync();
        return (await c.QueryAsync<(string, int)>(
            "SELECT mkey, COUNT(*) FROM watchers WHERE players = 4 AND seen_at >= @since GROUP BY mkey ORDER BY mkey LIMIT 1000",
            new { since = Since })).AsList();
    }

    /// <summary>Seconds since its last change within which a two-player match counts as running for the list of them.</summary>
    public const int RunningSeconds = 300;

    /// <summary>
    /// The two-player matches running now that may be watched (neither player keeps watchers out), newest first, at
    /// most <paramref name="limit"/>, leaving out those of <paramref name="asker"/> himself: key and both names.
    /// </summary>
    public async Task<List<(string Key, string Name1, string Name2)>> RunningTwoPlayerAsync(string asker, int limit)
    {
        await using var c = await db.OpenAsync();
        // A match's end is its rules' number of plays (36 with three-card deals), so that is checked here.
        var rows = await c.QueryAsync<(string Key, string Name1, string Name2, string? Variant, int Plays)>(
            """
            SELECT m.mkey, p1.name, p2.name, m.variant, m.move_seq FROM matches m
            JOIN players p1 ON p1.push_id = m.member1
            JOIN players p2 ON p2.push_id = m.member2
            WHERE m.players = 2 AND m.deck IS NOT NULL AND m.ended = 0 AND m.timed_out = 0
              AND m.move_seq < @plays AND m.updated_at >= @since
              AND m.member1 <> @asker AND m.member2 <> @asker
              AND NOT EXISTS (SELECT 1 FROM watch_off w WHERE w.push_id = m.member1 OR w.push_id = m.member2)
            ORDER BY m.updated_at DESC
            LIMIT @limit
            """, new { plays = TurnOrder.PlaysPerMatch, since = clock.NowMs() - RunningSeconds * 1000L, asker, limit });
        return [.. rows.Where(r => r.Plays < Matches.RulesOf(r.Variant).Plays).Select(r => (r.Key, r.Name1, r.Name2))];
    }

    public async Task<bool> AllowsAsync(string pushId)
    {
        await using var c = await db.OpenAsync();
        return await c.ExecuteScalarAsync<int>("SELECT COUNT(*) FROM watch_off WHERE push_id = @pushId", new { pushId }) == 0;
    }

    /// <summary>Lets watchers into the player's matches, or keeps them out.</summary>
    public Task SetAllowedAsync(string pushId, bool allowed) => db.WriteAsync((c, tx) => allowed
        ? c.ExecuteAsync("DELETE FROM watch_off WHERE push_id = @pushId", new { pushId }, tx)
        : c.ExecuteAsync("INSERT INTO watch_off (push_id, updated_at) VALUES (@pushId, @now) ON CONFLICT DO NOTHING",
            new { pushId, now = clock.NowMs() }, tx));
}
