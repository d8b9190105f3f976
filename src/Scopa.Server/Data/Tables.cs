using System.Data.Common;
using Dapper;
using Scopa.Server.Http;

namespace Scopa.Server.Data;

/// <summary>A four-player table: its number, room, chairs and the state of its match.</summary>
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
    /// <summary>The variant name the table plays; null for the standard game.</summary>
    public string? Variant { get; set; }
    /// <summary>1 for a rated table: its matches are dealt sealed and rated.</summary>
    public int Rated { get; set; }
    public string?[] Seats => [Seat1, Seat2, Seat3, Seat4];
    public bool Full => Seat1 is not null && Seat2 is not null && Seat3 is not null && Seat4 is not null;
    public int ChairOf(string pushId) => Array.IndexOf(Seats, pushId) + 1;
}

/// <summary>A table as the lobby lists it, with the seated players' names and points.</summary>
public sealed class ListedTable
{
    public string Number { get; set; } = "";
    public string?[] Seats { get; set; } = new string?[4];
    public string?[] Names { get; set; } = new string?[4];
    public long?[] Points { get; set; } = new long?[4];
    /// <summary>The seated players' four-player ratings this season; null for a free chair or a player without one.</summary>
    public int?[] Ratings { get; set; } = new int?[4];
    public bool Rated { get; set; }
    public int Status { get; set; }
    public int FirstChair { get; set; }
    /// <summary>The variant name the table plays; null for the standard game.</summary>
    public string? Variant { get; set; }
}

/// <summary>
/// Four-player tables: the lobby's rows, the room each player looks at, new tables, the chairs, the start of a
/// table's match, and the sweep that lets go of tables nobody uses.
/// </summary>
public sealed class TableStore(Db db, TimeProvider clock, ServerOptions options, LobbyCache lobby, MatchChanges changes)
{
    public const int MaxRoom = 99;
    public const int MaxTablesPerRoom = 200;
    private const string RowColumns = "number, room, seat1, seat2, seat3, seat4, status, first_chair, downloaded, variant, rated";

    // The seated players' four-player ratings of the running season come along (none for a player without one).
    private static string ListSql(bool variants) => $"""
        SELECT t.number, t.seat1, t.seat2, t.seat3, t.seat4, t.status, t.first_chair,
               t.name1, t.name2, t.name3, t.name4, t.points1, t.points2, t.points3, t.points4, t.variant,
               r1.shown, r2.shown, r3.shown, r4.shown, t.rated
        FROM tables4 t
        LEFT JOIN ratings r1 ON r1.push_id = t.seat1 AND r1.game = 4 AND r1.season = @season
        LEFT JOIN ratings r2 ON r2.push_id = t.seat2 AND r2.game = 4 AND r2.season = @season
        LEFT JOIN ratings r3 ON r3.push_id = t.seat3 AND r3.game = 4 AND r3.season = @season
        LEFT JOIN ratings r4 ON r4.push_id = t.seat4 AND r4.game = 4 AND r4.season = @season
        WHERE t.room = @room{(variants ? "" : " AND t.variant IS NULL")}
        ORDER BY t.created_at, t.number
        LIMIT {MaxTablesPerRoom}
        """;

    private static readonly string StandardListSql = ListSql(false), AllListSql = ListSql(true);

    /// <summary>
    /// The tables of a room in the order they were made; the tables of variants only for a device that knows them
    /// (<paramref name="variants"/>).
    /// </summary>
    public Task<List<ListedTable>> ListAsync(int room, bool variants = false) =>
        db.ReadAsync(variants ? AllListSql : StandardListSql, new { room, season = Ratings.Seasons.Current(clock) }, r =>
        {
            var t = new ListedTable
            {
                Number = r.GetString(0), Status = r.GetInt32(5), FirstChair = r.GetInt32(6),
                Variant = r.IsDBNull(15) ? null : r.GetString(15), Rated = r.GetInt32(20) != 0,
            };
            for (int i = 0; i < 4; i++)
            {
                t.Seats[i] = r.IsDBNull(1 + i) ? null : r.GetString(1 + i);
                t.Names[i] = r.IsDBNull(7 + i) ? null : r.GetString(7 + i);
                t.Points[i] = r.IsDBNull(11 + i) ? null : r.GetInt64(11 + i);
                t.Ratings[i] = r.IsDBNull(16 + i) ? null : r.GetInt32(16 + i);
            }
            return t;
        });

    /// <summary>The room a player looks at is where the tables he creates go.</summary>
    public async Task RememberRoomAsync(string author, int room)
    {
        var known = await db.ReadAsync("SELECT room FROM lobby_room WHERE push_id = @author", new { author }, r => r.GetInt32(0));
        if (known.Count == 1 && known[0] == room) return;
        await db.WriteAsync((c, tx) => c.ExecuteAsync(
            "INSERT INTO lobby_room (push_id, room) VALUES (@author, @room) ON CONFLICT (push_id) DO UPDATE SET room = excluded.room",
            new { author, room }, tx));
    }

    public async Task<TableRow?> GetAsync(string number)
    {
        await using var c = await db.OpenAsync();
        return await GetAsync(c, number);
    }

    public static Task<TableRow?> GetAsync(DbConnection c, string number, DbTransaction? tx = null) =>
        c.QuerySingleOrDefaultAsync<TableRow>($"SELECT {RowColumns} FROM tables4 WHERE number = @number", new { number }, tx);

    /// <summary>
    /// The table row, locked until the transaction ends on PostgreSQL (SQLite runs one writer at a time anyway),
    /// so that deck creation and the fourth chair never start the match twice.
    /// </summary>
    public static Task<TableRow?> LockAsync(DbConnection c, DbTransaction tx, Dialect dialect, string number) =>
        c.QuerySingleOrDefaultAsync<TableRow>(
            $"SELECT {RowColumns} FROM tables4 WHERE number = @number" + (dialect == Dialect.Postgres ? " FOR UPDATE" : ""),
            new { number }, tx);

    /// <summary>
    /// A new table in the creator's room. A player may have made at most <see cref="ServerOptions.MaxOpenTablesPerPlayer"/>
    /// tables still waiting for their match; at that count his oldest empty one becomes the new one, and with
    /// none empty the table is refused (409 "too many tables"), so that nobody fills a room alone.
    /// </summary>
    public Task<string> CreateAsync(string author, string number, string? variant = null, bool rated = false) => lobby.Changing(db.WriteAsync(async (c, tx) =>
    {
        long now = clock.NowMs();
        if (db.Dialect == Dialect.Postgres) await PlayerLockAsync(c, tx, author);
        int room = await c.QuerySingleOrDefaultAsync<int?>("SELECT room FROM lobby_room WHERE push_id = @author", new { author }, tx) ?? 0;
        await SweepAsync(c, tx, now);
        if (await c.ExecuteScalarAsync<int>("SELECT COUNT(*) FROM tables4 WHERE number = @number", new { number }, tx) > 0)
            throw RequestError.Conflict("table exists");
        int open = await c.ExecuteScalarAsync<int>("SELECT COUNT(*) FROM tables4 WHERE creator = @author AND status = 0", new { author }, tx);
        if (open >= options.MaxOpenTablesPerPlayer)
        {
            string? empty = await c.QuerySingleOrDefaultAsync<string>(
                $"""
                SELECT number FROM tables4 WHERE creator = @author AND status = 0 AND {NobodySeated}
                ORDER BY created_at, number LIMIT 1
                """, new { author }, tx);
            if (empty is null) throw RequestError.Conflict("too many tables");
            await c.ExecuteAsync("DELETE FROM tables4 WHERE number = @empty", new { empty }, tx);
        }
        int count = await c.ExecuteScalarAsync<int>("SELECT COUNT(*) FROM tables4 WHERE room = @room", new { room }, tx);
        if (count >= MaxTablesPerRoom) throw RequestError.Conflict("room full");
        int added = await c.ExecuteAsync(
            """
            INSERT INTO tables4 (number, room, creator, created_at, updated_at, variant, rated)
            VALUES (@number, @room, @author, @now, @now, @variant, @rated)
            ON CONFLICT (number) DO NOTHING
            """, new { number, room, author, now, variant, rated = rated ? 1 : 0 }, tx);
        return added == 1 ? "ok" : throw RequestError.Conflict("table exists");
    }));

    private const string NobodySeated = "seat1 IS NULL AND seat2 IS NULL AND seat3 IS NULL AND seat4 IS NULL";

    /// <summary>
    /// Lets go of tables nobody uses: an empty table nobody has sat at for <see cref="ServerOptions.EmptyTableLifetime"/>
    /// is dropped, and a match nobody has played for two hours (its players' devices went away without a
    /// report) gives its table back. Runs on a timer and before each new table.
    /// </summary>
    public Task<int> SweepAsync() => lobby.Changing(db.WriteAsync((c, tx) => SweepAsync(c, tx, clock.NowMs())));

    private async Task<int> SweepAsync(DbConnection c, DbTransaction tx, long now)
    {
        int dropped = await c.ExecuteAsync(
            $"DELETE FROM tables4 WHERE {NobodySeated} AND updated_at < @old",
            new { old = now - (long)options.EmptyTableLifetime.TotalMilliseconds }, tx);
        int freed = await c.ExecuteAsync(
            $"""
            UPDATE tables4 SET {FreeChairs}, updated_at = @now
            WHERE status = 1 AND updated_at < @stale AND NOT EXISTS (
                SELECT 1 FROM matches m WHERE m.players = 4 AND m.mkey = tables4.number AND m.updated_at >= @stale)
            """, new { now, stale = now - (long)TimeSpan.FromHours(2).TotalMilliseconds }, tx);
        return dropped + freed;
    }

    private const string FreeChairs = """
        seat1 = NULL, seat2 = NULL, seat3 = NULL, seat4 = NULL,
        name1 = NULL, name2 = NULL, name3 = NULL, name4 = NULL, points1 = 0, points2 = 0, points3 = 0, points4 = 0,
        status = 0, first_chair = 0, downloaded = 0
        """;

    /// <summary>Every chair of the table freed for its next match (after a report ended the one it had).</summary>
    public static Task FreeAsync(DbConnection c, DbTransaction tx, string number, long now) =>
        c.ExecuteAsync($"UPDATE tables4 SET {FreeChairs}, updated_at = @now WHERE number = @number", new { now, number }, tx);

    /// <summary>Stands the player up from chair <paramref name="chair"/>; false when he was not sitting there.</summary>
    /// <summary>Whether the table's match gets a stand-in for a player who leaves (<see cref="StandIns"/>).</summary>
    public Task SetStandInAsync(string number, bool on) =>
        db.WriteAsync((c, tx) => StandIns.SetForTableAsync(c, tx, number, on, clock.NowMs()));

    public Task<bool> StandAsync(string author, string number, int chair) => Waking(number, lobby.Changing(db.WriteAsync(async (c, tx) =>
    {
        await Matches.NotifyAsync(c, tx, 4, number);
        // Standing up before the match starts also takes back the first-chair draw: the next full table draws again.
        return await c.ExecuteAsync(
            $"""
            UPDATE tables4 SET seat{chair} = NULL, name{chair} = NULL, points{chair} = 0, updated_at = @now,
                first_chair = CASE WHEN status = 0 THEN 0 ELSE first_chair END,
                downloaded = CASE WHEN status = 0 THEN 0 ELSE downloaded END
            WHERE number = @number AND seat{chair} = @author
            """, new { number, author, now = clock.NowMs() }, tx) == 1;
    })));

    /// <summary>
    /// Sits the player at <paramref name="chair"/>, taking him off any other chair of a table still waiting: a
    /// player sits at one chair only, also when he sends several sits at once (on PostgreSQL they queue on a
    /// lock of his own). The fourth chair draws the first player and starts the table's match.
    /// </summary>
    public Task SitAsync(string author, string number, int chair) => Waking(number, lobby.Changing(db.WriteAsync(async (c, tx) =>
    {
        long now = clock.NowMs();
        if (db.Dialect == Dialect.Postgres) await PlayerLockAsync(c, tx, author);
        var table = await LockAsync(c, tx, db.Dialect, number) ?? throw RequestError.NotFound("no such table");
        if (table.Status != 0) throw RequestError.Conflict("match in progress");
        if (table.ChairOf(author) == chair) return 0;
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
        table = (await GetAsync(c, number, tx))!;
        if (table.Full)
        {
            // The fourth chair: draw who plays first and start the match with the table's deck.
            int first = Matches.Draw(4);
            await c.ExecuteAsync("UPDATE tables4 SET first_chair = @first, downloaded = 0 WHERE number = @number", new { first, number }, tx);
            await Matches.RestartAsync(c, tx, 4, number, table.Seats, first, now, keepDeck: true, table.Variant, rated: table.Rated != 0);
        }
        await Matches.NotifyAsync(c, tx, 4, number);
        return 0;
    })));

    /// <summary>
    /// Awaits a change of table <paramref name="number"/>'s chairs, then wakes the lobby requests held on it (a
    /// seated player's device waits so for the table to fill); other instances hear of it by the write's notice.
    /// </summary>
    private async Task<T> Waking<T>(string number, Task<T> write)
    {
        try { return await write; }
        finally { changes.Changed(4, number); }
    }

    /// <summary>A lock on one player's seating, held until the transaction ends (PostgreSQL only).</summary>
    private static Task PlayerLockAsync(DbConnection c, DbTransaction tx, string pushId) =>
        c.ExecuteAsync("SELECT pg_advisory_xact_lock(7303, hashtext(@pushId))", new { pushId }, tx);

    /// <summary>
    /// Notes the deck downloads of the chairs in <paramref name="chairBits"/>; the match starts for the lobby
    /// once every chair has its deck.
    /// </summary>
    public Task MarkDownloadedAsync(string number, int chairBits) => lobby.Changing(db.WriteAsync((c, tx) => c.ExecuteAsync(
        """
        UPDATE tables4 SET downloaded = downloaded | @chairBits,
            status = CASE WHEN (downloaded | @chairBits) = 15 THEN 1 ELSE status END
        WHERE number = @number AND status = 0 AND first_chair > 0
        """, new { chairBits, number }, tx)));

    /// <summary>Copies a player's name and points to the chairs where he sits, after either changed.</summary>
    public static Task RefreshSeatedAsync(DbConnection c, DbTransaction tx, string pushId, string name, long points) =>
        c.ExecuteAsync(
            """
            UPDATE tables4 SET
                name1 = CASE WHEN seat1 = @pushId THEN @name ELSE name1 END, points1 = CASE WHEN seat1 = @pushId THEN @points ELSE points1 END,
                name2 = CASE WHEN seat2 = @pushId THEN @name ELSE name2 END, points2 = CASE WHEN seat2 = @pushId THEN @points ELSE points2 END,
                name3 = CASE WHEN seat3 = @pushId THEN @name ELSE name3 END, points3 = CASE WHEN seat3 = @pushId THEN @points ELSE points3 END,
                name4 = CASE WHEN seat4 = @pushId THEN @name ELSE name4 END, points4 = CASE WHEN seat4 = @pushId THEN @points ELSE points4 END
            WHERE seat1 = @pushId OR seat2 = @pushId OR seat3 = @pushId OR seat4 = @pushId
            """, new { pushId, name, points }, tx);
}
