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
