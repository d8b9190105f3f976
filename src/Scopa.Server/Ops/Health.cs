using Dapper;
using Scopa.Server.Data;

namespace Scopa.Server.Ops;

/// <summary>
/// "/healthz" (the process answers) and "/readyz" (it should be sent requests: the database answers, its schema is
/// the one this build migrates to, and the server is not stopping). A stopping server fails "/readyz" first and
/// keeps serving for <see cref="ServerOptions.DrainTime"/>, so that a proxy takes it out of rotation before it
/// goes; then its held checks are answered and the requests under way finish.
/// </summary>
public sealed class Health(Db db, MatchChanges changes, ServerOptions options, ILogger<Health> log) : IHostedLifecycleService
{
    public const string AlivePath = "/healthz";
    public const string ReadyPath = "/readyz";

    private volatile bool _stopping;

    /// <summary>True once the server has begun to stop.</summary>
    public bool Stopping => _stopping;

    /// <summary>
    /// Answers the two checks ahead of everything else (no rate limit: a proxy asks every second). Any other
    /// request passes on without a frame of this method, so that a held move check keeps nothing of it.
    /// </summary>
    public Task ServeOrPass(HttpContext ctx, RequestDelegate next)
    {
        if (!HttpMethods.IsGet(ctx.Request.Method) && !HttpMethods.IsHead(ctx.Request.Method)) return next(ctx);
        var path = ctx.Request.Path;
        if (path.Equals(AlivePath, StringComparison.Ordinal)) return Http.TextRoutes.WriteAsync(ctx, "alive");
        if (path.Equals(ReadyPath, StringComparison.Ordinal)) return AnswerReadyAsync(ctx);
        return next(ctx);
    }

    private async Task AnswerReadyAsync(HttpContext ctx)
    {
        (bool ready, string why) = await ReadyAsync(ctx.RequestAborted);
        ctx.Response.StatusCode = ready ? 200 : 503;
        await Http.TextRoutes.WriteAsync(ctx, why);
    }

    /// <summary>Whether this instance should be sent requests, and in a few words why not.</summary>
    public async Task<(bool Ready, string Why)> ReadyAsync(CancellationToken ct)
    {
        if (_stopping) return (false, "stopping");
        try
        {
            using var cts = CancellationTokenSource.CreateLinkedTokenSource(ct);
            cts.CancelAfter(TimeSpan.FromSeconds(2));
            await using var c = await db.OpenAsync(cts.Token);
            int version = await c.ExecuteScalarAsync<int?>(new CommandDefinition(
                "SELECT MAX(version) FROM schema_version", cancellationToken: cts.Token)) ?? 0;
            int expected = Schema.Steps(db.Dialect).Count;
            return version == expected ? (true, "ready") : (false, $"schema {version}, expected {expected}");
        }
        catch (Exception e) when (e is not OperationCanceledException || !ct.IsCancellationRequested)
        {
            return (false, "database unreachable");
        }
    }

    public async Task StoppingAsync(CancellationToken cancellationToken)
    {
        _stopping = true;
        if (options.DrainTime > TimeSpan.Zero)
        {
            log.LogInformation("stopping: out of rotation, serving {Seconds} s more", options.DrainTime.TotalSeconds);
            try { await Task.Delay(options.DrainTime, cancellationToken); }
            catch (OperationCanceledException) { }
        }
        // Held checks answer now, with what they would answer; their clients ask again, elsewhere.
        changes.Stop();
    }

    public Task StartingAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StartedAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StoppedAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
