using Scopa.Engine.Settings;

namespace Scopa.Desktop;

/// <summary>One screen's area on the desktop, in pixels (x right, y down).</summary>
public readonly record struct ScreenArea(int X, int Y, int Width, int Height);

/// <summary>
/// Where and how large the window was left, kept in the settings between runs. A stored geometry is used only when
/// it fits the screens present: a size within the window's limits and no larger than the screen it lies on, and a
/// title bar that lies on a screen, so the window never opens off-screen (a screen unplugged, another arrangement).
/// </summary>
public sealed record WindowGeometry(int X, int Y, int Width, int Height, bool Maximized)
{
    public const string KeyX = "window_x", KeyY = "window_y", KeyWidth = "window_w", KeyHeight = "window_h", KeyMaximized = "window_max";

    /// <summary>The smallest window the layout is made for; smaller windows would squeeze it.</summary>
    public const int MinWidth = 800, MinHeight = 480;
    public const int MaxSide = 16384;

    /// <summary>How much of the title bar must lie on one screen for the player to grab it.</summary>
    private const int GrabWidth = 120, GrabHeight = 30;

    /// <summary>The stored geometry; null when none is stored or a value is missing.</summary>
    public static WindowGeometry? Load(SettingsStore settings) =>
        settings.TryGetInt(KeyX, out int x) && settings.TryGetInt(KeyY, out int y)
        && settings.TryGetInt(KeyWidth, out int w) && settings.TryGetInt(KeyHeight, out int h)
            ? new WindowGeometry(x, y, w, h, settings.GetInt(KeyMaximized) == 1)
            : null;

    public void Save(SettingsStore settings)
    {
        bool auto = settings.AutoSave;
        settings.AutoSave = false;
        try
        {
            settings.SetInt(KeyX, X);
            settings.SetInt(KeyY, Y);
            settings.SetInt(KeyWidth, Width);
            settings.SetInt(KeyHeight, Height);
            settings.SetInt(KeyMaximized, Maximized ? 1 : 0);
        }
        finally { settings.AutoSave = auto; }
        settings.Save();
    }

    /// <summary>True when the size is one the window may have.</summary>
    public bool SizeInRange => Width is >= MinWidth and <= MaxSide && Height is >= MinHeight and <= MaxSide;

    /// <summary>
    /// This geometry when it fits one of <paramref name="screens"/> (shrunk to that screen when larger than it), or
    /// null when the size is out of range or the title bar would lie off every screen.
    /// </summary>
    public WindowGeometry? FitTo(IReadOnlyList<ScreenArea> screens)
    {
        if (!SizeInRange) return null;
        foreach (var s in screens)
        {
            if (s.Width <= 0 || s.Height <= 0) continue;
            // The title bar's strip at the top of the window must lie on this screen, wide enough to grab.
            int left = Math.Max(X, s.X), right = Math.Min(X + Width, s.X + s.Width);
            bool topOnScreen = Y >= s.Y && Y + GrabHeight <= s.Y + s.Height;
            if (!topOnScreen || right - left < Math.Min(GrabWidth, Width)) continue;
            int w = Math.Min(Width, s.Width), h = Math.Min(Height, s.Height);
            if (w < Math.Min(MinWidth, s.Width) || h < Math.Min(MinHeight, s.Height)) return null;
            // Shrunk to the screen, the window moves back onto it where it would run over the edge.
            int x = Math.Clamp(X, s.X, s.X + s.Width - w), y = Math.Clamp(Y, s.Y, s.Y + s.Height - h);
            return this with { X = w == Width ? X : x, Y = h == Height ? Y : y, Width = w, Height = h };
        }
        return null;
    }
}
