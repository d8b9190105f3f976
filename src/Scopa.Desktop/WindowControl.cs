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
    public bool Restore(WindowGeometry? stored)
    {
        if (stored?.FitTo(Screens()) is not { } g) return false;
        Raylib.SetWindowSize(g.Width, g.Height);
        Raylib.SetWindowPosition(g.X, g.Y);
        _normal = g with { Maximized = false };
        if (g.Maximized) Raylib.MaximizeWindow();
        _maximized = g.Maximized;
        return true;
    }

    public bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    /// <summary>Once a frame: the full-screen keys, and the geometry followed while the window is a plain window.</summary>
    public void Update()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))))
            ToggleFullScreen();
        if (IsFullScreen) return;
        _maximized = Raylib.IsWindowMaximized();
        if (_maximized) return;
        var pos = Raylib.GetWindowPosition();
        _normal = new WindowGeometry((int)pos.X, (int)pos.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
    }

    public void ToggleFullScreen() => Raylib.ToggleBorderlessWindowed();

    /// <summary>What to keep for the next run.</summary>
    public WindowGeometry Current => _normal with { Maximized = _maximized };
}
