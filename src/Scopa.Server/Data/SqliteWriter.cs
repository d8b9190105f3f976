using System.Data;
using System.Data.Common;
using System.Threading.Channels;
using Dapper;
using Microsoft.Data.Sqlite;

namespace Scopa.Server.Data;

/// <summary>
/// SQLite's single writer: every write of this process queues for one connection, which runs the writes waiting at
/// one moment in one transaction (group commit), and the checkpoints that let the WAL start again. SQLite allows one
/// writer at a time; queueing here avoids the busy-wait of the file lock. Several instances on one SQLite file are
/// not supported (PostgreSQL decides concurrency in the database alone).
/// </summary>
internal sealed class SqliteWriter : IDisposable
{
    private readonly string _connectionString;
    // The group writer and the checkpoints that let the WAL start again take this gate in turn, so a checkpoint
    // runs between two groups of writes.
    private readonly SemaphoreSlim _gate = new(1, 1);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _checkpoints;

    public SqliteWriter(string connectionString)
    {
        _connectionString = connectionString;
        _checkpoints = Task.Run(CheckpointLoopAsync);
    }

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
            await c.ExecuteAsync(DbTuning.SqliteCheckpoints);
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
        await _gate.WaitAsync(_stop.Token);
        try { await checkpoint(); }
        finally { _gate.Release(); }
    }

    /// <summary>A connection for writing, set up with <see cref="DbTuning.SqliteWriter"/>.</summary>
    private async Task<SqliteConnection> OpenAsync(CancellationToken ct)
    {
        var c = new SqliteConnection(_connectionString);
        await c.OpenAsync(ct);
        await c.ExecuteAsync(DbTuning.SqliteWriter);
        return c;
    }

    // The one connection every write goes through: opening a connection and setting it up for each write
    // would cost more than most writes themselves.
    private SqliteConnection? _writer;

    private long _commits;

    /// <summary>Commits so far (a group of writes is one).</summary>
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

    private readonly Channel<QueuedWrite> _queued = Channel.CreateUnbounded<QueuedWrite>(new() { SingleReader = true });
    private Task _groupWriter = Task.CompletedTask;
    private int _groupWriterStarted;

    /// <summary>
    /// The write waits in the queue of the one writer, which runs every write waiting at that moment in one
    /// transaction, each inside a savepoint of its own, and commits them together (group commit). A write that
    /// throws rolls back to its savepoint alone and its caller gets the exception; the others still commit. Every
    /// caller hears of its write only once the shared commit is done, so an answer never tells of a write that a
    /// failed commit lost. One commit a group instead of one a write is what lets a single writer keep up with
    /// thousands of plays a second.
    /// </summary>
    public async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct)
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
                await _gate.WaitAsync(_stop.Token);
                try { await RunGroupAsync(reader, group); }
                finally
                {
                    _gate.Release();
                    group.Clear();
                }
            }
        }
        catch (OperationCanceledException) { }
        catch (ObjectDisposedException) { }
        while (reader.TryRead(out var left)) left.Done.TrySetException(new ObjectDisposedException(nameof(Db)));
    }

    private async Task RunGroupAsync(ChannelReader<QueuedWrite> reader, List<QueuedWrite> group)
    {
        SqliteTransaction? tx = null;
        QueuedWrite? current = null;
        try
        {
            if (_writer is not { State: ConnectionState.Open })
            {
                _writer?.Dispose();
                _writer = null;
                _writer = await OpenAsync(_stop.Token);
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

    public void Dispose()
    {
        // Writes already queued are still made; new ones are refused.
        _queued.Writer.TryComplete();
        try { _groupWriter.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        _stop.Cancel();
        try { _checkpoints.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        _writer?.Dispose();
        _gate.Dispose();
    }
}
