using Dapper;
using Scopa.Server.Data;
using Scopa.Server.Http;

namespace Scopa.Server.Tests;

/// <summary>
/// SQLite's one writer runs the writes waiting at one moment in one transaction: each write still succeeds or
/// fails alone, and none is reported done before its commit.
/// </summary>
public sealed class WriterGroupTests : IAsyncLifetime
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "scopa-writer-test-" + Guid.NewGuid().ToString("N"));
    private Db _db = null!;

    public async Task InitializeAsync()
    {
        _db = Db.OpenSqlite(_dir);
        await _db.MigrateAsync();
        await _db.WriteAsync((c, tx) => c.ExecuteAsync("CREATE TABLE t (k INTEGER PRIMARY KEY, v TEXT NOT NULL)", transaction: tx));
    }

    public Task DisposeAsync()
    {
        _db.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
        return Task.CompletedTask;
    }

    /// <summary>Keeps the writer busy inside a write until the returned source is set.</summary>
    private async Task<(TaskCompletionSource Release, Task<int> Holder)> HoldWriter()
    {
        var inside = new TaskCompletionSource();
        var release = new TaskCompletionSource();
        var holder = _db.WriteAsync(async (c, tx) =>
        {
            inside.SetResult();
            await release.Task;
            return 0;
        });
        await inside.Task;
        return (release, holder);
    }

    /// <summary>
    /// Holds the writer inside a write until <paramref name="queue"/> has queued its writes, so that all of them
    /// wait together and run as one group when the writer is let go.
    /// </summary>
    private async Task<List<Task<T>>> QueuedTogether<T>(Func<List<Task<T>>> queue)
    {
        var (release, holder) = await HoldWriter();
        var writes = queue();
        release.SetResult();
        // The holding write runs in the same group: it shares the group's fate, which the tests read off the others.
        await Task.WhenAll(writes.Cast<Task>().Append(holder).Select(w => w.ContinueWith(_ => { })));
        return writes;
    }

    private async Task<List<long>> Keys()
    {
        await using var c = await _db.OpenAsync();
        return (await c.QueryAsync<long>("SELECT k FROM t ORDER BY k")).AsList();
    }

    [Fact]
    public async Task Writes_waiting_together_commit_together_and_a_refused_one_leaves_nothing()
    {
        long commitsBefore = _db.Commits;
        var writes = await QueuedTogether(() => Enumerable.Range(1, 40).Select(k => _db.WriteAsync(async (c, tx) =>
        {
            await c.ExecuteAsync("INSERT INTO t (k, v) VALUES (@k, 'x')", new { k }, tx);
            // Every fifth write is refused after its insert: the insert must go with it.
            if (k % 5 == 0) throw RequestError.Conflict("refused " + k);
            return k * 10;
        })).ToList());

        for (int k = 1; k <= 40; k++)
        {
            var w = writes[k - 1];
            if (k % 5 == 0) Assert.Equal("refused " + k, (await Assert.ThrowsAsync<RequestError>(() => w)).Message);
            else Assert.Equal(k * 10, await w);
        }
        Assert.Equal(Enumerable.Range(1, 40).Where(k => k % 5 != 0).Select(k => (long)k), await Keys());
        // The holding write and the forty waiting behind it: one commit, or a few, for 41 writes.
        Assert.InRange(_db.Commits - commitsBefore, 1, 3);
    }

    [Fact]
    public async Task A_constraint_failure_in_a_group_fails_that_write_alone()
    {
        await _db.WriteAsync((c, tx) => c.ExecuteAsync("INSERT INTO t (k, v) VALUES (7, 'old')", transaction: tx));
        var writes = await QueuedTogether(() => new[] { 6, 7, 8 }.Select(k => _db.WriteAsync((c, tx) =>
            c.ExecuteAsync("INSERT INTO t (k, v) VALUES (@k, 'new')", new { k }, tx))).ToList());

        Assert.True(writes[0].IsCompletedSuccessfully);
        Assert.True(Db.IsUniqueViolation(writes[1].Exception!.InnerException!));
        Assert.True(writes[2].IsCompletedSuccessfully);
        Assert.Equal([6L, 7L, 8L], await Keys());
        // The writer goes on as before.
        await _db.WriteAsync((c, tx) => c.ExecuteAsync("INSERT INTO t (k, v) VALUES (9, 'x')", transaction: tx));
        Assert.Equal([6L, 7L, 8L, 9L], await Keys());
    }

    [Fact]
    public async Task When_the_shared_transaction_is_lost_no_write_of_the_group_is_reported_done()
    {
        // A write that ends the transaction under the group stands for SQLite giving it up (a full disk, an I/O
        // error): the writes before it in the group, already run, are lost with it and must hear so.
        var writes = await QueuedTogether(() => new List<Task<int>>
        {
            _db.WriteAsync((c, tx) => c.ExecuteAsync("INSERT INTO t (k, v) VALUES (1, 'x')", transaction: tx)),
            _db.WriteAsync((c, tx) => c.ExecuteAsync("INSERT INTO t (k, v) VALUES (2, 'x')", transaction: tx)),
            _db.WriteAsync((c, tx) => c.ExecuteAsync("ROLLBACK", transaction: tx)),
        });
        Assert.All(writes, w => Assert.True(w.IsFaulted));
        Assert.Empty(await Keys());
        Assert.Equal(1, await _db.WriteAsync((c, tx) => c.ExecuteAsync("INSERT INTO t (k, v) VALUES (3, 'x')", transaction: tx)));
        Assert.Equal([3L], await Keys());
    }

    [Fact]
    public async Task Writes_queued_when_the_database_closes_are_still_made_and_later_ones_refused()
    {
        var (release, holder) = await HoldWriter();
        var writes = Enumerable.Range(1, 5).Select(k => _db.WriteAsync((c, tx) =>
            c.ExecuteAsync("INSERT INTO t (k, v) VALUES (@k, 'x')", new { k }, tx))).ToList();
        var closing = Task.Run(_db.Dispose);
        await Task.Delay(100);
        release.SetResult();
        await closing;
        await holder;
        Assert.All(writes, w => Assert.True(w.IsCompletedSuccessfully));
        await Assert.ThrowsAsync<ObjectDisposedException>(() => _db.WriteAsync((c, tx) => Task.FromResult(0)));
        _db = Db.OpenSqlite(_dir);
        Assert.Equal([1L, 2L, 3L, 4L, 5L], await Keys());
    }

    [Fact]
    public async Task Under_steady_writes_and_reads_the_WAL_starts_again_instead_of_growing()
    {
        // The emptying checkpoint, which makes every writer wait, is kept out of reach: the WAL must stay small
        // by starting again at its beginning between two groups of writes.
        _db.WalRestartFrames = 100;
        _db.WalTruncateFrames = int.MaxValue;
        string wal = Path.Combine(_dir, "scopa.db-wal");
        using var done = new CancellationTokenSource();
        var readers = Enumerable.Range(0, 4).Select(_ => Task.Run(async () =>
        {
            while (!done.IsCancellationRequested)
            {
                await using var c = await _db.OpenAsync();
                await c.QueryAsync<long>("SELECT k FROM t WHERE k = 1");
            }
        })).ToList();
        var blob = new string('x', 16 * 1024);
        long largest = 0;
        const int Writes = 2000;
        for (int i = 0; i < Writes; i++)
        {
            await _db.WriteAsync((c, tx) => c.ExecuteAsync("INSERT INTO t (v) VALUES (@blob)", new { blob }, tx));
            await Task.Delay(1);
            if (File.Exists(wal)) largest = Math.Max(largest, new FileInfo(wal).Length);
        }
        done.Cancel();
        await Task.WhenAll(readers);
        // Each write adds at least four pages of 4 KB: over 32 MB went through the WAL (about 50 MB stay in it when it
        // never starts again); starting again at a checkpoint four times a second, it holds a few MB at most.
        Assert.Equal(Writes, (await Keys()).Count);
        Assert.InRange(largest, 1, Writes * 16L * 1024 / 2);
    }
}
