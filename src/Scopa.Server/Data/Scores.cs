/*
 * Keeps each player's best total on his players row and reads back the high scores and the online
 * results. PostAsync checks the name, raises the total, refreshes the seated copy and works out
 * the standing in one transaction, passed through the lobby cache. The other methods only read,
 * each on a connection of its own.
 */
using Dapper;
using Scopa.Server.Http;

namespace Scopa.Server.Data;

public sealed class HighScoreRow
{
    public string Name { get; set; } = "";
    public long Points { get; set; }
    public string Age { get; set; } = "";
    public string Paese { get; set; } = "";
    public string Provincia { get; set; } = "";
}

public sealed class ResultRow
{
    public long Id { get; set; }
    public string A { get; set; } = "";
    public string B { get; set; } = "";
    public long Pa { get; set; }
    public long Pb { get; set; }
    public int State { get; set; }
    public string Date { get; set; } = "";
    /// <summary>
    /// Null when the players table has no row for that push id, as the name comes from a left join.
    /// </summary>
    public string? NameA { get; set; }
    public string? NameB { get; set; }
}

/// <summary>High scores (a player's best posted total) and the results of online matches.</summary>
public sealed class ScoreStore(Db db, TimeProvider clock, LobbyCache lobby)
{
    /// <summary>
    /// Both the length of the list and the threshold for "record" in PostAsync, so changing it
    /// moves the two together.
    /// </summary>
    public const int HighScoreRows = 50;
    public const int ResultRows = 50;

    private sealed class ScoreRow { public string PushId { get; set; } = ""; public string Name { get; set; } = ""; public long Points { get; set; } }

    /// <summary>
    /// Posts <paramref name="score"/> under <paramref name="name"/>, which must be the name of one of
    /// <paramref name="mine"/>; answers "record" when it raised his best and he stands among the high scores.
    /// </summary>
    public Task<string> PostAsync(string name, string date, long score, IReadOnlyList<string> mine)
    {
        string nameKey = name.ToLowerInvariant();
        return lobby.Changing(db.WriteAsync(async (c, tx) =>
        {
            var r = await c.QuerySingleOrDefaultAsync<ScoreRow>(
                "SELECT push_id, name, points FROM players WHERE name_key = @nameKey", new { nameKey }, tx);
            // An unknown name and a name held by someone else get the same refusal.
            if (r is null || !mine.Contains(r.PushId)) throw RequestError.Forbidden("not your name");
            // An equal or lower score writes nothing, so the stored date stays that of the first
            // time the best was reached.
            if (score <= r.Points) return "ok";
            await c.ExecuteAsync("UPDATE players SET points = @score, score_date = @date, updated_at = @now WHERE push_id = @p",
                new { score, date, now = clock.NowMs(), p = r.PushId }, tx);
            await TableStore.RefreshSeatedAsync(c, tx, r.PushId, r.Name, score);
            // Runs after the update and counts only strictly higher totals, so neither his own row
            // nor a tie counts against him: 49 above gives "record", 50 gives "ok".
            long above = await c.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM players WHERE points > @score", new { score }, tx);
            return above < HighScoreRows ? "record" : "ok";
        }));
    }

    public async Task<List<HighScoreRow>> HighScoresAsync()
    {
        await using var c = await db.OpenAsync();
        // Players without points are left out, and ties go to the lower id.
        return (await c.QueryAsync<HighScoreRow>(
            $"SELECT name, points, age, paese, provincia FROM players WHERE points > 0 ORDER BY points DESC, id LIMIT {HighScoreRows}")).AsList();
    }

    /// <summary>The player's online results, newest first.</summary>
    public async Task<List<ResultRow>> ResultsAsync(string author)
    {
        await using var c = await db.OpenAsync();
        // Newest goes by id, not by the date text.
        return (await c.QueryAsync<ResultRow>(
            $"""
            SELECT r.id, r.player_a AS a, r.player_b AS b, r.points_a AS pa, r.points_b AS pb, r.state, r.date,
                   pa.name AS name_a, pb.name AS name_b
            FROM results r
            LEFT JOIN players pa ON pa.push_id = r.player_a
            LEFT JOIN players pb ON pb.push_id = r.player_b
            WHERE r.player_a = @author OR r.player_b = @author
            ORDER BY r.id DESC LIMIT {ResultRows}
            """, new { author })).AsList();
    }

    /// <summary>The match key of a result of <paramref name="member"/>'s (one of its two players), or null.</summary>
    public async Task<string?> ResultKeyAsync(long id, string member)
    {
        await using var c = await db.OpenAsync();
        // Null covers both an unknown id and a result of other players, so a caller cannot tell
        // them apart.
        return await c.QuerySingleOrDefaultAsync<string?>(
            "SELECT mkey FROM results WHERE id = @id AND (player_a = @member OR player_b = @member)", new { id, member });
    }
}
