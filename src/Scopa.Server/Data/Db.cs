using System.Data;
using System.Data.Common;
using Dapper;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Scopa.Server.Data;

/// <summary>The SQL flavour in use; the few statements that differ ask it.</summary>
public enum Dialect { Sqlite, Postgres }

/// <summary>
/// The one door to storage: opens connections, runs write transactions and creates the schema. Every statement
/// goes through Dapper with parameters; nothing from a request is ever pasted into SQL text.
/// </summary>
public sealed class Db : IDisposable
{
    private readonly string _connectionString;
    // SQLite allows one writer at a time; queueing writers here avoids the busy-wait of the file lock. Several
    // instances on one SQLite file are not supported; PostgreSQL decides concurrency in the database alone.
    private readonly SemaphoreSlim _sqliteWriter = new(1, 1);
    private readonly NpgsqlDataSource? _pg;

    public Dialect Dialect { get; }

    static Db() => DefaultTypeMap.MatchNamesWithUnderscores = true;

    private readonly MatchReader _matches;
    private readonly PreparedReads? _prepared;

    private Db(Dialect dialect, string connectionString, NpgsqlDataSource? pg)
    {
        Dialect = dialect;
        _connectionString = connectionString;
        _pg = pg;
        _matches = new MatchReader(dialect == Dialect.Sqlite ? connectionString : null, pg);
        if (dialect == Dialect.Sqlite)
        {
            _prepared = new PreparedReads(connectionString);
            _checkpoints = Task.Run(CheckpointLoopAsync);
        }
    }

    private readonly CancellationTokenSource _stop = new();
    private readonly Task _checkpoints = Task.CompletedTask;

    /// <summary>
    /// Copies the WAL back into the database file four times a second, away from the requests. A PASSIVE
    /// checkpoint never waits for readers or writers, but under steady writes it never catches up, so that the WAL
    /// would grow without end; once it holds 4,000 pages, the writers pause for a TRUNCATE that copies the little
    /// the PASSIVE one left and starts the WAL afresh. That pause, with its sync to disk, is the only one.
    /// </summary>
    private async Task CheckpointLoopAsync()
    {
        using var timer = new PeriodicTimer(TimeSpan.FromMilliseconds(250));
        try
        {
            await using var c = new SqliteConnection(_connectionString);
            await c.OpenAsync(_stop.Token);
            await c.ExecuteAsync("PRAGMA busy_timeout = 1000;");
            while (await timer.WaitForNextTickAsync(_stop.Token))
            {
                try
                {
                    var (_, log, _) = await c.QuerySingleAsync<(long Busy, long Log, long Done)>("PRAGMA wal_checkpoint(PASSIVE)");
                    if (log <= 4000) continue;
                    await _sqliteWriter.WaitAsync(_stop.Token);
                    try { await c.ExecuteAsync("PRAGMA wal_checkpoint(TRUNCATE)"); }
                    finally { _sqliteWriter.Release(); }
                }
                catch (SqliteException) { }
            }
        }
        catch (OperationCanceledException) { }
        catch (ObjectDisposedException) { }
    }

    /// <summary>
    /// Runs a read that is made very often and maps its rows with <paramref name="map"/>; the statement is kept
    /// prepared. Parameters are the properties of <paramref name="param"/>.
    /// </summary>
    public async Task<List<T>> ReadAsync<T>(string sql, object param, Func<DbDataReader, T> map)
    {
        if (_prepared is not null) return _prepared.Read(sql, param, map);
        await using var c = await OpenAsync();
        await using var r = await c.ExecuteReaderAsync(sql, param);
        var rows = new List<T>();
        while (await r.ReadAsync()) rows.Add(map(r));
        return rows;
    }

    /// <summary>
    /// The match row of (<paramref name="players"/>, <paramref name="key"/>) without its deck, outside any
    /// transaction, and in the same statement the key hash bound to <paramref name="keyOf"/> when that is not null.
    /// </summary>
    public Task<CheckRead> ReadForCheckAsync(int players, string key, string? keyOf) => _matches.ReadAsync(players, key, keyOf);

    /// <summary>A SQLite database in one file of <paramref name="dataDir"/> (WAL journal).</summary>
    public static Db OpenSqlite(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        var csb = new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(dataDir, "scopa.db"),
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 10,
        };
        return new Db(Dialect.Sqlite, csb.ToString(), null);
    }

    /// <summary>A PostgreSQL database reached through <paramref name="connectionString"/>.</summary>
    public static Db OpenPostgres(string connectionString) =>
        new(Dialect.Postgres, connectionString, new NpgsqlDataSourceBuilder(TunedPostgres(connectionString)).Build());

    /// <summary>
    /// Connections of one instance when the connection string names no pool size. A pool the size of the cores
    /// spends less processor time per move check, but one slow statement then holds up every read multiplexed
    /// behind it on its connection, and a mix of players' requests waits seconds at the tail; 64 keeps that tail
    /// short and leaves room under PostgreSQL's usual 100 connections.
    /// </summary>
    public const int DefaultPoolSize = 64;

    /// <summary>
    /// The connection string with the settings the server runs best with, where it does not say otherwise:
    /// statements used again and again prepared once per connection; many small reads at once sharing the
    /// connections (multiplexing) instead of queueing for one each; a pool of <see cref="DefaultPoolSize"/>; no
    /// session reset when a connection goes back to the pool (the server keeps no session state); and no TLS to
    /// a database on this machine's loopback, where encryption protects nothing and costs both sides a share of
    /// every request.
    /// </summary>
    internal static string TunedPostgres(string connectionString)
    {
        var given = new DbConnectionStringBuilder { ConnectionString = connectionString };
        bool Says(params string[] names) => names.Any(given.ContainsKey);
        var csb = new NpgsqlConnectionStringBuilder(connectionString);
        if (!Says("Max Auto Prepare", "MaxAutoPrepare")) csb.MaxAutoPrepare = 64;
        if (!Says("Multiplexing")) csb.Multiplexing = true;
        if (!Says("Maximum Pool Size", "Max Pool Size", "MaxPoolSize")) csb.MaxPoolSize = DefaultPoolSize;
        if (!Says("No Reset On Close", "NoResetOnClose")) csb.NoResetOnClose = true;
        if (!Says("SSL Mode", "SslMode", "sslmode") && IsLoopback(csb.Host)) csb.SslMode = SslMode.Disable;
        return csb.ConnectionString;
    }

    private static bool IsLoopback(string? hosts) =>
        hosts is { Length: > 0 } && hosts.Split(',').All(h =>
        {
            string host = h.Trim();
            // A port may follow the host ("127.0.0.1:5433", "[::1]:5433").
            if (host.StartsWith('[') && host.IndexOf(']') is > 0 and int end) host = host[1..end];
            else if (host.Count(c => c == ':') == 1) host = host[..host.IndexOf(':')];
            return host.Equals("localhost", StringComparison.OrdinalIgnoreCase)
                || (System.Net.IPAddress.TryParse(host, out var ip) && System.Net.IPAddress.IsLoopback(ip));
        });

    /// <summary>Opens a pooled connection for reading.</summary>
    public Task<DbConnection> OpenAsync(CancellationToken ct = default) => OpenAsync(write: false, ct);

    private async Task<DbConnection> OpenAsync(bool write, CancellationToken ct)
    {
        if (_pg is not null) return await _pg.OpenConnectionAsync(ct);
        var c = new SqliteConnection(_connectionString);
        await c.OpenAsync(ct);
        // Readers never wait on the WAL; a writer waits out a checkpoint, and commits without a sync per
        // transaction (the WAL stays consistent; at worst the last commits before a power cut are lost).
        // Checkpoints run on a timer of their own (below), not inside the commit that happens to fill the WAL.
        if (write) await c.ExecuteAsync("PRAGMA busy_timeout = 10000; PRAGMA synchronous = NORMAL; PRAGMA wal_autocheckpoint = 0;");
        return c;
    }

    /// <summary>
    /// Runs <paramref name="work"/> in one transaction that commits when it returns and rolls back when it throws.
    /// On SQLite the writers queue in this process first; on PostgreSQL the transaction is READ COMMITTED and
    /// the work decides races with conditional updates, unique constraints and row or advisory locks.
    /// </summary>
    public async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct = default)
    {
        bool gated = Dialect == Dialect.Sqlite;
        if (gated) await _sqliteWriter.WaitAsync(ct);
        try
        {
            for (int attempt = 1; ; attempt++)
            {
                try
                {
                    if (gated) return await OnSqliteWriterAsync(work, ct);
                    await using var c = await OpenAsync(write: true, ct);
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
        finally
        {
            if (gated) _sqliteWriter.Release();
        }
    }

    // The one SQLite connection every write goes through, one at a time: opening a connection and setting it up
    // for each write would cost more than most writes themselves.
    private SqliteConnection? _writer;

    private async Task<T> OnSqliteWriterAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct)
    {
        if (_writer is not { State: ConnectionState.Open })
        {
            _writer?.Dispose();
            _writer = (SqliteConnection)await OpenAsync(write: true, ct);
        }
        try
        {
            await using var tx = await _writer.BeginTransactionAsync(IsolationLevel.Serializable, ct);
            T result = await work(_writer, tx);
            await tx.CommitAsync(ct);
            return result;
        }
        catch (SqliteException)
        {
            // The connection may be left in a state nobody should write on: the next write opens a fresh one.
            _writer.Dispose();
            _writer = null;
            throw;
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
    public async Task MigrateAsync(CancellationToken ct = default)
    {
        if (Dialect == Dialect.Sqlite)
        {
            await using var c = new SqliteConnection(_connectionString);
            await c.OpenAsync(ct);
            await c.ExecuteAsync("PRAGMA journal_mode = WAL;");
        }
        await WriteAsync(async (c, tx) =>
        {
            if (Dialect == Dialect.Postgres)
                // Several instances may start at once: one migrates, the others wait for it.
                await c.ExecuteAsync("SELECT pg_advisory_xact_lock(7301)", transaction: tx);
            await c.ExecuteAsync("CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)", transaction: tx);
            int version = await c.ExecuteScalarAsync<int?>("SELECT MAX(version) FROM schema_version", transaction: tx) ?? 0;
            var steps = Schema.Steps(Dialect);
            for (int v = version; v < steps.Count; v++)
            {
                foreach (string sql in steps[v]) await c.ExecuteAsync(sql, transaction: tx);
                await c.ExecuteAsync("INSERT INTO schema_version (version) VALUES (@v)", new { v = v + 1 }, tx);
            }
            return 0;
        }, ct);
    }

    public void Dispose()
    {
        _stop.Cancel();
        try { _checkpoints.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        _matches.Dispose();
        _prepared?.Dispose();
        _writer?.Dispose();
        _pg?.Dispose();
        _sqliteWriter.Dispose();
        if (Dialect == Dialect.Sqlite) SqliteConnection.ClearAllPools();
    }
}
