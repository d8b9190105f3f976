using System.Collections.Concurrent;

namespace Scopa.Server.Data;

/// <summary>
/// Idle prepared connections waiting for the next read, at most <c>max</c> of them; one given back past that is
/// closed. The count is kept apart: asking a concurrent bag for its count locks every thread's share of it, and on
/// the hottest read of the server that lock made the threads queue behind each other.
/// </summary>
internal sealed class IdlePool<T>(int max) : IDisposable where T : class, IDisposable
{
    private readonly ConcurrentBag<T> _items = [];
    private int _count;

    public bool TryTake(out T item)
    {
        if (!_items.TryTake(out item!)) return false;
        Interlocked.Decrement(ref _count);
        return true;
    }

    /// <summary>Keeps <paramref name="item"/> for the next read, or closes it when enough are kept.</summary>
    public void Return(T item)
    {
        if (Interlocked.Increment(ref _count) <= max)
        {
            _items.Add(item);
            return;
        }
        Interlocked.Decrement(ref _count);
        item.Dispose();
    }

    public void Dispose()
    {
        while (TryTake(out var item)) item.Dispose();
    }
}
