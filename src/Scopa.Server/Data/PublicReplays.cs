using Dapper;

namespace Scopa.Server.Data;

/// <summary>
/// Who may replay a finished match of the online results: its two players always; anyone else only when both of
/// them let anyone replay their matches (off until a player turns it on).
/// </summary>
public sealed class PublicReplayStore(Db db, TimeProvider clock)
{
    public async Task<bool> AllowsAsync(string pushId)
    {
        await using var c = await db.OpenAsync();
        return await c.ExecuteScalarAsync<int>("SELECT COUNT(*) FROM replay_public WHERE push_id = @pushId", new { pushId }) == 1;
    }

    public Task SetAllowedAsync(string pushId, bool allowed) => db.WriteAsync((c, tx) => allowed
        ? c.ExecuteAsync("INSERT INTO replay_public (push_id, updated_at) VALUES (@pushId, @now) ON CONFLICT DO NOTHING",
            new { pushId, now = clock.NowMs() }, tx)
        : c.ExecuteAsync("DELETE FROM replay_public WHERE push_id = @pushId", new { pushId }, tx));

    /// <summary>
    /// The finished match of result <paramref name="id"/> with its plays when both its players let anyone replay it,
    /// else null. A key that a later match of other players has taken again gives null too.
    /// </summary>
    public async Task<(MatchRow Match, List<StoredPlay> Plays)?> ReadPublicAsync(long id)
    {
        await using var c = await db.OpenAsync();
        var result = await c.QuerySingleOrDefaultAsync<(string Mkey, string PlayerA, string PlayerB)?>(
            """
            SELECT r.mkey, r.player_a, r.player_b FROM results r
            WHERE r.id = @id
              AND EXISTS (SELECT 1 FROM replay_public a WHERE a.push_id = r.player_a)
              AND EXISTS (SELECT 1 FROM replay_public b WHERE b.push_id = r.player_b)
            """, new { id });
        if (result is not var (key, a, b)) return null;
        // The key may have been taken again by a later match: it must still be theirs.
        var match = await Matches.GetAsync(c, 2, key);
        if (match is null || match.PlaceOf(a) == 0 || match.PlaceOf(b) == 0) return null;
        return (match, await Plays.ListAsync(c, 2, key));
    }

    /// <summary>
    /// The match of <paramref name="players"/> players of table <paramref name="key"/> with its plays when every one of its players lets anyone
    /// replay his matches, else null.
    /// </summary>
    public async Task<(MatchRow Match, List<StoredPlay> Plays)?> ReadPublicAsync(int players, string key)
    {
        await using var c = await db.OpenAsync();
        var match = await Matches.GetAsync(c, players, key);
        if (match is null) return null;
        var m = match.Members.Take(players).ToList();
        if (m.Any(string.IsNullOrEmpty)) return null;
        int allowing = await c.ExecuteScalarAsync<int>(
            "SELECT COUNT(*) FROM replay_public WHERE push_id IN (@m1, @m2, @m3, @m4)",
            new { m1 = m[0], m2 = m[1], m3 = m.ElementAtOrDefault(2) ?? "", m4 = m.ElementAtOrDefault(3) ?? "" });
        if (allowing < m.Distinct().Count()) return null;
        return (match, await Plays.ListAsync(c, players, key));
    }
}
