namespace Scopa.Engine.Platform;

/// <summary>What the operating system offers the app beyond the window.</summary>
public interface IPlatformServices
{
    /// <summary>Opens a link with the system's opener; false when nothing could open it.</summary>
    bool OpenUrl(string url);
    string GetClipboardText();
    void SetClipboardText(string text);
    /// <summary>Language of the system as a two-letter ISO code ("en", "it", …).</summary>
    string SystemLanguage { get; }
    /// <summary>Writes the last drawn frame to a PNG file; false when no frame could be read.</summary>
    bool SaveScreenshot(string path);
    void Quit();
}
