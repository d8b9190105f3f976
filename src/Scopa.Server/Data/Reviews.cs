/*
 * Holds one review row for each push id and lists the rows by the time they were last written.
 * KeepAsync overwrites stars, line and version in place, so the earlier values are gone, and
 * stamps the clock's time that LatestAsync sorts by: a changed review moves back to the top.
 */
using Dapper;

namespace Scopa.Server.Data;

public sealed class ReviewRow
{
    public string PushId { get; set; } = "";
    public int Stars { get; set; }
    public string Line { get; set; } = "";
    public string AppVersion { get; set; } = "";
    public long UpdatedAt { get; set; }
}

/// <summary>The players' ratings of the game: one a player, a new one replacing his last.</summary>
public sealed class ReviewStore(Db db, TimeProvider clock)
{
    public Task KeepAsync(string pushId, int stars, string line, string appVersion) => db.WriteAsync((c, tx) => c.ExecuteAsync(
        """
        INSERT INTO reviews (push_id, stars, line, app_version, updated_at) VALUES (@pushId, @stars, @line, @appVersion, @now)
        ON CONFLICT (push_id) DO UPDATE SET stars = excluded.stars, line = excluded.line,
            app_version = excluded.app_version, updated_at = excluded.updated_at
        """, new { pushId, stars, line, appVersion, now = clock.NowMs() }, tx));

    /// <summary>The latest reviews, newest first.</summary>
    public async Task<List<ReviewRow>> LatestAsync(int limit = 200)
    {
        await using var c = await db.OpenAsync();
        // Equal times fall back to push_id, so the order, and which rows the limit cuts off, do
        // not vary between calls.
        return (await c.QueryAsync<ReviewRow>(
            "SELECT push_id, stars, line, app_version, updated_at FROM reviews ORDER BY updated_at DESC, push_id LIMIT @limit",
            new { limit })).AsList();
    }
}
