using Dapper;
using Microsoft.Data.Sqlite;
using Scopa.Server.Data;

namespace Scopa.Server.Ops;

/// <summary>
/// A consistent copy of a SQLite database that a server is using, and its restore. The copy is SQLite's online
/// backup in one step: it reads one snapshot of the database, whatever is written meanwhile, so it holds every
/// write committed before it began and none half made.
/// </summary>
public static class SqliteBackup
{
    /// <summary>Copies the database of <paramref name="dataDir"/> to <paramref name="toFile"/> (replaced only once the copy is checked).</summary>
    /// <exception cref="ArgumentException">There is no database in <paramref name="dataDir"/>.</exception>
    public static void Backup(string dataDir, string toFile)
    {
        string db = DatabaseFile(dataDir);
        if (!File.Exists(db)) throw new ArgumentException($"no database at {db}");
        string partial = toFile + ".partial";
        File.Delete(partial);
        using (var source = Open(db, SqliteOpenMode.ReadOnly))
        using (var copy = Open(partial, SqliteOpenMode.ReadWriteCreate))
        {
            source.BackupDatabase(copy);
            Check(copy, partial);
        }
        File.Move(partial, toFile, overwrite: true);
    }

    /// <summary>
    /// Puts the copy <paramref name="fromFile"/> in place of the database of <paramref name="dataDir"/>. Stop the
    /// server first: a running one would go on with what it remembers of the database it had.
    /// </summary>
    /// <exception cref="ArgumentException">The file is not a sound copy of a server database.</exception>
    public static void Restore(string dataDir, string fromFile)
    {
        if (!File.Exists(fromFile)) throw new ArgumentException($"no file {fromFile}");
        Directory.CreateDirectory(dataDir);
        using var source = Open(fromFile, SqliteOpenMode.ReadOnly);
        Check(source, fromFile);
        using var target = Open(DatabaseFile(dataDir), SqliteOpenMode.ReadWriteCreate);
        // Through the backup API, not a file copy: the target's WAL, if any, is taken into account.
        source.BackupDatabase(target);
    }

    private static string DatabaseFile(string dataDir) => Path.Combine(dataDir, "scopa.db");

    private static SqliteConnection Open(string file, SqliteOpenMode mode)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Mode = mode, Pooling = false, DefaultTimeout = 30 }.ToString());
        c.Open();
        c.Execute("PRAGMA busy_timeout = 30000;");
        return c;
    }

    /// <summary>Refuses a file that is damaged, or not a server database of a schema this build knows.</summary>
    private static void Check(SqliteConnection c, string file)
    {
        try
        {
            string integrity = c.ExecuteScalar<string>("PRAGMA integrity_check") ?? "";
            if (integrity != "ok") throw new ArgumentException($"{file} is damaged: {integrity}");
            int version = c.ExecuteScalar<int?>("SELECT MAX(version) FROM schema_version") ?? 0;
            int known = Schema.Steps(Dialect.Sqlite).Count;
            if (version < 1 || version > known) throw new ArgumentException($"{file} has schema {version}; this server knows 1 to {known}");
        }
        catch (SqliteException e)
        {
            throw new ArgumentException($"{file} is not a server database: {e.Message}");
        }
    }
}
