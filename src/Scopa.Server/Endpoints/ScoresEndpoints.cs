using System.Globalization;
using System.Text;
using Dapper;
using Scopa.Server.Http;

namespace Scopa.Server.Endpoints;

/// <summary>
/// Scores: posting ("/addscore.php"), the high-score list ("/displayscore.php") and "/getscore_multi.php",
/// which gives the online results of a player or tells whether a challenge was accepted.
/// </summary>
public static class ScoresEndpoints
{
    public const int HighScoreRows = 50;
    public const int ResultRows = 50;
    public const string Waiting = "qualcuno";

    private sealed class HighScoreRow
    {
        public string Name { get; set; } = ""; public long Points { get; set; }
        public string Age { get; set; } = ""; public string Paese { get; set; } = ""; public string Provincia { get; set; } = "";
    }
    private sealed class ResultRow
    {
        public long Id { get; set; } public string A { get; set; } = ""; public string B { get; set; } = "";
        public long Pa { get; set; } public long Pb { get; set; } public int State { get; set; } public string Date { get; set; } = "";
        public string? NameA { get; set; } public string? NameB { get; set; }
    }
    private sealed class ScoreRow { public string PushId { get; set; } = ""; public string Name { get; set; } = ""; public long Points { get; set; } }
    private sealed class AcceptRow { public int Status { get; set; } public string? Invitee { get; set; } public string? Name { get; set; } }

    public static void Map(IEndpointRouteBuilder app, ServerContext s)
    {
        app.PostText("/addscore.php", (ctx, f) => AddScore(s, ctx, f));
        app.PostText("/displayscore.php", (ctx, f) => HighScores(s, f));
        app.PostText("/getscore_multi.php", (ctx, f) => Multi(s, ctx, f));
    }

    /// <summary>
    /// The score the app posts under its computer opponent's name after a match against the computer: plus for
    /// a win of the computer, minus for a loss. No player's total reaches it by playing (ten points a win).
    /// </summary>
    public const long ComputerResult = 1_000_000;

    /// <summary>
    /// A player's score is his best posted total. Only the device of a registered player may post, and only
    /// under his own name; the answer holds "record" when the score raised his best and he stands among the
    /// high scores. A computer opponent's result is acknowledged and kept nowhere, whatever name it carries (a
    /// computer's name may well be a registered player's): it changes nothing, so it needs no sender check.
    /// </summary>
    private static async Task<string> AddScore(ServerContext s, HttpContext ctx, Fields f)
    {
        string name = f.Name("name");
        string date = f.ListText("date", 32, "");
        long score = f.Long("score", -10_000_000, 1_000_000_000);
        if (Math.Abs(score) == ComputerResult) return "ok";
        var mine = await s.Keys.PushIdsAsync(ctx);
        if (mine.Count == 0) throw RequestError.Forbidden("device key required");
        string nameKey = name.ToLowerInvariant();
        long now = s.Now;
        return await s.ChangingTables(s.Db.WriteAsync(async (c, tx) =>
        {
            var r = await c.QuerySingleOrDefaultAsync<ScoreRow>(
                "SELECT push_id, name, points FROM players WHERE name_key = @nameKey", new { nameKey }, tx);
            if (r is null || !mine.Contains(r.PushId)) throw RequestError.Forbidden("not your name");
            if (score <= r.Points) return "ok";
            await c.ExecuteAsync("UPDATE players SET points = @score, score_date = @date, updated_at = @now WHERE push_id = @p",
                new { score, date, now, p = r.PushId }, tx);
            await TablesEndpoints.RefreshSeatedAsync(c, tx, r.PushId, r.Name, score);
            long above = await c.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM players WHERE points > @score", new { score }, tx);
            return above < HighScoreRows ? "record" : "ok";
        }));
    }

    private static async Task<string> HighScores(ServerContext s, Fields f)
    {
        f.Int("app_version", 0, 100_000);
        IEnumerable<HighScoreRow> rows;
        await using (var c = await s.Db.OpenAsync())
            rows = await c.QueryAsync<HighScoreRow>(
                $"SELECT name, points, age, paese, provincia FROM players WHERE points > 0 ORDER BY points DESC, id LIMIT {HighScoreRows}");
        var sb = new StringBuilder();
        foreach (var r in rows)
        {
            if (sb.Length > 0) sb.Append(';');
            sb.Append(r.Name).Append(',').Append(r.Points.ToString(CultureInfo.InvariantCulture))
              .Append(',').Append(r.Age == "-" ? "0" : r.Age).Append(',').Append(r.Paese).Append(',').Append(r.Provincia);
        }
        return sb.ToString();
    }

    private static Task<string> Multi(ServerContext s, HttpContext ctx, Fields f) =>
        f.Int("check_accepted", 0, 1) == 1 ? Accepted(s, f) : Results(s, ctx, f);

    /// <summary>"1" or "0", "#", the invited player's name ("qualcuno" while a random request waits); "0" alone for no live invitation.</summary>
    private static async Task<string> Accepted(ServerContext s, Fields f)
    {
        string key = f.Key("password");
        await using var c = await s.Db.OpenAsync();
        var r = await c.QuerySingleOrDefaultAsync<AcceptRow>(
            """
            SELECT i.status, i.invitee, p.name FROM invitations i LEFT JOIN players p ON p.push_id = i.invitee
            WHERE i.ikey = @key
            """, new { key });
        if (r is null || r.Status > 1) return "0";
        string name = r.Invitee is null ? Waiting : r.Name ?? r.Invitee;
        return (r.Status == 1 ? "1" : "0") + "#" + name;
    }

    /// <summary>The player's finished online matches, newest first: id;opponent's points;opponent's name;own points;date;state.</summary>
    private static async Task<string> Results(ServerContext s, HttpContext ctx, Fields f)
    {
        string author = f.PushId("author");
        await s.Keys.RequireAsync(ctx, author);
        IEnumerable<ResultRow> rows;
        await using (var c = await s.Db.OpenAsync())
            rows = await c.QueryAsync<ResultRow>(
                $"""
                SELECT r.id, r.player_a AS a, r.player_b AS b, r.points_a AS pa, r.points_b AS pb, r.state, r.date,
                       pa.name AS name_a, pb.name AS name_b
                FROM results r
                LEFT JOIN players pa ON pa.push_id = r.player_a
                LEFT JOIN players pb ON pb.push_id = r.player_b
                WHERE r.player_a = @author OR r.player_b = @author
                ORDER BY r.id DESC LIMIT {ResultRows}
                """, new { author });
        var sb = new StringBuilder();
        foreach (var r in rows)
        {
            bool amA = r.A == author;
            long own = amA ? r.Pa : r.Pb, theirs = amA ? r.Pb : r.Pa;
            string other = amA ? r.NameB ?? r.B : r.NameA ?? r.A;
            if (sb.Length > 0) sb.Append(',');
            sb.Append(r.Id.ToString(CultureInfo.InvariantCulture)).Append(';').Append(theirs.ToString(CultureInfo.InvariantCulture))
              .Append(';').Append(other).Append(';').Append(own.ToString(CultureInfo.InvariantCulture))
              .Append(';').Append(r.Date).Append(';').Append(r.State.ToString(CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }
}
