using System.Diagnostics;

namespace Scopa.Load;

/// <summary>Latencies of one scenario in microseconds, kept whole so that the percentiles are exact.</summary>
public sealed class Latencies(int capacity)
{
    private readonly long[] _us = new long[capacity];
    private int _count;
    private int _errors;
    private int _limited;

    public int Count => Math.Min(_count, _us.Length);
    public int Errors => _errors;
    public int Limited => _limited;

    public void Add(long startTimestamp)
    {
        long us = (Stopwatch.GetTimestamp() - startTimestamp) * 1_000_000 / Stopwatch.Frequency;
        int i = Interlocked.Increment(ref _count) - 1;
        if (i < _us.Length) _us[i] = us;
    }

    /// <summary>Adds a span measured in stopwatch ticks.</summary>
    public void AddSpan(long ticks)
    {
        long us = Math.Max(0, ticks) * 1_000_000 / Stopwatch.Frequency;
        int i = Interlocked.Increment(ref _count) - 1;
        if (i < _us.Length) _us[i] = us;
    }

    /// <summary>Adds a latency already in microseconds (as another process measured it).</summary>
    public void AddMicroseconds(long us)
    {
        int i = Interlocked.Increment(ref _count) - 1;
        if (i < _us.Length) _us[i] = Math.Max(0, us);
    }

    public void Error() => Interlocked.Increment(ref _errors);
    public void RateLimited() => Interlocked.Increment(ref _limited);

    /// <summary>The latency in milliseconds below which <paramref name="p"/> percent of the requests finished.</summary>
    public double Percentile(double p)
    {
        int n = Count;
        if (n == 0) return double.NaN;
        var sorted = _us.AsSpan(0, n).ToArray();
        Array.Sort(sorted);
        int i = (int)Math.Clamp(Math.Ceiling(p / 100 * n) - 1, 0, n - 1);
        return sorted[i] / 1000.0;
    }
}
