using Raylib_cs;
using Scopa.Engine.Input;

namespace Scopa.Desktop.Input;

/// <summary>The raylib keys the engine knows, and the modifier keys held.</summary>
internal static class KeyMap
{
    /// <summary>Every raylib key with an engine counterpart, in one table so both directions agree.</summary>
    public static readonly IReadOnlyList<(KeyboardKey Raylib, Key Engine)> Pairs =
    [
        (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End), (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown),
        (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Space, Key.Space),
        (KeyboardKey.A, Key.A), (KeyboardKey.C, Key.C), (KeyboardKey.V, Key.V), (KeyboardKey.X, Key.X),
        (KeyboardKey.Z, Key.Z), (KeyboardKey.Y, Key.Y),
        (KeyboardKey.B, Key.B), (KeyboardKey.D, Key.D), (KeyboardKey.E, Key.E), (KeyboardKey.G, Key.G),
        (KeyboardKey.H, Key.H), (KeyboardKey.I, Key.I), (KeyboardKey.J, Key.J), (KeyboardKey.K, Key.K),
        (KeyboardKey.L, Key.L), (KeyboardKey.M, Key.M), (KeyboardKey.N, Key.N), (KeyboardKey.O, Key.O),
        (KeyboardKey.P, Key.P), (KeyboardKey.Q, Key.Q), (KeyboardKey.R, Key.R), (KeyboardKey.S, Key.S),
        (KeyboardKey.T, Key.T), (KeyboardKey.U, Key.U), (KeyboardKey.W, Key.W),
        (KeyboardKey.F1, Key.F1), (KeyboardKey.F2, Key.F2), (KeyboardKey.F3, Key.F3), (KeyboardKey.F4, Key.F4),
        (KeyboardKey.F5, Key.F5), (KeyboardKey.F6, Key.F6), (KeyboardKey.F7, Key.F7), (KeyboardKey.F8, Key.F8),
        (KeyboardKey.F9, Key.F9), (KeyboardKey.F10, Key.F10), (KeyboardKey.F11, Key.F11), (KeyboardKey.F12, Key.F12),
        (KeyboardKey.One, Key.D1), (KeyboardKey.Two, Key.D2), (KeyboardKey.Three, Key.D3), (KeyboardKey.Four, Key.D4),
        (KeyboardKey.Five, Key.D5), (KeyboardKey.Six, Key.D6), (KeyboardKey.Seven, Key.D7), (KeyboardKey.Eight, Key.D8),
        (KeyboardKey.Nine, Key.D9),
        (KeyboardKey.Kp1, Key.D1), (KeyboardKey.Kp2, Key.D2), (KeyboardKey.Kp3, Key.D3), (KeyboardKey.Kp4, Key.D4),
        (KeyboardKey.Kp5, Key.D5), (KeyboardKey.Kp6, Key.D6), (KeyboardKey.Kp7, Key.D7), (KeyboardKey.Kp8, Key.D8),
        (KeyboardKey.Kp9, Key.D9),
    ];

    private static readonly Dictionary<KeyboardKey, Key> ToEngineMap = Pairs.ToDictionary(p => p.Raylib, p => p.Engine);

    public static Key ToEngine(KeyboardKey key) => ToEngineMap.GetValueOrDefault(key, Key.None);

    /// <summary>Modifiers from which modifier keys are held (either side counts).</summary>
    public static KeyModifiers Modifiers(bool leftShift, bool rightShift, bool leftControl, bool rightControl, bool leftAlt, bool rightAlt)
    {
        var m = KeyModifiers.None;
        if (leftShift || rightShift) m |= KeyModifiers.Shift;
        if (leftControl || rightControl) m |= KeyModifiers.Control;
        if (leftAlt || rightAlt) m |= KeyModifiers.Alt;
        return m;
    }

    /// <summary>The modifier a modifier key stands for; none for any other key.</summary>
    public static KeyModifiers ModifierOf(KeyboardKey key) => key switch
    {
        KeyboardKey.LeftShift or KeyboardKey.RightShift => KeyModifiers.Shift,
        KeyboardKey.LeftControl or KeyboardKey.RightControl => KeyModifiers.Control,
        KeyboardKey.LeftAlt or KeyboardKey.RightAlt => KeyModifiers.Alt,
        _ => KeyModifiers.None,
    };

    /// <summary>
    /// Whether a typed codepoint is text: control characters (which some systems send along with Ctrl+key) and
    /// lone surrogates are not.
    /// </summary>
    public static bool IsTextCodepoint(int codepoint) =>
        codepoint >= 0x20 && codepoint != 0x7F && !(codepoint >= 0x80 && codepoint < 0xA0)
        && !(codepoint >= 0xD800 && codepoint <= 0xDFFF) && codepoint <= 0x10FFFF;

    /// <summary>Mouse buttons as the engine numbers them: 0 left, 1 right, 2 middle.</summary>
    public static readonly IReadOnlyList<(MouseButton Raylib, int Engine)> Buttons =
        [(MouseButton.Left, 0), (MouseButton.Right, 1), (MouseButton.Middle, 2)];
}
