namespace Scopa.Game;

/// <summary>
/// A plain-text record of what a device saw during a match, one line per event, written as it happens (the
/// desktop program's <c>--trace FILE</c>). Lines are written in the same words on every device of one match, so
/// the records of two devices can be compared line by line. Write failures are ignored: a trace never stops a match.
/// </summary>
public sealed class MatchTrace(string path)
{
    private readonly object _gate = new();

    public string Path { get; } = path;

    /// <summary>
    /// Why the trace could not be written at <paramref name="path"/> (a missing folder, no permission, a folder of
    /// that name), or null when it can: the file is created empty when it is not there.
    /// </summary>
    public static string? ProblemWriting(string path)
    {
        try
        {
            if (Directory.Exists(path)) return "it is a folder";
            using (File.Open(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    public void Line(string text)
    {
        lock (_gate)
        {
            try { File.AppendAllText(Path, text.ReplaceLineEndings(" ") + "\n"); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
