using Raylib_cs;
using Scopa.Engine.Input;

namespace Scopa.Desktop.Input;

/// <summary>
/// The first gamepad's buttons and left stick as engine events: a button sends its press when it goes down and its
/// release when it comes up; the stick counts as the d-pad once pushed past <see cref="StickThreshold"/> and repeats
/// like a held key (first after <see cref="RepeatDelay"/> s, then every <see cref="RepeatEvery"/> s).
/// </summary>
internal sealed class GamepadInput
{
    public const float StickThreshold = 0.6f;
    public const double RepeatDelay = 0.4, RepeatEvery = 0.15;

    private static readonly PadButton[] Buttons = Enum.GetValues<PadButton>();
    private readonly Func<PadButton, bool> _buttonDown;
    private readonly Func<(float X, float Y)> _stick;
    private readonly HashSet<PadButton> _down = [];
    private PadButton? _stickHeld;
    private double _stickNext;

    /// <param name="buttonDown">Whether a button is held now (the d-pad's directions included).</param>
    /// <param name="stick">The left stick's position, each axis -1 to 1, y down.</param>
    public GamepadInput(Func<PadButton, bool> buttonDown, Func<(float X, float Y)> stick)
    {
        _buttonDown = buttonDown;
        _stick = stick;
    }

    /// <summary>Raylib's first gamepad; nothing is held while none is plugged in.</summary>
    public static GamepadInput Raylib() => new(
        b => Raylib_cs.Raylib.IsGamepadAvailable(0) && Raylib_cs.Raylib.IsGamepadButtonDown(0, ButtonOf(b)),
        () => Raylib_cs.Raylib.IsGamepadAvailable(0)
            ? (Raylib_cs.Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), Raylib_cs.Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY))
            : (0, 0));

    private static GamepadButton ButtonOf(PadButton b) => b switch
    {
        PadButton.Up => GamepadButton.LeftFaceUp,
        PadButton.Down => GamepadButton.LeftFaceDown,
        PadButton.Left => GamepadButton.LeftFaceLeft,
        PadButton.Right => GamepadButton.LeftFaceRight,
        PadButton.A => GamepadButton.RightFaceDown,
        PadButton.B => GamepadButton.RightFaceRight,
        PadButton.X => GamepadButton.RightFaceLeft,
        PadButton.Y => GamepadButton.RightFaceUp,
        PadButton.LeftShoulder => GamepadButton.LeftTrigger1,
        PadButton.RightShoulder => GamepadButton.RightTrigger1,
        _ => GamepadButton.MiddleRight,
    };

    /// <summary>The events of this frame, at <paramref name="now"/> seconds.</summary>
    public IEnumerable<InputEvent> Poll(double now)
    {
        var events = new List<InputEvent>();
        foreach (var b in Buttons)
        {
            bool down = _buttonDown(b);
            if (down && _down.Add(b)) events.Add(Gamepad.Press(b));
            else if (!down && _down.Remove(b)) events.Add(Gamepad.Release(b));
        }
        var (x, y) = _stick();
        PadButton? dir = MathF.Abs(x) >= MathF.Abs(y)
            ? x <= -StickThreshold ? PadButton.Left : x >= StickThreshold ? PadButton.Right : null
            : y <= -StickThreshold ? PadButton.Up : y >= StickThreshold ? PadButton.Down : null;
        if (dir != _stickHeld)
        {
            if (_stickHeld is { } was) events.Add(Gamepad.Release(was));
            if (dir is { } now2) { events.Add(Gamepad.Press(now2)); _stickNext = now + RepeatDelay; }
            _stickHeld = dir;
        }
        else if (dir is { } held && now >= _stickNext)
        {
            events.Add(Gamepad.Press(held));
            _stickNext = now + RepeatEvery;
        }
        return events;
    }
}
