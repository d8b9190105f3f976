namespace Scopa.Engine.Input;

/// <summary>The buttons of a gamepad the engine understands (the stick's four directions count as the d-pad's).</summary>
public enum PadButton { Up, Down, Left, Right, A, B, X, Y, LeftShoulder, RightShoulder, Start }

/// <summary>
/// A gamepad reaches the screens as keys marked <see cref="KeyModifiers.Pad"/>, so every screen that works from the
/// keyboard works from a controller too: the d-pad is the arrow keys, A is Enter (select and play), B is Escape
/// (back), X is Space, the shoulders are Shift+Tab and Tab, Start is F10 (the menu), Y is F9.
/// </summary>
public static class Gamepad
{
    /// <summary>The key a button stands for, with its modifiers (always <see cref="KeyModifiers.Pad"/>).</summary>
    public static (Key Key, KeyModifiers Modifiers) KeyOf(PadButton button) => button switch
    {
        PadButton.Up => (Key.Up, KeyModifiers.Pad),
        PadButton.Down => (Key.Down, KeyModifiers.Pad),
        PadButton.Left => (Key.Left, KeyModifiers.Pad),
        PadButton.Right => (Key.Right, KeyModifiers.Pad),
        PadButton.A => (Key.Enter, KeyModifiers.Pad),
        PadButton.B => (Key.Escape, KeyModifiers.Pad),
        PadButton.X => (Key.Space, KeyModifiers.Pad),
        PadButton.Y => (Key.F9, KeyModifiers.Pad),
        PadButton.LeftShoulder => (Key.Tab, KeyModifiers.Pad | KeyModifiers.Shift),
        PadButton.RightShoulder => (Key.Tab, KeyModifiers.Pad),
        _ => (Key.F10, KeyModifiers.Pad),
    };

    /// <summary>The press of a button as an input event.</summary>
    public static InputEvent Press(PadButton button)
    {
        var (key, mods) = KeyOf(button);
        return InputEvent.KeyPress(key, mods);
    }

    /// <summary>The release of a button as an input event.</summary>
    public static InputEvent Release(PadButton button)
    {
        var (key, mods) = KeyOf(button);
        return InputEvent.KeyRelease(key, mods);
    }

    /// <summary>Whether an event came from a gamepad.</summary>
    public static bool IsPad(in InputEvent e) => (e.Modifiers & KeyModifiers.Pad) != 0;

    /// <summary>The glyph a button is shown with where keys are shown: "(A)", "(B)", "D-pad", "LB", "Start"… (letters
    /// the shipped font has in every weight).</summary>
    public static string Glyph(PadButton button) => button switch
    {
        PadButton.Up or PadButton.Down or PadButton.Left or PadButton.Right => "D-pad",
        PadButton.A => "(A)",
        PadButton.B => "(B)",
        PadButton.X => "(X)",
        PadButton.Y => "(Y)",
        PadButton.LeftShoulder => "LB",
        PadButton.RightShoulder => "RB",
        _ => "Start",
    };
}
