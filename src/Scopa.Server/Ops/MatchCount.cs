using Dapper;
using Scopa.Server.Data;

namespace Scopa.Server.Ops;

/// <summary>
/// Counts the matches running (dealt, not over, played within the two hours after which a match is given up) for
/// the metrics, every 15 seconds: the gauge reads the last count, never the database.
/// </summary>
public sealed class MatchCount(Db db, TimeProvider clock, ILogger<MatchCount> log) : BackgroundService
{
    private long _running;

    public long Running => Interlocked.Read(ref _running);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromSeconds(15));
        do
        {
            try
            {
                await using var c = await db.OpenAsync(stoppingToken);
                long n = await c.ExecuteScalarAsync<long>(new CommandDefinition(
                    "SELECT COUNT(*) FROM matches WHERE ended = 0 AND timed_out = 0 AND move_seq < 40 AND deck IS NOT NULL AND updated_at >= @since",
                    new { since = clock.NowMs() - (long)TimeSpan.FromHours(2).TotalMilliseconds }, cancellationToken: stoppingToken));
                Interlocked.Exchange(ref _running, n);
            }
            catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested) { return; }
            catch (Exception e)
            {
                log.LogWarning("match count: {Message}", e.Message);
            }
        }
        while (await WaitAsync(timer, stoppingToken));
    }

    private static async Task<bool> WaitAsync(PeriodicTimer timer, CancellationToken ct)
    {
        try { return await timer.WaitForNextTickAsync(ct); }
        catch (OperationCanceledException) { return false; }
    }
}
