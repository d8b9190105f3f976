using System.Collections.Concurrent;

namespace Scopa.Server.Http;

/// <summary>
/// Token buckets by client: each client may make <c>perSecond</c> requests a second on average and
/// <c>burst</c> at once. Clients are independent (no lock is shared between them); buckets that have filled up
/// again are dropped now and then, so the table holds only clients seen lately. The table never grows past
/// <c>maxClients</c>: when it is full, clients it does not know yet share one bucket until a sweep makes
/// room, and no client it knows ever loses its own. Each instance limits on its own. Buckets refill on
/// <c>clock</c> (the server's clock; the system's when none is given).
/// </summary>
public sealed class ClientLimiter(double perSecond, int burst, int maxClients = ClientLimiter.DefaultMaxClients, double sweepSeconds = 30,
    TimeProvider? clock = null)
{
    private readonly TimeProvider _clock = clock ?? TimeProvider.System;
    public const int DefaultMaxClients = 200_000;
    private readonly int MaxClients = maxClients;
    private readonly long SweepEvery = (long)((clock ?? TimeProvider.System).TimestampFrequency * sweepSeconds);
    private readonly long FullSweepEvery = (long)((clock ?? TimeProvider.System).TimestampFrequency * Math.Min(1, sweepSeconds));

    private sealed class Bucket(double tokens, long at)
    {
        public double Tokens = tokens;
        public long At = at;
    }

    private readonly ConcurrentDictionary<string, Bucket> _buckets = new(StringComparer.Ordinal);
    private readonly double _perTick = perSecond / (clock ?? TimeProvider.System).TimestampFrequency;
    private readonly double _burst = Math.Max(burst, 1);
    private readonly Bucket _strangers = new(Math.Max(burst, 1), (clock ?? TimeProvider.System).GetTimestamp());
    private long _lastSweep = (clock ?? TimeProvider.System).GetTimestamp();
    private int _sweeping;
    // Kept by hand: the dictionary's own count takes every one of its locks, too dear for each request.
    private int _count;

    /// <summary>Clients with a bucket of their own.</summary>
    public int Count => Volatile.Read(ref _count);

    /// <summary>Takes <paramref name="cost"/> requests from the client's bucket; false when it has fewer.</summary>
    public bool TryTake(string client, int cost = 1)
    {
        long now = _clock.GetTimestamp();
        long since = now - Interlocked.Read(ref _lastSweep);
        if (since > SweepEvery || (since > FullSweepEvery && Count >= MaxClients)) Sweep(now);
        if (!_buckets.TryGetValue(client, out var b))
        {
            if (Count >= MaxClients) b = _strangers;
            else
            {
                var fresh = new Bucket(_burst, now);
                if (_buckets.TryAdd(client, fresh))
                {
                    Interlocked.Increment(ref _count);
                    b = fresh;
                }
                else b = _buckets.TryGetValue(client, out var other) ? other : _strangers;
            }
        }
        lock (b)
        {
            b.Tokens = Math.Min(_burst, b.Tokens + (now - b.At) * _perTick);
            b.At = now;
            if (b.Tokens < cost) return false;
            b.Tokens -= cost;
            return true;
        }
    }

    /// <summary>Drops the buckets that have filled up again: their clients start afresh with a full one, as they would.</summary>
    private void Sweep(long now)
    {
        if (Interlocked.Exchange(ref _sweeping, 1) == 1) return;
        try
        {
            Interlocked.Exchange(ref _lastSweep, now);
            foreach (var (client, b) in _buckets)
                if (b.Tokens + (now - b.At) * _perTick >= _burst && _buckets.TryRemove(client, out _)) Interlocked.Decrement(ref _count);
        }
        finally
        {
            Volatile.Write(ref _sweeping, 0);
        }
    }
}
