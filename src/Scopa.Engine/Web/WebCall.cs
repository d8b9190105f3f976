using Scopa.Engine.Runtime;

namespace Scopa.Engine.Web;

/// <summary>
/// A request in flight. A coroutine waits for it with <c>yield return call;</c> and reads <see cref="Result"/> on
/// the main loop once <see cref="IsDone"/>; plain async code awaits <see cref="Task"/>. After its first network wait
/// the request goes on off the main loop; nothing of it touches the game's state.
/// </summary>
public sealed class WebCall<T> : IWaitCondition
{
    private readonly CancellationTokenSource _cancel = new();
    private WebResult<T>? _result;
    private volatile bool _done;

    /// <summary>"GET" or "POST".</summary>
    public string Method { get; }
    /// <summary>The address asked.</summary>
    public string Url { get; }
    /// <summary>Completes with the result; it never faults.</summary>
    public Task<WebResult<T>> Task { get; }

    internal WebCall(string method, string url, Func<CancellationToken, Task<WebResult<T>>> run)
    {
        Method = method;
        Url = url;
        // Started inline: a handler that answers at once (a test's) leaves the call done on return, so tests on a
        // virtual clock need not wait for the thread pool; a real request yields at its first network wait.
        Task = Complete(run);
    }

    private async Task<WebResult<T>> Complete(Func<CancellationToken, Task<WebResult<T>>> run)
    {
        WebResult<T> r;
        try
        {
            r = await run(_cancel.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (_cancel.IsCancellationRequested)
        {
            r = WebResult<T>.Failure(WebErrorKind.Cancelled, "cancelled", 0, TimeSpan.Zero);
        }
        catch (Exception ex)
        {
            // Whatever happens, the call ends with a result: a waiting coroutine must never wait forever.
            r = WebResult<T>.Failure(WebErrorKind.Network, ex.Message, 0, TimeSpan.Zero);
        }
        _result = r;
        _done = true;
        return r;
    }

    internal WebCall(string method, string url, WebResult<T> immediate)
    {
        Method = method;
        Url = url;
        _result = immediate;
        _done = true;
        Task = System.Threading.Tasks.Task.FromResult(immediate);
    }

    /// <summary>True once the result is there (success or failure).</summary>
    public bool IsDone => _done;

    /// <summary>The outcome; throws <see cref="InvalidOperationException"/> while the request is still running.</summary>
    public WebResult<T> Result => _done ? _result! : throw new InvalidOperationException($"{Method} {Url} is still running");

    /// <summary>Done and succeeded.</summary>
    public bool Ok => _done && _result!.Ok;

    /// <summary>The answer when done and successful, default otherwise.</summary>
    public T? Value => _done ? _result!.Value : default;

    /// <summary>The error text when done and failed, empty otherwise.</summary>
    public string Error => _done ? _result!.Error : "";

    /// <summary>Stops waiting for the answer; the result becomes a <see cref="WebErrorKind.Cancelled"/> failure.</summary>
    public void Cancel()
    {
        try { _cancel.Cancel(); } catch (ObjectDisposedException) { }
    }
}
