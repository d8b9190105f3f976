using System.Diagnostics;
using System.Diagnostics.Metrics;

namespace Scopa.Server.Ops;

/// <summary>
/// The server's own instruments, on the .NET metrics API (meter "Scopa.Server"); the Prometheus exporter reads
/// them at /metrics. Requests are timed per endpoint, named by a known path only, so that made-up paths cannot
/// grow the number of series.
/// </summary>
public static class ServerMetrics
{
    public const string MeterName = "Scopa.Server";
    private static readonly Meter Meter = new(MeterName);

    // Seconds, from a millisecond to the longest hold of a move check.
    private static readonly InstrumentAdvice<double> Seconds = new()
    {
        HistogramBucketBoundaries = [0.0005, 0.001, 0.0025, 0.005, 0.01, 0.025, 0.05, 0.1, 0.25, 0.5, 1, 2.5, 5, 10, 30],
    };

    private static readonly Histogram<double> Requests = Meter.CreateHistogram(
        "scopa.request.duration", "s", "Time from a request's arrival to its answer, per endpoint", advice: Seconds);
    private static readonly Counter<long> Plays = Meter.CreateCounter<long>("scopa.plays", null, "Plays stored");
    private static readonly Counter<long> Refusals = Meter.CreateCounter<long>(
        "scopa.limiter.refusals", null, "Requests refused by a rate limit (429)");
    private static readonly Histogram<double> Database = Meter.CreateHistogram(
        "scopa.db.duration", "s", "Time of a database read or write, queueing included", advice: Seconds);

    /// <summary>The path of the play, counted by its answers.</summary>
    public const string PlayPath = "/notifica_mossa_al_server.php";

    private static readonly HashSet<string> Known = new(StringComparer.Ordinal);

    /// <summary>Paths the router knows; any other request is counted as "other".</summary>
    public static void Know(IEnumerable<string> paths)
    {
        lock (Known) foreach (string p in paths) Known.Add(p);
    }

    private static string EndpointOf(PathString path)
    {
        string p = path.Value ?? "";
        lock (Known) return Known.TryGetValue(p, out var known) ? known : "other";
    }

    /// <summary>Times every request (placed first, so the move checks served ahead of the router count too).</summary>
    public static async Task Time(HttpContext ctx, RequestDelegate next)
    {
        long start = Stopwatch.GetTimestamp();
        try
        {
            await next(ctx);
        }
        finally
        {
            int status = ctx.Response.StatusCode;
            string endpoint = EndpointOf(ctx.Request.Path);
            Requests.Record(Stopwatch.GetElapsedTime(start).TotalSeconds,
                new KeyValuePair<string, object?>("endpoint", endpoint), new KeyValuePair<string, object?>("status", StatusClass(status)));
            if (status == 200 && endpoint == PlayPath) Plays.Add(1);
            if (status == 429) Refusals.Add(1);
        }
    }

    private static string StatusClass(int status) => status switch { < 300 => "2xx", < 400 => "3xx", < 500 => "4xx", _ => "5xx" };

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
