/*
 * Checks the static tables and filters of KeyMap, which turn raylib's keys, modifiers, codepoints
 * and mouse buttons into the engine's own. They are pure lookups, so no window is needed.
 */
using Raylib_cs;
using Scopa.Desktop.Input;
using Scopa.Engine.Input;

namespace Scopa.Desktop.Tests;

public class InputMappingTests
{
    [Fact]
    public void EveryEngineKeyHasARaylibKey()
    {
        var mapped = KeyMap.Pairs.Select(p => p.Engine).ToHashSet();
        // Walks the enum itself, so an engine key added without a raylib partner fails here.
        foreach (var k in Enum.GetValues<Key>())
            if (k != Key.None) Assert.Contains(k, mapped);
    }

    /// <summary>
    /// A key with no engine counterpart gives None. Shift does too, because it travels as a
    /// modifier instead.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.Enter, Key.Enter)]
    [InlineData(KeyboardKey.KpEnter, Key.Enter)]
    [InlineData(KeyboardKey.Backspace, Key.Backspace)]
    [InlineData(KeyboardKey.V, Key.V)]
    [InlineData(KeyboardKey.F12, Key.F12)]
    [InlineData(KeyboardKey.B, Key.B)]
    [InlineData(KeyboardKey.Grave, Key.None)]
    [InlineData(KeyboardKey.LeftShift, Key.None)]
    public void RaylibKeysMapToEngineKeys(KeyboardKey raylib, Key expected) =>
        Assert.Equal(expected, KeyMap.ToEngine(raylib));

    /// <summary>
    /// Only the raylib side must be unique, since a lookup starts there; Enter and KpEnter may
    /// share one engine key.
    /// </summary>
    [Fact]
    public void NoRaylibKeyIsListedTwice() =>
        Assert.Equal(KeyMap.Pairs.Count, KeyMap.Pairs.Select(p => p.Raylib).Distinct().Count());

    [Theory]
    [InlineData(false, false, false, false, false, false, KeyModifiers.None)]
    [InlineData(true, false, false, false, false, false, KeyModifiers.Shift)]
    [InlineData(false, true, false, true, false, false, KeyModifiers.Shift | KeyModifiers.Control)]
    [InlineData(false, false, false, false, false, true, KeyModifiers.Alt)]
    public void EitherSideOfAModifierCounts(bool ls, bool rs, bool lc, bool rc, bool la, bool ra, KeyModifiers expected) =>
        Assert.Equal(expected, KeyMap.Modifiers(ls, rs, lc, rc, la, ra));

    /// <summary>
    /// Control characters are refused, and so are surrogates such as 0xD800 and values above
    /// 0x10FFFF, on which char.ConvertFromUtf32 would throw.
    /// </summary>
    [Theory]
    [InlineData('a', true)]
    [InlineData('è', true)]
    [InlineData('ñ', true)]
    [InlineData(0x1F600, true)]
    [InlineData(0x01, false)]   // what Ctrl+A may send
    [InlineData('\n', false)]
    [InlineData(0x7F, false)]
    [InlineData(0x9B, false)]
    [InlineData(0xD800, false)]
    [InlineData(0x110000, false)]
    public void OnlyPrintableCodepointsAreText(int codepoint, bool isText) =>
        Assert.Equal(isText, KeyMap.IsTextCodepoint(codepoint));

    /// <summary>
    /// These are the numbers an InputEvent carries in Button, so their order matters to whoever
    /// reads the events.
    /// </summary>
    [Fact]
    public void MouseButtonsAreNumberedLeftRightMiddle() =>
        Assert.Equal([(MouseButton.Left, 0), (MouseButton.Right, 1), (MouseButton.Middle, 2)], KeyMap.Buttons);
}
