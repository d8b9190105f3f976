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
/// The one door to storage: opens connections, runs write transactions and creates the schema. Every statement
/// goes through Dapper with parameters; nothing from a request is ever pasted into SQL text.
/// </summary>
public sealed class Db : IDisposable
{
    private readonly string _connectionString;
    // SQLite allows one writer at a time: the writes of this process queue for the one writer (below), which
    // avoids the busy-wait of the file lock; the checkpoints that let the WAL start again take this gate between
    // two groups of writes. Several instances on one SQLite file are not supported; PostgreSQL decides concurrency
    // in the database alone.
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
        // The move checks read on connections of their own, outside the multiplexed pool (CheckBatches).
        _matches = new MatchReader(dialect == Dialect.Sqlite ? connectionString : null,
            pg is null ? null : new NpgsqlDataSourceBuilder(new NpgsqlConnectionStringBuilder(TunedPostgres(connectionString))
            {
                Multiplexing = false, MaxPoolSize = CheckBatches.InFlight + 2,
            }.ConnectionString).Build());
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
    /// checkpoint never waits for readers or writers, but under steady writes the WAL never starts again from its
    /// beginning: SQLite starts it again only at a write whose transaction begins with every frame already copied
    /// back, and the writer begins each group as soon as the one before is committed. So once the WAL holds 4,000
    /// frames, the few written since the last checkpoint are copied between two groups (the writers wait for
    /// that one short checkpoint and its sync, 8 to 25 ms with 800 plays a second), and the next group starts the
    /// WAL afresh. Should that keep failing (a reader that stays on old frames), a TRUNCATE at 40,000 frames
    /// waits for the readers and empties the WAL.
    /// </summary>
    private async Task CheckpointLoopAsync()
    {
        const string Passive = "PRAGMA wal_checkpoint(PASSIVE)";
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
                    var (_, log, _) = await c.QuerySingleAsync<(long Busy, long Log, long Done)>(Passive);
                    if (log <= WalRestartFrames) continue;
                    await BetweenGroupsAsync(() => c.ExecuteAsync(log <= WalTruncateFrames ? Passive : "PRAGMA wal_checkpoint(TRUNCATE)"));
                }
                catch (SqliteException) { }
            }
        }
        catch (OperationCanceledException) { }
        catch (ObjectDisposedException) { }
    }

    /// <summary>WAL frames past which the WAL is made to start again, and past which it is emptied.</summary>
    internal int WalRestartFrames { get; set; } = 4000;
    internal int WalTruncateFrames { get; set; } = 40_000;

    private async Task BetweenGroupsAsync(Func<Task> checkpoint)
    {
        await _sqliteWriter.WaitAsync(_stop.Token);
        try { await checkpoint(); }
        finally { _sqliteWriter.Release(); }
    }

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
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        try { return await WriteOnceAsync(work, ct); }
        finally { ServerMetrics.DatabaseTime("write", start); }
    }

    private async Task<T> WriteOnceAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct)
    {
        if (Dialect == Dialect.Sqlite) return await OnSqliteWriterAsync(work, ct);
        for (int attempt = 1; ; attempt++)
        {
            try
            {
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

    // The one SQLite connection every write goes through: opening a connection and setting it up for each write
    // would cost more than most writes themselves.
    private SqliteConnection? _writer;

    private long _commits;

    /// <summary>Commits of SQLite's writer so far (a group of writes is one).</summary>
    internal long Commits => Interlocked.Read(ref _commits);

    /// <summary>Most writes that share one commit.</summary>
    internal const int MaxGroup = 128;

    private sealed class QueuedWrite(Func<DbConnection, DbTransaction, Task<object?>> work, CancellationToken ct)
    {
        public readonly Func<DbConnection, DbTransaction, Task<object?>> Work = work;
        public readonly CancellationToken Cancel = ct;
        public readonly TaskCompletionSource<object?> Done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public object? Result;
    }

    private readonly System.Threading.Channels.Channel<QueuedWrite> _queued =
        System.Threading.Channels.Channel.CreateUnbounded<QueuedWrite>(new() { SingleReader = true });
    private Task _groupWriter = Task.CompletedTask;
    private int _groupWriterStarted;

    /// <summary>
    /// SQLite: the write waits in the queue of the one writer, which runs every write waiting at that moment in one
    /// transaction, each inside a savepoint of its own, and commits them together (group commit). A write that
    /// throws rolls back to its savepoint alone and its caller gets the exception; the others still commit. Every
    /// caller hears of its write only once the shared commit is done, so an answer never tells of a write that a
    /// failed commit lost. One commit a group instead of one a write is what lets a single writer keep up with
    /// thousands of plays a second.
    /// </summary>
    private async Task<T> OnSqliteWriterAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct)
    {
        if (Interlocked.Exchange(ref _groupWriterStarted, 1) == 0) _groupWriter = Task.Run(GroupWriterAsync);
        var write = new QueuedWrite(async (c, tx) => await work(c, tx), ct);
        if (!_queued.Writer.TryWrite(write)) throw new ObjectDisposedException(nameof(Db));
        return (T)(await write.Done.Task)!;
    }

    private async Task GroupWriterAsync()
    {
        var reader = _queued.Reader;
        var group = new List<QueuedWrite>(MaxGroup);
        try
        {
            while (await reader.WaitToReadAsync(_stop.Token))
            {
                // The checkpoints that let the WAL start again take the same gate, between two groups.
                await _sqliteWriter.WaitAsync(_stop.Token);
                try { await RunGroupAsync(reader, group); }
                finally
                {
                    _sqliteWriter.Release();
                    group.Clear();
                }
            }
        }
        catch (OperationCanceledException) { }
        catch (ObjectDisposedException) { }
        while (reader.TryRead(out var left)) left.Done.TrySetException(new ObjectDisposedException(nameof(Db)));
    }

    private async Task RunGroupAsync(System.Threading.Channels.ChannelReader<QueuedWrite> reader, List<QueuedWrite> group)
    {
        SqliteTransaction? tx = null;
        QueuedWrite? current = null;
        try
        {
            if (_writer is not { State: ConnectionState.Open })
            {
                _writer?.Dispose();
                _writer = null;
                _writer = (SqliteConnection)await OpenAsync(write: true, _stop.Token);
            }
            tx = _writer.BeginTransaction(IsolationLevel.Serializable);
            while (group.Count < MaxGroup && reader.TryRead(out current))
            {
                if (current.Cancel.IsCancellationRequested)
                {
                    current.Done.TrySetCanceled(current.Cancel);
                    continue;
                }
                tx.Save("w");
                try
                {
                    current.Result = await current.Work(_writer, tx);
                    tx.Release("w");
                    group.Add(current);
                }
                catch (Exception e) when (e is not GroupLost)
                {
                    // The savepoint takes back what this write did. Should SQLite have given up the whole
                    // transaction (a full disk, an I/O error), that fails, and every write of the group with it.
                    try
                    {
                        tx.Rollback("w");
                        tx.Release("w");
                    }
                    catch (SqliteException)
                    {
                        throw new GroupLost(e);
                    }
                    current.Done.TrySetException(e);
                }
                current = null;
            }
            tx.Commit();
            Interlocked.Increment(ref _commits);
            foreach (var done in group) done.Done.TrySetResult(done.Result);
        }
        catch (Exception e)
        {
            var cause = e is GroupLost lost ? lost.InnerException! : e;
            foreach (var w in group) w.Done.TrySetException(cause);
            // The write that was running, or, when the connection would not open, the first one waiting: never
            // left in the queue, or the writer would try the same failing open again and again.
            if (current is not null || reader.TryRead(out current)) current.Done.TrySetException(cause);
            // The connection may be left in a state nobody should write on: the next group opens a fresh one.
            try { tx?.Dispose(); } catch (SqliteException) { }
            tx = null;
            _writer?.Dispose();
            _writer = null;
        }
        finally
        {
            tx?.Dispose();
        }
    }

    /// <summary>The transaction of a group was lost by one of its writes; the inner exception says why.</summary>
    private sealed class GroupLost(Exception inner) : Exception(inner.Message, inner);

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
        // Writes already queued are still made; new ones are refused.
        _queued.Writer.TryComplete();
        try { _groupWriter.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        _stop.Cancel();
        try { _checkpoints.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        _matches.Dispose();
        _prepared?.Dispose();
        _writer?.Dispose();
        _pg?.Dispose();
        _sqliteWriter.Dispose();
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
