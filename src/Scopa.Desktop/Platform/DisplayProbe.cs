using System.Runtime.InteropServices;

namespace Scopa.Desktop.Platform;

/// <summary>
/// Checks that a window can be opened before raylib tries: raylib goes on after a failed platform start and
/// crashes, so a missing or unreachable X display must be caught here and reported as an error.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>Null when a window can be opened; otherwise why not.</summary>
    public static string? Problem(Func<string, string?> getEnvironment, Func<string, bool> canConnect)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = getEnvironment("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
            return "no X display: DISPLAY is not set (start one, e.g. Xvfb :1 -screen 0 1920x1080x24 &, then DISPLAY=:1)";
        return canConnect(display) ? null : $"cannot connect to the X display {display}";
    }

    public static string? Problem() => Problem(Environment.GetEnvironmentVariable, CanConnect);

    private static bool CanConnect(string display)
    {
        try
        {
            nint d = XOpenDisplay(display);
            if (d == 0) return false;
            XCloseDisplay(d);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            throw new WindowException("the X11 client library is missing (on Debian: apt-get install libx11-6)");
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
