using Dapper;
using Scopa.Server.Data;
using Scopa.Server.Http;

namespace Scopa.Server.Endpoints;

/// <summary>
/// The end-of-match reports sent to "/generate_deck.php": 2 game over, 4 time-out, 5 abandonment. Any of them
/// ends the match and frees its table; a time-out also makes every later check answer "timeout". Only a member
/// of the match may report.
/// </summary>
public static class ReportsEndpoints
{
    public const int GameOver = 2, TimeOut = 4, Abandoned = 5;

    /// <summary>States of the online results: 3 a finished match (shown by the app), 4 an abandoned one.</summary>
    public const int ResultFinished = 3, ResultAbandoned = 4;

    internal static async Task<string> Report(ServerContext s, HttpContext ctx, string key, int action, int? players)
    {
        if (action is not (GameOver or TimeOut or Abandoned)) throw RequestError.Bad("unknown action");
        int n = players ?? 2;
        var mine = await s.Keys.PushIdsAsync(ctx);
        if (mine.Count == 0) throw RequestError.Forbidden("device key required");
        long now = s.Now;
        try { return await s.ChangingTables(ReportAsync(s, key, action, n, mine, now)); }
        finally { s.Changes.Changed(n, key); }
    }

    private static Task<string> ReportAsync(ServerContext s, string key, int action, int n, IReadOnlyList<string> mine, long now) =>
        s.Db.WriteAsync(async (c, tx) =>
        {
            var match = await Matches.GetAsync(c, n, key, tx) ?? throw RequestError.NotFound("no such match");
            string? me = mine.FirstOrDefault(p => match.PlaceOf(p) > 0);
            if (me is null && n == 4 && await TablesEndpoints.GetTableAsync(c, key, tx) is { } t)
                me = mine.FirstOrDefault(p => t.ChairOf(p) > 0);
            if (me is null) throw RequestError.Forbidden("not in this match");
            await Matches.NotifyAsync(c, tx, n, key);

            if (action == TimeOut)
                await c.ExecuteAsync(
                    """
                    UPDATE matches SET timed_out = 1, updated_at = @now,
                        timed_out_by = CASE WHEN timed_out_by IS NULL THEN @me ELSE timed_out_by END
                    WHERE players = @n AND mkey = @key
                    """, new { now, me, n, key }, tx);
            // Only the first report ends the match: of two at once, the other finds it ended and does nothing more.
            bool first = await c.ExecuteAsync(
                "UPDATE matches SET ended = 1, updated_at = @now WHERE players = @n AND mkey = @key AND ended = 0",
                new { now, n, key }, tx) == 1;
            if (!first) return "ok";

            if (n == 4)
            {
                await c.ExecuteAsync(
                    """
                    UPDATE tables4 SET seat1 = NULL, seat2 = NULL, seat3 = NULL, seat4 = NULL,
                        name1 = NULL, name2 = NULL, name3 = NULL, name4 = NULL, points1 = 0, points2 = 0, points3 = 0, points4 = 0,
                        status = 0, first_chair = 0, downloaded = 0, updated_at = @now
                    WHERE number = @key
                    """, new { now, key }, tx);
                return "ok";
            }

            await c.ExecuteAsync("UPDATE invitations SET status = 2, updated_at = @now WHERE ikey = @key AND status = 1", new { now, key }, tx);
            if (match.Member1 is { } a && match.Member2 is { } b)
            {
                (int pa, int pb, int state) = action switch
                {
                    // The side that ran out of time shows -1, the other 0.
                    TimeOut => me == a ? (-1, 0, ResultFinished) : (0, -1, ResultFinished),
                    Abandoned => (0, 0, ResultAbandoned),
                    _ => await Plays.PointsAsync(c, tx, match) is (int x, int y) ? (x, y, ResultFinished) : (0, 0, ResultAbandoned),
                };
                await c.ExecuteAsync(
                    """
                    INSERT INTO results (mkey, player_a, player_b, points_a, points_b, state, date, created_at)
                    VALUES (@key, @a, @b, @pa, @pb, @state, @date, @now)
                    """, new { key, a, b, pa, pb, state, date = s.LocalDate, now }, tx);
            }
            return "ok";
        });
}
