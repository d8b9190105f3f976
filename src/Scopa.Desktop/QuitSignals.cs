using System.Runtime.InteropServices;
using Scopa.Engine.Hosting;

namespace Scopa.Desktop;

/// <summary>
/// Ctrl+C, SIGTERM, SIGHUP and SIGQUIT end the app as its Quit does: the frame loop stops, and what follows it runs
/// (the window's geometry kept, the seat given up, the built-in server handed over) before the process exits with
/// the signal's conventional status, 128 plus its number.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = [];
    private volatile int _received;

    public QuitSignals(EngineHost host)
    {
        foreach (var (signal, number) in Handled)
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    // Without this the runtime would end the process at once, before the loop can stop.
                    context.Cancel = true;
                    if (_received == 0) _received = number;
                    host.Quit();
                }));
            }
            catch (PlatformNotSupportedException) { }
        }
    }

    private static readonly (PosixSignal Signal, int Number)[] Handled =
        [(PosixSignal.SIGINT, 2), (PosixSignal.SIGTERM, 15), (PosixSignal.SIGHUP, 1), (PosixSignal.SIGQUIT, 3)];

    /// <summary>The exit status a received signal asks for, or null when none came.</summary>
    public int? ExitCode => _received == 0 ? null : 128 + _received;

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
