using System.Threading.Channels;
using Npgsql;
using NpgsqlTypes;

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
    /// <summary>
    /// Statements in flight at once, each on a connection of its own, and the most checks one of them reads. Few
    /// readers make large batches: with 128 checks always waiting, 4 readers read 74,000 a second for 20 µs of the
    /// database's time each, 8 readers 52,000 for 50 µs, 16 readers 50,000 for 55 µs.
    /// </summary>
    public const int InFlight = 4, MaxBatch = 64;

    private readonly NpgsqlDataSource _pg;
    private readonly Channel<Pending> _pending = Channel.CreateUnbounded<Pending>();
    private readonly CancellationTokenSource _stop = new();
    private readonly Task[] _readers;

    private sealed record Pending(int Players, string Key, string? KeyOf, TaskCompletionSource<CheckRead> Done);

    // The one-row-per-ask list on the left keeps a row (and so the key hash) when there is no such match; the
    // key hash is looked up only for the asks that want it.
    private static readonly string BatchSql =
        "SELECT q.i - 1, CASE WHEN q.me = '' THEN NULL ELSE (SELECT key_hash FROM device_keys WHERE push_id = q.me) END, " +
        MatchReader.CheckColumns +
        " FROM unnest($1::int[], $2::text[], $3::text[]) WITH ORDINALITY AS q(players, mkey, me, i)" +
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

    /// <summary>
    /// One reader: a connection of its own (no multiplexing, so a batch never waits behind other statements) with
    /// the batch statement and the single ones prepared on it once.
    /// </summary>
    private async Task ReadLoopAsync()
    {
        var batch = new List<Pending>(MaxBatch);
        var reader = _pending.Reader;
        Statements? st = null;
        try
        {
            while (await reader.WaitToReadAsync(_stop.Token))
            {
                batch.Clear();
                while (batch.Count < MaxBatch && reader.TryRead(out var p)) batch.Add(p);
                if (batch.Count == 0) continue;
                try
                {
                    st ??= await Statements.PrepareAsync(_pg, _stop.Token);
                    if (batch.Count == 1) batch[0].Done.TrySetResult(await st.ReadOneAsync(batch[0], _stop.Token));
                    else await st.ReadBatchAsync(batch, _stop.Token);
                }
                catch (Exception e)
                {
                    foreach (var p in batch) p.Done.TrySetException(e);
                    // The connection may be broken: the next batch opens and prepares a fresh one.
                    if (st is not null) await st.DisposeAsync();
                    st = null;
                }
            }
        }
        catch (OperationCanceledException) { }
        finally
        {
            if (st is not null) await st.DisposeAsync();
        }
        while (reader.TryRead(out var left)) left.Done.TrySetException(new ObjectDisposedException(nameof(CheckBatches)));
    }

    private sealed class Statements : IAsyncDisposable
    {
        private NpgsqlConnection _c = null!;
        private NpgsqlCommand _one = null!, _oneWithKey = null!, _batch = null!;

        public static async Task<Statements> PrepareAsync(NpgsqlDataSource pg, CancellationToken ct)
        {
            var s = new Statements { _c = await pg.OpenConnectionAsync(ct) };
            try
            {
                s._one = Command(s._c, MatchReader.PgSql, NpgsqlDbType.Integer, NpgsqlDbType.Text);
                s._oneWithKey = Command(s._c, MatchReader.PgSqlWithKey, NpgsqlDbType.Integer, NpgsqlDbType.Text, NpgsqlDbType.Text);
                s._batch = Command(s._c, BatchSql, NpgsqlDbType.Array | NpgsqlDbType.Integer, NpgsqlDbType.Array | NpgsqlDbType.Text,
                    NpgsqlDbType.Array | NpgsqlDbType.Text);
                foreach (var cmd in new[] { s._one, s._oneWithKey, s._batch }) await cmd.PrepareAsync(ct);
                return s;
            }
            catch
            {
                await s.DisposeAsync();
                throw;
            }
        }

        private static NpgsqlCommand Command(NpgsqlConnection c, string sql, params NpgsqlDbType[] types)
        {
            var cmd = new NpgsqlCommand(sql, c);
            foreach (var t in types) cmd.Parameters.Add(new NpgsqlParameter { NpgsqlDbType = t });
            return cmd;
        }

        public async Task<CheckRead> ReadOneAsync(Pending p, CancellationToken ct)
        {
            var cmd = p.KeyOf is null ? _one : _oneWithKey;
            cmd.Parameters[0].Value = p.Players;
            cmd.Parameters[1].Value = p.Key;
            if (p.KeyOf is not null) cmd.Parameters[2].Value = p.KeyOf;
            await using var r = await cmd.ExecuteReaderAsync(ct);
            return await r.ReadAsync(ct) ? MatchReader.Map(r, 0) : new CheckRead(null, null);
        }

        public async Task ReadBatchAsync(List<Pending> batch, CancellationToken ct)
        {
            int n = batch.Count;
            var players = new int[n];
            var keys = new string[n];
            var mes = new string[n];
            for (int i = 0; i < n; i++)
            {
                players[i] = batch[i].Players;
                keys[i] = batch[i].Key;
                mes[i] = batch[i].KeyOf ?? "";
            }
            _batch.Parameters[0].Value = players;
            _batch.Parameters[1].Value = keys;
            _batch.Parameters[2].Value = mes;
            var answered = new bool[n];
            await using (var r = await _batch.ExecuteReaderAsync(ct))
                while (await r.ReadAsync(ct))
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

        public async ValueTask DisposeAsync()
        {
            foreach (var cmd in new[] { _one, _oneWithKey, _batch }) if (cmd is not null) await cmd.DisposeAsync();
            if (_c is not null) await _c.DisposeAsync();
        }
    }

    public void Dispose()
    {
        _pending.Writer.TryComplete();
        _stop.Cancel();
        try { Task.WaitAll(_readers, TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        _stop.Dispose();
        _pg.Dispose();
    }
}
