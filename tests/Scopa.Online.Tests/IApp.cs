namespace Scopa.Online.Tests;

/// <summary>
/// A device of an online test as the test sees it: its command line, output lines, trace and debug log, and its
/// end. <see cref="AppClient"/> is the app as a process of its own; <see cref="InProcessApp"/> the same app in this
/// process, stepped with the other devices and the server on one virtual clock.
/// </summary>
public interface IApp : IAsyncDisposable
{
    string DataDir { get; }
    string TracePath { get; }
    string DebugLogPath { get; }
    IReadOnlyList<string> Arguments { get; }
    IReadOnlyList<string> Lines { get; }
    /// <summary>The report line (<c>result …</c> or <c>error: …</c>) once there is one.</summary>
    string? Outcome { get; }
    bool Exited { get; }
    int? ExitCode { get; }
    Task<string> WaitForLine(Func<string, bool> match, TimeSpan timeout);
    Task<string> WaitForLine(string prefix, TimeSpan timeout);
    Task<int> WaitForExit(TimeSpan timeout);
    /// <summary>Ends the device at once, with none of the cleanup of an orderly end.</summary>
    void Kill();
    IReadOnlyList<string> Trace();
    /// <summary>What the device said: its output and the end of its debug log, for a failure message.</summary>
    string Report();
}
