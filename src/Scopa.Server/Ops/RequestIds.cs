using System.Buffers;

namespace Scopa.Server.Ops;

/// <summary>
/// Gives every request an id: the one a proxy in front sent in X-Request-Id when it is of a safe form, else the
/// server's own. The id goes back in the same header and into the log scope of whatever the request logs.
/// </summary>
public sealed class RequestIds(ILogger<RequestIds> log, ServerOptions options)
{
    public const string Header = "X-Request-Id";
    private static readonly SearchValues<char> IdChars =
        SearchValues.Create("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_.:");

    /// <summary>True for 1 to 64 of A-Z a-z 0-9 - _ . : (what goes into a log line as it is).</summary>
    public static bool IsSafe(string? id) => id is { Length: > 0 and <= 64 } && !id.AsSpan().ContainsAnyExcept(IdChars);

    public Task Tag(HttpContext ctx, RequestDelegate next)
    {
        if (ctx.Request.Headers.TryGetValue(Header, out var given) && given.Count == 1 && IsSafe(given[0]))
            ctx.TraceIdentifier = given[0]!;
        ctx.Response.Headers[Header] = ctx.TraceIdentifier;
        // With no log there is no scope to open, and no frame of this method for a held check to keep.
        return options.ConsoleLog ? InScopeAsync(ctx, next) : next(ctx);
    }

    private async Task InScopeAsync(HttpContext ctx, RequestDelegate next)
    {
        using (log.BeginScope(new RequestScope(ctx.TraceIdentifier, ctx.Request.Path.Value ?? "")))
            await next(ctx);
    }

    /// <summary>The scope's fields, named as in a structured log line.</summary>
    private sealed class RequestScope(string id, string path) : IReadOnlyList<KeyValuePair<string, object>>
    {
        public KeyValuePair<string, object> this[int index] => index == 0 ? new("RequestId", id) : new("RequestPath", path);
        public int Count => 2;
        public IEnumerator<KeyValuePair<string, object>> GetEnumerator() { yield return this[0]; yield return this[1]; }
        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
        public override string ToString() => $"RequestId:{id} RequestPath:{path}";
    }
}
