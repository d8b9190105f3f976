using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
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
        // Addresses listed in code replace those given to UseUrls: with HTTP/2 addresses, both kinds are listed.
        bool http2 = options.Http2Urls.Length > 0;
        if (!http2) builder.WebHost.UseUrls(options.Urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        builder.Logging.ClearProviders();
        if (options.ConsoleLog)
        {
            // Each line carries the id of the request it was logged for (RequestIds), as a field with JSON.
            if (options.JsonLog) builder.Logging.AddJsonConsole(o => o.IncludeScopes = true);
            else builder.Logging.AddSimpleConsole(o => { o.SingleLine = true; o.IncludeScopes = true; });
            builder.Logging.SetMinimumLevel(LogLevel.Information);
            builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
            // The host's own request scope would name the connection's id, not the one RequestIds settles on.
            builder.Logging.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.None);
        }
        builder.Services.AddOpenTelemetry().WithMetrics(m => m
            .AddMeter(ServerMetrics.MeterName, "Microsoft.AspNetCore.Hosting", "Microsoft.AspNetCore.Server.Kestrel")
            .AddView("http.server.request.duration", new ExplicitBucketHistogramConfiguration { Boundaries = [.. ServerMetrics.Boundaries] })
            .AddPrometheusExporter());
        builder.Services.Configure<HostOptions>(h => h.ShutdownTimeout = options.DrainTime + TimeSpan.FromSeconds(30));
        var gate = new ConnectionGate(options.MaxConnectionsPerAddress, options.ProxyAddresses());
        builder.Services.AddSingleton(gate);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            // A proxy in front may say "https" over the HTTP/2 it speaks in clear (HAProxy does, for the scheme its
            // own client used); the server does not look at the scheme.
            k.AllowAlternateSchemes = true;
            // Never more connections than the process has files for: one over the limit is closed at once,
            // where running out of files would refuse everyone and then take the process down.
            k.Limits.MaxConcurrentConnections = options.MaxConnections > 0 ? options.MaxConnections : FileLimit.ConnectionsFor(FileLimit.OpenFiles());
            k.Limits.MaxConcurrentUpgradedConnections = k.Limits.MaxConcurrentConnections;
            k.Limits.RequestHeadersTimeout = options.HeadersTimeout;
            k.Limits.MinRequestBodyDataRate = new Microsoft.AspNetCore.Server.Kestrel.Core.MinDataRate(options.MinBodyBytesPerSecond, options.BodyGrace);
            k.ConfigureEndpointDefaults(l => l.Use(gate.Wrap));
            // Besides the HTTP/1.1 addresses, HTTP/2 without TLS (prior knowledge) for clients that carry many
            // requests on one connection, such as a proxy in front of the server: many held checks, few sockets.
            if (http2)
            {
                foreach (var endPoint in ServerOptions.EndPoints(options.Urls, "--urls")) k.Listen(endPoint);
                foreach (var endPoint in options.Http2Endpoints())
                    k.Listen(endPoint, l =>
                    {
                        l.Protocols = Microsoft.AspNetCore.Server.Kestrel.Core.HttpProtocols.Http2;
                        l.Use(gate.Wrap);
                    });
            }
            k.Limits.Http2.MaxStreamsPerConnection = 1000;
            k.Limits.MaxRequestBodySize = Math.Max(options.MaxRequestBytes, options.MaxUploadBytes + 16 * 1024);
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            k.Limits.MaxRequestLineSize = 8 * 1024;
            k.Limits.MaxRequestHeaderCount = 50;
        });
        builder.Services.Configure<FormOptions>(f =>
        {
            f.ValueCountLimit = Fields.MaxFields;
            f.KeyLengthLimit = Fields.MaxFieldNameLength;
            f.ValueLengthLimit = Fields.MaxFieldValueLength;
            f.MultipartBodyLengthLimit = options.MaxUploadBytes + 16 * 1024;
            f.MultipartHeadersLengthLimit = 4 * 1024;
            f.BufferBody = false;
        });
        var db = options.PostgresConnectionString is { Length: > 0 } pg ? Db.OpenPostgres(pg) : Db.OpenSqlite(options.DataDir);
        await db.MigrateAsync(ct);
        builder.Services.AddSingleton(db);
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(options.Clock);
        builder.Services.AddSingleton(sp => new MatchChanges(options.MaxHeldChecks,
            options.PostgresConnectionString is { Length: > 0 } p ? p : null, sp.GetRequiredService<ILoggerFactory>().CreateLogger("Scopa.Server")));
        builder.Services.AddSingleton<RequestLimits>();
        builder.Services.AddSingleton<LobbyCache>();
        builder.Services.AddSingleton<KeyBindingStore>();
        builder.Services.AddSingleton<DeviceKeys>();
        builder.Services.AddSingleton<PlayerStore>();
        builder.Services.AddSingleton<TableStore>();
        builder.Services.AddSingleton<TurnClock>();
        builder.Services.AddSingleton<MatchStore>();
        builder.Services.AddSingleton<InvitationStore>();
        builder.Services.AddSingleton<ScoreStore>();
        builder.Services.AddSingleton<RatingStore>();
        builder.Services.AddSingleton<BlockStore>();
        builder.Services.AddSingleton<WatchStore>();
        builder.Services.AddSingleton<PublicReplayStore>();
        builder.Services.AddSingleton<ReviewStore>();
        builder.Services.AddSingleton<PictureStore>();
        builder.Services.AddSingleton<NotificationStore>();
        builder.Services.AddHostedService<TableSweeper>();
        builder.Services.AddSingleton<MatchCount>();
        builder.Services.AddHostedService(sp => sp.GetRequiredService<MatchCount>());
        builder.Services.AddSingleton<Health>();
        builder.Services.AddHostedService(sp => sp.GetRequiredService<Health>());
        builder.Services.AddSingleton<RequestIds>();

        var app = builder.Build();
        var changes = app.Services.GetRequiredService<MatchChanges>();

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

        app.MapGet("/", () => "scopa server");
        // A constant answer with no storage behind it: the yardstick of the load benchmark.
        app.MapGet("/ping", () => "pong");
        app.MapPlayers();
        app.MapSearch();
        app.MapPictures();
        app.MapScores();
        app.MapRatings();
        app.MapBlocks();
        app.MapWatching();
        app.MapReviews();
        app.MapTables();
        app.MapDecks();
        app.MapMoves();
        app.MapMatchState();
        app.MapReplays();
        app.MapInvitations();
        app.MapPush();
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
