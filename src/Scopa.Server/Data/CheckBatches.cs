using System.Threading.Channels;
using Npgsql;

namespace Scopa.Server.Data;

/// <summary>
/// The move checks of PostgreSQL, read together: checks that arrive while the database is busy with earlier ones
/// wait and then go out as one statement over all their matches, so that a thousand players asking at once cost a
/// few round trips and statements instead of a thousand. Every check is still read from the database after it
/// arrived (nothing is kept between checks), so an answer is never older than the request. A check that finds
/// the database free goes out at once, alone.
/// </summary>
internal sealed class CheckBatches : IDisposable
{
    /// <summary>Statements in flight at once, and the most checks one of them reads.</summary>
    public const int InFlight = 8, MaxBatch = 64;

    private readonly NpgsqlDataSource _pg;
    private readonly Channel<Pending> _pending = Channel.CreateUnbounded<Pending>();
    private readonly CancellationTokenSource _stop = new();
    private readonly Task[] _readers;

    private sealed record Pending(int Players, string Key, string? KeyOf, TaskCompletionSource<CheckRead> Done);

    // The one-row-per-ask list on the left keeps a row (and so the key hash) when there is no such match; the
    // key hash is looked up only for the asks that want it.
    private static readonly string BatchSql =
        "SELECT q.i, CASE WHEN q.me = '' THEN NULL ELSE (SELECT key_hash FROM device_keys WHERE push_id = q.me) END, " +
        MatchReader.CheckColumns +
        " FROM unnest($1::int[], $2::int[], $3::text[], $4::text[]) AS q(i, players, mkey, me)" +
        " LEFT JOIN matches m ON m.players = q.players AND m.mkey = q.mkey";

    public CheckBatches(NpgsqlDataSource pg)
    {
        _pg = pg;
        _readers = Enumerable.Range(0, InFlight).Select(_ => Task.Run(ReadLoopAsync)).ToArray();
    }

    public Task<CheckRead> ReadAsync(int players, string key, string? keyOf)
    {
        var p = new Pending(players, key, keyOf, new TaskCompletionSource<CheckRead>(TaskCreationOptions.RunContinuationsAsynchronously));
        if (!_pending.Writer.TryWrite(p)) throw new ObjectDisposedException(nameof(CheckBatches));
        return p.Done.Task;
    }

    private async Task ReadLoopAsync()
    {
        var batch = new List<Pending>(MaxBatch);
        var reader = _pending.Reader;
        try
        {
            while (await reader.WaitToReadAsync(_stop.Token))
            {
                batch.Clear();
                while (batch.Count < MaxBatch && reader.TryRead(out var p)) batch.Add(p);
                if (batch.Count == 0) continue;
                try
                {
                    if (batch.Count == 1) batch[0].Done.TrySetResult(await ReadOneAsync(batch[0]));
                    else await ReadBatchAsync(batch);
                }
                catch (Exception e)
                {
                    foreach (var p in batch) p.Done.TrySetException(e);
                }
            }
        }
        catch (OperationCanceledException) { }
        while (reader.TryRead(out var left)) left.Done.TrySetException(new ObjectDisposedException(nameof(CheckBatches)));
    }

    private async Task<CheckRead> ReadOneAsync(Pending p)
    {
        await using var cmd = _pg.CreateCommand(p.KeyOf is null ? MatchReader.PgSql : MatchReader.PgSqlWithKey);
        cmd.Parameters.Add(new NpgsqlParameter<int> { TypedValue = p.Players });
        cmd.Parameters.Add(new NpgsqlParameter<string> { TypedValue = p.Key });
        if (p.KeyOf is not null) cmd.Parameters.Add(new NpgsqlParameter<string> { TypedValue = p.KeyOf });
        await using var r = await cmd.ExecuteReaderAsync(_stop.Token);
        return await r.ReadAsync(_stop.Token) ? MatchReader.Map(r, 0) : new CheckRead(null, null);
    }

    private async Task ReadBatchAsync(List<Pending> batch)
    {
        int n = batch.Count;
        var index = new int[n];
        var players = new int[n];
        var keys = new string[n];
        var mes = new string[n];
        for (int i = 0; i < n; i++)
        {
            index[i] = i;
            players[i] = batch[i].Players;
            keys[i] = batch[i].Key;
            mes[i] = batch[i].KeyOf ?? "";
        }
        await using var cmd = _pg.CreateCommand(BatchSql);
        cmd.Parameters.Add(new NpgsqlParameter<int[]> { TypedValue = index });
        cmd.Parameters.Add(new NpgsqlParameter<int[]> { TypedValue = players });
        cmd.Parameters.Add(new NpgsqlParameter<string[]> { TypedValue = keys });
        cmd.Parameters.Add(new NpgsqlParameter<string[]> { TypedValue = mes });
        var answered = new bool[n];
        await using (var r = await cmd.ExecuteReaderAsync(_stop.Token))
            while (await r.ReadAsync(_stop.Token))
            {
                int i = r.GetInt32(0);
                if ((uint)i >= (uint)n || answered[i]) continue;
                answered[i] = true;
                batch[i].Done.TrySetResult(MatchReader.Map(r, 1));
            }
        // (players, mkey) is the matches table's key, so every ask has exactly one row; this is only a guard.
        for (int i = 0; i < n; i++)
            if (!answered[i]) batch[i].Done.TrySetResult(new CheckRead(null, null));
    }

    public void Dispose()
    {
        _pending.Writer.TryComplete();
        _stop.Cancel();
        try { Task.WaitAll(_readers, TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        _stop.Dispose();
    }
}
