using System.Collections.Concurrent;

namespace Scopa.Engine.Runtime;

/// <summary>
/// The synchronisation context of a host's main loop: while a frame runs it is the current context, so an
/// <c>await</c> in a component resumes on the main loop (at the next frame's posted-work step) rather than on a
/// thread-pool thread that would touch nodes while the loop runs. Other threads may also <see cref="Post"/> work.
/// </summary>
public sealed class MainLoopContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private readonly Action<Exception> _onError;
    private int _mainThread = -1;

    internal MainLoopContext(Action<Exception> onError) { _onError = onError; }

    /// <summary>Work waiting for the next frame.</summary>
    public int Pending => _queue.Count;

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (Environment.CurrentManagedThreadId == _mainThread) { d(state); return; }
        using var done = new ManualResetEventSlim();
        Exception? error = null;
        Post(_ =>
        {
            try { d(state); }
            catch (Exception ex) { error = ex; }
            finally { done.Set(); }
        }, null);
        done.Wait();
        if (error is not null) throw new InvalidOperationException("work sent to the main loop failed", error);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what was posted before this call (work posted meanwhile waits for the next frame).</summary>
    internal void RunPosted()
    {
        _mainThread = Environment.CurrentManagedThreadId;
        int n = _queue.Count;
        for (int i = 0; i < n && _queue.TryDequeue(out var item); i++)
        {
            try { item.Callback(item.State); }
            catch (Exception ex) { _onError(ex); }
        }
    }

    internal void MarkMainThread() => _mainThread = Environment.CurrentManagedThreadId;
}
