namespace Scopa.Game;

/// <summary>
/// How an unattended run of the app (<c>--autoplay</c>, <c>--headless</c>, <c>--play online…</c>) ends: the results
/// panel reports the totals, anything that stops the run reports an error. The desktop program installs one in
/// <c>host.Services</c> and turns the report into its output line and exit status; without one, nothing happens.
/// </summary>
public sealed class UnattendedRun
{
    /// <summary>Set once, by the first report.</summary>
    public string? Outcome { get; private set; }
    public int ExitCode { get; private set; }
    public event Action<string, int>? Finished;
    /// <summary>A line of progress (the lobby's seat, the match's start) that the run's output carries before its end.</summary>
    public event Action<string>? Noted;

    private int _awaited;

    /// <summary>
    /// A report is on its way (a match's end waits for its last requests before it reports, on the machine's
    /// clock): whatever watches how a screen ended waits for it, so that the match's own line comes first.
    /// </summary>
    public bool Awaiting => Volatile.Read(ref _awaited) > 0;

    /// <summary>Marks a report as on its way; <see cref="Arrived"/> once it has been made.</summary>
    public void Expect() => Interlocked.Increment(ref _awaited);

    public void Arrived() => Interlocked.Decrement(ref _awaited);

    /// <summary>Reports progress in one line; nothing after the run's end.</summary>
    public void Note(string line)
    {
        if (Outcome is null) Noted?.Invoke(line.ReplaceLineEndings(" "));
    }

    /// <summary>The match reached its results panel: the local side's total first.</summary>
    public void Result(int me, int other) =>
        Finish(FormattableString.Invariant($"result me={me} other={other}"), 0);

    /// <summary>The watched four-player match is over: the totals of chairs 1 and 3 against chairs 2 and 4.</summary>
    public void Watched(int side13, int side24) =>
        Finish(FormattableString.Invariant($"watched result side13={side13} side24={side24}"), 0);

    /// <summary>The run did what it was asked and ends with this line (a replay's grades).</summary>
    public void Done(string line) => Finish(line.ReplaceLineEndings(" "), 0);

    /// <summary>The run cannot go on: the reason, in one line.</summary>
    public void Error(string reason) =>
        Finish("error: " + reason.ReplaceLineEndings(" "), 1);

    private void Finish(string line, int exitCode)
    {
        if (Outcome is not null) return;
        Outcome = line;
        ExitCode = exitCode;
        Finished?.Invoke(line, exitCode);
    }
}
