namespace Scopa.Online.Tests;

/// <summary>A device's output lines as they come, and the wait for one of them.</summary>
internal sealed class OutputLines
{
    private readonly object _gate = new();
    private readonly List<string> _lines = [];
    private TaskCompletionSource _changed = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public IReadOnlyList<string> All { get { lock (_gate) return [.. _lines]; } }

    /// <summary>The report line (<c>result …</c> or <c>error: …</c>) once there is one.</summary>
    public string? Outcome => All.LastOrDefault(l => l.StartsWith("result ", StringComparison.Ordinal) || l.StartsWith("error: ", StringComparison.Ordinal));

    /// <summary>The command line of a headless test device: its data folder, server and trace, then the test's own options.</summary>
    public static List<string> CommandLine(string dataDir, string server, string tracePath, string? name, IEnumerable<string> extra, params string[] first)
    {
        List<string> args = ["--headless", .. first, "--data", dataDir, "--server", server, "--trace", tracePath];
        if (name is not null) args.AddRange(["--name", name]);
        args.AddRange(extra);
        return args;
    }

    public void Add(string line)
    {
        lock (_gate) _lines.Add(line);
        Signal();
    }

    public void Clear()
    {
        lock (_gate) _lines.Clear();
    }

    /// <summary>Wakes the waits (a line came, or the device ended).</summary>
    public void Signal()
    {
        TaskCompletionSource old;
        lock (_gate)
        {
            old = _changed;
            _changed = new(TaskCreationOptions.RunContinuationsAsynchronously);
        }
        old.TrySetResult();
    }

    /// <summary>
    /// Waits (in real time) for a line that matches; fails with <paramref name="report"/> when the device ended
    /// without it or it does not come within <paramref name="timeout"/>.
    /// </summary>
    public async Task<string> WaitFor(Func<string, bool> match, TimeSpan timeout, Func<bool> exited, Func<string> report)
    {
        var end = DateTime.UtcNow + timeout;
        while (true)
        {
            Task changed;
            lock (_gate)
            {
                if (_lines.FirstOrDefault(match) is { } found) return found;
                changed = _changed.Task;
            }
            if (exited())
            {
                // The last lines may still be on their way after the end.
                await Task.Delay(50);
                lock (_gate) if (_lines.FirstOrDefault(match) is { } late) return late;
                throw new TimeoutException($"the app ended without the line asked for\n{report()}");
            }
            var left = end - DateTime.UtcNow;
            if (left <= TimeSpan.Zero) throw new TimeoutException($"no such line within {timeout.TotalSeconds:0} s\n{report()}");
            await Task.WhenAny(changed, Task.Delay(left < TimeSpan.FromSeconds(1) ? left : TimeSpan.FromSeconds(1)));
        }
    }
}
