using System.Collections.Concurrent;
using System.Globalization;
using Npgsql;

namespace Scopa.Server.Data;

/// <summary>
/// Wakes the move checks held open on a match as soon as something in it changes (a play, a chat line, a
/// report). The write path calls <see cref="Changed"/> after its commit; on PostgreSQL a change made by another
/// instance arrives through a NOTIFY on <see cref="Channel"/>, which every write also sends. At most
/// <c>maxHeld</c> checks wait at once; past that a check is answered at once, as an unheld one.
/// </summary>
public sealed class MatchChanges : IAsyncDisposable
{
    public const string Channel = "scopa_match";

    private sealed class Slot
    {
        public readonly TaskCompletionSource Changed = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public int Watchers;
        public bool Closed;
    }

    private readonly ConcurrentDictionary<(int, string), Slot> _slots = new();
    private readonly int _maxHeld;
    private int _held;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _listener = Task.CompletedTask;

    public MatchChanges(int maxHeld, string? postgresConnectionString, ILogger log)
    {
        _maxHeld = maxHeld;
        if (postgresConnectionString is not null) _listener = Task.Run(() => ListenAsync(postgresConnectionString, log));
    }

    /// <summary>Checks held at this moment.</summary>
    public int Held => Volatile.Read(ref _held);

    /// <summary>True once the server stops: held checks answer at once and no new one is held.</summary>
    public bool Stopping { get; private set; }

    /// <summary>Answers every held check now (the server is stopping and should not wait for them).</summary>
    public void Stop()
    {
        Stopping = true;
        foreach (var id in _slots.Keys) Changed(id.Item1, id.Item2);
    }

    /// <summary>Takes one of the places for a held check; false when all are taken.</summary>
    public bool TryHold()
    {
        if (Stopping) return false;
        if (Interlocked.Increment(ref _held) <= _maxHeld) return true;
        Interlocked.Decrement(ref _held);
        return false;
    }

    public void Release() => Interlocked.Decrement(ref _held);

    /// <summary>
    /// A watch on the match: its task completes at the match's next change. Take it before reading the match, so
    /// that a change between the read and the wait is not missed; dispose it when done.
    /// </summary>
    public Watch Next(int players, string key)
    {
        while (true)
        {
            var slot = _slots.GetOrAdd((players, key), static _ => new Slot());
            lock (slot)
            {
                if (slot.Closed) continue;
                slot.Watchers++;
                return new Watch(this, (players, key), slot);
            }
        }
    }

    /// <summary>
    /// An answer about the match (players, key) held until it differs from <paramref name="known"/>: read at once,
    /// and read again at each change of the match until it differs or <paramref name="hold"/> of
    /// <paramref name="clock"/> has passed. Answered at once, as an unheld one, when every place is taken.
    /// </summary>
    public async Task<string> HoldAsync(int players, string key, string known, TimeSpan hold, TimeProvider clock,
        Func<Task<string>> read, CancellationToken aborted)
    {
        if (!TryHold()) return await read();
        try
        {
            var until = clock.GetUtcNow() + hold;
            while (true)
            {
                using var watch = Next(players, key);
                string answer = await read();
                var left = until - clock.GetUtcNow();
                if (answer != known || left <= TimeSpan.Zero || Stopping || aborted.IsCancellationRequested) return answer;
                await watch.Task.WaitAsync(left, clock, aborted).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
            }
        }
        finally
        {
            Release();
        }
    }

    /// <summary>The match (players, key) changed: every check held on it reads it again.</summary>
    public void Changed(int players, string key)
    {
        if (!_slots.TryRemove((players, key), out var slot)) return;
        lock (slot) slot.Closed = true;
        slot.Changed.TrySetResult();
    }

    /// <summary>The payload of the NOTIFY that tells other instances about a change.</summary>
    public static string Payload(int players, string key) => players.ToString(CultureInfo.InvariantCulture) + ":" + key;

    private void Leave((int, string) id, Slot slot)
    {
        lock (slot)
        {
            if (--slot.Watchers > 0 || slot.Closed) return;
            slot.Closed = true;
        }
        _slots.TryRemove(KeyValuePair.Create(id, slot));
    }

    public readonly struct Watch(MatchChanges owner, (int, string) id, object slot) : IDisposable
    {
        public Task Task => ((Slot)slot).Changed.Task;
        public void Dispose() => owner.Leave(id, (Slot)slot);
    }

    private async Task ListenAsync(string connectionString, ILogger log)
    {
        // A connection of its own, outside the multiplexed pool: it sits in LISTEN for the server's lifetime.
        var csb = new NpgsqlConnectionStringBuilder(connectionString) { Multiplexing = false, Pooling = false, KeepAlive = 30 };
        while (!_stop.IsCancellationRequested)
        {
            try
            {
                await using var c = new NpgsqlConnection(csb.ConnectionString);
                await c.OpenAsync(_stop.Token);
                c.Notification += (_, e) =>
                {
                    int colon = e.Payload.IndexOf(':');
                    if (colon > 0 && int.TryParse(e.Payload.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out int players))
                        Changed(players, e.Payload[(colon + 1)..]);
                };
                await using (var listen = new NpgsqlCommand("LISTEN " + Channel, c)) await listen.ExecuteNonQueryAsync(_stop.Token);
                while (!_stop.IsCancellationRequested) await c.WaitAsync(_stop.Token);
            }
            catch (OperationCanceledException) when (_stop.IsCancellationRequested) { return; }
            catch (Exception e)
            {
                // Held checks still end at their time limit; changes made here still wake them at once.
                log.LogWarning("match change listener: {Message}", e.Message);
                try { await Task.Delay(1000, _stop.Token); } catch (OperationCanceledException) { return; }
            }
        }
    }

    private int _disposed;

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) == 1) return;
        _stop.Cancel();
        try { await _listener; } catch (OperationCanceledException) { }
        _stop.Dispose();
    }
}
