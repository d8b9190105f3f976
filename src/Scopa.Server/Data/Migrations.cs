using Dapper;
using Microsoft.Data.Sqlite;

namespace Scopa.Server.Data;

/// <summary>
/// Brings a database to this build's schema: the steps of <see cref="Schema"/> it has not run yet, in order, in one
/// write transaction, each recorded in <c>schema_version</c>.
/// </summary>
internal static class Migrations
{
    public static async Task RunAsync(Db db, string connectionString, CancellationToken ct)
    {
        if (db.Dialect == Dialect.Sqlite)
        {
            await using var c = new SqliteConnection(connectionString);
            await c.OpenAsync(ct);
            await c.ExecuteAsync(DbTuning.SqliteJournal);
        }
        await db.WriteAsync(async (c, tx) =>
        {
            if (db.Dialect == Dialect.Postgres)
                // Several instances may start at once: one migrates, the others wait for it.
                await c.ExecuteAsync("SELECT pg_advisory_xact_lock(7301)", transaction: tx);
            await c.ExecuteAsync("CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)", transaction: tx);
            int version = await c.ExecuteScalarAsync<int?>("SELECT MAX(version) FROM schema_version", transaction: tx) ?? 0;
            var steps = Schema.Steps(db.Dialect);
            for (int v = version; v < steps.Count; v++)
            {
                foreach (string sql in steps[v]) await c.ExecuteAsync(sql, transaction: tx);
                await c.ExecuteAsync("INSERT INTO schema_version (version) VALUES (@v)", new { v = v + 1 }, tx);
            }
            return 0;
        }, ct);
    }
}
