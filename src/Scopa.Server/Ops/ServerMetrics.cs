using System.Collections.Frozen;
using System.Diagnostics;
using System.Diagnostics.Metrics;
using Microsoft.AspNetCore.Http.Features;

namespace Scopa.Server.Ops;

/// <summary>
/// The server's own instruments, on the .NET metrics API (meter "Scopa.Server"); the Prometheus exporter reads
/// them at /metrics. Request counts and latency are the framework's own request-duration histogram, tagged here
/// with the endpoint: a known path, else "other", so that made-up paths cannot grow the number of series.
/// </summary>
public static class ServerMetrics
{
    public const string MeterName = "Scopa.Server";
    private static readonly Meter Meter = new(MeterName);

    // Seconds, from a tenth of a millisecond to the longest hold of a move check.
    private static readonly InstrumentAdvice<double> Seconds = new()
    {
        HistogramBucketBoundaries = [0.0001, 0.00025, 0.0005, 0.001, 0.0025, 0.005, 0.01, 0.025, 0.05, 0.1, 0.25, 0.5, 1, 2.5, 5, 10, 30],
    };

    /// <summary>The bucket boundaries of every duration histogram the server exports.</summary>
    public static IReadOnlyList<double> Boundaries => Seconds.HistogramBucketBoundaries!;

    private static readonly Counter<long> Plays = Meter.CreateCounter<long>("scopa.plays", null, "Plays stored");
    private static readonly Counter<long> Refusals = Meter.CreateCounter<long>(
        "scopa.limiter.refusals", null, "Requests refused by a rate limit (429)");
    private static readonly Histogram<double> Database = Meter.CreateHistogram(
        "scopa.db.duration", "s", "Time of a database read or write, queueing included", advice: Seconds);

    /// <summary>The path of the play, counted by its answers.</summary>
    public const string PlayPath = "/notifica_mossa_al_server.php";

    private static FrozenSet<string> _known = FrozenSet<string>.Empty;
    private static readonly Lock KnownLock = new();

    /// <summary>Paths the router knows; any other request is tagged "other".</summary>
    public static void Know(IEnumerable<string> paths)
    {
        lock (KnownLock) _known = _known.Union(paths).ToFrozenSet(StringComparer.Ordinal);
    }

    private static string EndpointOf(PathString path) =>
        _known.TryGetValue(path.Value ?? "", out var known) ? known : "other";

    /// <summary>
    /// Tags the request's duration with its endpoint (placed first, so that the move checks, served ahead of the
    /// router, are tagged too). No frame of its own: a held check keeps nothing of this while it waits.
    /// </summary>
    public static Task Tag(HttpContext ctx, RequestDelegate next)
    {
        string endpoint = EndpointOf(ctx.Request.Path);
        ctx.Features.Get<IHttpMetricsTagsFeature>()?.Tags.Add(new("endpoint", endpoint));
        if (endpoint == PlayPath) ctx.Response.OnStarting(CountPlay, ctx);
        return next(ctx);
    }

    private static Task CountPlay(object state)
    {
        if (((HttpContext)state).Response.StatusCode == StatusCodes.Status200OK) Plays.Add(1);
        return Task.CompletedTask;
    }

    /// <summary>A request refused by a rate limit.</summary>
    public static void Refused() => Refusals.Add(1);

    /// <summary>Records a database operation of <paramref name="kind"/> ("read", "write", "check") begun at <paramref name="start"/>.</summary>
    public static void DatabaseTime(string kind, long start) =>
        Database.Record(Stopwatch.GetElapsedTime(start).TotalSeconds, new KeyValuePair<string, object?>("kind", kind));

    /// <summary>
    /// Gauges read from one running server when the metrics are scraped, on a meter of its own container (a
    /// process normally runs one server; the tests run many).
    /// </summary>
    public static void Observe(IMeterFactory meters, Func<int> heldChecks, Func<long> matchesRunning, Func<long> connectionsRefused)
    {
        var meter = meters.Create(MeterName);
        meter.CreateObservableGauge("scopa.held_checks", heldChecks, null, "Move checks held open at this moment");
        meter.CreateObservableGauge("scopa.matches.running", matchesRunning, null, "Matches started and not over, played within two hours");
        meter.CreateObservableCounter("scopa.connections.refused", connectionsRefused, null, "Connections closed because their address held its share");
    }
}
