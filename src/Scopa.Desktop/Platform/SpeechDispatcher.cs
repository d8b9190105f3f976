using System.Diagnostics;
using Scopa.Engine.Platform;

namespace Scopa.Desktop.Platform;

/// <summary>
/// Speech through speech-dispatcher's <c>spd-say</c>, where it is installed. The text goes to it as one argument of
/// its own (never through a shell), without control characters and never in the form of an option.
/// </summary>
internal sealed class SpeechDispatcher : ISpeech
{
    public const int MaxLength = 1000;
    private readonly string? _command;

    private SpeechDispatcher(string? command) => _command = command;

    /// <summary>The service when <c>spd-say</c> is on the PATH; otherwise one that says nothing.</summary>
    public static ISpeech Find()
    {
        string? path = Environment.GetEnvironmentVariable("PATH");
        if (path is null || OperatingSystem.IsWindows()) return NoSpeech.Instance;
        foreach (string dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, "spd-say");
            if (File.Exists(candidate)) return new SpeechDispatcher(candidate);
        }
        return NoSpeech.Instance;
    }

    public bool Available => _command is not null;

    /// <summary>
    /// The arguments of one call: the "message" priority (lines are said one after the other, in order, so a play is
    /// never cut off by the turn that follows it), the language, then the text.
    /// </summary>
    public static string[] Arguments(string text, string languageCode)
    {
        var clean = new string(text.Select(c => char.IsControl(c) ? ' ' : c).ToArray()).Trim();
        if (clean.Length > MaxLength) clean = clean[..MaxLength];
        // A leading dash would be read as an option.
        clean = clean.TrimStart('-', ' ');
        string lang = languageCode is "en" or "it" or "es" or "pt" ? languageCode : "en";
        return ["-P", "message", "-l", lang, clean];
    }

    public void Say(string text, string languageCode)
    {
        if (_command is null || string.IsNullOrWhiteSpace(text)) return;
        var psi = new ProcessStartInfo(_command) { UseShellExecute = false, CreateNoWindow = true };
        foreach (string a in Arguments(text, languageCode)) psi.ArgumentList.Add(a);
        try
        {
            var p = Process.Start(psi);
            if (p is null) return;
            _ = Task.Run(async () => { using (p) await p.WaitForExitAsync().ConfigureAwait(false); });
        }
        catch (System.ComponentModel.Win32Exception) { }
        catch (InvalidOperationException) { }
    }
}
