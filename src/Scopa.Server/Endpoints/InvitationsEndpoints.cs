using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Dapper;
using Scopa.Server.Data;
using Scopa.Server.Http;

namespace Scopa.Server.Endpoints;

/// <summary>
/// Invitations by key: create (a friend's challenge, or the random-opponent queue), the three lists, accept and
/// delete. An invitation is 0 pending, 1 accepted, 2 played out.
/// </summary>
public static class InvitationsEndpoints
{
    public const int Friend = 0, Random = 1;
    public const int Pending = 0, Accepted = 1, Over = 2;
    public const int MaxPendingPerPlayer = 20;
    public const int MaxListed = 50;

    public static void Map(IEndpointRouteBuilder app, ServerContext s)
    {
        app.PostText("/createnotification.php", (ctx, f) => Create(s, ctx, f));
        app.PostText("/getallnotification.php", (ctx, f) => List(s, ctx, f));
        app.PostText("/acceptnotification.php", (ctx, f) => Accept(s, ctx, f));
        app.PostText("/deletenotification.php", (ctx, f) => Delete(s, ctx, f));
    }

    private sealed class InvitationRow
    {
        public long Id { get; set; }
        public string Ikey { get; set; } = "";
        public int Kind { get; set; }
        public string Author { get; set; } = "";
        public string? Invitee { get; set; }
        public int Status { get; set; }
        public long UpdatedAt { get; set; }
    }

    private const string InvitationColumns = "id, ikey, kind, author, invitee, status, updated_at";

    private static async Task<string> Create(ServerContext s, HttpContext ctx, Fields f)
    {
        string author = f.PushId("author");
        string date = f.ListText("date_game", 32, "");
        bool withdraw = f.Has("delete") && f.Int("delete", 0, 1) == 1;
        string? invitee = f.Has("userid") ? f.PushId("userid") : null;
        string? key = invitee is not null ? f.Key("password_game") : null;
        await s.Keys.RequireAsync(ctx, author);
        long now = s.Now;

        if (withdraw)
        {
            await s.Db.WriteAsync((c, tx) => c.ExecuteAsync(
                "DELETE FROM invitations WHERE author = @author AND kind = 1 AND status = 0", new { author }, tx));
            return "ok";
        }
        if (invitee is null) return await JoinQueue(s, author, date, now);
        if (invitee == author) throw RequestError.Bad("cannot invite yourself");

        return await s.Db.WriteAsync(async (c, tx) =>
        {
            var old = await c.QuerySingleOrDefaultAsync<InvitationRow>(
                $"SELECT {InvitationColumns} FROM invitations WHERE ikey = @key", new { key }, tx);
            if (old is not null)
            {
                bool live = old.Status != Over && old.UpdatedAt > now - (long)s.Options.InvitationKeyHold.TotalMilliseconds;
                bool samePair = old.Author == author && old.Invitee == invitee;
                // A key still in use by other players stays theirs: reusing it would mix two matches.
                if (live && !samePair) throw RequestError.Conflict("key in use");
                await c.ExecuteAsync("DELETE FROM invitations WHERE id = @id", new { id = old.Id }, tx);
            }
            int pending = await c.ExecuteScalarAsync<int>(
                "SELECT COUNT(*) FROM invitations WHERE author = @author AND status = 0", new { author }, tx);
            if (pending >= MaxPendingPerPlayer) throw RequestError.Conflict("too many invitations");
            await c.ExecuteAsync("DELETE FROM matches WHERE players = 2 AND mkey = @key", new { key }, tx);
            await c.ExecuteAsync("DELETE FROM moves WHERE players = 2 AND mkey = @key", new { key }, tx);
            await c.ExecuteAsync(
                """
                INSERT INTO invitations (ikey, kind, author, invitee, status, date_game, created_at, updated_at)
                VALUES (@key, 0, @author, @invitee, 0, @date, @now, @now)
                """, new { key, author, invitee, date, now }, tx);
            return "ok";
        });
    }

    /// <summary>
    /// The random-opponent queue. A request pairs with the oldest request still waiting from someone else, or
    /// waits itself ("0"). Queue operations are serialised (the SQLite writer, or an advisory lock on PostgreSQL),
    /// so every waiting request is paired once, never with its own author, however the requests interleave.
    /// </summary>
    private static Task<string> JoinQueue(ServerContext s, string author, string date, long now) =>
        s.Db.WriteAsync(async (c, tx) =>
        {
            if (s.Db.Dialect == Dialect.Postgres) await c.ExecuteAsync("SELECT pg_advisory_xact_lock(7302)", transaction: tx);
            long cutoff = now - (long)s.Options.RandomQueueWait.TotalMilliseconds;
            var partner = await c.QuerySingleOrDefaultAsync<InvitationRow>(
                $"""
                SELECT {InvitationColumns} FROM invitations
                WHERE kind = 1 AND status = 0 AND author <> @author AND updated_at >= @cutoff
                ORDER BY id LIMIT 1
                """, new { author, cutoff }, tx);
            if (partner is null)
            {
                int refreshed = await c.ExecuteAsync(
                    "UPDATE invitations SET updated_at = @now, date_game = @date WHERE author = @author AND kind = 1 AND status = 0",
                    new { now, date, author }, tx);
                if (refreshed == 0)
                {
                    for (int attempt = 0; ; attempt++)
                    {
                        string key = RandomKey();
                        bool free = await c.ExecuteScalarAsync<int>("SELECT COUNT(*) FROM invitations WHERE ikey = @key", new { key }, tx) == 0;
                        if (!free && attempt < 20) continue;
                        if (!free) throw new InvalidOperationException("no free key");
                        await c.ExecuteAsync(
                            """
                            INSERT INTO invitations (ikey, kind, author, invitee, status, date_game, created_at, updated_at)
                            VALUES (@key, 1, @author, NULL, 0, @date, @now, @now)
                            """, new { key, author, date, now }, tx);
                        break;
                    }
                }
                return "0";
            }
            int paired = await c.ExecuteAsync(
                "UPDATE invitations SET status = 1, invitee = @author, updated_at = @now WHERE id = @id AND status = 0",
                new { author, now, id = partner.Id }, tx);
            if (paired != 1) throw new InvalidOperationException("waiting request changed under the queue lock");
            await c.ExecuteAsync("DELETE FROM invitations WHERE author = @author AND kind = 1 AND status = 0", new { author }, tx);
            string deck = await Matches.RestartAsync(c, tx, 2, partner.Ikey, [partner.Author, author], 0, now, keepDeck: false);
            string? name = await c.QuerySingleOrDefaultAsync<string>("SELECT name FROM players WHERE push_id = @p", new { p = partner.Author }, tx);
            return deck + "#" + partner.Ikey + "#" + partner.Author + "#" + (name ?? partner.Author);
        });

    /// <summary>Keys of random matches lie above the 1 to 9999 that the app draws for a friend's challenge.</summary>
    private static string RandomKey() => RandomNumberGenerator.GetInt32(10_000_000, 100_000_000).ToString(CultureInfo.InvariantCulture);

    private sealed class ListRow
    {
        public string Ikey { get; set; } = "";
        public int Kind { get; set; }
        public string Author { get; set; } = "";
        public string? Invitee { get; set; }
        public int Status { get; set; }
        public string? Name { get; set; }
    }

    private const string SentSql = """
        SELECT i.ikey, i.kind, i.author, i.invitee, i.status, p.name FROM invitations i
        LEFT JOIN players p ON p.push_id = i.invitee
        WHERE i.author = @userid AND i.status IN (0, 1) ORDER BY i.id LIMIT 50
        """;

    private const string ReceivedSql = """
        SELECT i.ikey, i.kind, i.author, i.invitee, i.status, p.name FROM invitations i
        LEFT JOIN players p ON p.push_id = i.author
        WHERE i.invitee = @userid AND i.kind = 0 AND i.status IN (0, 1) ORDER BY i.id LIMIT 50
        """;

    // The badge needs no names.
    private const string BadgeSql = """
        SELECT ikey, kind, author, invitee, status, NULL FROM invitations
        WHERE invitee = @userid AND kind = 0 AND status IN (0, 1) ORDER BY id LIMIT 50
        """;

    private static async Task<string> List(ServerContext s, HttpContext ctx, Fields f)
    {
        string userid = f.PushId("userid");
        int which = f.Int("invitation", 0, 2);
        await s.Keys.RequireAsync(ctx, userid);
        var rows = await s.Db.ReadAsync(which switch { 1 => SentSql, 0 => ReceivedSql, _ => BadgeSql }, new { userid }, r => new ListRow
        {
            Ikey = r.GetString(0), Kind = r.GetInt32(1), Author = r.GetString(2), Invitee = r.IsDBNull(3) ? null : r.GetString(3),
            Status = r.GetInt32(4), Name = r.IsDBNull(5) ? null : r.GetString(5),
        });
        var sb = new StringBuilder();
        foreach (var r in rows)
        {
            if (sb.Length > 0) sb.Append(';');
            string status = r.Status.ToString(CultureInfo.InvariantCulture);
            switch (which)
            {
                case 0: sb.Append(r.Name ?? r.Author).Append(',').Append(r.Ikey).Append(',').Append(status); break;
                case 1:
                    if (r.Invitee is null) sb.Append(ScoresEndpoints.Waiting).Append(',').Append(r.Ikey).Append(',').Append(status);
                    else sb.Append(r.Name ?? r.Invitee).Append(',').Append(r.Ikey).Append(',').Append(status).Append(',').Append(r.Invitee);
                    break;
                default: sb.Append(r.Ikey).Append(',').Append(status).Append(',').Append(userid); break;
            }
        }
        return sb.ToString();
    }

    private static async Task<string> Accept(ServerContext s, HttpContext ctx, Fields f)
    {
        f.ListText("enemyname", 64);
        string author = f.PushId("author");
        string key = f.Key("password_game");
        await s.Keys.RequireAsync(ctx, author);
        long now = s.Now;
        return await s.Db.WriteAsync(async (c, tx) =>
        {
            var inv = await c.QuerySingleOrDefaultAsync<InvitationRow>(
                $"SELECT {InvitationColumns} FROM invitations WHERE ikey = @key AND kind = 0", new { key }, tx);
            if (inv is null || inv.Invitee != author) throw RequestError.NotFound("no such invitation");
            if (inv.Status == Over) throw RequestError.Conflict("already played");
            // Of two accepts at once only the one that moves the invitation on starts the match and makes its deck.
            if (inv.Status == Pending
                && await c.ExecuteAsync("UPDATE invitations SET status = 1, updated_at = @now WHERE id = @id AND status = 0", new { now, id = inv.Id }, tx) == 1)
                await Matches.RestartAsync(c, tx, 2, key, [inv.Author, author], 0, now, keepDeck: false);
            return inv.Author;
        });
    }

    private static async Task<string> Delete(ServerContext s, HttpContext ctx, Fields f)
    {
        f.ListText("author", 64);
        string key = f.Key("password_game");
        var mine = await s.Keys.PushIdsAsync(ctx);
        if (mine.Count == 0) throw RequestError.Forbidden("device key required");
        return await s.Db.WriteAsync(async (c, tx) =>
        {
            var inv = await c.QuerySingleOrDefaultAsync<InvitationRow>(
                $"SELECT {InvitationColumns} FROM invitations WHERE ikey = @key", new { key }, tx);
            if (inv is null) return "ok";
            if (!mine.Contains(inv.Author) && (inv.Invitee is null || !mine.Contains(inv.Invitee)))
                throw RequestError.Forbidden("not your invitation");
            await c.ExecuteAsync("DELETE FROM invitations WHERE id = @id", new { id = inv.Id }, tx);
            return "ok";
        });
    }
}
