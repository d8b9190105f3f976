using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.Data.Sqlite;
using Npgsql;
using Scopa.Server.Data;
using Scopa.Server.Endpoints;
using Scopa.Server.Http;
using OpenTelemetry.Metrics;
using Scopa.Server.Ops;

namespace Scopa.Server;

/// <summary>Builds and starts the game server, from the command line or inside another process.</summary>
public static class ScopaServer
{
    /// <summary>
    /// Starts a server and returns once it listens; dispose the result to stop it. The server leaves the process's
    /// signals to the process: Ctrl+C or SIGTERM is for the program around it to act on, which then disposes it.
    /// </summary>
    public static async Task<RunningServer> StartAsync(ServerOptions options, CancellationToken ct = default)
    {
        var app = await BuildAsync(options, ct, takesSignals: false);
        await app.StartAsync(ct);
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses ?? [];
        string first = addresses.FirstOrDefault() ?? options.Urls.Split(';')[0];
        return new RunningServer(app, new Uri(first.Replace("://[::]", "://127.0.0.1").Replace("://0.0.0.0", "://127.0.0.1")));
    }

    /// <summary>Builds the application: storage opened and migrated, every endpoint mapped, not yet started.</summary>
    /// <param name="takesSignals">True for the server's own process: Ctrl+C and SIGTERM stop it.</param>
    public static async Task<WebApplication> BuildAsync(ServerOptions options, CancellationToken ct = default, bool takesSignals = true)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [] });
        if (!takesSignals) builder.Services.AddSingleton<IHostLifetime, SignalFreeLifetime>();
        ConfigureLogging(builder.Logging, options);
        builder.Services.AddOpenTelemetry().WithMetrics(m => m
            .AddMeter(ServerMetrics.MeterName, "Microsoft.AspNetCore.Hosting", "Microsoft.AspNetCore.Server.Kestrel")
            .AddView("http.server.request.duration", new ExplicitBucketHistogramConfiguration { Boundaries = [.. ServerMetrics.Boundaries] })
            .AddPrometheusExporter());
        builder.Services.Configure<HostOptions>(h => h.ShutdownTimeout = options.DrainTime + TimeSpan.FromSeconds(30));
        var gate = KestrelSetup.Configure(builder, options);
        var db = options.PostgresConnectionString is { Length: > 0 } pg ? Db.OpenPostgres(pg) : Db.OpenSqlite(options.DataDir);
        await db.MigrateAsync(ct);
        builder.Services.AddServerServices(db, options);

        var app = builder.Build();
        UsePipeline(app, options);
        app.MapServerEndpoints();

        var changes = app.Services.GetRequiredService<MatchChanges>();
        ServerMetrics.Know(((IEndpointRouteBuilder)app).DataSources.SelectMany(d => d.Endpoints).OfType<RouteEndpoint>()
            .Select(e => e.RoutePattern.RawText ?? "").Where(p => p.StartsWith('/') && !p.Contains('{'))
            .Concat([Health.AlivePath, Health.ReadyPath, "/metrics"]));
        ServerMetrics.Observe(app.Services.GetRequiredService<System.Diagnostics.Metrics.IMeterFactory>(), () => changes.Held,
            () => app.Services.GetRequiredService<MatchCount>().Running, () => gate.Refused);
        // Health answers the held checks once the server is out of rotation; this is for a stop that skips it.
        app.Lifetime.ApplicationStopping.Register(changes.Stop);
        // The container disposes the change listener with itself.
        app.Lifetime.ApplicationStopped.Register(db.Dispose);
        return app;
    }

    private static void ConfigureLogging(ILoggingBuilder logging, ServerOptions options)
    {
        logging.ClearProviders();
        if (!options.ConsoleLog) return;
        // Each line carries the id of the request it was logged for (RequestIds), as a field with JSON.
        if (options.JsonLog) logging.AddJsonConsole(o => o.IncludeScopes = true);
        else logging.AddSimpleConsole(o => { o.SingleLine = true; o.IncludeScopes = true; });
        logging.SetMinimumLevel(LogLevel.Information);
        logging.AddFilter("Microsoft", LogLevel.Warning);
        // The host's own request scope would name the connection's id, not the one RequestIds settles on.
        logging.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.None);
    }

    /// <summary>What every request passes through before the router, in order.</summary>
    private static void UsePipeline(WebApplication app, ServerOptions options)
    {
        var limits = app.Services.GetRequiredService<RequestLimits>();
        // The move checks come first: they are most of the traffic, and a held one keeps only its own state
        // while it waits, not that of every layer below.
        // Tagged first, so that every request counts, the move checks served ahead of the router too.
        app.Use(ServerMetrics.Tag);
        app.Use(app.Services.GetRequiredService<RequestIds>().Tag);
        var proxies = options.ProxyAddresses();
        if (proxies.Count > 0)
        {
            // Behind a proxy the connection's address is the proxy's: the client's own comes in X-Forwarded-For.
            var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor, ForwardLimit = 1 };
            forwarded.KnownIPNetworks.Clear();
            forwarded.KnownProxies.Clear();
            foreach (var p in proxies) forwarded.KnownProxies.Add(p);
            app.UseForwardedHeaders(forwarded);
        }
        app.Use(app.Services.GetRequiredService<Health>().ServeOrPass);
        app.UseOpenTelemetryPrometheusScrapingEndpoint();
        app.UseMoveChecks();
        app.Use(ErrorsAsText);
        app.Use((ctx, next) =>
        {
            limits.LimitBody(ctx);
            return next(ctx);
        });
        app.UseStatusCodePages(async s =>
        {
            var r = s.HttpContext.Response;
            r.ContentType = "text/plain; charset=utf-8";
            await r.WriteAsync(r.StatusCode switch { 404 => "not found", 405 => "method not allowed", 413 => "too large", _ => "bad request" });
        });
        if (limits.Limited)
            app.Use((ctx, next) => limits.Allows(ctx) ? next(ctx) : RequestLimits.RefuseAsync(ctx));
    }

    /// <summary>
    /// The status and short text that answer a request that failed with <paramref name="e"/>: a refusal as it
    /// says, bad input 400, a race lost 409, and storage that is busy or full 503 (try again later); anything
    /// else 500.
    /// </summary>
    internal static (int Status, string Text) ErrorAnswer(Exception e, bool aborted) => e switch
    {
        RequestError r => (r.Status, r.Message),
        BadHttpRequestException b => (b.StatusCode, b.StatusCode switch { 413 => "too large", 408 => "request too slow", _ => "bad request" }),
        InvalidDataException => (400, "bad request"),
        OperationCanceledException when aborted => (400, "cancelled"),
        _ when Db.IsUniqueViolation(e) => (409, "taken a moment ago, try again"),
        _ when Db.IsStorageFull(e) => (503, "storage full, try again later"),
        SqliteException { SqliteErrorCode: 5 or 6 } => (503, "busy, try again"),
        NpgsqlException { IsTransient: true } => (503, "busy, try again"),
        TimeoutException => (503, "busy, try again"),
        _ => (500, "server error"),
    };

    private static async Task ErrorsAsText(HttpContext ctx, RequestDelegate next)
    {
        try
        {
            await next(ctx);
        }
        catch (Exception e) when (!ctx.Response.HasStarted)
        {
            await WriteErrorAsync(ctx, e);
        }
    }

    /// <summary>Answers a request that failed with <paramref name="e"/> (before its answer began) with its status and text.</summary>
    internal static Task WriteErrorAsync(HttpContext ctx, Exception e)
    {
        (int status, string text) = ErrorAnswer(e, ctx.RequestAborted.IsCancellationRequested);
        if (status == 500)
            ctx.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Scopa.Server")
                .LogError("{Path}: {Type}: {Message}", ctx.Request.Path.Value, e.GetType().Name, e.Message);
        ctx.Response.Clear();
        ctx.Response.StatusCode = status;
        return TextRoutes.WriteAsync(ctx, text);
    }
}

/// <summary>A started server: its base address, and disposal stops it.</summary>
public sealed class RunningServer(WebApplication app, Uri baseAddress) : IAsyncDisposable
{
    /// <summary>The address to prefix endpoint paths with, for example http://127.0.0.1:5080/.</summary>
    public Uri BaseAddress { get; } = baseAddress;

    public IServiceProvider Services => app.Services;

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
