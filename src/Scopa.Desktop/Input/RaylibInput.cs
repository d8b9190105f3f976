using System.Numerics;
using Raylib_cs;
using Scopa.Engine.Input;
using Scopa.Engine.Platform;

namespace Scopa.Desktop.Input;

/// <summary>What the input pump reads once a frame: raylib's input state, or a scripted one in tests.</summary>
internal interface IInputSource
{
    /// <summary>Called first in every frame.</summary>
    void BeginFrame() { }
    /// <summary>Whole clicks of a button that the system saw this frame, however quick (0 when it cannot tell).</summary>
    int SystemClicks(MouseButton b) => 0;
    /// <summary>The pointer is over the window and the window has the focus.</summary>
    bool PointerOnWindow => true;
    Vector2 MousePosition { get; }
    bool ButtonPressed(MouseButton b);
    bool ButtonReleased(MouseButton b);
    bool ButtonDown(MouseButton b);
    float WheelMove { get; }
    /// <summary>The next key pressed this frame, in order (quick taps included); Null when there are no more.</summary>
    KeyboardKey NextKeyPressed();
    bool KeyRepeated(KeyboardKey k);
    bool KeyReleased(KeyboardKey k);
    bool KeyDown(KeyboardKey k);
    /// <summary>The next typed code point this frame; 0 when there are no more.</summary>
    int NextChar();
}

/// <summary>Raylib's input state, and the system's own count of clicks where it can be had.</summary>
internal sealed class RaylibInputSource : IInputSource, IDisposable
{
    private readonly XRawButtons? _raw = XRawButtons.TryOpen();

    public void BeginFrame() => _raw?.Poll();
    public int SystemClicks(MouseButton b) => _raw?.Clicks(b switch
    {
        MouseButton.Left => 1,
        MouseButton.Middle => 2,
        MouseButton.Right => 3,
        _ => 0,
    }) ?? 0;
    public bool PointerOnWindow => Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen();
    public void Dispose() => _raw?.Dispose();

    public Vector2 MousePosition => Raylib.GetMousePosition();
    public bool ButtonPressed(MouseButton b) => Raylib.IsMouseButtonPressed(b);
    public bool ButtonReleased(MouseButton b) => Raylib.IsMouseButtonReleased(b);
    public bool ButtonDown(MouseButton b) => Raylib.IsMouseButtonDown(b);
    public float WheelMove => Raylib.GetMouseWheelMove();
    public KeyboardKey NextKeyPressed() => (KeyboardKey)Raylib.GetKeyPressed();
    public bool KeyRepeated(KeyboardKey k) => Raylib.IsKeyPressedRepeat(k);
    public bool KeyReleased(KeyboardKey k) => Raylib.IsKeyReleased(k);
    public bool KeyDown(KeyboardKey k) => Raylib.IsKeyDown(k);
    public int NextChar() => Raylib.GetCharPressed();
}

/// <summary>
/// Turns the frame's input state into engine events, in order: pointer move, buttons, wheel, keys, text.
/// Raylib keeps only a button's state per frame, so a press and release that arrive together (a touchpad tap) show
/// as a release alone, and a release and press together (a quick double tap) as a press alone; the pump keeps its own
/// idea of each button and puts the missing half back. A click whose press and release both fell between two frames
/// leaves no trace in raylib at all: the system's count of clicks brings it back. Keys come from raylib's queue of
/// presses, so quick taps are not lost either.
/// </summary>
internal sealed class RaylibInput : IDisposable
{
    private readonly bool[] _sawLastFrame = new bool[KeyMap.Buttons.Count];
    private readonly IInputSource _source;
    private readonly bool[] _buttonDown = new bool[KeyMap.Buttons.Count];
    private readonly HashSet<KeyboardKey> _keysDown = new();
    private readonly List<KeyboardKey> _pressedNow = new();
    private Vector2 _lastMouse = new(float.NaN, float.NaN);

    public RaylibInput(IInputSource? source = null) => _source = source ?? new RaylibInputSource();

    public void Dispose() => (_source as IDisposable)?.Dispose();

    public void Pump(IGameLoop loop)
    {
        _source.BeginFrame();
        var mouse = _source.MousePosition;
        if (mouse != _lastMouse)
        {
            loop.PushInput(InputEvent.Move(mouse));
            _lastMouse = mouse;
        }
        for (int i = 0; i < KeyMap.Buttons.Count; i++)
        {
            var (rb, eb) = KeyMap.Buttons[i];
            bool pressed = _source.ButtonPressed(rb), released = _source.ButtonReleased(rb);
            if (released)
            {
                if (!_buttonDown[i]) loop.PushInput(InputEvent.Down(mouse, eb));
                loop.PushInput(InputEvent.Up(mouse, eb));
                _buttonDown[i] = false;
            }
            if (pressed)
            {
                if (_buttonDown[i]) loop.PushInput(InputEvent.Up(mouse, eb));
                loop.PushInput(InputEvent.Down(mouse, eb));
                _buttonDown[i] = true;
            }
            bool saw = pressed || released;
            if (!pressed && !released && _source.ButtonDown(rb) != _buttonDown[i])
            {
                // The state changed where we could not see it (the window was not focused): follow it.
                _buttonDown[i] = !_buttonDown[i];
                loop.PushInput(_buttonDown[i] ? InputEvent.Down(mouse, eb) : InputEvent.Up(mouse, eb));
                saw = true;
            }
            // Clicks raylib did not see at all (it saw nothing of this button now or a frame ago, which also covers
            // the two connections reading the same events a frame apart).
            if (!saw && !_sawLastFrame[i] && !_buttonDown[i] && _source.PointerOnWindow)
            {
                for (int c = Math.Min(_source.SystemClicks(rb), 3); c > 0; c--)
                {
                    loop.PushInput(InputEvent.Down(mouse, eb));
                    loop.PushInput(InputEvent.Up(mouse, eb));
                }
            }
            _sawLastFrame[i] = saw;
        }
        float wheel = _source.WheelMove;
        if (wheel != 0) loop.PushInput(InputEvent.Scroll(mouse, wheel));

        // A modifier counts when it is held, or was let go this frame (a shortcut typed within one frame shows
        // the modifier released already), or was pressed earlier in this frame's queue.
        bool Held(KeyboardKey k) => _source.KeyDown(k) || _source.KeyReleased(k);
        var mods = KeyMap.Modifiers(
            Held(KeyboardKey.LeftShift), Held(KeyboardKey.RightShift),
            Held(KeyboardKey.LeftControl), Held(KeyboardKey.RightControl),
            Held(KeyboardKey.LeftAlt), Held(KeyboardKey.RightAlt));
        _pressedNow.Clear();
        for (var k = _source.NextKeyPressed(); k != KeyboardKey.Null; k = _source.NextKeyPressed())
        {
            mods |= KeyMap.ModifierOf(k);
            var ek = KeyMap.ToEngine(k);
            if (ek == Key.None) continue;
            if (_keysDown.Contains(k)) loop.PushInput(InputEvent.KeyRelease(ek, mods));
            loop.PushInput(InputEvent.KeyPress(ek, mods));
            _keysDown.Add(k);
            _pressedNow.Add(k);
        }
        foreach (var (rk, ek) in KeyMap.Pairs)
        {
            if (!_keysDown.Contains(rk)) continue;
            if (!_pressedNow.Contains(rk) && _source.KeyRepeated(rk)) loop.PushInput(InputEvent.KeyPress(ek, mods));
            // Released this frame, or tapped so quickly that it is already up again.
            if (_source.KeyReleased(rk) || !_source.KeyDown(rk))
            {
                loop.PushInput(InputEvent.KeyRelease(ek, mods));
                _keysDown.Remove(rk);
            }
        }
        bool controlOnly = (mods & (KeyModifiers.Control | KeyModifiers.Alt)) == KeyModifiers.Control;
        for (int cp = _source.NextChar(); cp != 0; cp = _source.NextChar())
            if (KeyMap.IsTextCodepoint(cp) && !controlOnly)
                loop.PushInput(InputEvent.TextInput(cp));
    }
}
