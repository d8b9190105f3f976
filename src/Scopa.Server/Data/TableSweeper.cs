namespace Scopa.Server.Data;

/// <summary>Sweeps the lobby's unused tables on a timer (<see cref="ServerOptions.SweepEvery"/>), whether or not anyone makes a table.</summary>
public sealed class TableSweeper(TableStore tables, ServerOptions options, ILogger<TableSweeper> log) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(options.SweepEvery);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                try { await tables.SweepAsync(); }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    // A busy or unreachable database: the next tick tries again.
                    log.LogWarning("table sweep: {Message}", e.Message);
                }
            }
        }
        catch (OperationCanceledException) { }
    }
}
