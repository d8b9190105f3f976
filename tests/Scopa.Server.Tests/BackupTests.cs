/*
 * Takes a backup while six matches are being played, restores it into fresh storage, starts a
 * second server on it and counts the plays each match has there. Players runs the matches and
 * notes when each play was acknowledged; AssertHolds turns those notes into the lowest and highest
 * count a restored match may show. The SQLite test goes through BackupCommand, the PostgreSQL one
 * through pg_dump and pg_restore. In both, the start of the backup is timed just before it runs,
 * and the players are stopped and awaited before anything is compared.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Npgsql;
using Scopa.Server.Ops;

namespace Scopa.Server.Tests;

/// <summary>
/// Backups taken while matches are being played: restored, they give back every play the server had acknowledged
/// when the backup began, and nothing half made.
/// </summary>
public sealed class BackupTests
{
    /// <summary>Matches played on <paramref name="server"/> until <paramref name="stop"/>; each acknowledged play is noted with the moment of its answer.</summary>
    private sealed class Players(TestServer server)
    {
        /// <summary>
        /// A concurrent bag, as all matches add to it at once while the test reads its count. The
        /// moment is taken after the answer arrives, so a play noted before the backup began was
        /// already acknowledged by then.
        /// </summary>
        public readonly ConcurrentBag<(string Key, int Number, long At)> Acknowledged = [];
        /// <summary>
        /// Filled completely before the playing tasks start and in the same order as the books, so
        /// the tasks can read it by index without a lock.
        /// </summary>
        public readonly List<(Device A, string Key)> Matches = [];

        public async Task PlayAsync(int matches, CancellationToken stop)
        {
            var books = new List<PlayBook>();
            for (int i = 0; i < matches; i++)
            {
                var (a, b, key) = await MovesTests.TwoPlayerMatch(server);
                books.Add(await PlayBook.TwoPlayer(a, b, key));
                Matches.Add((a, key));
            }
            await Task.WhenAll(books.Select((book, i) => Task.Run(async () =>
            {
                // The stop is looked at only between plays, so a play under way is finished and
                // noted. Without a stop a match ends at its 40th play.
                while (!stop.IsCancellationRequested && book.Match.Plays < 40)
                {
                    await book.Play(numbered: true);
                    Acknowledged.Add((Matches[i].Key, book.Match.Plays, Stopwatch.GetTimestamp()));
                }
            })));
        }
    }

    /// <summary>
    /// Must be called after the players have been awaited, or the upper bound would still be
    /// growing. With plays 1 to 7 acknowledged before the backup and 12 in all, a restored match
    /// may hold 7 to 12: a play committed during the backup may be in it or not, but no earlier one
    /// may be lost.
    /// </summary>
    private static async Task AssertHolds(TestServer restored, Players players, long backupBegan)
    {
        foreach (var (a, key) in players.Matches)
        {
            int stored = (await RefereeTests.State(a.On(restored), key))["move"].Count;
            // DefaultIfEmpty covers a match with no play acknowledged yet, for which Max would
            // throw; its lower bound is 0.
            int before = players.Acknowledged.Where(p => p.Key == key && p.At < backupBegan).Select(p => p.Number).DefaultIfEmpty(0).Max();
            int all = players.Acknowledged.Where(p => p.Key == key).Select(p => p.Number).DefaultIfEmpty(0).Max();
            Assert.InRange(stored, before, all);
        }
    }

    [Fact]
    public async Task A_copy_of_a_live_sqlite_database_restores_every_play_acknowledged_before_it()
    {
        await using var server = await TestServer.StartAsync("sqlite");
        var players = new Players(server);
        using var stop = new CancellationTokenSource();
        var playing = players.PlayAsync(6, stop.Token);
        while (players.Acknowledged.Count < 30) await Task.Delay(10);

        string file = Path.Combine(Path.GetTempPath(), "scopa-backup-" + Guid.NewGuid().ToString("N") + ".db");
        long began = Stopwatch.GetTimestamp();
        Assert.Equal(0, BackupCommand.Run(["backup", "--data", server.DataDir, "--to", file]));
        // Waits for twenty more plays to show that the live server still takes them after the
        // backup. Six matches have only 240 plays between them, so the loop also ends when they
        // are all played out.
        int afterBackup = players.Acknowledged.Count;
        while (players.Acknowledged.Count < afterBackup + 20 && !playing.IsCompleted) await Task.Delay(10);
        stop.Cancel();
        await playing;

        string restoredDir = server.DataDir + "-restored";
        Assert.Equal(0, BackupCommand.Run(["restore", "--data", restoredDir, "--from", file]));
        await using var restored = await TestServer.OnStorageAsync(restoredDir);
        await AssertHolds(restored, players, began);
        File.Delete(file);
    }

    [Theory]
    [InlineData("restore", "--from", "missing.db")]
    [InlineData("restore", "--from", "not-a-database.db")]
    [InlineData("backup", "--to")]
    [InlineData("backup", "--from", "x.db")]
    [InlineData("restore")]
    public async Task A_bad_backup_command_is_refused_and_leaves_the_data_alone(params string[] args)
    {
        string dir = Path.Combine(Path.GetTempPath(), "scopa-backup-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        await File.WriteAllTextAsync(Path.Combine(dir, "not-a-database.db"), "these are not the pages of a database");
        // Only the .db names are moved into the test's directory, where missing.db is never
        // written. The data option comes last, so in "backup --to" it follows directly on an
        // option without a value.
        var full = args.Select(a => a.EndsWith(".db") ? Path.Combine(dir, a) : a).Concat(["--data", Path.Combine(dir, "data")]).ToArray();
        Assert.Equal(2, BackupCommand.Run(full));
        // A database file that is absent or empty passes; one with content would mean that a
        // refused command wrote data.
        Assert.False(File.Exists(Path.Combine(dir, "data", "scopa.db")) && new FileInfo(Path.Combine(dir, "data", "scopa.db")).Length > 0);
        Directory.Delete(dir, recursive: true);
    }

    [Theory, Backend("postgres")]
    public async Task A_pg_dump_of_a_live_database_restores_every_play_acknowledged_before_it(string backend)
    {
        Assert.Equal("postgres", backend);
        string admin = Environment.GetEnvironmentVariable(BackendAttribute.PostgresVariable)!;
        // The client tools come with the server's packages, which a machine running PostgreSQL has.
        string pgDump = FindTool("pg_dump") ?? throw new InvalidOperationException("pg_dump is not installed");
        string pgRestore = FindTool("pg_restore") ?? throw new InvalidOperationException("pg_restore is not installed");
        // A letter followed by lower-case hex digits needs no quoting in SQL, and PostgreSQL's
        // folding to lower case leaves it the same name the tools are given.
        string live = "b_" + Guid.NewGuid().ToString("N"), copy = "b_" + Guid.NewGuid().ToString("N");
        await Sql(admin, $"CREATE DATABASE {live}");
        await Sql(admin, $"CREATE DATABASE {copy}");
        var csb = new NpgsqlConnectionStringBuilder(admin) { MaxPoolSize = 8 };
        string file = Path.Combine(Path.GetTempPath(), live + ".dump");
        try
        {
            Players players;
            long began;
            // This block ends with the live server disposed, before the restore; the players and
            // the start time are declared outside it because the comparison needs them afterwards.
            await using (var server = await TestServer.OnStorageAsync(null, new NpgsqlConnectionStringBuilder(csb.ConnectionString) { Database = live }.ConnectionString))
            {
                players = new Players(server);
                using var stop = new CancellationTokenSource();
                var playing = players.PlayAsync(6, stop.Token);
                while (players.Acknowledged.Count < 30) await Task.Delay(10);
                began = Stopwatch.GetTimestamp();
                // pg_dump reads one snapshot: what was committed when it began.
                Run(pgDump, csb, live, $"-Fc -f {file} {live}");
                stop.Cancel();
                await playing;
            }
            // The dump is loaded before a server is started on the copy, so that the server opens
            // the restored tables. With --no-owner the objects belong to the user who restores
            // them.
            Run(pgRestore, csb, copy, $"--no-owner -d {copy} {file}");
            await using var restored = await TestServer.OnStorageAsync(null, new NpgsqlConnectionStringBuilder(csb.ConnectionString) { Database = copy }.ConnectionString);
            await AssertHolds(restored, players, began);
        }
        finally
        {
            // PostgreSQL will not drop a database that still has connections: this closes the idle
            // pooled ones, and FORCE ends whatever is left.
            NpgsqlConnection.ClearAllPools();
            await Sql(admin, $"DROP DATABASE IF EXISTS {live} WITH (FORCE)");
            await Sql(admin, $"DROP DATABASE IF EXISTS {copy} WITH (FORCE)");
            File.Delete(file);
        }
    }

    /// <summary>
    /// Sends each statement alone and outside a transaction, which CREATE DATABASE and DROP
    /// DATABASE require.
    /// </summary>
    private static async Task Sql(string connectionString, string sql)
    {
        await using var c = new NpgsqlConnection(connectionString);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand(sql, c);
        await cmd.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// Looks through PATH first, then /usr/bin, then the bin directory of each version under
    /// /usr/lib/postgresql, and gives the first file found or null.
    /// </summary>
    private static string? FindTool(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Append("/usr/bin")
            .Concat(Directory.Exists("/usr/lib/postgresql") ? Directory.GetDirectories("/usr/lib/postgresql").Select(d => Path.Combine(d, "bin")) : [])
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    /// <summary>Runs a PostgreSQL client tool against the server of <paramref name="csb"/>, the password in its environment.</summary>
    private static void Run(string tool, NpgsqlConnectionStringBuilder csb, string database, string args)
    {
        var start = new ProcessStartInfo(tool, $"-h {csb.Host} -p {csb.Port} -U {csb.Username} {args}") { RedirectStandardError = true };
        start.Environment["PGPASSWORD"] = csb.Password;
        start.Environment["PGDATABASE"] = database;
        using var p = Process.Start(start)!;
        // Read to the end before waiting for the exit: a tool that filled the pipe with nobody
        // reading would block and never finish.
        string errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{Path.GetFileName(tool)}: {errors}");
    }
}
