/*
 * Drives GamepadInput without a device: the constructor takes one function that says whether a
 * button is held and another that gives the stick position. Each Poll receives the current time in
 * seconds and returns the events due since the previous one, so the tests change the state,
 * advance the clock by hand and compare.
 */
using Scopa.Desktop.Input;
using Scopa.Engine.Input;

namespace Scopa.Desktop.Tests;

/// <summary>The gamepad's buttons and stick turned into the engine's marked keys.</summary>
public sealed class GamepadInputTests
{
    [Fact]
    public void A_button_sends_one_press_while_held_and_its_release_once_let_go()
    {
        var held = new HashSet<PadButton>();
        // Both functions are read again at each Poll, so later changes to the set reach the same
        // pad.
        var pad = new GamepadInput(held.Contains, () => (0, 0));
        held.Add(PadButton.A);
        Assert.Equal([InputEvent.KeyPress(Key.Enter, KeyModifiers.Pad)], pad.Poll(0));
        Assert.Empty(pad.Poll(0.5));
        held.Remove(PadButton.A);
        Assert.Equal([InputEvent.KeyRelease(Key.Enter, KeyModifiers.Pad)], pad.Poll(0.6));
        held.Add(PadButton.LeftShoulder);
        Assert.Equal([InputEvent.KeyPress(Key.Tab, KeyModifiers.Pad | KeyModifiers.Shift)], pad.Poll(0.7));
    }

    [Fact]
    public void The_stick_past_its_threshold_is_the_d_pad_and_repeats_like_a_held_key()
    {
        (float, float) stick = (0, 0);
        var pad = new GamepadInput(_ => false, () => stick);
        stick = (0.3f, 0);
        Assert.Empty(pad.Poll(0));
        stick = (0.9f, 0.2f);
        Assert.Equal([InputEvent.KeyPress(Key.Right, KeyModifiers.Pad)], pad.Poll(0.1));
        // Pressed at 0.1, the direction repeats first after RepeatDelay and then after each
        // RepeatEvery; polls just before those moments return nothing.
        Assert.Empty(pad.Poll(0.1 + GamepadInput.RepeatDelay - 0.01));
        Assert.Single(pad.Poll(0.1 + GamepadInput.RepeatDelay));
        Assert.Empty(pad.Poll(0.1 + GamepadInput.RepeatDelay + 0.01));
        Assert.Single(pad.Poll(0.1 + GamepadInput.RepeatDelay + GamepadInput.RepeatEvery));
        // Negative y is up. The old direction is released before the new one is pressed, so two
        // are never held together.
        stick = (0.1f, -0.95f);
        Assert.Equal([InputEvent.KeyRelease(Key.Right, KeyModifiers.Pad), InputEvent.KeyPress(Key.Up, KeyModifiers.Pad)], pad.Poll(1));
    }
}
