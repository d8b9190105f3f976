using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Scopa.Server.Data;

/// <summary>
/// The settings storage runs with: SQLite's connection and pragmas, PostgreSQL's connection string and pool.
/// </summary>
internal static class DbTuning
{
    /// <summary>The database file of a SQLite server in <paramref name="dataDir"/>.</summary>
    public static string SqliteConnectionString(string dataDir) => new SqliteConnectionStringBuilder
    {
        DataSource = Path.Combine(dataDir, "scopa.db"),
        Mode = SqliteOpenMode.ReadWriteCreate,
        Cache = SqliteCacheMode.Private,
        Pooling = true,
        DefaultTimeout = 10,
    }.ToString();

    /// <summary>Set once on the file: readers never wait on the WAL.</summary>
    public const string SqliteJournal = "PRAGMA journal_mode = WAL;";

    /// <summary>
    /// The writer's connection: it waits out a checkpoint, and commits without a sync per transaction (the WAL
    /// stays consistent; at worst the last commits before a power cut are lost). Checkpoints run on a timer of
    /// their own (<see cref="SqliteWriter"/>), not inside the commit that happens to fill the WAL.
    /// </summary>
    public const string SqliteWriter = "PRAGMA busy_timeout = 10000; PRAGMA synchronous = NORMAL; PRAGMA wal_autocheckpoint = 0;";

    /// <summary>The checkpoints' connection gives up on a busy file after a second and tries at the next tick.</summary>
    public const string SqliteCheckpoints = "PRAGMA busy_timeout = 1000;";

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
    public static string TunedPostgres(string connectionString)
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

    /// <summary>
    /// The move checks' own connections, outside the multiplexed pool: one for each batch in flight and two
    /// to spare (<see cref="CheckBatches"/>).
    /// </summary>
    public static string PostgresChecks(string connectionString) =>
        new NpgsqlConnectionStringBuilder(TunedPostgres(connectionString))
        {
            Multiplexing = false, MaxPoolSize = CheckBatches.InFlight + 2,
        }.ConnectionString;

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
}
