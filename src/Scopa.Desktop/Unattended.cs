using System.Diagnostics;
using Scopa.Engine.Hosting;
using Scopa.Game;

namespace Scopa.Desktop;

/// <summary>
/// The end of an unattended run: the app's report (<see cref="UnattendedRun"/>) becomes one line on standard output
/// and the exit status, and a run that outlasts <see cref="AppOptions.UnattendedLimit"/> ends with an error.
/// </summary>
internal sealed class Unattended
{
    private readonly UnattendedRun _run = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly TimeSpan _limit;

    private Unattended(EngineHost host, TimeSpan limit, TextWriter output)
    {
        _limit = limit;
        _run.Finished += (line, _) =>
        {
            output.WriteLine(line);
            output.Flush();
            host.Quit();
        };
        _run.Noted += line =>
        {
            output.WriteLine(line);
            output.Flush();
        };
        host.Services.Set(_run);
    }

    /// <summary>Installs the report in the host when the options ask for an unattended run; null otherwise.</summary>
    public static Unattended? Install(EngineHost host, AppOptions options, TextWriter? output = null, TimeSpan? limit = null) =>
        options.Unattended ? new Unattended(host, limit ?? AppOptions.UnattendedLimit, output ?? Console.Out) : null;

    public UnattendedRun Run => _run;

    /// <summary>Called after every frame: past the limit the run ends with an error.</summary>
    public void Watch()
    {
        if (_run.Outcome is null && _clock.Elapsed > _limit)
            _run.Error($"the run did not finish within {_limit.TotalMinutes:0} minutes");
    }

    /// <summary>The exit status: the report's, or 0 when the run ended without one (its frames ran out).</summary>
    public int ExitCode => _run.Outcome is null ? 0 : _run.ExitCode;
}
