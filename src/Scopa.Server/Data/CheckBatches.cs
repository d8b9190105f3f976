using System.Diagnostics;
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
/// <remarks>
/// A statement's own work is small (about 50 µs for a batch of ten); what a check waits for is the round trip
/// through two processes, the server's reader and the database's backend, each of which must be given a processor.
/// On a busy machine one of them is now and then left waiting for one for milliseconds, and every check that
/// arrives meanwhile waits behind the readers still running. So a few spare readers stand by: a reader whose batch
/// held a check that waited more than <see cref="StallMs"/> for it calls one, which reads until no check is left
/// waiting and then stands by again. Where no check waits that long the spares stay asleep.
/// </remarks>
internal sealed class CheckBatches : IDisposable
{
    /// <summary>
    /// Readers always waiting for checks, each on a connection of its own, and the most checks one of them reads.
    /// Few readers make large batches: on a quiet machine, with 128 checks always waiting, 4 readers read 74,000 a
    /// second for 20 µs of the database's time each, 8 readers 52,000 for 50 µs, 16 readers 50,000 for 55 µs.
    /// </summary>
    public const int Steady = 4, MaxBatch = 64;

    /// <summary>The spare readers called when checks wait (see the remarks), and so the most statements in flight.</summary>
    public const int Spares = 4, InFlight = Steady + Spares;

    /// <summary>How long a check may wait for a reader before a spare one is called.</summary>
    public const double StallMs = 1.0;

    private static readonly long StallTicks = (long)(StallMs * Stopwatch.Frequency / 1000);

    private static long _spareBatches;

    /// <summary>Batches read by spare readers since the process started (all instances of this process together).</summary>
    internal static long SpareBatches => Interlocked.Read(ref _spareBatches);

    private readonly NpgsqlDataSource _pg;
    private readonly Channel<Pending> _pending = Channel.CreateUnbounded<Pending>();
    private readonly CancellationTokenSource _stop = new();
    private readonly Task[] _readers;
    private readonly SemaphoreSlim _calls = new(0, Spares);
    private int _sparesCalled;

    private sealed record Pending(int Players, string Key, string? KeyOf, long Queued, TaskCompletionSource<CheckRead> Done);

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
        _readers = Enumerable.Range(0, InFlight).Select(i => Task.Run(() => ReadLoopAsync(spare: i >= Steady))).ToArray();
    }

    public Task<CheckRead> ReadAsync(int players, string key, string? keyOf)
    {
        var p = new Pending(players, key, keyOf, Stopwatch.GetTimestamp(),
            new TaskCompletionSource<CheckRead>(TaskCreationOptions.RunContinuationsAsynchronously));
        if (!_pending.Writer.TryWrite(p)) throw new ObjectDisposedException(nameof(CheckBatches));
        return p.Done.Task;
    }

    /// <summary>
    /// One reader: a connection of its own (no multiplexing, so a batch never waits behind other statements) with
    /// the batch statement and the single ones prepared on it once (a spare's when it is first called). A steady
    /// reader waits for checks; a spare one waits to be called, then reads until no check is left waiting.
    /// </summary>
    private async Task ReadLoopAsync(bool spare)
    {
        var batch = new List<Pending>(MaxBatch);
        var reader = _pending.Reader;
        Statements? st = null;
        try
        {
            while (true)
            {
                if (spare) await _calls.WaitAsync(_stop.Token);
                else if (!await reader.WaitToReadAsync(_stop.Token)) break;
                while (true)
                {
                    batch.Clear();
                    while (batch.Count < MaxBatch && reader.TryRead(out var p)) batch.Add(p);
                    if (batch.Count == 0) break;
                    if (!spare && Stopwatch.GetTimestamp() - batch[0].Queued > StallTicks) CallSpare();
                    st = await ReadAsync(st, batch);
                    if (!spare) break;
                    Interlocked.Increment(ref _spareBatches);
                }
                if (spare) Interlocked.Decrement(ref _sparesCalled);
            }
        }
        catch (OperationCanceledException) { }
        finally
        {
            if (st is not null) await st.DisposeAsync();
        }
        while (reader.TryRead(out var left)) left.Done.TrySetException(new ObjectDisposedException(nameof(CheckBatches)));
    }

    /// <summary>Wakes a spare reader unless all of them are already called.</summary>
    private void CallSpare()
    {
        if (Interlocked.Increment(ref _sparesCalled) <= Spares) _calls.Release();
        else Interlocked.Decrement(ref _sparesCalled);
    }

    /// <summary>Reads one batch on <paramref name="st"/> (prepared first when null); the statements to use next.</summary>
    private async Task<Statements?> ReadAsync(Statements? st, List<Pending> batch)
    {
        try
        {
            st ??= await Statements.PrepareAsync(_pg, _stop.Token);
            if (batch.Count == 1) batch[0].Done.TrySetResult(await st.ReadOneAsync(batch[0], _stop.Token));
            else await st.ReadBatchAsync(batch, _stop.Token);
            return st;
        }
        catch (Exception e)
        {
            foreach (var p in batch) p.Done.TrySetException(e);
            // The connection may be broken: the next batch opens and prepares a fresh one.
            if (st is not null) await st.DisposeAsync();
            return null;
        }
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
        _calls.Dispose();
        _pg.Dispose();
    }
}
