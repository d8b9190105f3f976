using System.Collections.Concurrent;
using System.Diagnostics;

namespace Scopa.Server.Http;

/// <summary>
/// Token buckets by client: each client may make <c>perSecond</c> requests a second on average and
/// <c>burst</c> at once. Clients are independent (no lock is shared between them); buckets that have filled up
/// again are dropped now and then, so the table holds only clients seen lately. Each instance limits on its own.
/// </summary>
public sealed class ClientLimiter(int perSecond, int burst)
{
    private const int MaxClients = 1_000_000;
    private static readonly long SweepEvery = Stopwatch.Frequency * 30;

    private sealed class Bucket(double tokens, long at)
    {
        public double Tokens = tokens;
        public long At = at;
    }

    private readonly ConcurrentDictionary<string, Bucket> _buckets = new(StringComparer.Ordinal);
    private readonly double _perTick = (double)perSecond / Stopwatch.Frequency;
    private readonly double _burst = Math.Max(burst, 1);
    private long _lastSweep = Stopwatch.GetTimestamp();
    private int _sweeping;

    /// <summary>Takes one request from the client's bucket; false when it is empty.</summary>
    public bool TryTake(string client)
    {
        long now = Stopwatch.GetTimestamp();
        if (now - Interlocked.Read(ref _lastSweep) > SweepEvery) Sweep(now);
        var b = _buckets.GetOrAdd(client, static (_, s) => new Bucket(s.Burst, s.Now), (Burst: _burst, Now: now));
        lock (b)
        {
            b.Tokens = Math.Min(_burst, b.Tokens + (now - b.At) * _perTick);
            b.At = now;
            if (b.Tokens < 1) return false;
            b.Tokens -= 1;
            return true;
        }
    }

    private void Sweep(long now)
    {
        if (Interlocked.Exchange(ref _sweeping, 1) == 1) return;
        try
        {
            Interlocked.Exchange(ref _lastSweep, now);
            if (_buckets.Count > MaxClients) { _buckets.Clear(); return; }
            foreach (var (client, b) in _buckets)
                if (b.Tokens + (now - b.At) * _perTick >= _burst) _buckets.TryRemove(client, out _);
        }
        finally
        {
            Volatile.Write(ref _sweeping, 0);
        }
    }
}
