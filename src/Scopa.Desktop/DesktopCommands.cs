using System.Reflection;
using Scopa.Desktop.Platform;

namespace Scopa.Desktop;

/// <summary>
/// The commands that answer and end without opening a window: the version line (<c>--version</c>, read with the
/// other options like <c>--help</c>), and <c>--write-icons DIR</c>, which writes the game's icon at the freedesktop sizes (DIR/NxN/apps/scopa.png) for packaging.
/// </summary>
internal static class DesktopCommands
{
    public const string IconName = "scopa";

    /// <summary>The version of this build ("1.0.0", with the source revision when the build knows it).</summary>
    public static string Version =>
        typeof(DesktopCommands).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(DesktopCommands).Assembly.GetName().Version?.ToString() ?? "0";

    /// <summary>What <c>--version</c> prints.</summary>
    public static string VersionLine => $"scopa {Version}";

    /// <summary>Runs a command when the arguments are one; false (nothing done) otherwise.</summary>
    public static bool TryRun(IReadOnlyList<string> args, TextWriter output, TextWriter errors, out int exitCode)
    {
        exitCode = 0;
        switch (args)
        {
            case ["--write-icons", var dir] when dir.Length > 0:
                try
                {
                    foreach (var file in AppIcon.WriteTheme(dir, IconName)) output.WriteLine(file);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
                {
                    errors.WriteLine($"scopa: the icons could not be written to {dir}: {e.Message}");
                    exitCode = 1;
                }
                return true;
            default:
                return false;
        }
    }
}
