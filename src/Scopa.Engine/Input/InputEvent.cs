using System.Numerics;

namespace Scopa.Engine.Input;

public enum InputKind : byte { PointerDown, PointerMove, PointerUp, Wheel, KeyDown, KeyUp, Text }

/// <summary>Keys the engine understands; backends map their own key codes onto these.</summary>
public enum Key
{
    None, Backspace, Delete, Left, Right, Up, Down, Home, End, PageUp, PageDown, Enter, Escape, Tab, Space,
    A, C, V, X, Z, Y, F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    /// <summary>The digit keys 1 to 9 (top row or keypad).</summary>
    D1, D2, D3, D4, D5, D6, D7, D8, D9,
    /// <summary>The rest of the letters, for commands a player assigns himself.</summary>
    B, D, E, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, W,
}

[Flags]
public enum KeyModifiers : byte
{
    None = 0, Shift = 1, Control = 2, Alt = 4,
    /// <summary>The key stands for a gamepad button (<see cref="Gamepad"/>): screens that give the pad a meaning of its own can tell.</summary>
    Pad = 8,
}

/// <summary>
/// One raw input event from a backend (or injected by a test). Positions are screen pixels, origin top-left, y down.
/// Key-repeat arrives as further KeyDown events.
/// </summary>
public readonly record struct InputEvent(
    InputKind Kind,
    Vector2 Position = default,
    int Button = 0,
    float WheelDelta = 0,
    Key Key = Key.None,
    KeyModifiers Modifiers = KeyModifiers.None,
    int Codepoint = 0)
{
    public static InputEvent Down(Vector2 p, int button = 0) => new(InputKind.PointerDown, p, button);
    public static InputEvent Move(Vector2 p) => new(InputKind.PointerMove, p);
    public static InputEvent Up(Vector2 p, int button = 0) => new(InputKind.PointerUp, p, button);
    public static InputEvent Scroll(Vector2 p, float delta) => new(InputKind.Wheel, p, WheelDelta: delta);
    public static InputEvent KeyPress(Key k, KeyModifiers m = KeyModifiers.None) => new(InputKind.KeyDown, Key: k, Modifiers: m);
    public static InputEvent KeyRelease(Key k, KeyModifiers m = KeyModifiers.None) => new(InputKind.KeyUp, Key: k, Modifiers: m);
    public static InputEvent TextInput(int codepoint) => new(InputKind.Text, Codepoint: codepoint);
}
