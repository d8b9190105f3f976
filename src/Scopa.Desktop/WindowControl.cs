using System.Numerics;
using Raylib_cs;
using Scopa.Desktop.Platform;

namespace Scopa.Desktop;

/// <summary>
/// The window as the player handles it: the icon, the geometry of the last run put back (when it fits the screens
/// present), full screen on F11 and Alt+Enter (borderless, over the whole screen), and the geometry to keep at the
/// end: the last size and place the window had outside full screen, and whether it was maximized.
/// </summary>
internal sealed class WindowControl
{
    private WindowGeometry _normal;
    private bool _maximized;

    public WindowControl()
    {
        var pos = Raylib.GetWindowPosition();
        _normal = new WindowGeometry((int)pos.X, (int)pos.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
    }

    /// <summary>The screens present, as the desktop arranges them.</summary>
    public static List<ScreenArea> Screens()
    {
        var screens = new List<ScreenArea>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            Vector2 p = Raylib.GetMonitorPosition(i);
            screens.Add(new ScreenArea((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return screens;
    }

    /// <summary>Gives the window the game's icon.</summary>
    public static void SetIcon()
    {
        var image = Raylib.LoadImageFromMemory(".png", AppIcon.Png(64));
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>Puts back a stored geometry when it fits a screen present; false when it was not used.</summary>
    public bool Restore(WindowGeometry stored, IReadOnlyList<ScreenArea> screens)
    {
        if (stored.FitTo(screens) is not { } g) return false;
        _normal = g with { Maximized = false };
        _maximized = g.Maximized;
        _pending = g;
        _pendingFrames = PendingFrames;
        Apply(g);
        return true;
    }

    // A window that is not shown yet may let the system place it anew when it appears: the geometry is asked for
    // again over the first frames until the window has it.
    private const int PendingFrames = 30;
    private WindowGeometry? _pending;
    private int _pendingFrames;

    private static void Apply(WindowGeometry g)
    {
        if (g.Maximized) { Raylib.MaximizeWindow(); return; }
        Raylib.SetWindowSize(g.Width, g.Height);
        Raylib.SetWindowPosition(g.X, g.Y);
    }

    private bool HasPending()
    {
        if (_pending is not { } g) return false;
        var pos = Raylib.GetWindowPosition();
        bool there = g.Maximized ? Raylib.IsWindowMaximized()
            : (int)pos.X == g.X && (int)pos.Y == g.Y && Raylib.GetScreenWidth() == g.Width && Raylib.GetScreenHeight() == g.Height;
        if (there || --_pendingFrames <= 0) { _pending = null; return false; }
        Apply(g);
        return true;
    }

    public bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    /// <summary>True for the keys that switch full screen: F11, and Alt+Enter.</summary>
    public static bool IsFullScreenKey(in Scopa.Engine.Input.InputEvent e) =>
        e.Kind == Scopa.Engine.Input.InputKind.KeyDown
        && (e.Key == Scopa.Engine.Input.Key.F11
            || (e.Key == Scopa.Engine.Input.Key.Enter && (e.Modifiers & Scopa.Engine.Input.KeyModifiers.Alt) != 0));

    /// <summary>Once a frame: the geometry followed while the window is a plain window.</summary>
    public void Update()
    {
        if (HasPending() || IsFullScreen) return;
        _maximized = Raylib.IsWindowMaximized();
        if (_maximized) return;
        var pos = Raylib.GetWindowPosition();
        _normal = new WindowGeometry((int)pos.X, (int)pos.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
    }

    public void ToggleFullScreen() => Raylib.ToggleBorderlessWindowed();

    /// <summary>What to keep for the next run.</summary>
    public WindowGeometry Current => _normal with { Maximized = _maximized };
}
