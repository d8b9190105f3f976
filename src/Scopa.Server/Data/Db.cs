using System.Data;
using System.Data.Common;
using Dapper;
using Microsoft.Data.Sqlite;
using Npgsql;
using Scopa.Server.Ops;

namespace Scopa.Server.Data;

/// <summary>The SQL flavour in use; the few statements that differ ask it.</summary>
public enum Dialect { Sqlite, Postgres }

/// <summary>
/// The one door to storage: opens connections, runs write transactions and migrates the schema. Every statement
/// goes through Dapper with parameters; nothing from a request is ever pasted into SQL text. The settings it runs
/// with are <see cref="DbTuning"/>, SQLite's writes go through <see cref="SqliteWriter"/>, and the schema steps
/// are run by <see cref="Migrations"/>.
/// </summary>
public sealed class Db : IDisposable
{
    private readonly string _connectionString;
    private readonly NpgsqlDataSource? _pg;
    private readonly SqliteWriter? _sqliteWriter;
    private readonly MatchReader _matches;
    private readonly PreparedReads? _prepared;

    public Dialect Dialect { get; }

    static Db() => DefaultTypeMap.MatchNamesWithUnderscores = true;

    private Db(Dialect dialect, string connectionString, NpgsqlDataSource? pg)
    {
        Dialect = dialect;
        _connectionString = connectionString;
        _pg = pg;
        // The move checks read on connections of their own, outside the multiplexed pool (CheckBatches).
        _matches = new MatchReader(dialect == Dialect.Sqlite ? connectionString : null,
            pg is null ? null : new NpgsqlDataSourceBuilder(DbTuning.PostgresChecks(connectionString)).Build());
        if (dialect == Dialect.Sqlite)
        {
            _prepared = new PreparedReads(connectionString);
            _sqliteWriter = new SqliteWriter(connectionString);
        }
    }

    /// <summary>A SQLite database in one file of <paramref name="dataDir"/> (WAL journal).</summary>
    public static Db OpenSqlite(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        return new Db(Dialect.Sqlite, DbTuning.SqliteConnectionString(dataDir), null);
    }

    /// <summary>A PostgreSQL database reached through <paramref name="connectionString"/>.</summary>
    public static Db OpenPostgres(string connectionString) =>
        new(Dialect.Postgres, connectionString, new NpgsqlDataSourceBuilder(DbTuning.TunedPostgres(connectionString)).Build());

    /// <inheritdoc cref="DbTuning.DefaultPoolSize"/>
    public const int DefaultPoolSize = DbTuning.DefaultPoolSize;

    /// <inheritdoc cref="DbTuning.TunedPostgres"/>
    internal static string TunedPostgres(string connectionString) => DbTuning.TunedPostgres(connectionString);

    /// <summary>SQLite: WAL frames past which the WAL is made to start again, and past which it is emptied.</summary>
    internal int WalRestartFrames
    {
        get => Writer.WalRestartFrames;
        set => Writer.WalRestartFrames = value;
    }

    internal int WalTruncateFrames
    {
        get => Writer.WalTruncateFrames;
        set => Writer.WalTruncateFrames = value;
    }

    /// <summary>Commits of SQLite's writer so far (a group of writes is one).</summary>
    internal long Commits => Writer.Commits;

    /// <summary>Most writes that share one commit on SQLite.</summary>
    internal const int MaxGroup = SqliteWriter.MaxGroup;

    private SqliteWriter Writer => _sqliteWriter ?? throw new InvalidOperationException("SQLite only");

    /// <summary>
    /// Runs a read that is made very often and maps its rows with <paramref name="map"/>; the statement is kept
    /// prepared. Parameters are the properties of <paramref name="param"/>.
    /// </summary>
    public async Task<List<T>> ReadAsync<T>(string sql, object param, Func<DbDataReader, T> map)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            if (_prepared is not null) return _prepared.Read(sql, param, map);
            await using var c = await OpenAsync();
            await using var r = await c.ExecuteReaderAsync(sql, param);
            var rows = new List<T>();
            while (await r.ReadAsync()) rows.Add(map(r));
            return rows;
        }
        finally
        {
            ServerMetrics.DatabaseTime("read", start);
        }
    }

    /// <summary>
    /// The match row of (<paramref name="players"/>, <paramref name="key"/>) without its deck, outside any
    /// transaction, and in the same statement the key hash bound to <paramref name="keyOf"/> when that is not null.
    /// </summary>
    public async Task<CheckRead> ReadForCheckAsync(int players, string key, string? keyOf)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        try { return await _matches.ReadAsync(players, key, keyOf); }
        finally { ServerMetrics.DatabaseTime("check", start); }
    }

    /// <summary>Opens a pooled connection for reading.</summary>
    public async Task<DbConnection> OpenAsync(CancellationToken ct = default)
    {
        if (_pg is not null) return await _pg.OpenConnectionAsync(ct);
        var c = new SqliteConnection(_connectionString);
        await c.OpenAsync(ct);
        return c;
    }

    /// <summary>
    /// Runs <paramref name="work"/> in one transaction that commits when it returns and rolls back when it throws.
    /// On SQLite the writers queue in this process first; on PostgreSQL the transaction is READ COMMITTED and
    /// the work decides races with conditional updates, unique constraints and row or advisory locks.
    /// </summary>
    public async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct = default)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        try { return _sqliteWriter is not null ? await _sqliteWriter.WriteAsync(work, ct) : await WritePostgresAsync(work, ct); }
        finally { ServerMetrics.DatabaseTime("write", start); }
    }

    private async Task<T> WritePostgresAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct)
    {
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                await using var c = await _pg!.OpenConnectionAsync(ct);
                await using var tx = await c.BeginTransactionAsync(IsolationLevel.ReadCommitted, ct);
                T result = await work(c, tx);
                await tx.CommitAsync(ct);
                return result;
            }
            catch (PostgresException e) when (attempt < 3 && e.SqlState is PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.SerializationFailure)
            {
                // Two transactions crossed; the one PostgreSQL chose to stop runs again from the start.
                await Task.Delay(Random.Shared.Next(5, 30), ct);
            }
        }
    }

    /// <summary>Whether <paramref name="e"/> is a unique-constraint violation.</summary>
    public static bool IsUniqueViolation(Exception e) => e switch
    {
        SqliteException s => s.SqliteErrorCode == 19 && (s.SqliteExtendedErrorCode == 2067 || s.SqliteExtendedErrorCode == 1555),
        PostgresException p => p.SqlState == PostgresErrorCodes.UniqueViolation,
        _ => false,
    };

    /// <summary>
    /// Whether <paramref name="e"/> says the disk (or the database's share of it) is full: SQLite's SQLITE_FULL,
    /// PostgreSQL's disk_full, or a write of the operating system that found no space.
    /// </summary>
    public static bool IsStorageFull(Exception e) => e switch
    {
        SqliteException s => (s.SqliteErrorCode & 0xFF) == 13,
        PostgresException p => p.SqlState == "53100",
        IOException io => (io.HResult & 0xFFFF) is 28 or 112 || (io.InnerException is { } inner && IsStorageFull(inner)),
        _ => e.InnerException is { } i && IsStorageFull(i),
    };

    /// <summary>Creates or migrates the schema.</summary>
    public Task MigrateAsync(CancellationToken ct = default) => Migrations.RunAsync(this, _connectionString, ct);

    public void Dispose()
    {
        // Writes already queued are still made; new ones are refused.
        _sqliteWriter?.Dispose();
        _matches.Dispose();
        _prepared?.Dispose();
        _pg?.Dispose();
        // Only this database's pool: clearing every pool of the process also closes the connections of every other
        // database in it (another server in the same process, as in the tests, whose reads then failed now and then
        // on a disposed connection while another test's server stopped).
        if (Dialect == Dialect.Sqlite)
        {
            using var c = new SqliteConnection(_connectionString);
            SqliteConnection.ClearPool(c);
        }
    }
}
