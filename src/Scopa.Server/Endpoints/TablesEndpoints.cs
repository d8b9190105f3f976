using System.Data.Common;
using System.Globalization;
using System.Text;
using Dapper;
using Scopa.Server.Data;
using Scopa.Server.Http;

namespace Scopa.Server.Endpoints;

/// <summary>
/// Four-player tables: the lobby list, new tables, sitting and standing, deck creation ("/generate_deck.php"
/// action 1, whose other actions are the reports) and the deck download.
/// </summary>
public static class TablesEndpoints
{
    public const int MaxRoom = 99;
    public const int MaxTablesPerRoom = 200;

    public static void Map(IEndpointRouteBuilder app, ServerContext s)
    {
        app.PostText("/getallnotifications4.php", (ctx, f) => ListTables(s, ctx, f));
        app.PostText("/createnotification4.php", (ctx, f) => CreateTable(s, ctx, f));
        app.PostText("/seduta_al_tavolo_notifications4.php", (ctx, f) => Seat(s, ctx, f));
        app.PostText("/generate_deck.php", (ctx, f) => GenerateDeck(s, ctx, f));
        app.PostText("/scarica_mazzo.php", (ctx, f) => DownloadDeck(s, ctx, f));
    }

    public sealed class TableRow
    {
        public string Number { get; set; } = "";
        public int Room { get; set; }
        public string? Seat1 { get; set; }
        public string? Seat2 { get; set; }
        public string? Seat3 { get; set; }
        public string? Seat4 { get; set; }
        public int Status { get; set; }
        public int FirstChair { get; set; }
        public int Downloaded { get; set; }
        public string?[] Seats => [Seat1, Seat2, Seat3, Seat4];
        public bool Full => Seat1 is not null && Seat2 is not null && Seat3 is not null && Seat4 is not null;
        public int ChairOf(string pushId) => Array.IndexOf(Seats, pushId) + 1;
    }

    private sealed class ListedTable
    {
        public string Number { get; set; } = "";
        public string? Seat1 { get; set; }
        public string? Seat2 { get; set; }
        public string? Seat3 { get; set; }
        public string? Seat4 { get; set; }
        public int Status { get; set; }
        public int FirstChair { get; set; }
        public string? Name1 { get; set; }
        public string? Name2 { get; set; }
        public string? Name3 { get; set; }
        public string? Name4 { get; set; }
        public long? Points1 { get; set; }
        public long? Points2 { get; set; }
        public long? Points3 { get; set; }
        public long? Points4 { get; set; }
    }

    /// <summary>Copies a player's name and points to the chairs where he sits, after either changed.</summary>
    internal static Task RefreshSeatedAsync(DbConnection c, DbTransaction tx, string pushId, string name, long points) =>
        c.ExecuteAsync(
            """
            UPDATE tables4 SET
                name1 = CASE WHEN seat1 = @pushId THEN @name ELSE name1 END, points1 = CASE WHEN seat1 = @pushId THEN @points ELSE points1 END,
                name2 = CASE WHEN seat2 = @pushId THEN @name ELSE name2 END, points2 = CASE WHEN seat2 = @pushId THEN @points ELSE points2 END,
                name3 = CASE WHEN seat3 = @pushId THEN @name ELSE name3 END, points3 = CASE WHEN seat3 = @pushId THEN @points ELSE points3 END,
                name4 = CASE WHEN seat4 = @pushId THEN @name ELSE name4 END, points4 = CASE WHEN seat4 = @pushId THEN @points ELSE points4 END
            WHERE seat1 = @pushId OR seat2 = @pushId OR seat3 = @pushId OR seat4 = @pushId
            """, new { pushId, name, points }, tx);

    internal static Task<TableRow?> GetTableAsync(DbConnection c, string number, DbTransaction? tx = null) =>
        c.QuerySingleOrDefaultAsync<TableRow>(
            "SELECT number, room, seat1, seat2, seat3, seat4, status, first_chair, downloaded FROM tables4 WHERE number = @number",
            new { number }, tx);

    /// <summary>
    /// The table row, locked until the transaction ends on PostgreSQL (SQLite runs one writer at a time anyway),
    /// so that deck creation and the fourth chair never start the match twice.
    /// </summary>
    private static Task<TableRow?> LockTableAsync(ServerContext s, DbConnection c, string number, DbTransaction tx) =>
        c.QuerySingleOrDefaultAsync<TableRow>(
            "SELECT number, room, seat1, seat2, seat3, seat4, status, first_chair, downloaded FROM tables4 WHERE number = @number"
            + (s.Db.Dialect == Dialect.Postgres ? " FOR UPDATE" : ""),
            new { number }, tx);

    private const string ListSql = """
        SELECT number, seat1, seat2, seat3, seat4, status, first_chair,
               name1, name2, name3, name4, points1, points2, points3, points4
        FROM tables4 WHERE room = @room
        ORDER BY created_at, number
        LIMIT 200
        """;

    private static async Task<string> ListTables(ServerContext s, HttpContext ctx, Fields f)
    {
        string author = f.PushId("author");
        int room = f.Int("stanza", 0, MaxRoom);
        // The list also records the room the player looks at, so it acts for him.
        await s.Keys.RequireAsync(ctx, author);
        await RememberRoom(s, author, room);
        long generation = s.TablesGeneration, now = s.Now;
        if (s.LobbyAnswers.TryGetValue(room, out var cached) && cached.Generation == generation && now - cached.At < 1000)
            return cached.Text;
        var rows = await s.Db.ReadAsync(ListSql, new { room }, r => new ListedTable
        {
            Number = r.GetString(0),
            Seat1 = r.IsDBNull(1) ? null : r.GetString(1), Seat2 = r.IsDBNull(2) ? null : r.GetString(2),
            Seat3 = r.IsDBNull(3) ? null : r.GetString(3), Seat4 = r.IsDBNull(4) ? null : r.GetString(4),
            Status = r.GetInt32(5), FirstChair = r.GetInt32(6),
            Name1 = r.IsDBNull(7) ? null : r.GetString(7), Name2 = r.IsDBNull(8) ? null : r.GetString(8),
            Name3 = r.IsDBNull(9) ? null : r.GetString(9), Name4 = r.IsDBNull(10) ? null : r.GetString(10),
            Points1 = r.IsDBNull(11) ? null : r.GetInt64(11), Points2 = r.IsDBNull(12) ? null : r.GetInt64(12),
            Points3 = r.IsDBNull(13) ? null : r.GetInt64(13), Points4 = r.IsDBNull(14) ? null : r.GetInt64(14),
        });
        var sb = new StringBuilder();
        string roomText = room.ToString(CultureInfo.InvariantCulture);
        foreach (var t in rows)
        {
            if (sb.Length > 0) sb.Append('#');
            sb.Append(roomText).Append(',').Append(t.Number);
            string?[] seats = [t.Seat1, t.Seat2, t.Seat3, t.Seat4];
            string?[] names = [t.Name1, t.Name2, t.Name3, t.Name4];
            long?[] points = [t.Points1, t.Points2, t.Points3, t.Points4];
            for (int i = 0; i < 4; i++) sb.Append(',').Append(seats[i] ?? "sedia" + (i + 1).ToString(CultureInfo.InvariantCulture));
            for (int i = 0; i < 4; i++) sb.Append(',').Append(seats[i] is null ? "-" : names[i] ?? seats[i]);
            for (int i = 0; i < 4; i++) sb.Append(',').Append((seats[i] is null ? 0 : points[i] ?? 0).ToString(CultureInfo.InvariantCulture));
            sb.Append(',').Append(t.Status.ToString(CultureInfo.InvariantCulture))
              .Append(',').Append(t.FirstChair.ToString(CultureInfo.InvariantCulture));
        }
        string text = sb.ToString();
        s.LobbyAnswers[room] = (generation, now, text);
        return text;
    }

    /// <summary>The room a player looks at is where the tables he creates go.</summary>
    private static async Task RememberRoom(ServerContext s, string author, int room)
    {
        var known = await s.Db.ReadAsync("SELECT room FROM lobby_room WHERE push_id = @author", new { author }, r => r.GetInt32(0));
        if (known.Count == 1 && known[0] == room) return;
        await s.Db.WriteAsync((c, tx) => c.ExecuteAsync(
            "INSERT INTO lobby_room (push_id, room) VALUES (@author, @room) ON CONFLICT (push_id) DO UPDATE SET room = excluded.room",
            new { author, room }, tx));
    }

    private static async Task<string> CreateTable(ServerContext s, HttpContext ctx, Fields f)
    {
        string author = f.PushId("author");
        string number = f.Key("password_game");
        f.ListText("date_game", 32);
        await s.Keys.RequireAsync(ctx, author);
        long now = s.Now;
        return await s.ChangingTables(s.Db.WriteAsync(async (c, tx) =>
        {
            int room = await c.QuerySingleOrDefaultAsync<int?>("SELECT room FROM lobby_room WHERE push_id = @author", new { author }, tx) ?? 0;
            // Tables nobody has sat at for a day are dropped; a match nobody has played for two hours (its players'
            // devices went away without a report) gives its table back.
            await c.ExecuteAsync(
                "DELETE FROM tables4 WHERE seat1 IS NULL AND seat2 IS NULL AND seat3 IS NULL AND seat4 IS NULL AND updated_at < @old",
                new { old = now - (long)TimeSpan.FromDays(1).TotalMilliseconds }, tx);
            await c.ExecuteAsync(
                """
                UPDATE tables4 SET seat1 = NULL, seat2 = NULL, seat3 = NULL, seat4 = NULL,
                    name1 = NULL, name2 = NULL, name3 = NULL, name4 = NULL, points1 = 0, points2 = 0, points3 = 0, points4 = 0,
                    status = 0, first_chair = 0, downloaded = 0, updated_at = @now
                WHERE status = 1 AND updated_at < @stale AND NOT EXISTS (
                    SELECT 1 FROM matches m WHERE m.players = 4 AND m.mkey = tables4.number AND m.updated_at >= @stale)
                """, new { now, stale = now - (long)TimeSpan.FromHours(2).TotalMilliseconds }, tx);
            int count = await c.ExecuteScalarAsync<int>("SELECT COUNT(*) FROM tables4 WHERE room = @room", new { room }, tx);
            if (count >= MaxTablesPerRoom) throw RequestError.Conflict("room full");
            int added = await c.ExecuteAsync(
                """
                INSERT INTO tables4 (number, room, creator, created_at, updated_at) VALUES (@number, @room, @author, @now, @now)
                ON CONFLICT (number) DO NOTHING
                """, new { number, room, author, now }, tx);
            return added == 1 ? "ok" : throw RequestError.Conflict("table exists");
        }));
    }

    private static async Task<string> Seat(ServerContext s, HttpContext ctx, Fields f)
    {
        string author = f.PushId("author");
        string number = f.Key("tavolo");
        int? leave = f.OptionalInt("rimuovi", 1, 4);
        string? chairName = leave is null ? f.Required("sedia") : null;
        int chair = chairName switch { "sedia1" => 1, "sedia2" => 2, "sedia3" => 3, "sedia4" => 4, null => 0, _ => throw RequestError.Bad("sedia is not a chair") };
        await s.Keys.RequireAsync(ctx, author);
        long now = s.Now;

        if (leave is int l)
            return await s.ChangingTables(s.Db.WriteAsync(async (c, tx) =>
            {
                // Standing up before the match starts also takes back the first-chair draw: the next full table draws again.
                int n = await c.ExecuteAsync(
                    $"""
                    UPDATE tables4 SET seat{l} = NULL, name{l} = NULL, points{l} = 0, updated_at = @now,
                        first_chair = CASE WHEN status = 0 THEN 0 ELSE first_chair END,
                        downloaded = CASE WHEN status = 0 THEN 0 ELSE downloaded END
                    WHERE number = @number AND seat{l} = @author
                    """, new { number, author, now }, tx);
                return n == 1 ? "ok" : "not seated";
            }));

        return await s.ChangingTables(s.Db.WriteAsync(async (c, tx) =>
        {
            var table = await LockTableAsync(s, c, number, tx) ?? throw RequestError.NotFound("no such table");
            if (table.Status != 0) throw RequestError.Conflict("match in progress");
            if (table.ChairOf(author) == chair) return "ok";
            // A player sits at one chair only: sitting here takes him off any other chair of a table still waiting.
            await c.ExecuteAsync(
                """
                UPDATE tables4 SET
                    name1 = CASE WHEN seat1 = @author THEN NULL ELSE name1 END,
                    name2 = CASE WHEN seat2 = @author THEN NULL ELSE name2 END,
                    name3 = CASE WHEN seat3 = @author THEN NULL ELSE name3 END,
                    name4 = CASE WHEN seat4 = @author THEN NULL ELSE name4 END,
                    seat1 = CASE WHEN seat1 = @author THEN NULL ELSE seat1 END,
                    seat2 = CASE WHEN seat2 = @author THEN NULL ELSE seat2 END,
                    seat3 = CASE WHEN seat3 = @author THEN NULL ELSE seat3 END,
                    seat4 = CASE WHEN seat4 = @author THEN NULL ELSE seat4 END,
                    first_chair = 0, downloaded = 0, updated_at = @now
                WHERE status = 0 AND (seat1 = @author OR seat2 = @author OR seat3 = @author OR seat4 = @author)
                """, new { author, now }, tx);
            int taken = await c.ExecuteAsync(
                $"""
                UPDATE tables4 SET seat{chair} = @author, updated_at = @now,
                    name{chair} = (SELECT name FROM players WHERE push_id = @author),
                    points{chair} = COALESCE((SELECT points FROM players WHERE push_id = @author), 0)
                WHERE number = @number AND seat{chair} IS NULL AND status = 0
                """, new { number, author, now }, tx);
            if (taken != 1) throw RequestError.Conflict("chair taken");
            table = (await GetTableAsync(c, number, tx))!;
            if (table.Full)
            {
                // The fourth chair: draw who plays first and start the match with the table's deck.
                int first = Matches.Draw(4);
                await c.ExecuteAsync("UPDATE tables4 SET first_chair = @first, downloaded = 0 WHERE number = @number", new { first, number }, tx);
                await Matches.RestartAsync(c, tx, 4, number, table.Seats, first, now, keepDeck: true);
            }
            return "ok";
        }));
    }

    private static async Task<string> GenerateDeck(ServerContext s, HttpContext ctx, Fields f)
    {
        string key = f.Key("password_game");
        int action = f.Int("action", 0, 99);
        int? players = f.OptionalInt("players", 2, 4);
        if (players is 3) throw RequestError.Bad("players must be 2 or 4");
        if (action != 1) return await ReportsEndpoints.Report(s, ctx, key, action, players);
        var mine = await s.Keys.PushIdsAsync(ctx);
        long now = s.Now;
        if (players == 4)
            return await s.Db.WriteAsync(async (c, tx) =>
            {
                var table = await LockTableAsync(s, c, key, tx) ?? throw RequestError.NotFound("no such table");
                if (!mine.Any(p => table.ChairOf(p) > 0)) throw RequestError.Forbidden("not at this table");
                var match = await Matches.GetAsync(c, 4, key, tx);
                if (match is { Deck: { } deck, Ended: 0 }) return deck;
                return await Matches.RestartAsync(c, tx, 4, key, table.Seats, table.FirstChair, now, keepDeck: false);
            });
        return await s.Db.WriteAsync(async (c, tx) =>
        {
            var match = await Matches.GetAsync(c, 2, key, tx) ?? throw RequestError.NotFound("no accepted invitation");
            if (!mine.Any(p => match.PlaceOf(p) > 0)) throw RequestError.Forbidden("not in this match");
            return match.Deck ?? await Matches.EnsureDeckAsync(c, tx, key, now);
        });
    }

    private static async Task<string> DownloadDeck(ServerContext s, HttpContext ctx, Fields f)
    {
        string key = f.Key("password_game");
        int players = f.Int("numero_giocatori", 2, 4);
        if (players == 3) throw RequestError.Bad("numero_giocatori must be 2 or 4");
        var mine = await s.Keys.PushIdsAsync(ctx);
        MatchRow? match;
        TableRow? table = null;
        await using (var c = await s.Db.OpenAsync())
        {
            match = await Matches.GetAsync(c, players, key);
            if (players == 4) table = await GetTableAsync(c, key);
        }
        if (match is null) return "";
        bool member = mine.Any(p => match.PlaceOf(p) > 0 || (table?.ChairOf(p) ?? 0) > 0);
        if (!member) throw RequestError.Forbidden("not in this match");
        if (table is { Status: 0, FirstChair: > 0 } && table.Full)
        {
            // The match starts for the lobby once every chair has its deck.
            int bits = 0;
            foreach (string p in mine) if (table.ChairOf(p) is int ch and > 0) bits |= 1 << (ch - 1);
            await s.ChangingTables(s.Db.WriteAsync((c, tx) => c.ExecuteAsync(
                """
                UPDATE tables4 SET downloaded = downloaded | @bits,
                    status = CASE WHEN (downloaded | @bits) = 15 THEN 1 ELSE status END
                WHERE number = @key AND status = 0 AND first_chair > 0
                """, new { bits, key }, tx)));
        }
        return match.Deck ?? "";
    }
}
