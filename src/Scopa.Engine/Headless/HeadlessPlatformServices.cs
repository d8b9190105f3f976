using Scopa.Engine.Platform;

namespace Scopa.Engine.Headless;

/// <summary>
/// An <see cref="IPlatformServices"/> for tests and runs without a window: records the links opened, keeps the
/// clipboard in memory, answers a chosen system language and counts quit requests.
/// </summary>
public sealed class HeadlessPlatformServices : IPlatformServices
{
    private readonly List<string> _opened = [];
    private readonly List<string> _screenshots = [];

    /// <summary>A fake answering <paramref name="systemLanguage"/> as the system's language.</summary>
    public HeadlessPlatformServices(string systemLanguage = "en")
    {
        SystemLanguage = systemLanguage;
    }

    /// <summary>The language reported as the system's (a two-letter code); may be changed by a test.</summary>
    public string SystemLanguage { get; set; }

    /// <summary>The links passed to <see cref="OpenUrl"/>, in order.</summary>
    public IReadOnlyList<string> OpenedUrls => _opened;

    /// <summary>What <see cref="OpenUrl"/> answers (true: as if a browser took it).</summary>
    public bool CanOpenUrls { get; set; } = true;

    /// <summary>The clipboard's text.</summary>
    public string Clipboard { get; set; } = "";

    /// <summary>The paths asked of <see cref="SaveScreenshot"/>, in order.</summary>
    public IReadOnlyList<string> ScreenshotRequests => _screenshots;

    /// <summary>
    /// Writes the screenshot for <see cref="SaveScreenshot"/>, given the path; null (the default) means no frame can
    /// be read and the call answers false.
    /// </summary>
    public Func<string, bool>? ScreenshotWriter { get; set; }

    /// <summary>How many times <see cref="Quit"/> was called.</summary>
    public int QuitCount { get; private set; }

    /// <summary>True once <see cref="Quit"/> was called.</summary>
    public bool QuitRequested => QuitCount > 0;

    public bool OpenUrl(string url)
    {
        _opened.Add(url);
        return CanOpenUrls;
    }

    public string GetClipboardText() => Clipboard;

    public void SetClipboardText(string text) => Clipboard = text ?? "";

    public bool SaveScreenshot(string path)
    {
        _screenshots.Add(path);
        return ScreenshotWriter?.Invoke(path) ?? false;
    }

    public void Quit() => QuitCount++;
}
