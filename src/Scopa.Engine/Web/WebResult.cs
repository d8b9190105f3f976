namespace Scopa.Engine.Web;

/// <summary>Why a request failed.</summary>
public enum WebErrorKind
{
    /// <summary>It did not fail.</summary>
    None,
    /// <summary>The address or a header was not usable; nothing was sent.</summary>
    InvalidRequest,
    /// <summary>No answer: no connection, a reset, a broken transfer.</summary>
    Network,
    /// <summary>No whole answer within the time-out.</summary>
    Timeout,
    /// <summary>The server answered with a status outside 200-299.</summary>
    HttpStatus,
    /// <summary>The answer was larger than the service accepts.</summary>
    TooLarge,
    /// <summary>The answer arrived but is not what was asked for (a picture that does not decode).</summary>
    BadContent,
    /// <summary>The caller cancelled the request.</summary>
    Cancelled,
}

/// <summary>
/// The outcome of one request: either <see cref="Ok"/> with its <see cref="Value"/>, or a failure with an
/// <see cref="Error"/> text fit for the debug log. Never thrown.
/// </summary>
public sealed class WebResult<T>
{
    /// <summary>True when the request succeeded and <see cref="Value"/> holds the answer.</summary>
    public bool Ok => ErrorKind == WebErrorKind.None;
    /// <summary>The answer when <see cref="Ok"/>; default otherwise.</summary>
    public T? Value { get; }
    /// <summary>The HTTP status, 0 when no answer arrived.</summary>
    public int StatusCode { get; }
    /// <summary>Empty when <see cref="Ok"/>; otherwise what went wrong, e.g. "HTTP 404 Not Found: no such table".</summary>
    public string Error { get; }
    /// <summary>The kind of failure; <see cref="WebErrorKind.None"/> on success.</summary>
    public WebErrorKind ErrorKind { get; }
    /// <summary>Time from sending to the whole answer (or the failure).</summary>
    public TimeSpan Elapsed { get; }

    private WebResult(T? value, int status, string error, WebErrorKind kind, TimeSpan elapsed)
    {
        Value = value;
        StatusCode = status;
        Error = error;
        ErrorKind = kind;
        Elapsed = elapsed;
    }

    internal static WebResult<T> Success(T value, int status, TimeSpan elapsed) => new(value, status, "", WebErrorKind.None, elapsed);

    internal static WebResult<T> Failure(WebErrorKind kind, string error, int status, TimeSpan elapsed) =>
        new(default, status, error, kind, elapsed);

    public override string ToString() => Ok ? $"OK {StatusCode}" : $"{ErrorKind}: {Error}";
}
