using System.Numerics;
using Raylib_cs;
using Scopa.Engine.Input;
using Scopa.Engine.Platform;

namespace Scopa.Desktop.Input;

/// <summary>Reads raylib's input state once a frame and hands it to the game loop as engine events.</summary>
internal sealed class RaylibInput
{
    private Vector2 _lastMouse = new(float.NaN, float.NaN);

    public void Pump(IGameLoop loop)
    {
        var mouse = Raylib.GetMousePosition();
        if (mouse != _lastMouse)
        {
            loop.PushInput(InputEvent.Move(mouse));
            _lastMouse = mouse;
        }
        foreach (var (rb, eb) in KeyMap.Buttons)
        {
            if (Raylib.IsMouseButtonPressed(rb)) loop.PushInput(InputEvent.Down(mouse, eb));
            if (Raylib.IsMouseButtonReleased(rb)) loop.PushInput(InputEvent.Up(mouse, eb));
        }
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) loop.PushInput(InputEvent.Scroll(mouse, wheel));

        var mods = KeyMap.Modifiers(
            Raylib.IsKeyDown(KeyboardKey.LeftShift), Raylib.IsKeyDown(KeyboardKey.RightShift),
            Raylib.IsKeyDown(KeyboardKey.LeftControl), Raylib.IsKeyDown(KeyboardKey.RightControl),
            Raylib.IsKeyDown(KeyboardKey.LeftAlt), Raylib.IsKeyDown(KeyboardKey.RightAlt));
        foreach (var (rk, ek) in KeyMap.Pairs)
        {
            if (Raylib.IsKeyPressed(rk) || Raylib.IsKeyPressedRepeat(rk)) loop.PushInput(InputEvent.KeyPress(ek, mods));
            if (Raylib.IsKeyReleased(rk)) loop.PushInput(InputEvent.KeyRelease(ek, mods));
        }
        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
            if (KeyMap.IsTextCodepoint(cp) && (mods & (KeyModifiers.Control | KeyModifiers.Alt)) != KeyModifiers.Control)
                loop.PushInput(InputEvent.TextInput(cp));
    }
}
