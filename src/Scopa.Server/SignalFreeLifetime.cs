namespace Scopa.Server;

/// <summary>
/// The lifetime of a server hosted inside another program: it registers no handler for Ctrl+C or SIGTERM, which
/// would swallow the signal and stop only the server, leaving the program around it running.
/// </summary>
internal sealed class SignalFreeLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
