using System.Diagnostics;

namespace Scopa.Desktop.Platform;

/// <summary>
/// Opens links with the system's opener. Only http, https and mailto links are opened; the link goes to the opener
/// as one argument of its own, never through a shell.
/// </summary>
internal static class LinkOpener
{
    public const int MaxLength = 4096;

    /// <summary>The link in the form handed to the opener, or null when it is not one we open.</summary>
    public static string? Validate(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || url.Length > MaxLength) return null;
        url = url.Trim();
        foreach (char ch in url)
            if (char.IsControl(ch) || char.IsWhiteSpace(ch)) return null;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme == Uri.UriSchemeMailto) return uri.AbsoluteUri.Length > "mailto:".Length ? uri.AbsoluteUri : null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        if (string.IsNullOrEmpty(uri.Host)) return null;
        return uri.AbsoluteUri;
    }

    /// <summary>The opener's command and its arguments for a validated link on this system.</summary>
    public static (string FileName, string[] Arguments) Command(string validatedUrl) =>
        OperatingSystem.IsMacOS() ? ("open", [validatedUrl])
        : OperatingSystem.IsWindows() ? ("rundll32", ["url.dll,FileProtocolHandler", validatedUrl])
        : ("xdg-open", [validatedUrl]);

    public static bool Open(string? url)
    {
        var safe = Validate(url);
        if (safe is null) return false;
        var (file, args) = Command(safe);
        // The opener's output goes where ours goes; nothing is read from it, so a browser that keeps the streams
        // open can never hold a pipe of ours.
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, CreateNoWindow = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            var p = Process.Start(psi);
            if (p is null) return false;
            // Reap the opener in the background so it leaves no zombie.
            _ = Task.Run(async () =>
            {
                using (p) await p.WaitForExitAsync().ConfigureAwait(false);
            });
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }
}
