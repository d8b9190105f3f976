/*
 * Passes the engine's platform requests on to raylib, LinkOpener and the screenshot callback given
 * at construction; Quit only raises a flag, which then stays set.
 */
using Raylib_cs;
using Scopa.Engine.Platform;

namespace Scopa.Desktop.Platform;

/// <summary>The operating system's services for the window: clipboard, links, language, screenshots and quitting.</summary>
internal sealed class DesktopPlatform : IPlatformServices
{
    private readonly Func<string, bool> _saveScreenshot;

    public DesktopPlatform(Func<string, bool> saveScreenshot)
    {
        _saveScreenshot = saveScreenshot;
        // Read once here, so a locale variable changed later has no effect.
        SystemLanguage = SystemLocale.Language(Environment.GetEnvironmentVariable);
    }

    public bool QuitRequested { get; private set; }
    public string SystemLanguage { get; }

    public bool OpenUrl(string url) => LinkOpener.Open(url);

    public string GetClipboardText()
    {
        try
        {
            // Null becomes an empty string, as do the two exception kinds caught below; others
            // reach the caller.
            return Raylib.GetClipboardText_() ?? "";
        }
        catch (Exception e) when (e is NullReferenceException or ArgumentException)
        {
            return "";
        }
    }

    public void SetClipboardText(string text) => Raylib.SetClipboardText(text ?? "");

    public bool SaveScreenshot(string path) => _saveScreenshot(path);

    public void Quit() => QuitRequested = true;
}
