using System.Diagnostics;

namespace Scopa.Online.Tests;

/// <summary>
/// The real app as a process of its own: <c>dotnet scopa.dll --headless --speed K --data DIR --server URL --name NAME
/// --trace FILE ...</c>. Reads its standard output line by line (the report line <c>result me=N other=N</c> or
/// <c>error: …</c>, and the lobby's progress lines), can be killed (also with SIGKILL) and started again on the same
/// data folder.
/// </summary>
public sealed class AppClient : IApp
{
    /// <summary>
    /// The app's clock runs this many times real time unless a test asks otherwise. The other devices' silence is
    /// judged on that clock (a seat is given up after its turn's time plus 20 s), so a higher speed squeezes that
    /// window into a real stall of a busy machine: at 8 it is still more than four real seconds.
    /// </summary>
    public const double DefaultSpeed = 8;

    private readonly object _gate = new();
    private readonly OutputLines _lines = new();
    private readonly List<string> _errors = [];
    private readonly bool _ownsData;
    private Process? _process;

    /// <param name="server">The server's base address (<c>--server</c>).</param>
    /// <param name="name">The player's name (<c>--name</c>); null for none.</param>
    /// <param name="extra">Further options, e.g. <c>--play online4 --autoplay</c>.</param>
    /// <param name="dataDir">The data folder; null for a fresh temporary one removed at disposal.</param>
    public AppClient(string server, string? name, IEnumerable<string> extra, double speed = DefaultSpeed, string? dataDir = null)
    {
        _ownsData = dataDir is null;
        DataDir = dataDir ?? TempFolders.Make("app");
        TracePath = Path.Combine(DataDir, "trace.txt");
        Arguments = OutputLines.CommandLine(DataDir, server, TracePath, name, extra,
            "--speed", speed.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public string DataDir { get; }
    public string TracePath { get; }
    public IReadOnlyList<string> Arguments { get; }

    /// <summary>The app's debug log (the place to look when a run went wrong).</summary>
    public string DebugLogPath => Path.Combine(DataDir, "data", "debug.log");

    /// <summary>The app's output lines so far.</summary>
    public IReadOnlyList<string> Lines => _lines.All;

    /// <summary>The report line (<c>result …</c> or <c>error: …</c>) once there is one.</summary>
    public string? Outcome => _lines.Outcome;

    public bool Exited => _process is { HasExited: true };
    public int? ExitCode => _process is { HasExited: true } p ? p.ExitCode : null;

    /// <summary>Starts the app (again, on the same data folder, when it ran before).</summary>
    public AppClient Start()
    {
        if (_process is { HasExited: false }) throw new InvalidOperationException("the app is running");
        var info = new ProcessStartInfo(DotnetHost(), ["exec", AppPath(), .. Arguments])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = DataDir,
        };
        // Nothing may fall back on the user's own folders.
        info.Environment["XDG_DATA_HOME"] = Path.Combine(DataDir, "xdg");
        info.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        var p = new Process { StartInfo = info, EnableRaisingEvents = true };
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) _lines.Add(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (_gate) _errors.Add(e.Data); };
        p.Exited += (_, _) => _lines.Signal();
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        _process = p;
        return this;
    }

    /// <summary>Waits for an output line that matches; fails with what the app said when it does not come.</summary>
    public Task<string> WaitForLine(Func<string, bool> match, TimeSpan timeout) =>
        _lines.WaitFor(match, timeout, () => Exited, () => $"exit status {ExitCode}\n{Report()}");

    /// <summary>Waits for a line starting with <paramref name="prefix"/>.</summary>
    public Task<string> WaitForLine(string prefix, TimeSpan timeout) =>
        WaitForLine(l => l.StartsWith(prefix, StringComparison.Ordinal), timeout);

    /// <summary>Waits until the app exits; its exit code.</summary>
    public async Task<int> WaitForExit(TimeSpan timeout)
    {
        var p = _process ?? throw new InvalidOperationException("the app was not started");
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            await p.WaitForExitAsync(cts.Token);
        }
        catch (OperationCanceledException)
        {
            throw new TimeoutException($"the app did not end within {timeout.TotalSeconds:0} s\n{Report()}");
        }
        return p.ExitCode;
    }

    /// <summary>Ends the app at once (SIGKILL): nothing of it runs on, nothing is saved.</summary>
    public void Kill()
    {
        if (_process is { HasExited: false } p)
        {
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            p.WaitForExit(10_000);
        }
    }

    /// <summary>Sends the app a signal by its number (15 for SIGTERM, 2 for SIGINT), as a terminal or a session manager does.</summary>
    public void SendSignal(int number)
    {
        var p = _process ?? throw new InvalidOperationException("the app was not started");
        if (kill(p.Id, number) != 0) throw new InvalidOperationException($"signal {number} could not be sent to {p.Id}");
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    /// <summary>Kills the app and starts it again on the same data folder and options.</summary>
    public AppClient Restart()
    {
        Kill();
        _lines.Clear();
        return Start();
    }

    /// <summary>The trace lines written so far.</summary>
    public IReadOnlyList<string> Trace() =>
        File.Exists(TracePath) ? File.ReadAllLines(TracePath) : [];

    /// <summary>What the app said: output, errors and the end of its debug log, for a failure message.</summary>
    public string Report()
    {
        string log = "";
        try
        {
            if (File.Exists(DebugLogPath))
                log = string.Join("\n", File.ReadLines(DebugLogPath).TakeLast(40));
        }
        catch (IOException) { }
        lock (_gate)
            return $"--- {string.Join(' ', Arguments)}\n--- stdout\n{string.Join("\n", _lines.All)}\n--- stderr\n{string.Join("\n", _errors)}\n--- debug.log\n{log}";
    }

    public ValueTask DisposeAsync()
    {
        Kill();
        _process?.Dispose();
        if (_ownsData) TempFolders.Remove(DataDir);
        return ValueTask.CompletedTask;
    }

    /// <summary>The app's assembly, copied beside the tests from the desktop project.</summary>
    public static string AppPath()
    {
        string here = Path.Combine(AppContext.BaseDirectory, "scopa.dll");
        return File.Exists(here) ? here : throw new FileNotFoundException("scopa.dll is not in the test output", here);
    }

    private static string DotnetHost()
    {
        // The test host was started by the dotnet host; the same one runs the app.
        if (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host)) return host;
        string? root = Environment.GetEnvironmentVariable("DOTNET_ROOT");
        if (root is not null && File.Exists(Path.Combine(root, "dotnet"))) return Path.Combine(root, "dotnet");
        return "dotnet";
    }
}
